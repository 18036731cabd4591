using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game;

/// <summary>
/// Puts the reward page and the shark shop into the game scene: display sharks, the UI camera's
/// display point, and the two page components in their named containers.
/// </summary>
public static class ProgressionContent
{
    public static void Install(World world, LevelManager level, UIManager ui)
    {
        if (level._sharkData.allSharksUIPF.Count == 0) level._sharkData.allSharksUIPF.AddRange(SharkDisplayModels.All(world.Resources));

        if (world.FindObjectOfType<UICameraManager>(true) == null)
        {
            var holder = new SceneObject("UICameraManager");
            var cam = holder.AddComponent<UICameraManager>();
            var point = new SceneObject("SharkForUISpownPoint", holder.transform);
            var back = new SceneObject("Backdrop", point.transform);
            back.AddComponent<MeshRenderer>().Set(MeshBuilder.Quad(60, 40), new Material(Color.Lerp(SharkArt.Deep, SharkArt.Ocean, 0.6f), ShaderKind.Unlit, "ShopBackdrop"));
            back.Transform.LocalPosition = new Vector3(0, 0, 3);
            cam.sharkForUISpownPoint = point;
        }

        var canvas = ui.SceneObject.transform;
        var pageHolder = world.FindIncludingInactive("LevelCompletePage") ?? Fallback(canvas, "LevelCompletePanel", "LevelCompletePage", p => ui.levelCompletePanel = p);
        if (pageHolder.GetComponent<LevelCompletePage>() == null) pageHolder.AddComponent<LevelCompletePage>();
        var shopHolder = world.FindIncludingInactive("SharkShop") ?? Fallback(canvas, "SharkShopPanel", "SharkShop", p => ui.sharkShopPanel = p);
        if (shopHolder.GetComponent<SharkShopManager>() is { } m) m._sharkShopData ??= ui._sharkShopData;
        else shopHolder.AddComponent<SharkShopManager>()._sharkShopData = ui._sharkShopData;
    }

    // A canvas without the screens' layout still gets a (hidden) screen holding the page.
    private static SceneObject Fallback(Transform canvas, string screenName, string name, Action<SceneObject> assign)
    {
        var screen = new SceneObject(screenName, canvas);
        screen.AddComponent<RectTransform>().Stretch();
        var img = screen.AddComponent<Image>();
        img.color = SharkArt.Deep;
        screen.SetActive(false);
        assign(screen);
        var holder = new SceneObject(name, screen.transform);
        holder.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, name == "SharkShop" ? -90 : 40), name == "SharkShop" ? new Vector2(1000, 1480) : new Vector2(940, 820));
        return holder;
    }
}
