namespace Shoal.Platform;

/// <summary>
/// The one door from other threads into a world: calls posted from any thread run on the
/// world's thread at the start of the next frame, in the order posted, whatever the time scale
/// (a paused game still receives its download and ad answers). Calls that take a parameter run
/// before the plain ones of the same pass. Each call is guarded: one that throws is logged and
/// the rest still run. A call posted while the queue drains runs next frame, so a call that
/// re-posts itself cannot hold a frame forever.
///
/// In lockstep (a fixed clock), background work registered with <see cref="Track"/> is waited
/// for before each drain, so a request started in frame N is answered in frame N + 1 and traces
/// stay byte-identical. On the wall clock nothing waits.
/// </summary>
public sealed class MainThreadQueue : WorldSystem
{
    private readonly object callsLock = new();
    private readonly object functionsLock = new();
    // Sized ahead: the two lists of a pair take turns, so an answer posted now and then would
    // otherwise grow the other one's first array in the middle of a run.
    private List<(Action<object?> func, object? parameter)> calls = new(16);
    private List<(Action<object?> func, object? parameter)> callsBatch = new(16);
    private List<Action> functions = new(16);
    private List<Action> functionsBatch = new(16);
    private readonly object trackedLock = new();
    private readonly List<(Task work, Action? release)> tracked = new();

    /// <summary>The longest a lockstep frame waits for tracked work before it goes on without it.</summary>
    public static readonly TimeSpan LockstepLimit = TimeSpan.FromSeconds(60);

    /// <summary>Wait for tracked background work before each drain (fixed-clock hosts set it).</summary>
    public bool Lockstep { get; set; }

    /// <summary>Calls that threw since the world started (each one was logged).</summary>
    public int Failures { get; private set; }

    // Before the game's own input readers, so an answer is seen by this frame's updates.
    public override int Order => -100;

    /// <summary>
    /// The queue of the world current on this thread, or, on a worker thread, of the world whose
    /// code started the work (the world flows into tasks and timers it starts).
    /// </summary>
    public static MainThreadQueue? ForCaller() => World.Ambient?.FindSystem<MainThreadQueue>();

    public void Post(Action func)
    {
        ArgumentNullException.ThrowIfNull(func);
        lock (functionsLock) functions.Add(func);
    }

    public void Post(Action<object?> func, object? parameter)
    {
        ArgumentNullException.ThrowIfNull(func);
        lock (callsLock) calls.Add((func, parameter));
    }

    /// <summary>
    /// In lockstep, the next frame waits for <paramref name="work"/> and then runs
    /// <paramref name="release"/> on this thread (a request shows itself done only then, so
    /// however code polls it, it is done at the same frame). False when not in lockstep.
    /// </summary>
    public bool Track(Task work, Action? release = null)
    {
        if (!Lockstep) return false;
        lock (trackedLock) tracked.Add((work, release));
        return true;
    }

    /// <summary>Calls waiting to run.</summary>
    public int Pending
    {
        get
        {
            int n;
            lock (callsLock) n = calls.Count;
            lock (functionsLock) n += functions.Count;
            return n;
        }
    }

    protected internal override void Step(FramePhase phase)
    {
        if (phase != FramePhase.Input) return;
        if (Lockstep) WaitForTracked();
        Drain();
    }

    /// <summary>Runs every call posted so far (the frame does this itself).</summary>
    public void Drain()
    {
        lock (callsLock) (calls, callsBatch) = (callsBatch, calls);
        for (int i = 0; i < callsBatch.Count; i++)
        {
            var (func, parameter) = callsBatch[i];
            try { func(parameter); }
            catch (Exception e) { Fail(e); }
        }
        callsBatch.Clear();

        lock (functionsLock) (functions, functionsBatch) = (functionsBatch, functions);
        for (int i = 0; i < functionsBatch.Count; i++)
        {
            try { functionsBatch[i](); }
            catch (Exception e) { Fail(e); }
        }
        functionsBatch.Clear();
    }

    private void Fail(Exception e)
    {
        Failures++;
        Log.Error($"MainThread: a queued call failed: {e.GetType().Name}: {e.Message}");
    }

    private void WaitForTracked()
    {
        (Task work, Action? release)[] batch;
        lock (trackedLock)
        {
            if (tracked.Count == 0) return;
            batch = tracked.ToArray();
            tracked.Clear();
        }
        var work = Array.ConvertAll(batch, b => b.work);
        try
        {
            if (!Task.WaitAll(work, LockstepLimit))
                Log.Warning($"MainThread: background work still running after {LockstepLimit.TotalSeconds:0} s; the frame goes on");
        }
        catch (AggregateException) { } // a failed task has answered; its result says how
        foreach (var (_, release) in batch)
        {
            try { release?.Invoke(); }
            catch (Exception e) { Fail(e); }
        }
    }
}
