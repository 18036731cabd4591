using Shoal.Platform;

namespace Shoal.Game.Core;

/// <summary>
/// Where the game's two record files live and how they are written: whole, through a
/// temporary file renamed over the old one, so a write cut short never loses the last save.
/// </summary>
internal static class GameFiles
{
    /// <summary>The persistent data directory; tests and tools point it elsewhere.</summary>
    public static string DataDirectory
    {
        get => DataPaths.PersistentDataPath;
        set => DataPaths.SetOverride(value);
    }

    public static void ResetDirectory() => DataPaths.SetOverride(null);

    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes) => SafeFile.WriteAllBytes(path, bytes);

    public static void Delete(string path)
    {
        try { SafeFile.Delete(path); }
        catch (IOException e) { Log.Warning($"Could not delete {path}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Warning($"Could not delete {path}: {e.Message}"); }
    }

    /// <summary>Moves an unreadable file aside under a fresh name and returns that name.</summary>
    public static string MoveAside(string path)
    {
        var aside = path + ".unreadable";
        for (int i = 1; File.Exists(aside); i++) aside = $"{path}.unreadable{i}";
        File.Move(path, aside);
        return aside;
    }
}
