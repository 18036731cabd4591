using System.Globalization;
using Shoal.Platform;

namespace Shoal.Game.Progression;

/// <summary>One level's entry on the progression bar: its number on the first pass, and whether it is a bonus level.</summary>
public struct ProgressionBarinfo
{
    public string levelNUM;
    public bool isBonusLevel;

    public ProgressionBarinfo(string levelNUM, bool isBonusLevel) { this.levelNUM = levelNUM; this.isBonusLevel = isBonusLevel; }
}

/// <summary>The progression bar's pictures and one entry per level of the level list, in the same order.</summary>
public class LevelProgressionBarData
{
    public Sprite[] bgIMGS = Array.Empty<Sprite>();
    public Sprite[] inerIMGS = Array.Empty<Sprite>();
    public ProgressionBarinfo[] progressionBarinfo = Array.Empty<ProgressionBarinfo>();

    /// <summary>
    /// The entries made from the level list itself (numbered 1..N, bonus where the level file says
    /// "isBonusLevel"), so the bar cannot disagree with the levels that are played. A level whose
    /// file can't be read counts as a normal level; the level list reports that file already.
    /// </summary>
    public static LevelProgressionBarData FromLevels(ResourceStore resources, IReadOnlyList<string> levelNames)
    {
        var data = new LevelProgressionBarData
        {
            bgIMGS = CardArt.TileBackgrounds,
            inerIMGS = CardArt.TileIcons,
            progressionBarinfo = new ProgressionBarinfo[levelNames.Count],
        };
        for (int i = 0; i < levelNames.Count; i++)
            data.progressionBarinfo[i] = new ProgressionBarinfo((i + 1).ToString(CultureInfo.InvariantCulture), IsBonus(resources, levelNames[i]));
        return data;
    }

    private static bool IsBonus(ResourceStore resources, string name)
    {
        if (!LevelTemplates.IsSafeName(name)) return false;
        var file = $"Levels/{name}.json";
        var text = resources.LoadText(file);
        if (text == null) return false;
        try { return LevelLoader.Parse(file, text).levelType == LevelType.isBonusLevel; }
        catch (LevelFormatException) { return false; }
    }
}
