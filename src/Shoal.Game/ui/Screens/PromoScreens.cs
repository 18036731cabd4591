/*
 * Builds the scene objects that promote other games and wires them to the handler components that
 * run them. BuildStartup fills an overlay canvas under the hub, while BuildGame adds the side
 * strip and the carousel to a given canvas and calls BuildClip for the clip board. The class keeps
 * no state of its own: each handler receives its images, panels and callbacks here and controls
 * them from then on. Within each method a handler is added before the buttons that call it,
 * because the buttons take its methods as callbacks.
 */
using System.Numerics;
using Shoal.Platform;
using static Shoal.Game.UI.UiKit;

namespace Shoal.Game.UI;

/// <summary>The cross-promotion's screens: the start-up promotion, and on the main menu the side icon, the carousel and the clip.</summary>
internal static class PromoScreens
{
    /// <summary>
    /// Sorting order of the overlay canvas. Canvases with a higher order draw over lower ones, so
    /// weigh any change against the orders of the other canvases.
    /// </summary>
    public const int StartupOrder = 90;
    /// <summary>
    /// One carousel page in canvas units. The view, the content, the item offsets and the
    /// carousel's CanvasScaler share it, so that a step of one page lands exactly on the next item.
    /// </summary>
    private const float ItemWidth = 1080f;

    /// <summary>The start-up promotion panel on its own canvas of the persistent services object.</summary>
    public static void BuildStartup(SceneObject hub)
    {
        var canvasObj = new SceneObject("PromoOverlay", hub.Transform);
        canvasObj.AddComponent<RectTransform>();
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1080, 1920);
        canvas.sortingOrder = StartupOrder;
        canvasObj.AddComponent<CanvasFit>();
        // The handler sits on the hub and not on the panel, so hiding the panel leaves the
        // handler's own object active.
        var menu = hub.AddComponent<MenuAdHandler_Vantor>();
        var panel = Full("MenuAdPanel", canvasObj.transform);
        Img(panel, null, Palette.Dim, raycast: true);
        Label("From", panel.transform, "More from " + ServicesContent.Publisher, 52, Top, new Vector2(-60, -110), new Vector2(760, 90), color: Palette.Gold);
        // The picture is 338 x 600 in a portrait build, shown at three times that.
        var picture = Node("MenuAdPicture", panel.transform).Place(Center, new Vector2(0, 10), new Vector2(338 * 2.6f, 600 * 2.6f));
        menu.menuAd = Img(picture, null, Color.White, raycast: true);
        // The picture is fitted inside its box without stretching, so one of another shape leaves
        // part of the box empty.
        menu.menuAd.preserveAspect = true;
        picture.AddComponent<Button>().onClick.AddListener(menu.OnAdClick);
        Btn("MenuAdCloseBot", panel.transform, Top, new Vector2(430, -110), new Vector2(160, 110), Palette.Red, menu.Close, "X", 64);
        menu.MenuAd = panel;
        panel.SetActive(false);
    }

    /// <summary>The side icon, the clip board (both on the main menu) and the carousel panel (over everything).</summary>
    public static void BuildGame(Transform canvas, SceneObject? mainMenu)
    {
        var holder = new SceneObject("MoreGames", canvas);
        holder.AddComponent<RectTransform>().Stretch();
        // The handler lives on the holder, which stays active; only the strip and the panel are
        // switched off below.
        var slider = holder.AddComponent<SliderMenuAdHandler>();

        // Without a main menu the strip and the clip board hang directly on the canvas.
        var menuRoot = mainMenu?.transform ?? canvas;
        var strip = Node("MoreGamesSide", menuRoot).Place(new Vector2(0, 0.5f), new Vector2(120, 330), new Vector2(200, 240));
        Shape(strip, ScreenArt.Panel, Palette.Deep.WithAlpha(0.85f), raycast: true);
        var icon = Node("MoreGamesIconBot", strip.transform).Place(Center, new Vector2(0, 20), new Vector2(150));
        slider.iconImage = Img(icon, ScreenArt.Logo, Color.White, raycast: true);
        icon.AddComponent<Button>().onClick.AddListener(slider.OnIconClick);
        Label("Caption", strip.transform, "More games", 30, Bottom, new Vector2(0, 24), new Vector2(200, 40), key: "More games");
        slider.sideStrip = strip;
        slider.SliderMenuAdIcon = icon;
        strip.SetActive(false);

        BuildClip(menuRoot);

        var panel = Full("SliderMenuAdPanel", holder.transform);
        Img(panel, null, Palette.Dim.WithAlpha(0.95f), raycast: true);
        Label("Title", panel.transform, "More games", 64, Top, new Vector2(0, -110), new Vector2(900, 100), color: Palette.Gold, key: "More games");
        var view = Node("ScrollView", panel.transform).Place(Center, new Vector2(0, 40), new Vector2(ItemWidth, 1300));
        var surface = view.AddComponent<PointerSurface>();
        // The content is anchored at the view's left middle, so item offsets count from the left
        // edge.
        var content = Node("Content", view.transform).Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(ItemWidth, 1300), new Vector2(0, 0.5f));
        var carousel = holder.AddComponent<SliderView_Vantor>();
        carousel.Content = content.Rect();
        carousel.ScrollView = surface;
        carousel.CanvasScaler = ItemWidth;
        // The carousel gets a factory and not ready items: each call builds one page under the
        // given parent and returns its view. Pages are placed by their centre, at index * 1080 +
        // 540, so item 0 is at 540 and item 1 at 1620. The inner view is the item's component and
        // hides the outer variable of that name.
        carousel.itemTemplate = (parent, index) =>
        {
            var item = Node("Item" + index, parent).Place(new Vector2(0, 0.5f), new Vector2(index * ItemWidth + ItemWidth / 2, 0), new Vector2(ItemWidth, 1300));
            var view = item.AddComponent<SliderView_Item_vantor>();
            // The box has the pictures' own shape (338 x 600, portrait).
            var pic = Node("Picture", item.transform).Place(Center, new Vector2(0, 110), new Vector2(338 * 1.55f, 600 * 1.55f));
            view.picture = Img(pic, ScreenArt.Logo, Color.White);
            view.picture.preserveAspect = true;
            Btn("DownloadNowBot", item.transform, Bottom, new Vector2(0, 40), new Vector2(520, 130), Palette.Green, view.DownloadNow, "Download", 56, key: "Download");
            return view;
        };
        Btn("ArrowLeftBot", panel.transform, new Vector2(0, 0.5f), new Vector2(80, 40), new Vector2(130, 180), Palette.Ocean, () => carousel.Arrow("Left"), "<", 80);
        Btn("ArrowRightBot", panel.transform, new Vector2(1, 0.5f), new Vector2(-80, 40), new Vector2(130, 180), Palette.Ocean, () => carousel.Arrow("Right"), ">", 80);
        var dots = Node("Dots", panel.transform).Place(Bottom, new Vector2(0, 230), new Vector2(900, 50));
        // Eight dots, 60 units apart and centred on the row: i = 0 gives -210 and i = 7 gives 210.
        // They are added from left to right, so an index in Dots is also the position on screen.
        for (int i = 0; i < 8; i++)
        {
            var dot = Img("Dot" + i, dots.transform, ScreenArt.Shape(ScreenArt.Pill, new Vector2(36)), Color.White, Center, new Vector2((i - 3.5f) * 60, 0), new Vector2(36));
            slider.Dots.Add(dot);
        }
        Btn("SliderCloseBot", panel.transform, Top, new Vector2(420, -110), new Vector2(160, 110), Palette.Red, slider.OnSliderAdClose, "X", 64);
        slider.SliderMenuAd = panel;
        panel.SetActive(false);
    }

    /// <summary>
    /// Puts the clip board at the right edge, level with the strip on the left. Both leave a margin
    /// of 20 units: the strip is 200 wide with its centre 120 from the edge, this panel 240 wide
    /// with its centre 140 from it. The handler sits on the parent of the board that it shows and
    /// takes clicks from.
    /// </summary>
    private static void BuildClip(Transform menu)
    {
        var panel = Node("GifAdPanel", menu).Place(new Vector2(1, 0.5f), new Vector2(-140, 330), new Vector2(240, 300));
        Shape(panel, ScreenArt.Panel, Palette.Deep.WithAlpha(0.85f), raycast: true);
        var holder = Node("GifAd", panel.transform).Place(Center, new Vector2(0, 25), new Vector2(200));
        var clip = holder.AddComponent<GifAdShowingHandler>();
        var board = Node("GifAdBoard", holder.transform).Place(Center, Vector2.Zero, new Vector2(200));
        clip.board = Img(board, null, Color.White, raycast: true);
        board.AddComponent<Button>().onClick.AddListener(clip.onClick);
        clip.GameName = Label("GameName", panel.transform, "", 28, Bottom, new Vector2(0, 22), new Vector2(230, 40), color: Palette.Gold);
    }
}
