namespace Shoal.Game.Core;

public static class WordMapExtension
{
    private sealed record Resolved(string Directory, string File);
    // Per thread: the warm-up copies of the game save into folders of their own at the same time.
    [ThreadStatic] private static Resolved? last;

    /// <summary>Full name of the progress file.</summary>
    public static string path
    {
        get
        {
            // Read on every save: rebuilt only when the data directory changes.
            var dir = GameFiles.DataDirectory;
            var r = last;
            if (r == null || !string.Equals(r.Directory, dir, StringComparison.Ordinal))
                last = r = new Resolved(dir, Path.Combine(dir, "GameSaveData.kb"));
            return r.File;
        }
    }
}
