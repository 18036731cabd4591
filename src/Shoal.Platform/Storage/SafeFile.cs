using System.Runtime.InteropServices;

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

    // The last few targets' temporary names and folders, so files written again and again, in
    // turn (the progress record on every coin, the settings), build no new path strings.
    private const int NameSlots = 4;
    [ThreadStatic] private static string?[]? slotPaths, slotTemps, slotDirs;
    [ThreadStatic] private static int nextSlot;
    [ThreadStatic] private static string? lastDir;

    private static string TempFor(string path)
    {
        var paths = slotPaths ??= new string?[NameSlots];
        var temps = slotTemps ??= new string?[NameSlots];
        var dirs = slotDirs ??= new string?[NameSlots];
        for (int i = 0; i < NameSlots; i++)
            if (string.Equals(paths[i], path, StringComparison.Ordinal)) { lastDir = dirs[i]; return temps[i]!; }
        int k = nextSlot;
        nextSlot = (k + 1) % NameSlots;
        paths[k] = path;
        temps[k] = path + TempSuffix;
        dirs[k] = lastDir = Path.GetDirectoryName(Path.GetFullPath(path));
        return temps[k]!;
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = TempFor(path);
        if (OperatingSystem.IsLinux() && canWriteDirect)
        {
            try
            {
                WriteDirect(path, temp, bytes);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { canWriteDirect = false; }
        }
        FileStream fs;
        try { fs = OpenTemp(temp); }
        catch (DirectoryNotFoundException)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (string.IsNullOrEmpty(dir)) throw;
            Directory.CreateDirectory(dir);
            fs = OpenTemp(temp);
        }
        using (fs)
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        BeforeRename?.Invoke(path);
        File.Move(temp, path, overwrite: true);
        SyncFolder(lastDir);
    }

    /// <summary>
    /// Flushes the folder holding <paramref name="path"/>, so the rename itself survives a power
    /// cut and not only the bytes. Where the system offers no way to do that, nothing happens.
    /// </summary>
    public static void SyncDirectory(string path) => SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path)));

    private static void SyncFolder(string? dir)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()) || !canSyncDirectory) return;
        if (string.IsNullOrEmpty(dir)) return;
        try
        {
            int fd = Posix.open(dir, 0);
            if (fd < 0) return;
            Posix.fsync(fd);
            Posix.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { canSyncDirectory = false; }
    }

    private static volatile bool canSyncDirectory = true;
    private static volatile bool canWriteDirect = true;

    // The same steps straight through the system calls (create, write, flush to disk, close,
    // rename): no stream objects, so a record written on every coin makes no garbage.
    private static void WriteDirect(string path, string temp, ReadOnlySpan<byte> bytes)
    {
        const int WriteOnly = 0x1, Create = 0x40, Truncate = 0x200, CloseOnExec = 0x80000;
        int fd = Posix.open(temp, WriteOnly | Create | Truncate | CloseOnExec, 438 /* 0666, less the umask */);
        if (fd < 0)
        {
            int err = Marshal.GetLastPInvokeError();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (err != 2 /* no such folder */ || string.IsNullOrEmpty(dir)) throw Failure(temp, err);
            Directory.CreateDirectory(dir);
            fd = Posix.open(temp, WriteOnly | Create | Truncate | CloseOnExec, 438);
            if (fd < 0) throw Failure(temp, Marshal.GetLastPInvokeError());
        }
        try
        {
            int done = 0;
            while (done < bytes.Length)
            {
                nint n = Posix.write(fd, ref MemoryMarshal.GetReference(bytes[done..]), bytes.Length - done);
                if (n < 0)
                {
                    int err = Marshal.GetLastPInvokeError();
                    if (err == 4 /* interrupted */) continue;
                    throw Failure(temp, err);
                }
                done += (int)n;
            }
            if (Posix.fsync(fd) < 0) throw Failure(temp, Marshal.GetLastPInvokeError());
        }
        finally { Posix.close(fd); }
        BeforeRename?.Invoke(path);
        if (Posix.rename(temp, path) < 0) throw Failure(path, Marshal.GetLastPInvokeError());
        SyncFolder(lastDir);
    }

    // As the stream would report it: refused access apart, any other fault as an I/O error.
    private static Exception Failure(string path, int errno)
        => errno is 1 or 13
            ? new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
            : new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}");

    private static class Posix
    {
        [DllImport("libc", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", EntryPoint = "open", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
        [DllImport("libc", SetLastError = true)] public static extern nint write(int fd, ref byte buffer, nint count);
        [DllImport("libc", SetLastError = true)] public static extern int rename([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
    }

    /// <summary>The whole file, refused unread when it is larger than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        long length = fs.Length;
        if (length > maxBytes) throw new FileTooLargeException(path, length, maxBytes);
        var bytes = new byte[length];
        fs.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The file as text (byte-order marks honoured, as File.ReadAllText does), refused unread past <paramref name="maxBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path, maxBytes)), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Moves a file that cannot be used aside as <c>path + suffix</c>, or with a number after the
    /// suffix when that name is taken: an earlier kept file is never overwritten. Returns the name.
    /// </summary>
    public static string MoveAside(string path, string suffix)
    {
        var aside = path + suffix;
        for (int i = 1; File.Exists(aside); i++) aside = $"{path}{suffix}{i}";
        File.Move(path, aside);
        return aside;
    }

    // No stream buffer: the bytes are written in one call straight from the caller's span.
    private static FileStream OpenTemp(string temp)
        => new(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0, FileOptions.None);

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

/// <summary>A file larger than anything the game writes there: refused before it is read.</summary>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(string path, long length, long maxBytes)
        : base($"{length} bytes, more than the {maxBytes} bytes such a file can hold") => Path = path;

    public string Path { get; }
}
