using System.Runtime.InteropServices;

namespace Shoal.Desktop;

/// <summary>
/// Silences the process's stderr (file descriptor 2) for a moment. ALSA prints dozens of lines
/// when a machine has no sound card; the game says it in one.
/// </summary>
internal static partial class StderrMute
{
    [LibraryImport("libc", EntryPoint = "dup")] private static partial int Dup(int fd);
    [LibraryImport("libc", EntryPoint = "dup2")] private static partial int Dup2(int fd, int fd2);
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)] private static partial int Open(string path, int flags);
    [LibraryImport("libc", EntryPoint = "close")] private static partial int Close(int fd);

    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux()) { action(); return; }
        int saved = -1, devnull = -1;
        try
        {
            saved = Dup(2);
            devnull = Open("/dev/null", 1 /* O_WRONLY */);
            if (saved >= 0 && devnull >= 0) Dup2(devnull, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { saved = -1; }
        try { action(); }
        finally
        {
            if (saved >= 0) { Dup2(saved, 2); Close(saved); }
            if (devnull >= 0) Close(devnull);
        }
    }
}
