using System.Numerics;
using Shoal.Platform;
using static Shoal.Game.UI.UiKit;

namespace Shoal.Game.UI;

/// <summary>The loading scene's screen: ocean backdrop, the logo, the title and the progress bar.</summary>
internal static class LoadingScreen
{
    public static LoadingMenuUI Build()
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>().referenceResolution = new Vector2(1080, 1920);
        canvasObj.AddComponent<CanvasFit>();
        var root = canvasObj.transform;

        var bg = Full("Background", root);
        Img(bg, null, Palette.Ocean);
        var deep = Node("Depths", bg.transform);
        var d = deep.Rect();
        d.anchorMin = Vector2.Zero; d.anchorMax = new Vector2(1, 0.45f); d.sizeDelta = Vector2.Zero;
        Img(deep, null, Palette.Deep);

        var logo = Img("Logo", root, ScreenArt.Logo, Color.White, Center, new Vector2(0, 260), new Vector2(560));
        Label("Title", root, "SHOAL RUSH", 130, Center, new Vector2(0, -110), new Vector2(1000, 170), outline: 7);

        var sliderObj = Node("LoadingBar", root).Place(Bottom, new Vector2(0, 330), new Vector2(820, 70));
        Shape(sliderObj, ScreenArt.Bar, Palette.Outline.WithAlpha(0.85f));
        var area = Node("FillArea", sliderObj.transform);
        area.Rect().Stretch();
        area.Rect().sizeDelta = new Vector2(-16, -16);
        var fill = Node("Fill", area.transform);
        fill.Rect().Stretch();
        // Drawn at the full bar's size: a stretched fill's size is zero here, which gave a blurred blob.
        Img(fill, ScreenArt.Shape(ScreenArt.Bar, new Vector2(804, 54)), Palette.Orange);
        var slider = sliderObj.AddComponent<Slider>();
        slider.fillRect = fill.Rect();
        slider.interactable = false;
        slider.maxValue = 1;
        slider.value = 0;

        var text = Label("LoadingText", root, "Loading...0%", 56, Bottom, new Vector2(0, 440), new Vector2(800, 80));

        var page = canvasObj.AddComponent<LoadingPageUI>();
        page.loadingBar = slider;
        var menu = canvasObj.AddComponent<LoadingMenuUI>();
        menu.logo = logo.SceneObject;
        menu._loadingPageUI = page;
        // The bar eases with a time constant of 1/15 s: the game scene takes over about a third
        // of a second after it loaded, not the four seconds a factor of 1 would take.
        menu.loadingSpeedOffSet = 15f;
        menu.loadingText = text;
        return menu;
    }
}
