namespace Shoal.Platform;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Odd loops play backwards, so the value goes there and back.</summary>
    Yoyo,
    /// <summary>Each loop starts where the last one ended and moves on by the same change.</summary>
    Incremental,
}

/// <summary>
/// A running animation of one value over time, stepped by the world's <see cref="TweenSystem"/>.
/// Configure it with the fluent calls of <see cref="TweenSettings"/> right after creating it
/// (<c>SetEase</c>, <c>SetLoops</c>, <c>SetDelay</c>, <c>SetLink</c>, <c>OnComplete</c>...).
/// <para>
/// Life: waiting out its delay, then playing (OnStart fires and the start value is read), then
/// complete (OnComplete) or killed; either way it ends up inactive and OnKill fires once. A
/// finished tween is never reused, so holding a handle to one is always safe. (The pooled tweens
/// of <see cref="PooledTweens"/> are reused, and so are only ever held through a <see cref="TweenHandle"/>.)
/// </para>
/// A routine can wait for it: <c>yield return Wait.For(tween)</c> resumes once it has ended.
/// </summary>
public abstract class Tween : IWaitable
{
    // Below this a step is taken as reaching the end: frame times summed in floats fall a
    // hair short (60 x 1/60 is not quite 1).
    internal const float Epsilon = 1e-5f;

    internal readonly TweenSystem Owner;
    internal float duration;
    internal float delay;
    internal float delayElapsed;
    internal float position;
    internal int loops = 1;
    internal int completedLoops;
    internal LoopType loopType;
    internal Ease ease;
    internal float overshoot = EaseCurves.DefaultOvershoot;
    internal Func<float, float>? customEase;
    internal bool late;
    internal bool realTime;
    internal bool paused;
    internal bool started;
    internal bool complete;
    internal bool killed;
    internal SceneObject? link;
    internal object? target;
    internal Transform? cullTarget;
    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;
    internal Action<object>? onCompleteWith;
    internal Action<object, int>? onCompleteWithNumber;
    internal object? completeArg;
    internal int completeNumber;
    // Pooled tweens only: which life this is (a handle of an earlier life acts on nothing).
    internal int life;
    internal readonly bool pooled;

    protected Tween(TweenSystem system, float duration)
    {
        Owner = system;
        this.duration = Math.Max(0f, duration);
        ease = system.DefaultEase;
        realTime = system.DefaultRealTime;
        system.Add(this);
    }

    private protected Tween(TweenSystem system, bool pooled) : this(system, 0f) => this.pooled = pooled;

    /// <summary>A pooled tween's next life: every setting back to a new tween's, then running again.</summary>
    internal void Reuse(float newDuration)
    {
        duration = Math.Max(0f, newDuration);
        delay = delayElapsed = position = 0f;
        loops = 1;
        completedLoops = 0;
        loopType = LoopType.Restart;
        ease = Owner.DefaultEase;
        overshoot = EaseCurves.DefaultOvershoot;
        customEase = null;
        late = false;
        realTime = Owner.DefaultRealTime;
        paused = started = complete = killed = false;
        link = null;
        target = null;
        cullTarget = null;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        onCompleteWith = null;
        onCompleteWithNumber = null;
        completeArg = null;
        completeNumber = 0;
        Owner.Add(this);
    }

    /// <summary>Called once an ended pooled tween has left the running list: back to its pool, a new life.</summary>
    internal void Retire()
    {
        life++;
        link = null; target = null; cullTarget = null;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        onCompleteWith = null; onCompleteWithNumber = null; completeArg = null;
        customEase = null;
        Recycle();
    }

    /// <summary>A pooled tween puts itself back in its pool.</summary>
    protected virtual void Recycle() { }

    public float Duration => duration;
    public float Delay => delay;
    /// <summary>Seconds played in the current loop (the delay not counted).</summary>
    public float Elapsed => position;
    /// <summary>Number of loops; -1 is endless.</summary>
    public int Loops => loops;
    public int CompletedLoops => completedLoops;
    public LoopType LoopType => loopType;
    public Ease Ease => ease;
    public object? Target => target;
    public SceneObject? Link => link;
    public bool IsLateUpdate => late;
    public bool IsRealTime => realTime;

    /// <summary>Not yet completed or killed.</summary>
    public bool IsActive => !killed;
    /// <summary>Active and not paused (also while it waits out its delay).</summary>
    public bool IsPlaying => !killed && !paused;
    /// <summary>Reached its end (through playing, or a kill with completion).</summary>
    public bool IsComplete => complete;
    /// <summary>Ended, whichever way: what <c>Wait.For(tween)</c> waits for.</summary>
    public bool IsDone => killed;

    public void Pause() => paused = true;
    public void Play() => paused = false;

    /// <summary>Jumps to the end value and fires OnComplete (same as <c>Kill(true)</c>).</summary>
    public void Complete() => Kill(true);

    /// <summary>
    /// Ends the tween. With <paramref name="complete"/> it first jumps to its final value (for
    /// finite loops, the end of the last loop; for endless ones, the end of the current loop) and
    /// fires OnComplete; without, it stops where it
    /// is. A tween whose linked object is gone never completes. Safe to call from any callback.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && !LinkGone)
        {
            if (!started)
            {
                started = true;
                CaptureStart();
                onStart?.Invoke();
                if (killed) return;
            }
            if (loops > 1)
            {
                if (loopType == LoopType.Incremental)
                    for (int i = completedLoops; i < loops - 1; i++) Increment();
                completedLoops = loops - 1;
            }
            Finish();
            return;
        }
        killed = true;
        onKill?.Invoke();
    }

    internal bool LinkGone => link != null && link.IsDestroyPending;

    /// <summary>Reads the start value; called once, when the delay is over.</summary>
    protected abstract void CaptureStart();
    /// <summary>Writes the value at eased fraction <paramref name="e"/> (may lie outside [0, 1]).</summary>
    protected abstract void Apply(float e);
    /// <summary>Moves start and end on by one loop's change (incremental loops).</summary>
    protected virtual void Increment() { }
    /// <summary>Runs at the end of every loop, the last included.</summary>
    protected virtual void LoopEnded() { }

    /// <summary>Advances by <paramref name="dt"/> seconds of this tween's clock.</summary>
    internal void Advance(float dt)
    {
        if (LinkGone)
        {
            // The linked object's life is over: stop quietly, never complete.
            killed = true;
            onKill?.Invoke();
            return;
        }
        if (paused) return;
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed + Epsilon < delay) return;
            dt = Math.Max(0f, delayElapsed - delay);
            delayElapsed = delay;
        }
        if (!started)
        {
            started = true;
            CaptureStart();
            onStart?.Invoke();
            if (killed) return;
        }
        position += dt;
        while (position + Epsilon >= duration)
        {
            bool last = loops >= 0 && completedLoops >= loops - 1;
            if (last) { Finish(); return; }
            if (duration <= 0f)
            {
                // An endless zero-length tween: one loop per frame, never a busy loop.
                if (loopType == LoopType.Incremental) Increment();
                completedLoops++;
                position = 0f;
                EndOfLoop();
                if (killed) return;
                break;
            }
            position = Math.Max(0f, position - duration);
            if (loopType == LoopType.Incremental) Increment();
            completedLoops++;
            EndOfLoop();
            if (killed) return;
        }
        if (cullTarget != null && loops < 0 && onUpdate == null && Owner.IsFar(cullTarget)) return;
        Evaluate(duration > 0f ? position / duration : 1f);
        onUpdate?.Invoke();
    }

    private void EndOfLoop()
    {
        LoopEnded();
        if (killed) return;
        onStepComplete?.Invoke();
    }

    private void Finish()
    {
        position = duration;
        Evaluate(1f);
        onUpdate?.Invoke();
        if (killed) return;
        complete = true;
        EndOfLoop();
        if (killed) return;
        killed = true;
        onComplete?.Invoke();
        onCompleteWith?.Invoke(completeArg!);
        onCompleteWithNumber?.Invoke(completeArg!, completeNumber);
        onKill?.Invoke();
    }

    private void Evaluate(float fraction)
    {
        if (loopType == LoopType.Yoyo && (completedLoops & 1) == 1) fraction = 1f - fraction;
        float e = customEase != null ? customEase(fraction) : EaseCurves.Evaluate(ease, fraction, overshoot);
        Apply(e);
    }
}

/// <summary>
/// A tween of one value of type <typeparamref name="T"/> through a getter and a setter. The
/// start value is read when the tween starts (after its delay) unless <see cref="From"/> fixed it.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T>? getter;
    private readonly Action<T> setter;
    private readonly TweenMath<T> math;
    private T start = default!;
    private T end;
    private bool hasFrom;
    private bool relative;

    internal Tweener(TweenSystem system, Func<T>? getter, Action<T> setter, T end, float duration, TweenMath<T> math)
        : base(system, duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        this.math = math;
    }

    public T StartValue => start;
    public T EndValue => end;

    /// <summary>Starts from <paramref name="value"/> instead of the value at start time; with <paramref name="setNow"/> it is written at once.</summary>
    public Tweener<T> From(T value, bool setNow = true)
    {
        start = value;
        hasFrom = true;
        if (setNow) setter(value);
        return this;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool value = true) { relative = value; return this; }

    protected override void CaptureStart()
    {
        if (!hasFrom) start = getter != null ? getter() : start;
        if (relative) end = math.Add(start, end);
    }

    protected override void Apply(float e) => setter(math.Lerp(start, end, e));

    protected override void Increment()
    {
        var d = math.Delta(start, end);
        start = end;
        end = math.Add(end, d);
    }
}

/// <summary>A call made after a delay; with loops, made again after each further delay.</summary>
internal sealed class DelayedCall : Tween
{
    private readonly Action callback;

    internal DelayedCall(TweenSystem system, float delay, Action callback, bool realTime) : base(system, delay)
    {
        this.callback = callback;
        this.realTime = realTime;
        ease = Ease.Linear;
    }

    protected override void CaptureStart() { }
    protected override void Apply(float e) { }
    protected override void LoopEnded() => callback();
}
