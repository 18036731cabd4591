using Shoal.Platform;

namespace Shoal.Game;

/// <summary>
/// Where the game's two record files live and how they are written: whole, through a
/// temporary file renamed over the old one, so a write cut short never loses the last save.
/// </summary>
internal static class GameFiles
{
    private static string? overrideDir;

    /// <summary>The persistent data directory; tests and tools point it elsewhere.</summary>
    public static string DataDirectory
    {
        get => overrideDir ?? DefaultDirectory();
        set => overrideDir = value;
    }

    public static void ResetDirectory() => overrideDir = null;

    private static string DefaultDirectory()
    {
        var env = Environment.GetEnvironmentVariable("SHOAL_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return env;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "ShoalRush");
    }

    /// <summary>Test hook: runs between writing the temporary file and renaming it (a crash point).</summary>
    internal static Action<string>? BeforeReplace;

    public static void WriteAtomic(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(true);
        }
        BeforeReplace?.Invoke(path);
        File.Move(tmp, path, overwrite: true);
    }

    public static void Delete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
            if (File.Exists(path + ".tmp")) File.Delete(path + ".tmp");
        }
        catch (IOException e) { Log.Warning($"Could not delete {path}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Warning($"Could not delete {path}: {e.Message}"); }
    }

    /// <summary>Moves an unreadable file aside under a fresh name and returns that name.</summary>
    public static string MoveAside(string path)
    {
        var aside = path + ".unreadable";
        for (int i = 1; File.Exists(aside); i++) aside = $"{path}.unreadable{i}";
        try { File.Move(path, aside); }
        catch (IOException) { File.Copy(path, aside, true); }
        return aside;
    }
}
