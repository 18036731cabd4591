using System.Diagnostics;
using System.Globalization;
using Shoal.Platform;

namespace Shoal.QA;

/// <summary>
/// A long autoplay that watches memory: the bot plays level after level while, once a minute of
/// real time, one line gives the levels played, the process's resident memory, the managed heap,
/// the live scene objects and the window's GPU cache entries. A leak shows as a column that
/// climbs with the levels.
/// </summary>
public sealed class Soak : WorldSystem
{
    /// <summary>Game seconds without a level ending before the soak calls the game stuck.</summary>
    public const float StuckAfter = LevelSweep.LevelTimeLimit;

    private readonly Stopwatch wall = new();
    private Func<TimeSpan> elapsed = null!;
    private TextWriter output = Console.Out;
    private AutoPlayer bot = null!;
    private TimeSpan length, interval = TimeSpan.FromMinutes(1);
    private TimeSpan nextReport;
    private int resultsSeen;
    private double lastEnd;
    private Action<LogLevel, string>? sink;
    private int thread;

    public override int Order => 1200;

    /// <summary>The window's count of GPU copies (meshes, textures, batches); none headless.</summary>
    public Func<int>? GpuEntries { get; set; }
    public bool Done { get; private set; }
    public int Errors { get; private set; }
    public int StuckTimes { get; private set; }
    public int LevelsPlayed => bot.Results.Count;
    /// <summary>0 when every level ended and nothing was logged as an error.</summary>
    public int ExitCode => Errors == 0 && StuckTimes == 0 && LevelsPlayed > 0 ? 0 : 1;

    /// <param name="clock">time since the start; real time unless given (tests pass game time)</param>
    public static Soak Start(World world, TimeSpan length, TextWriter? output = null, TimeSpan? interval = null, Func<TimeSpan>? clock = null)
    {
        var s = world.GetSystem<Soak>();
        s.length = length;
        if (interval is { } i) s.interval = i;
        s.output = output ?? Console.Out;
        s.bot = AutoPlayer.Start(world, keepPlaying: true);
        s.thread = Environment.CurrentManagedThreadId;
        s.sink = (level, _) => { if (level == LogLevel.Error && Environment.CurrentManagedThreadId == s.thread) s.Errors++; };
        Log.AddSink(s.sink);
        s.nextReport = s.interval;
        s.wall.Restart();
        s.elapsed = clock ?? (() => s.wall.Elapsed);
        s.output.WriteLine($"soak for {length.TotalMinutes.ToString("0.##", CultureInfo.InvariantCulture)} minutes, a line every {s.interval.TotalSeconds:0} s");
        s.output.WriteLine($"{"minute",6} {"levels",6} {"rss MB",7} {"heap MB",8} {"objects",8} {"gpu",5}");
        s.Report();
        return s;
    }

    protected override void Step(FramePhase phase)
    {
        if (phase != FramePhase.EndOfFrame || Done || bot == null) return;
        double now = World.Clock.Time;
        if (bot.Results.Count != resultsSeen) { resultsSeen = bot.Results.Count; lastEnd = now; }
        else if (now - lastEnd > StuckAfter)
        {
            StuckTimes++;
            output.WriteLine($"stuck: no level ended in {StuckAfter:0} game seconds ({bot.StuckResult().Level})");
            lastEnd = now;
        }
        if (elapsed() >= nextReport)
        {
            nextReport += interval;
            Report();
        }
        if (elapsed() >= length) Finish();
    }

    private void Report()
    {
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        long rss = Environment.WorkingSet;
        int objects = 0;
        foreach (var o in World.Objects) if (!o.IsDestroyed) objects++;
        string gpu = GpuEntries is { } g ? g().ToString(CultureInfo.InvariantCulture) : "-";
        output.WriteLine($"{elapsed().TotalMinutes,6:0.0} {bot.Results.Count,6} {rss / 1048576.0,7:0.0} {heap / 1048576.0,8:0.0} {objects,8} {gpu,5}");
        output.Flush();
    }

    private void Finish()
    {
        Report();
        Done = true;
        if (sink != null) { Log.RemoveSink(sink); sink = null; }
        bot.Stop();
        int done = bot.Results.Count(r => r.Completed);
        output.WriteLine($"soak ended: {bot.Results.Count} levels played ({done} complete), {StuckTimes} stuck, {Errors} errors logged");
        output.Flush();
    }
}
