using System.Diagnostics;
using Shoal.Game;
using Shoal.QA;
using Shoal.Platform;

namespace Shoal.Bench;

/// <summary>
/// The real game in its own fresh data folder, on one level (a shipped one by name, or a file),
/// with five sharks and the bot playing it through pointer events from the Play tap on.
/// </summary>
public sealed class Play : IDisposable
{
    private static int made;
    public readonly GameHost Host;
    public readonly AutoPlayer Bot;
    public readonly string DataDir;
    /// <summary>Frames of the run up to a little before the finish line.</summary>
    public readonly int Frames;
    public readonly float TrackLength;

    private Play(GameHost host, AutoPlayer bot, string dir, int frames, float length)
    {
        Host = host; Bot = bot; DataDir = dir; Frames = frames; TrackLength = length;
    }

    /// <summary>A fresh data folder of its own, so no scenario sees another's save.</summary>
    public static string FreshDataDir(string what)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"shoal-bench-{Environment.ProcessId}", $"{Interlocked.Increment(ref made)}-{what}");
        Directory.CreateDirectory(dir);
        GameFiles.DataDirectory = dir;
        Prefs.Use(new KeyValueStore(Path.Combine(dir, Prefs.FileName)));
        Log.WriteToConsole = false;
        return dir;
    }

    public static void DeleteDataDir(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The game booted to the main menu with its first level standing.</summary>
    public static GameHost BootGame(out string dir, string what, string? levelFile = null, int seed = 1)
    {
        dir = FreshDataDir(what);
        return BootIn(dir, levelFile, seed);
    }

    private static GameHost BootIn(string dir, string? levelFile, int seed = 1)
    {
        GameFiles.DataDirectory = dir;
        Prefs.Use(new KeyValueStore(Path.Combine(dir, Prefs.FileName)));
        var host = new GameHost(seed: seed).Boot(w =>
        {
            ShoalGame.RegisterScenes(w);
            if (levelFile != null) ExtraLevel.Load(w, levelFile);
        });
        if (!host.RunUntil(() => Own(host, LevelManager.Instance)?.currenterLevelContainer is { IsDestroyed: false }, 20f)) throw new InvalidOperationException("the game scene did not come up");
        return host;
    }

    /// <summary>Boots, builds the level, gives the pack five sharks and lets the bot tap Play.</summary>
    public static Play Start(string what, string? levelFile = null, string level = "Level30", int maxFrames = 3600)
    {
        var host = BootGame(out var dir, what, levelFile);
        if (levelFile == null)
        {
            int id = ShoalGame.LevelNames(host.World).IndexOf(level);
            if (id < 0) throw new InvalidOperationException($"no level {level} in the list");
            // A player whose save stands at that level: the save is written, and the game started again on it.
            var store = SaveDataHandler.Instance!;
            store.LevelID = id;
            store.FlushWrite();
            host.Dispose();
            host = BootIn(dir, levelFile);
        }
        host.RunFrames(2);
        float length = Own(host, LevelManager.Instance)?.currenterLevelContainer?.splinecomputer?.Length ?? 0;
        var pack = Own(host, SharkController.Instance) ?? host.World.FindObjectOfType<SharkController>(true)!;
        for (int i = 0; i < 4; i++) pack.AddSharks();
        // This game's own pack: the static may still hold an earlier game's.
        var motion = Own(host, SharkMovement.Instance) ?? host.World.FindObjectOfType<SharkMovement>(true) ?? throw new InvalidOperationException("no pack in the level");
        // The build's garbage collected now: a collection it made due would otherwise land in the
        // run's first frames (and the runtime rebuilds its cast cache after one, counted on this
        // thread); the frames until the run is under way come after it.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var bot = AutoPlayer.Start(host.World, keepPlaying: false);
        if (!host.RunUntil(() => motion.canSharkMove, 20f)) throw new InvalidOperationException("the bot did not get a run under way");
        int frames = Math.Clamp((int)(length / Math.Max(1f, motion.moveSpeed) * 60) - 240, 300, maxFrames);
        return new Play(host, bot, dir, frames, length) { motion = motion };
    }

    // The statics of the game's managers may still hold an earlier game's (or scene's) objects.
    private static T? Own<T>(GameHost host, T? c) where T : Component => c is { IsDestroyed: false } && c.World == host.World ? c : null;

    public sealed record RunStats(int Frames, double[] TotalUs, double[] LogicUs, double[] BotUs, double[] WriteUs, double BytesPerFrame, int SaveWrites, int MostWritesInAFrame);

    /// <summary>Steps <paramref name="frames"/> frames of the run (fewer if it ends), timing the bot apart.</summary>
    public RunStats Measure(int frames)
    {
        var total = new List<double>(frames);
        var logic = new List<double>(frames);
        var bot = new List<double>(frames);
        var write = new List<double>(frames);
        var saves = Host.World.GetSystem<SaveWriteScheduler>();
        int writes = 0, most = 0, inFrame = 0;
        SafeFile.BeforeRename = p => { if (p.EndsWith(SaveFileName, StringComparison.Ordinal)) { writes++; inFrame++; } };
        double us = 1e6 / Stopwatch.Frequency;
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            for (int i = 0; i < frames && !Bot.Stopped && !NearFinish(); i++)
            {
                inFrame = 0;
                long b0 = Bot.ElapsedTicks, w0 = saves.ElapsedTicks, t0 = Stopwatch.GetTimestamp();
                Host.Step();
                long t1 = Stopwatch.GetTimestamp(), b1 = Bot.ElapsedTicks, w1 = saves.ElapsedTicks;
                total.Add((t1 - t0) * us);
                bot.Add((b1 - b0) * us);
                if (w1 > w0) write.Add((w1 - w0) * us);
                logic.Add((t1 - t0 - (b1 - b0) - (w1 - w0)) * us);
                most = Math.Max(most, inFrame);
            }
        }
        finally { SafeFile.BeforeRename = null; }
        long after = GC.GetAllocatedBytesForCurrentThread();
        return new RunStats(total.Count, total.ToArray(), logic.ToArray(), bot.ToArray(), write.ToArray(), (after - before) / (double)Math.Max(1, total.Count), writes, most);
    }

    private const string SaveFileName = "GameSaveData.kb";

    // The run's frames only: measuring stops a little before the finish line (the finale is not the run).
    private float finishAt = float.NaN;
    private SharkMovement? motion;
    private bool NearFinish()
    {
        if (motion == null || motion.IsDestroyed || motion.splinefollower?.Spline is not { } spline) return true;
        if (float.IsNaN(finishAt))
            finishAt = EndTriggerManager.Instance is { IsDestroyed: false } end && end.World == Host.World
                ? spline.ProjectDistance(end.transform.Position) : spline.Length;
        return !motion.canSharkMove || motion.splinefollower.Distance > finishAt - 20f;
    }

    public void Dispose()
    {
        Bot.Stop();
        Host.Dispose();
        DeleteDataDir(DataDir);
    }
}
