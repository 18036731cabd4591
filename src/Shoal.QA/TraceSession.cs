using System.Text;
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.QA;

/// <summary>What a traced run was started with; written as the first line of the trace.</summary>
public sealed record RunInfo(int Seed, string? LevelFile = null, string? InputFile = null, bool Autoplay = false);

/// <summary>
/// Writes the QA trace of one run: the run start, every diagnostic log line, analytics events
/// and the pack's state every half second of game time, beside the events the game code emits
/// itself (gates, sounds, haptics, finish, ...). Lines are stamped with game time only, so the
/// same seed and input give the same bytes. Must be started and stepped on one thread.
/// </summary>
public sealed class TraceSession : IDisposable
{
    public const float PackInterval = 0.5f;

    private readonly TextWriter writer;
    private readonly bool ownsWriter;
    private readonly int thread;
    private readonly Action<LogLevel, string> sink;
    private bool disposed;

    private TraceSession(TextWriter writer, bool ownsWriter)
    {
        this.writer = writer;
        this.ownsWriter = ownsWriter;
        thread = Environment.CurrentManagedThreadId;
        // Log sinks are process-wide: take only lines written on the thread that runs this world.
        sink = (level, msg) => { if (Environment.CurrentManagedThreadId == thread) GameTrace.Emit("log", "level", level, "msg", msg); };
    }

    /// <summary>Traces into a file (created or replaced), one JSON object a line with "\n" endings.</summary>
    public static TraceSession ToFile(World world, string path, RunInfo info)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var w = new StreamWriter(full, false, new UTF8Encoding(false)) { NewLine = "\n" };
        return Start(world, w, info, ownsWriter: true);
    }

    public static TraceSession Start(World world, TextWriter writer, RunInfo info, bool ownsWriter = false)
    {
        writer.NewLine = "\n";
        var s = new TraceSession(writer, ownsWriter);
        GameTrace.Attach(writer);
        world.GetSystem<TraceProbe>().Reset();
        // File names only: the same run from another folder gives the same trace.
        GameTrace.Emit("run_start", "seed", info.Seed,
            "level", info.LevelFile == null ? null : Path.GetFileName(info.LevelFile),
            "input", info.InputFile == null ? null : Path.GetFileName(info.InputFile),
            "autoplay", info.Autoplay, "step", world.Headless ? GameTrace.Num(1f / 60f) : "wall");
        Log.AddSink(s.sink);
        return s;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Log.RemoveSink(sink);
        GameTrace.Detach();
        if (ownsWriter) writer.Dispose();
    }
}

/// <summary>Samples the pack each half second of game time for the trace.</summary>
public sealed class TraceProbe : WorldSystem
{
    private long lastSlot = -1;

    // Last of the frame, so its flush takes every line the frame wrote.
    public override int Order => 2000;

    public void Reset() => lastSlot = -1;

    protected override void Step(FramePhase phase)
    {
        if (phase != FramePhase.EndOfFrame || !GameTrace.Enabled) return;
        try { Sample(); }
        finally { GameTrace.FlushIfWritten(); }
    }

    private void Sample()
    {
        long slot = (long)Math.Floor(World.Clock.Time / TraceSession.PackInterval + 1e-4);
        if (slot <= lastSlot) return;
        lastSlot = slot;
        var pack = SharkController.Instance;
        if (pack == null || pack.IsDestroyed || pack.World != World) return;
        var motion = SharkMovement.Instance;
        var store = SaveDataHandler.Instance;
        float lateral = motion?.sharkTransform is { } t && !motion.IsDestroyed ? t.LocalPosition.X : 0f;
        float dist = motion?.splinefollower is { } f && !f.IsDestroyed ? f.Distance : 0f;
        GameTrace.Emit("pack", "size", PackSize(pack), "lateral", lateral, "dist", dist,
            "booster", pack.currentBoosterValue,
            "cash", store == null || store.IsDestroyed ? 0f : store.Cash,
            "diamonds", store == null || store.IsDestroyed ? 0f : store.Diamond);
    }

    /// <summary>Sharks now swimming in the pack.</summary>
    public static int PackSize(SharkController pack)
    {
        int n = 0;
        foreach (var s in pack.sharks)
            if (s != null && !s.IsDestroyed && s.gameObject.ActiveInHierarchy) n++;
        return n;
    }
}
