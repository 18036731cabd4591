namespace Shoal.Platform;

/// <summary>Something a routine can wait for.</summary>
public interface IWaitable { bool IsDone { get; } }

internal enum WaitKind : byte { NextFrame, GameSeconds, RealSeconds, Until, While, For }

/// <summary>What a routine yields: a typed wait, not a loose object, so steps allocate nothing.</summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Duration;
    internal readonly Func<bool>? Condition;
    internal readonly IWaitable? Target;

    private Wait(WaitKind kind, float seconds = 0, Func<bool>? condition = null, IWaitable? target = null)
    { Kind = kind; Duration = seconds; Condition = condition; Target = target; }

    public static Wait NextFrame => default;
    /// <summary>Waits seconds of game time (scaled; stops while the time scale is 0).</summary>
    public static Wait Seconds(float s) => new(WaitKind.GameSeconds, s);
    /// <summary>Waits seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float s) => new(WaitKind.RealSeconds, s);
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);
    public static Wait While(Func<bool> condition) => new(WaitKind.While, condition: condition);
    /// <summary>Waits for another routine, a scene load or any request to finish.</summary>
    public static Wait For(IWaitable target) => new(WaitKind.For, target: target);
}

/// <summary>A running routine; stop it, or wait for it from another.</summary>
public sealed class Routine : IWaitable
{
    internal Component Owner;
    internal IEnumerator<Wait> Steps;
    internal Wait Current;
    internal double WakeAt;
    internal bool Finished;
    // Started through RoutineRunner.Run: no caller holds it, so it is reused once it has left the list.
    internal bool Reusable;

    internal Routine(Component owner, IEnumerator<Wait> steps) { Owner = owner; Steps = steps; }

    public bool IsDone => Finished;
    public void Stop() { Finished = true; }
}

/// <summary>Steps every live routine once per frame, after Update.</summary>
public sealed class RoutineRunner
{
    private readonly World world;
    private readonly List<Routine> running = new();
    private int stepping;

    internal RoutineRunner(World world) { this.world = world; }

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator<Wait> steps) => Begin(new Routine(owner, steps));

    private readonly Stack<Routine> spare = new();

    /// <summary>
    /// Runs <paramref name="steps"/> as <see cref="Component.StartCoroutine"/> does, for a caller
    /// that keeps no handle: the routine's record is reused afterwards, so a routine started
    /// again and again (with steps of its own that are reused too) makes no garbage.
    /// </summary>
    public void Run(Component owner, IEnumerator<Wait> steps)
    {
        if (spare.TryPop(out var r))
        {
            r.Owner = owner; r.Steps = steps; r.Current = default; r.WakeAt = 0; r.Finished = false;
        }
        else r = new Routine(owner, steps) { Reusable = true };
        Begin(r);
        if (r.Finished && !running.Contains(r)) Retire(r);
    }

    private Routine Begin(Routine r)
    {
        var owner = r.Owner;
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            // As in most engines, an inactive object cannot run a routine.
            Log.Warning($"Routine not started: '{owner.SceneObject?.Name}' is inactive.");
            r.Finished = true;
            return r;
        }
        running.Add(r);
        Advance(r);
        return r;
    }

    private void Retire(Routine r)
    {
        r.Owner = null!; r.Steps = null!;
        spare.Push(r);
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in running) if (r.Owner == owner) r.Finished = true;
    }

    internal void Step()
    {
        stepping++;
        int n = running.Count;
        for (int i = 0; i < n && i < running.Count; i++)
        {
            var r = running[i];
            if (r.Finished) continue;
            if (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy) { r.Finished = true; continue; }
            if (Ready(r)) Advance(r);
        }
        stepping--;
        if (stepping == 0) Sweep();
    }

    // Finished routines leave the list in place; reusable ones go back to the spares.
    private void Sweep()
    {
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (!r.Finished) running[w++] = r;
            else if (r.Reusable) Retire(r);
        }
        running.RemoveRange(w, running.Count - w);
    }

    private bool Ready(Routine r)
    {
        var w = r.Current;
        return w.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.GameSeconds => world.Clock.Time >= r.WakeAt,
            WaitKind.RealSeconds => world.Clock.RealtimeSinceStartup >= r.WakeAt,
            WaitKind.Until => w.Condition!(),
            WaitKind.While => !w.Condition!(),
            WaitKind.For => w.Target == null || w.Target.IsDone,
            _ => true,
        };
    }

    private void Advance(Routine r)
    {
        bool more;
        if (world.RethrowExceptions) more = r.Steps.MoveNext();
        else
        {
            try { more = r.Steps.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine on '{r.Owner.SceneObject?.Name}' failed: {e}");
                more = false;
            }
        }
        if (!more || r.Finished) { r.Finished = true; return; }
        r.Current = r.Steps.Current;
        r.WakeAt = r.Current.Kind switch
        {
            WaitKind.GameSeconds => world.Clock.Time + r.Current.Duration,
            WaitKind.RealSeconds => world.Clock.RealtimeSinceStartup + r.Current.Duration,
            _ => 0,
        };
        // A condition that already holds still yields for one frame, as a wait always does.
    }
}
