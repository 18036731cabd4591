using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Desktop;

/// <summary>
/// Boots a throwaway copy of the game headless on a thread of its own, in a temporary data
/// folder and with its log muted, while the window opens and the loading bar runs. The real
/// world's scenes then find the types loaded, their static parts made and the code compiled, so
/// the game scene comes up in a fraction of its cold time. The copy shares nothing the player
/// sees: no save, no settings, no log line, no sound, no window.
/// </summary>
public static class StartWarmup
{
    private const int MaxFrames = 600;

    /// <summary>Starts the copy; the returned thread ends on its own once the copy's menu stood.</summary>
    public static Thread Begin()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "start warm-up" };
        thread.UnsafeStart();
        return thread;
    }

    private static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "shoal-warmup-" + Environment.ProcessId);
        try
        {
            using var host = new GameHost(screenWidth: 540, screenHeight: 960).UseDataDirectory(dir);
            host.World.LogMuted = true;
            host.Boot(ShoalGame.RegisterScenes);
            int up = 0;
            for (int i = 0; i < MaxFrames && up < 2; i++)
            {
                host.Step();
                up = DesktopApp.MenuUp(host.World) ? up + 1 : 0;
            }
        }
        catch (Exception) { } // a warm-up that fails costs nothing but the time it would have saved
        finally
        {
            try { Directory.Delete(dir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
