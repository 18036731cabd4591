using System.Globalization;

namespace Shoal.Platform;

/// <summary>Facts about the application, set by the game at start-up; the defaults suit a desktop build.</summary>
public static class AppInfo
{
    public static string PackageIdentifier { get; set; } = "com.shoalrush.game";
    public static string Version { get; set; } = "1.0";
    public static string ProductName { get; set; } = "Shoal Rush";

    /// <summary>The persistent data directory (see <see cref="DataPaths"/>).</summary>
    public static string PersistentDataPath => DataPaths.PersistentDataPath;

    /// <summary>
    /// The device language as the English name of the current UI culture's language, for example
    /// "English" or "French" (region and script dropped). The invariant culture counts as English.
    /// </summary>
    public static string SystemLanguage => LanguageName(CultureInfo.CurrentUICulture);

    public static string LanguageName(CultureInfo culture)
    {
        var neutral = culture;
        while (!neutral.IsNeutralCulture && !Equals(neutral.Parent, CultureInfo.InvariantCulture) && neutral.Parent != neutral)
            neutral = neutral.Parent;
        if (string.IsNullOrEmpty(neutral.Name)) return "English";
        var name = neutral.EnglishName;
        int paren = name.IndexOf(" (", StringComparison.Ordinal);
        return paren > 0 ? name[..paren] : name;
    }

    // ---- quitting -------------------------------------------------------------------------

    private static int quitRequested;

    /// <summary>Raised once when the game asks to quit; the host closes the window and ends the loop.</summary>
    public static event Action? QuitRequested;

    public static bool IsQuitRequested => Volatile.Read(ref quitRequested) != 0;

    /// <summary>Asks the host to quit. Later calls do nothing.</summary>
    public static void Quit()
    {
        if (Interlocked.Exchange(ref quitRequested, 1) != 0) return;
        Log.Info("Application quit requested");
        QuitRequested?.Invoke();
    }

    /// <summary>Clears the quit request (tests, or a host that starts a fresh game in the same process).</summary>
    public static void ResetQuit() => Interlocked.Exchange(ref quitRequested, 0);
}
