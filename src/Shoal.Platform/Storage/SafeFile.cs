namespace Shoal.Platform;

/// <summary>
/// File access for saved data. Writes are crash-safe: the bytes go to a temporary file beside
/// the target, are flushed to disk, and the temporary file is then renamed over the target, so
/// a crash leaves either the old file or the new one, never half of one.
/// </summary>
public static class SafeFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Called after the temporary file is complete and before the rename (tests simulate a crash here).</summary>
    internal static Action<string>? BeforeRename;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + TempSuffix;
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        BeforeRename?.Invoke(path);
        File.Move(temp, path, overwrite: true);
    }

    public static void WriteAllText(string path, string text)
        => WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    public static byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public static string ReadAllText(string path) => File.ReadAllText(path);

    /// <summary>The bytes of the file, or null when it does not exist or cannot be read.</summary>
    public static byte[]? TryReadAllBytes(string path)
    {
        try { return File.Exists(path) ? File.ReadAllBytes(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read {path}: {e.Message}");
            return null;
        }
    }

    public static bool Exists(string path) => File.Exists(path);

    /// <summary>Deletes the file; a missing file is no error. A stale temporary file goes too.</summary>
    public static void Delete(string path)
    {
        if (File.Exists(path)) File.Delete(path);
        var temp = path + TempSuffix;
        if (File.Exists(temp)) File.Delete(temp);
    }
}
