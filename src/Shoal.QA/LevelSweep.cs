using System.Diagnostics;
using System.Globalization;
using System.Text;
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.QA;

/// <summary>The bot plays every level of the list once, headless, from the save it finds (a fresh one in practice).</summary>
public static class LevelSweep
{
    /// <summary>Game seconds a level may take before the bot counts it as stuck.</summary>
    public const float LevelTimeLimit = 180f;
    /// <summary>Tries at one level before the sweep records it as failed and moves the save on to the next.</summary>
    public const int MaxAttempts = 3;

    /// <summary>
    /// Plays the list; one row per level, its last try. <paramref name="content"/> registers other
    /// levels after the game's own (tests); <paramref name="dataDirectory"/> gives the sweep's world
    /// its own data folder (tests), else it uses the process's. <paramref name="split"/>, when
    /// given, is filled with where the wall-clock time went.
    /// </summary>
    public static List<LevelResult> Run(int seed, TextWriter? trace = null, Action<World>? content = null, string? dataDirectory = null, SweepSplit? split = null)
    {
        long start = Stopwatch.GetTimestamp();
        using var host = new GameHost(seed, 1f / 60f, 540, 960);
        // Nobody looks at a sweep: the water and the scenery beside the track are not built.
        host.World.NeverDrawn = true;
        if (dataDirectory != null) host.UseDataDirectory(dataDirectory);
        host.World.MakeCurrent();
        using var session = trace == null ? null : TraceSession.Start(host.World, trace, new RunInfo(seed, Autoplay: true));
        host.Boot(w =>
        {
            ShoalGame.RegisterScenes(w);
            content?.Invoke(w);
        });
        var names = ShoalGame.LevelNames(host.World);
        int count = names.Count;
        var measures = Difficulty.MeasureList(host.World.Resources, names).ToDictionary(m => m.Level);
        var bot = AutoPlayer.Start(host.World, keepPlaying: true);
        var results = new List<LevelResult>();
        long booted = Stopwatch.GetTimestamp();
        int frame0 = host.World.Clock.FrameCount;
        try
        {
            int adFramesInRun = 0;
            for (int level = 0; level < count; level++)
            {
                LevelResult? last = null;
                int adsBefore = PluginManager.Instance?.InterstitialsShown ?? 0, adFramesBefore = adFramesInRun;
                for (int attempt = 1; attempt <= MaxAttempts; attempt++)
                {
                    int before = bot.Results.Count;
                    bool Ended()
                    {
                        // Counted, not trusted: a promotion card on screen during a run.
                        if (HouseAdCard.Instance is { IsShown: true } && PluginManager.RunInProgress) adFramesInRun++;
                        return bot.Results.Count > before;
                    }
                    if (!host.RunUntil(Ended, LevelTimeLimit))
                    {
                        // A level that neither ends nor fails leaves the game nowhere to go on from.
                        var stuck = bot.StuckResult();
                        results.Add(stuck with { Attempts = attempt, Measure = measures.GetValueOrDefault(stuck.Level) });
                        return results;
                    }
                    last = bot.Results[^1] with { Attempts = attempt };
                    if (last.Completed) break;
                }
                results.Add(last! with { Interstitials = (PluginManager.Instance?.InterstitialsShown ?? 0) - adsBefore, AdFramesInRun = adFramesInRun - adFramesBefore, Measure = measures.GetValueOrDefault(last.Level) });
                // Given up: the save moves on, so the bot's Retry builds the next level.
                if (!last!.Completed && SaveDataHandler.Instance is { } store) store.LevelID = store.LevelID + 1;
            }
        }
        finally
        {
            bot.Stop();
            if (split != null)
            {
                split.BootMs = Ms(booted - start);
                split.LevelsMs = Ms(Stopwatch.GetTimestamp() - booted);
                split.Frames = host.World.Clock.FrameCount - frame0;
                split.BotMs = Ms(bot.ElapsedTicks);
                split.SavesMs = Ms(host.World.GetSystem<SaveWriteScheduler>().ElapsedTicks);
            }
        }
        return results;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public static string Table(IReadOnlyList<LevelResult> results)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append($"{"level",-14} {"result",-9} {"tries",5} {"sharks",6} {"coins",7} {"multiplier",10} {"seconds",8} {"lost",4} {"booster",7} {"diff",5} {"haz",6} {"gap",5} {"slide",5} {"patrol",6} {"choice",6}\n");
        foreach (var r in results)
        {
            string m = r.Multiplier is float f ? "x" + f.ToString("0.##", CultureInfo.InvariantCulture) : "-";
            string booster = r.BoosterAtLine < 0 ? "-" : (100 * r.BoosterAtLine).ToString("0", inv) + "%";
            string measure = r.Measure is { } mm ? mm.Columns(inv) : string.Format(inv, "{0,5} {0,6} {0,5} {0,5} {0,6} {0,6}", "-");
            sb.Append($"{r.Level,-14} {r.Outcome,-9} {r.Attempts,5} {r.Sharks,6} {r.Coins.ToString("0", inv),7} {m,10} {r.Seconds.ToString("0.0", inv),8} {r.Lost,4} {booster,7} {measure}\n");
        }
        int done = results.Count(r => r.Completed);
        sb.Append($"{done} of {results.Count} levels complete\n");
        sb.Append($"{results.Sum(r => r.Interstitials)} interstitials between levels, {results.Sum(r => r.AdFramesInRun)} frames of a run with one on screen\n");
        return sb.ToString();
    }
}

/// <summary>Where a sweep's wall-clock time went: the boot, then the levels, and within them the bot's deciding and the progress writes.</summary>
public sealed class SweepSplit
{
    public double BootMs, LevelsMs, BotMs, SavesMs;
    public int Frames;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "Sweep split: boot {0:F0} ms, levels {1:F0} ms in {2} frames (bot {3:F0} ms, progress writes {4:F0} ms); {5} methods compiled in {6:F0} ms on all threads, {7} in {8:F0} ms on this one; {9} MB allocated, collections {10}/{11}/{12}",
        BootMs, LevelsMs, Frames, BotMs, SavesMs, System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds,
        System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds,
        GC.GetTotalAllocatedBytes() >> 20, GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
}
