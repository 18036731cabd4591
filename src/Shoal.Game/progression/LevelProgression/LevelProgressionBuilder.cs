using System.Numerics;
using Shoal.Platform;
using static Shoal.Game.UI.UiKit;

namespace Shoal.Game.Progression;

/// <summary>
/// Builds the progression bar into its container (the system's own object, sized by the main
/// menu): a dark rail behind a row for the tiles, and the tile template.
/// </summary>
public static class LevelProgressionBuilder
{
    public const string TileTemplatePath = "UI/LevelProgTillINFO";
    public static readonly Vector2 TileSize = new(92, 92);

    public static void Build(LevelProgressionSystem bar)
    {
        var root = bar.transform;
        if (bar.GetComponent<RectTransform>() == null) bar.SceneObject.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(980, 150));
        if (bar.spownPointForTilles == null)
        {
            var rail = Node("Rail", root, Center, Vector2.Zero, new Vector2(980, 120));
            Img(rail, ScreenArt.Shape(ScreenArt.Pill, new Vector2(980, 120)), CardArt.Deep.WithAlpha(0.75f), sliced: true);
            Img("Line", rail.transform, null, CardArt.Outline.WithAlpha(0.8f), Center, Vector2.Zero, new Vector2(880, 12), sliced: true);
            var row = Node("Tiles", root, Center, Vector2.Zero, new Vector2(960, 120));
            bar.spownPointForTilles = row.transform;
        }
        bar.levelProgTillINFOPF ??= bar.World.Resources.Load(TileTemplatePath) ?? bar.World.Resources.Register(TileTemplatePath, BuildTile);
    }

    /// <summary>One tile: glow (hidden) behind the background, then the inner icon (hidden) and the number.</summary>
    public static SceneObject BuildTile()
    {
        var root = new SceneObject("LevelProgTill");
        root.AddComponent<RectTransform>().Place(Center, Vector2.Zero, TileSize, Center);
        var tile = root.AddComponent<LevelProgTillINFO>();
        tile.glowIMG = Img("GlowIMG", root.transform, CardArt.Glow, Color.White, Center, Vector2.Zero, TileSize * 1.55f, sliced: true);
        tile.glowIMG.SceneObject.SetActive(false);
        tile.bgIMG = Img("BgIMG", root.transform, CardArt.TileBackgrounds[0], Color.White, Center, Vector2.Zero, TileSize, sliced: true);
        tile.inerIMG = Img("InerIMG", root.transform, CardArt.TileIcons[0], Color.White, Center, new Vector2(0, 2), TileSize * 0.62f, sliced: true);
        tile.inerIMG.SceneObject.SetActive(false);
        tile.text = Label("Text", root.transform, "1", 44, Center, new Vector2(0, 2), TileSize, outline: 3f, outlineColor: CardArt.Outline, followScale: true);
        return root;
    }
}
