using Shoal.Game;
using Shoal.Game.Boot;
using Shoal.Game.Services;
using Shoal.Platform;

namespace Shoal.Desktop;

/// <summary>
/// Runs throwaway copies of the game's start headless on threads of their own, in temporary data
/// folders and with their logs muted, while the window opens and the loading bar runs, each on
/// the part the window's world needs at its own moment: the content (the level files), the
/// start-up scene's reads, and the game scene with its menu. The window's world then finds the
/// types loaded, their static parts made and the code compiled. The copies share nothing the
/// player sees: no save, no settings, no log line, no sound, no window, no request to a server.
/// </summary>
public static class StartWarmup
{
    private const int MaxFrames = 600;
    private static readonly List<Thread> threads = new();
    private static volatile bool stopping;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, double> done = new();

    /// <summary>When each copy finished, in ms after launch, for the start's timing line (empty before any did).</summary>
    public static string Finished => string.Join(", ", done.OrderBy(d => d.Value).Select(d => $"{d.Key} {d.Value:F0} ms"));

    /// <summary>Starts the copies; each thread ends on its own.</summary>
    public static void Begin()
    {
        Start("content", host => { host.Boot(ShoalGame.RegisterScenes); host.Step(); });
        Start("reads", host => SharedWarmup.Reads(host.World.Resources));
        Start("game", host =>
        {
            host.Boot(world => ShoalGame.RegisterScenes(world, levels: 1), LoadingMenuUI.GameSceneIndex);
            for (int i = 0, up = 0; i < MaxFrames && up < 2 && !stopping; i++)
            {
                host.Step();
                up = DesktopApp.MenuUp(host.World) ? up + 1 : 0;
            }
        });
    }

    /// <summary>
    /// Ends the copies with the program (a run of a few frames can end before they do): each
    /// stops at its next frame and deletes its folder.
    /// </summary>
    public static void Stop()
    {
        stopping = true;
        lock (threads) foreach (var t in threads) t.Join(TimeSpan.FromSeconds(5));
    }

    private static void Start(string name, Action<GameHost> run)
    {
        var thread = new Thread(() => Run(name, run)) { IsBackground = true, Name = name + " warm-up" };
        lock (threads) threads.Add(thread);
        thread.UnsafeStart();
    }

    private static void Run(string name, Action<GameHost> run)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"shoal-warmup-{name}-{Environment.ProcessId}");
        try
        {
            using var host = new GameHost(screenWidth: 540, screenHeight: 960).UseDataDirectory(dir);
            host.World.LogMuted = true;
            // Offline whatever the services file says: a copy never reaches a server.
            host.World.Set(ServiceEndpoints.Offline);
            run(host);
            done[name] = DesktopApp.SinceLaunchMs();
        }
        catch (Exception) { } // a warm-up that fails costs nothing but the time it would have saved
        finally
        {
            try { Directory.Delete(dir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
