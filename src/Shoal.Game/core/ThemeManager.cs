using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Core;

public sealed class ThemeManager : Component
{
    public static ThemeManager? Instance => World.CurrentOrNull?.Get<ThemeManager>();
    public ThemeData themeData = new();

    protected override void Awake() => World.Set(this);

    /// <summary>Places theme ID under the level spawn point, so the next level build clears it.</summary>
    // Offered with the design's names; nothing calls it.
    public void InstantiateLevelTheme(int ID)
    {
        if (ID < 0 || ID >= themeData.themes.Length) { Log.Warning($"ThemeManager: no theme {ID}"); return; }
        var theme = themeData.themes[ID].Instantiate(Vector3.Zero, Quaternion.Identity);
        LevelManager.Instance?.SpawnInChild(theme);
    }
}
