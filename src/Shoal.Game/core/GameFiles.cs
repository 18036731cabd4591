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

    /// <summary>A record file is a few hundred bytes; anything past this is not one and is not read.</summary>
    public const long MaxRecordBytes = 1 << 20;

    /// <summary>Moves an unreadable file aside under a fresh name and returns that name.</summary>
    public static string MoveAside(string path) => SafeFile.MoveAside(path, ".unreadable");

    /// <summary>
    /// Reads a record file. A leftover temporary file that decodes whole is a newer complete record
    /// (the game was stopped between its write and the rename): it is used, with a warning, and
    /// takes the record's place. A record that cannot be decoded is moved aside under a fresh name
    /// and null is returned. <paramref name="what"/> names the record in the warnings.
    /// </summary>
    public static T? ReadRecord<T>(string path, string what, Func<byte[], T> decode) where T : class
    {
        var temp = path + SafeFile.TempSuffix;
        if (File.Exists(temp))
        {
            T? newer = null;
            try { newer = decode(SafeFile.ReadAllBytes(temp, MaxRecordBytes)); }
            catch (Exception e) when (e is RecordFormatException or IOException or UnauthorizedAccessException) { }
            if (newer != null)
            {
                try
                {
                    File.Move(temp, path, overwrite: true);
                    SafeFile.SyncDirectory(path);
                    Log.Warning($"{what} {temp} is a complete record newer than {path} (a write was cut short before its rename); it is used");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"{what} {temp} is a complete record newer than {path}; it is used, but could not take its place: {e.Message}");
                }
                return newer;
            }
        }
        if (!File.Exists(path)) return null;
        try { return decode(SafeFile.ReadAllBytes(path, MaxRecordBytes)); }
        catch (Exception e) when (e is RecordFormatException or IOException or UnauthorizedAccessException)
        {
            string aside;
            try { aside = MoveAside(path); }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException) { aside = path + " (could not move it: " + m.Message + ")"; }
            Log.Warning($"{what} {path} unreadable ({e.Message}); kept as {aside}, starting from first-run values");
            return null;
        }
    }
}
