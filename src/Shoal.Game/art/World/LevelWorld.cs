using Shoal.Platform;

namespace Shoal.Game.Art;

/// <summary>
/// Dresses a level at its first frame: the water along its track in the colours of its sky,
/// and the scenery theme of its sky beside the track. Both are children of the level, so they
/// go when the level goes.
/// </summary>
public sealed class LevelWorld : Component
{
    /// <summary>The level's name: the seed of its scenery, so a level always looks the same.</summary>
    public string levelName = "";

    public SceneObject? Water { get; private set; }
    public SceneObject? Scenery { get; private set; }

    protected override void Start()
    {
        var level = GetComponent<LevelContainer>();
        var spline = level?.splinecomputer;
        if (level == null || spline == null || spline.PointCount < 2) return;
        // Water and scenery only dress the picture: a world nobody draws goes without.
        if (World.NeverDrawn) return;
        int type = (int)level.skyBoxType;
        Water = WaterSurface.Build(spline, Transform, WorldLooks.For(type).Water);
        var themes = ThemeManager.Instance?.themeData.themes;
        if (themes != null && type >= 0 && type < themes.Length)
            Scenery = themes[type].Instantiate(Transform);
        else
            Scenery = SceneryBuilder.Build(spline, Transform, WorldThemes.For(type), WorldLooks.For(type).Water, WorldThemes.SeedOf(levelName));
    }
}
