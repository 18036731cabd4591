using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>Comfort settings, kept in the settings store beside sound and vibration.</summary>
public static class Settings
{
    public const string ReducedMotionKey = "ReducedMotion";
    public const string LargerTextKey = "LargerText";

    /// <summary>No shake, no flashes, a gentler camera.</summary>
    public static bool ReducedMotion
    {
        get => Prefs.GetInt(ReducedMotionKey, 0) != 0;
        set { Prefs.SetInt(ReducedMotionKey, value ? 1 : 0); Prefs.Save(); }
    }

    public static bool LargerText
    {
        get => Prefs.GetInt(LargerTextKey, 0) != 0;
        set { Prefs.SetInt(LargerTextKey, value ? 1 : 0); Prefs.Save(); }
    }
}
