using System.Numerics;

namespace Shoal.Platform;

/// <summary>
/// Steps every tween of one world: ordinary tweens after the routines (<see cref="FramePhase.Tweens"/>),
/// late ones after LateUpdate (<see cref="FramePhase.LateTweens"/>). Game time tweens advance by
/// the scaled frame time, real-time ones by the unscaled frame time.
/// <para>
/// Stepping allocates nothing: tweens sit in one list, ended ones are swept out in place after
/// each phase, and a tween made or killed inside a callback only flips flags or appends (a tween
/// made during a phase takes its first step in the next one).
/// </para>
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<Tween> tweens = new();
    private bool sweepPending;
    private RandomSource? shakeRandom;

    /// <summary>The ease of a new tween unless it sets its own.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>When true, new tweens run on real time unless they say otherwise.</summary>
    public bool DefaultRealTime { get; set; }

    /// <summary>Tweens not yet ended (killed ones leave at the end of the phase).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++) if (!tweens[i].killed) n++;
            return n;
        }
    }

    /// <summary>
    /// Shakes draw from their own seeded stream, so that a shake on screen never shifts the
    /// game's own random draws (a level plays the same with or without one).
    /// </summary>
    internal RandomSource ShakeRandom => shakeRandom ??= new RandomSource(0x5a4b);

    internal void Add(Tween t) => tweens.Add(t);

    protected internal override void Step(FramePhase phase)
    {
        bool late;
        if (phase == FramePhase.Tweens) late = false;
        else if (phase == FramePhase.LateTweens) late = true;
        else return;
        if (tweens.Count == 0) return;

        var clock = World.Clock;
        float dt = clock.DeltaTime, realDt = clock.UnscaledDeltaTime;
        if (World.FindSystem<CameraSystem>()?.Main is { } cam) { eye = cam.Transform.Position; cullRange2 = cam.FarClipPlane * cam.FarClipPlane; }
        else cullRange2 = float.PositiveInfinity;
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.killed) { sweepPending = true; continue; }
            if (t.late != late) continue;
            if (World.RethrowExceptions) t.Advance(t.realTime ? realDt : dt);
            else
            {
                try { t.Advance(t.realTime ? realDt : dt); }
                catch (Exception e)
                {
                    Log.Error($"Tween on '{t.target ?? t.link}' failed and was stopped: {e}");
                    t.killed = true;
                }
            }
            if (t.killed) sweepPending = true;
        }
        if (sweepPending) Sweep();
    }

    private Vector3 eye;
    private float cullRange2 = float.PositiveInfinity;

    /// <summary>Past the main camera's far clip: nothing there is drawn.</summary>
    internal bool IsFar(Transform t) => Vector3.DistanceSquared(t.Position, eye) > cullRange2;

    private void Sweep()
    {
        sweepPending = false;
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (!t.killed) tweens[w++] = t;
            else if (t.pooled) t.Retire();
        }
        tweens.RemoveRange(w, tweens.Count - w);
    }

    // ---- the pools -----------------------------------------------------------------------
    // An ended pooled tween comes back here only after it has left the running list, so one
    // tween is never in the list twice.

    internal readonly Stack<TransformTween> transformPool = new();
    internal readonly Stack<StateTween> statePool = new();
    internal readonly Stack<PooledCall> callPool = new();
    internal readonly Stack<ValueTween> valuePool = new();

    internal TransformTween TakeTransform(float duration) => Take(transformPool, duration) ?? Made(transformPool, ref transformsMade, new TransformTween(this) { duration = Math.Max(0f, duration) });
    internal StateTween TakeState(float duration) => Take(statePool, duration) ?? Made(statePool, ref statesMade, new StateTween(this) { duration = Math.Max(0f, duration) });
    internal ValueTween TakeValue(float duration) => Take(valuePool, duration) ?? Made(valuePool, ref valuesMade, new ValueTween(this) { duration = Math.Max(0f, duration) });
    internal PooledCall TakeCall(float delay) => Take(callPool, delay) ?? Made(callPool, ref callsMade, new PooledCall(this) { duration = Math.Max(0f, delay) });

    // How many of each kind were ever made: a pool keeps room for all of them, so the tweens made
    // at a level's build (a crowd's spins) coming back when their owners go mid-run grow nothing.
    private int transformsMade, statesMade, valuesMade, callsMade;

    private static T Made<T>(Stack<T> pool, ref int made, T t)
    {
        pool.EnsureCapacity(++made);
        return t;
    }

    private static T? Take<T>(Stack<T> pool, float duration) where T : Tween
    {
        if (!pool.TryPop(out var t)) return null;
        t.Reuse(duration);
        return t;
    }

    /// <summary>Fills the pools up front, so the first tweens of a run take finished ones.</summary>
    public void Prewarm(int transformTweens, int valueTweens, int delayedCalls)
    {
        static void Keep<T>(List<Tween> list, Stack<T> pool, ref int made, T t) where T : Tween
        {
            list.RemoveAt(list.Count - 1); // made for the pool, never run: out of the running list again
            Made(pool, ref made, t);
            pool.Push(t);
        }
        for (int i = transformPool.Count; i < transformTweens; i++) Keep(tweens, transformPool, ref transformsMade, new TransformTween(this));
        for (int i = statePool.Count; i < valueTweens; i++) Keep(tweens, statePool, ref statesMade, new StateTween(this));
        for (int i = valuePool.Count; i < valueTweens; i++) Keep(tweens, valuePool, ref valuesMade, new ValueTween(this));
        for (int i = callPool.Count; i < delayedCalls; i++) Keep(tweens, callPool, ref callsMade, new PooledCall(this));
    }

    /// <summary>Ended pooled tweens waiting for their next use (for checks).</summary>
    internal int PooledCount => transformPool.Count + statePool.Count + callPool.Count + valuePool.Count;

    // ---- making tweens -------------------------------------------------------------------

    public Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) => new(this, getter, setter, end, duration, TweenMath.Float);
    public Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) => new(this, getter, setter, end, duration, TweenMath.Int);
    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => new(this, getter, setter, end, duration, TweenMath.Vector2);
    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => new(this, getter, setter, end, duration, TweenMath.Vector3);
    public Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) => new(this, getter, setter, end, duration, TweenMath.Quaternion);
    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => new(this, getter, setter, end, duration, TweenMath.Color);
    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, TweenMath<T> math) => new(this, getter, setter, end, duration, math);

    /// <summary>A tween of a plain value from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> at every step.</summary>
    public Tweener<T> Value<T>(T from, T to, float duration, Action<T> onValue, TweenMath<T> math)
        => new Tweener<T>(this, null, onValue, to, duration, math).From(from, setNow: false);

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (each loop again, with SetLoops).</summary>
    public Tween DelayedCall(float delay, Action callback, bool realTime = true) => new DelayedCall(this, delay, callback, realTime);

    /// <summary>See <see cref="Tweens.Run"/>.</summary>
    public void Run(IEnumerator<Wait> steps)
    {
        void Next()
        {
            if (!steps.MoveNext()) return;
            var w = steps.Current;
            switch (w.Kind)
            {
                case WaitKind.RealSeconds: DelayedCall(w.Duration, Next, realTime: true); break;
                case WaitKind.GameSeconds: DelayedCall(w.Duration, Next, realTime: false); break;
                case WaitKind.For when w.Target is Tween t:
                    var then = t.onComplete;
                    t.onComplete = then == null ? Next : () => { then(); Next(); };
                    break;
                default: throw new NotSupportedException($"A tween-clock routine cannot wait for {w.Kind}.");
            }
        }
        Next();
    }

    // ---- by target -----------------------------------------------------------------------

    /// <summary>Kills every active tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int killed = 0;
        int n = tweens.Count; // tweens made by completion callbacks are left alone
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.killed || !ReferenceEquals(t.target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        sweepPending |= killed > 0;
        return killed;
    }

    /// <summary>Kills every tween of this world.</summary>
    public void KillAll(bool complete = false)
    {
        int n = tweens.Count;
        for (int i = 0; i < n; i++) if (!tweens[i].killed) tweens[i].Kill(complete);
        sweepPending = true;
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.killed && ReferenceEquals(t.target, target)) return true;
        }
        return false;
    }

    public void Pause(object target) { foreach (var t in tweens) if (!t.killed && ReferenceEquals(t.target, target)) t.paused = true; }
    public void Play(object target) { foreach (var t in tweens) if (!t.killed && ReferenceEquals(t.target, target)) t.paused = false; }
}

/// <summary>
/// Static view of the current world's tweens, as game code uses them.
/// <para>
/// Tweening a property of your own type is one line; give it a target (so it can be killed by
/// target) and a link (so it ends quietly with its object), for example in the camera folder:
/// <code>
/// public static Tweener&lt;float&gt; FieldOfViewTo(this Camera cam, float end, float duration)
///     => Tweens.To(() =&gt; cam.fieldOfView, v =&gt; cam.fieldOfView = v, end, duration).SetTarget(cam).SetLink(cam);
/// </code>
/// and likewise an image's fill amount or colour alpha, a UI element's anchored position, a
/// material's colour. For a type without a built-in mixer, subclass <see cref="TweenMath{T}"/>.
/// </para>
/// </summary>
public static class Tweens
{
    /// <summary>The tween system of the current world.</summary>
    public static TweenSystem Current => World.Current.GetSystem<TweenSystem>();

    /// <summary>The project-wide default ease (OutQuad unless changed).</summary>
    public static Ease DefaultEase { get => Current.DefaultEase; set => Current.DefaultEase = value; }
    public static bool DefaultRealTime { get => Current.DefaultRealTime; set => Current.DefaultRealTime = value; }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) => Current.To(getter, setter, end, duration);
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) => Current.To(getter, setter, end, duration);
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Current.To(getter, setter, end, duration);
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Current.To(getter, setter, end, duration);
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) => Current.To(getter, setter, end, duration);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Current.To(getter, setter, end, duration);
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, TweenMath<T> math) => Current.To(getter, setter, end, duration, math);

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> at every step.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue) => Current.Value(from, to, duration, onValue, TweenMath.Float);
    /// <summary>An integer count from <paramref name="from"/> to <paramref name="to"/> (rounded), handed to <paramref name="onValue"/> at every step.</summary>
    public static Tweener<int> Value(int from, int to, float duration, Action<int> onValue) => Current.Value(from, to, duration, onValue, TweenMath.Int);

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="delay"/> seconds. Real time by
    /// default (it runs on while the time scale is 0), as the game's delays are; pass
    /// <c>realTime: false</c> for game time. Kill the returned tween to cancel it; SetLink ties it
    /// to an object; SetLoops(-1) repeats it every <paramref name="delay"/> seconds.
    /// </summary>
    public static Tween DelayedCall(float delay, Action callback, bool realTime = true) => Current.DelayedCall(delay, callback, realTime);

    /// <summary>
    /// Runs <paramref name="steps"/> on the tween clock: each step resumes in the tween phase,
    /// exactly where a delayed call's callback would, so a chain of delays can be written as one
    /// routine without moving any of its work to another phase. Waits: seconds (game or real)
    /// and a tween to finish; a routine runner's other waits have no meaning here.
    /// </summary>
    public static void Run(IEnumerator<Wait> steps) => Current.Run(steps);

    public static int Kill(object target, bool complete = false) => Current.Kill(target, complete);
    public static void KillAll(bool complete = false) => Current.KillAll(complete);
    public static bool IsTweening(object target) => Current.IsTweening(target);
}

/// <summary>The fluent settings of a tween; each returns the tween itself with its own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.ease = ease; t.customEase = null; return t; }

    /// <summary>A Back ease with its own overshoot (the standard is 1.70158).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : Tween
    { t.ease = ease; t.overshoot = overshoot; t.customEase = null; return t; }

    /// <summary>A curve of your own: fraction of time in [0, 1] to fraction of the change.</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween { t.customEase = curve; return t; }

    /// <summary>Plays <paramref name="loops"/> times (-1 endless; 0 is taken as 1).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        t.loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.loopType = type;
        return t;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first loop (on the tween's own clock).</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.delay = Math.Max(0f, seconds); return t; }

    /// <summary>Ties the tween to an object's life: once it is destroyed (or marked for destruction) the tween ends quietly, without completing.</summary>
    public static T SetLink<T>(this T t, SceneObject? obj) where T : Tween { t.link = obj; return t; }
    public static T SetLink<T>(this T t, Component? c) where T : Tween { t.link = c?.SceneObject; return t; }

    /// <summary>
    /// For an endless tween of a transform's pose that no rule reads (a spinning pick-up): while
    /// the transform is past the camera's far clip the pose is not written. Time still runs, so the
    /// pose is the same as ever when it comes back into view.
    /// </summary>
    public static T CullWhenFar<T>(this T t) where T : Tween { t.cullTarget = t.target as Transform; return t; }

    /// <summary>The object the tween animates, for killing by target.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.target = target; return t; }

    /// <summary>Steps after LateUpdate instead of before it.</summary>
    public static T SetLateUpdate<T>(this T t, bool late = true) where T : Tween { t.late = late; return t; }

    /// <summary>Runs on real time, unaffected by the time scale (it plays on while the game is paused).</summary>
    public static T SetRealTime<T>(this T t, bool realTime = true) where T : Tween { t.realTime = realTime; return t; }

    public static T SetUpdate<T>(this T t, bool late, bool realTime) where T : Tween { t.late = late; t.realTime = realTime; return t; }

    public static T OnStart<T>(this T t, Action? action) where T : Tween { t.onStart = action; return t; }
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween { t.onUpdate = action; return t; }
    /// <summary>Fires at the end of every loop, the last one included.</summary>
    public static T OnStepComplete<T>(this T t, Action? action) where T : Tween { t.onStepComplete = action; return t; }
    public static T OnComplete<T>(this T t, Action? action) where T : Tween { t.onComplete = action; return t; }
    /// <summary>Fires once when the tween ends by any means: completion, kill or its linked object's death.</summary>
    public static T OnKill<T>(this T t, Action? action) where T : Tween { t.onKill = action; return t; }

    public static T Paused<T>(this T t) where T : Tween { t.paused = true; return t; }
}
