using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Shoal.Platform;

namespace Shoal.Desktop;

/// <summary>
/// Keeps a window that the window system destroyed under us (a window manager's destroy, a
/// killed client connection) from ending the process through Xlib's default handlers, which
/// print the error and exit with code 1 before anything is saved.
/// </summary>
internal static unsafe class X11Errors
{
    private const string LibX11 = "libX11.so.6";
    private const byte BadWindow = 3, BadDrawable = 9;

    private static int lost;
    private static int errors;

    /// <summary>Runs before the process ends on a lost connection to the display (it cannot go on from there).</summary>
    public static Action? BeforeExit;

    /// <summary>True once the window system said our window or its drawable is gone.</summary>
    public static bool WindowLost => Volatile.Read(ref lost) != 0;

    [DllImport(LibX11)] private static extern IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
    [DllImport(LibX11)] private static extern IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);

    /// <summary>Installs the handlers when the window lives on an X display; elsewhere does nothing.</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            XSetErrorHandler(&OnError);
            XSetIOErrorHandler(&OnIOError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"X11 error handlers not installed ({e.Message}); a destroyed window ends the game unsaved.");
        }
    }

    // XErrorEvent: int type (padded to a pointer), Display* display, XID resourceid, unsigned long serial, then error_code.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        byte code = Marshal.ReadByte(errorEvent, 4 * IntPtr.Size);
        if (code is BadWindow or BadDrawable)
        {
            if (Interlocked.Exchange(ref lost, 1) == 0)
                Log.Warning($"The window system destroyed the window (X error {code}); the game saves and ends.");
        }
        else if (!WindowLost && Interlocked.Increment(ref errors) <= 5) Log.Warning($"X error {code} ignored.");
        return 0;
    }

    // Xlib exits the process when this returns, so save first and end with success ourselves.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnIOError(IntPtr display)
    {
        Log.Warning("The connection to the display was lost; the game saves and ends.");
        try { BeforeExit?.Invoke(); }
        catch (Exception e) { Log.Error($"Saving on the lost display failed: {e.Message}"); }
        Environment.Exit(0);
        return 0;
    }
}
