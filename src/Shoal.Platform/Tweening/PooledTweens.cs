using System.Numerics;

namespace Shoal.Platform;

/// <summary>
/// A tween taken from the world's pool, as its caller holds it. An ended pooled tween goes back
/// to the pool and may be handed to someone else; the handle remembers which life of the tween
/// it was given, so a handle kept past its tween's end reads as ended and acts on nothing.
/// The default handle stands for no tween at all.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? tween;
    private readonly int life;

    internal TweenHandle(Tween t) { tween = t; life = t.life; }

    private Tween? Live => tween != null && tween.life == life ? tween : null;

    /// <summary>Not yet completed or killed (false for a handle whose tween went back to the pool).</summary>
    public bool IsActive => Live is { killed: false };
    public int CompletedLoops => Live?.completedLoops ?? 0;

    /// <summary>Ends the tween, as <see cref="Tween.Kill"/> does; nothing if it has already ended.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    public TweenHandle SetEase(Ease ease) { if (Live is { } t) t.SetEase(ease); return this; }
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart) { if (Live is { } t) t.SetLoops(loops, type); return this; }
    public TweenHandle SetLink(SceneObject? obj) { if (Live is { } t) t.SetLink(obj); return this; }
    public TweenHandle SetLateUpdate(bool late = true) { if (Live is { } t) t.SetLateUpdate(late); return this; }
    public TweenHandle SetTarget(object? target) { if (Live is { } t) t.SetTarget(target); return this; }
    /// <summary>See <see cref="TweenSettings.CullWhenFar"/>.</summary>
    public TweenHandle CullWhenFar() { if (Live is { } t) t.CullWhenFar(); return this; }
    public TweenHandle OnComplete(Action? action) { if (Live is { } t) t.OnComplete(action); return this; }
    public TweenHandle OnStepComplete(Action? action) { if (Live is { } t) t.OnStepComplete(action); return this; }

    /// <summary>
    /// Calls <paramref name="action"/> with <paramref name="arg"/> on completion: with a lambda that
    /// captures nothing, the call makes no closure.
    /// </summary>
    public TweenHandle OnComplete(Action<object> action, object arg)
    {
        if (Live is { } t) { t.onCompleteWith = action; t.completeArg = arg; }
        return this;
    }

    /// <summary>As <see cref="OnComplete(Action{object}, object)"/>, with a number beside the argument.</summary>
    public TweenHandle OnComplete(Action<object, int> action, object arg, int number)
    {
        if (Live is { } t) { t.onCompleteWithNumber = action; t.completeArg = arg; t.completeNumber = number; }
        return this;
    }
}

/// <summary>Which value of a transform a pooled tween moves.</summary>
internal enum TransformValue : byte { Position, LocalPosition, PositionY, LocalPositionX, LocalPositionY, LocalPositionZ, LocalScale, Rotation, LocalRotation, EulerAngles, LocalEulerAngles }

/// <summary>A pooled tween of one value of a transform: reads and writes it without delegates.</summary>
internal sealed class TransformTween : Tween
{
    private Transform transform = null!;
    private TransformValue value;
    private Vector3 start, end;
    private Quaternion startRotation, endRotation;

    internal TransformTween(TweenSystem system) : base(system, pooled: true) { }

    internal TransformTween Set(Transform t, TransformValue what, Vector3 to, Quaternion toRotation)
    {
        transform = t;
        value = what;
        end = to;
        endRotation = toRotation;
        target = t;
        link = t.SceneObject;
        return this;
    }

    protected override void CaptureStart()
    {
        var t = transform;
        switch (value)
        {
            case TransformValue.Position: start = t.Position; break;
            case TransformValue.LocalPosition: start = t.LocalPosition; break;
            case TransformValue.PositionY: start.X = t.Position.Y; break;
            case TransformValue.LocalPositionX: start.X = t.LocalPosition.X; break;
            case TransformValue.LocalPositionY: start.X = t.LocalPosition.Y; break;
            case TransformValue.LocalPositionZ: start.X = t.LocalPosition.Z; break;
            case TransformValue.LocalScale: start = t.LocalScale; break;
            case TransformValue.Rotation: startRotation = t.Rotation; break;
            case TransformValue.LocalRotation: startRotation = t.LocalRotation; break;
            case TransformValue.EulerAngles: start = t.EulerAngles; break;
            case TransformValue.LocalEulerAngles: start = t.LocalEulerAngles; break;
        }
    }

    protected override void Apply(float e)
    {
        var t = transform;
        float x = TweenMath.Float.Lerp(start.X, end.X, e);
        switch (value)
        {
            case TransformValue.Position: t.Position = TweenMath.Vector3.Lerp(start, end, e); break;
            case TransformValue.LocalPosition: t.LocalPosition = TweenMath.Vector3.Lerp(start, end, e); break;
            case TransformValue.PositionY: { var p = t.Position; p.Y = x; t.Position = p; break; }
            case TransformValue.LocalPositionX: { var p = t.LocalPosition; p.X = x; t.LocalPosition = p; break; }
            case TransformValue.LocalPositionY: { var p = t.LocalPosition; p.Y = x; t.LocalPosition = p; break; }
            case TransformValue.LocalPositionZ: { var p = t.LocalPosition; p.Z = x; t.LocalPosition = p; break; }
            case TransformValue.LocalScale: t.LocalScale = TweenMath.Vector3.Lerp(start, end, e); break;
            case TransformValue.Rotation: t.Rotation = TweenMath.Quaternion.Lerp(startRotation, endRotation, e); break;
            case TransformValue.LocalRotation: t.LocalRotation = TweenMath.Quaternion.Lerp(startRotation, endRotation, e); break;
            case TransformValue.EulerAngles: t.EulerAngles = TweenMath.Vector3.Lerp(start, end, e); break;
            case TransformValue.LocalEulerAngles: t.LocalEulerAngles = TweenMath.Vector3.Lerp(start, end, e); break;
        }
    }

    protected override void Increment()
    {
        if (value is TransformValue.Rotation or TransformValue.LocalRotation)
        {
            var d = TweenMath.Quaternion.Delta(startRotation, endRotation);
            startRotation = endRotation;
            endRotation = TweenMath.Quaternion.Add(endRotation, d);
            return;
        }
        var dv = end - start;
        start = end;
        end += dv;
    }

    protected override void Recycle()
    {
        transform = null!;
        Owner.transformPool.Push(this);
    }
}

/// <summary>A pooled tween of a float read and written through two delegates that take a state object.</summary>
internal sealed class StateTween : Tween
{
    private object state = null!;
    private Func<object, float> getter = null!;
    private Action<object, float> setter = null!;
    private float start, end;

    internal StateTween(TweenSystem system) : base(system, pooled: true) { }

    internal StateTween Set(object s, Func<object, float> get, Action<object, float> set, float to)
    {
        state = s; getter = get; setter = set; end = to;
        return this;
    }

    protected override void CaptureStart() => start = getter(state);
    protected override void Apply(float e) => setter(state, TweenMath.Float.Lerp(start, end, e));
    protected override void Increment() { float d = end - start; start = end; end += d; }

    protected override void Recycle()
    {
        state = null!; getter = null!; setter = null!;
        Owner.statePool.Push(this);
    }
}

/// <summary>A pooled tween of a float from a fixed start, handed to a setter at every step.</summary>
internal sealed class ValueTween : Tween
{
    private Action<float> setter = null!;
    private float start, end;

    internal ValueTween(TweenSystem system) : base(system, pooled: true) { }

    internal ValueTween Set(float from, float to, Action<float> onValue)
    {
        start = from; end = to; setter = onValue;
        return this;
    }

    protected override void CaptureStart() { }
    protected override void Apply(float e) => setter(TweenMath.Float.Lerp(start, end, e));
    protected override void Increment() { float d = end - start; start = end; end += d; }

    protected override void Recycle()
    {
        setter = null!;
        Owner.valuePool.Push(this);
    }
}

/// <summary>A pooled delayed call; the call takes a state object, so a lambda that captures nothing will do.</summary>
internal sealed class PooledCall : Tween
{
    private Action<object>? callback;
    private Action<object, int>? numbered;
    private object arg = null!;
    private int number;

    internal PooledCall(TweenSystem system) : base(system, pooled: true) { }

    internal PooledCall Set(Action<object>? call, Action<object, int>? withNumber, object a, int n, bool onRealTime)
    {
        callback = call; numbered = withNumber; arg = a; number = n;
        realTime = onRealTime;
        ease = Ease.Linear;
        return this;
    }

    protected override void CaptureStart() { }
    protected override void Apply(float e) { }
    protected override void LoopEnded()
    {
        if (callback != null) callback(arg);
        else numbered?.Invoke(arg, number);
    }

    protected override void Recycle()
    {
        callback = null; numbered = null; arg = null!;
        Owner.callPool.Push(this);
    }
}

/// <summary>
/// Tweens from the world's pool, for what a level plays again and again (a turn, a fade, a
/// shark's fall): once the pool holds enough, making one makes no garbage. They behave as the
/// tweens of <see cref="TransformTweens"/> and <see cref="Tweens"/> do, step for step; the
/// caller gets a <see cref="TweenHandle"/>, never the pooled tween itself.
/// </summary>
public static class PooledTweens
{
    private static TweenSystem Sys(Transform t) => t.SceneObject.World.GetSystem<TweenSystem>();

    private static TweenHandle Move(Transform t, TransformValue what, Vector3 end, Quaternion endRotation, float duration)
        => new(Sys(t).TakeTransform(duration).Set(t, what, end, endRotation));

    /// <summary>As <see cref="TransformTweens.MoveYTo"/>.</summary>
    public static TweenHandle PooledMoveYTo(this Transform t, float end, float duration) => Move(t, TransformValue.PositionY, new Vector3(end, 0, 0), default, duration);
    /// <summary>As <see cref="TransformTweens.LocalMoveTo"/>.</summary>
    public static TweenHandle PooledLocalMoveTo(this Transform t, Vector3 end, float duration) => Move(t, TransformValue.LocalPosition, end, default, duration);
    /// <summary>As <see cref="TransformTweens.MoveTo"/>.</summary>
    public static TweenHandle PooledMoveTo(this Transform t, Vector3 end, float duration) => Move(t, TransformValue.Position, end, default, duration);
    /// <summary>As <see cref="TransformTweens.LocalMoveXTo"/>.</summary>
    public static TweenHandle PooledLocalMoveXTo(this Transform t, float end, float duration) => Move(t, TransformValue.LocalPositionX, new Vector3(end, 0, 0), default, duration);
    /// <summary>As <see cref="TransformTweens.LocalMoveYTo"/>.</summary>
    public static TweenHandle PooledLocalMoveYTo(this Transform t, float end, float duration) => Move(t, TransformValue.LocalPositionY, new Vector3(end, 0, 0), default, duration);
    /// <summary>As <see cref="TransformTweens.LocalMoveZTo"/>.</summary>
    public static TweenHandle PooledLocalMoveZTo(this Transform t, float end, float duration) => Move(t, TransformValue.LocalPositionZ, new Vector3(end, 0, 0), default, duration);
    /// <summary>As <see cref="TransformTweens.ScaleTo(Transform, float, float)"/>.</summary>
    public static TweenHandle PooledScaleTo(this Transform t, float end, float duration) => Move(t, TransformValue.LocalScale, new Vector3(end), default, duration);
    /// <summary>As <see cref="TransformTweens.ScaleTo(Transform, Vector3, float)"/>.</summary>
    public static TweenHandle PooledScaleTo(this Transform t, Vector3 end, float duration) => Move(t, TransformValue.LocalScale, end, default, duration);

    /// <summary>As <see cref="TransformTweens.RotateTo(Transform, Vector3, float, RotateMode)"/>: world rotation to Euler angles (degrees).</summary>
    public static TweenHandle PooledRotateTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest)
        => mode == RotateMode.Euler
            ? Move(t, TransformValue.EulerAngles, euler, default, duration)
            : Move(t, TransformValue.Rotation, default, MathX.Euler(euler), duration);

    /// <summary>As <see cref="TransformTweens.LocalRotateTo(Transform, Vector3, float, RotateMode)"/> with <see cref="RotateMode.Euler"/>: whole turns happen.</summary>
    public static TweenHandle PooledLocalEulerTo(this Transform t, Vector3 euler, float duration) => Move(t, TransformValue.LocalEulerAngles, euler, default, duration);

    /// <summary>As <see cref="TransformTweens.LocalRotateTo(Transform, Vector3, float, RotateMode)"/> along the shortest arc.</summary>
    public static TweenHandle PooledLocalRotateTo(this Transform t, Vector3 euler, float duration) => Move(t, TransformValue.LocalRotation, default, MathX.Euler(euler), duration);

    /// <summary>
    /// As <see cref="Tweens.To(Func{float}, Action{float}, float, float)"/> on a value of
    /// <paramref name="state"/>: give lambdas that capture nothing and no closure is made.
    /// </summary>
    public static TweenHandle PooledTo(object state, Func<object, float> getter, Action<object, float> setter, float end, float duration)
        => new(Tweens.Current.TakeState(duration).Set(state, getter, setter, end));

    /// <summary>As <see cref="Tweens.Value(float, float, float, Action{float})"/>: give a setter made once and no closure is made.</summary>
    public static TweenHandle PooledValue(float from, float to, float duration, Action<float> onValue)
        => new(Tweens.Current.TakeValue(duration).Set(from, to, onValue));

    /// <summary>As <see cref="Tweens.DelayedCall"/>, the call given <paramref name="arg"/> (a lambda that captures nothing makes no closure).</summary>
    public static TweenHandle PooledDelayedCall(float delay, Action<object> callback, object arg, bool realTime = true)
        => new(Tweens.Current.TakeCall(delay).Set(callback, null, arg, 0, realTime));

    /// <summary>As <see cref="PooledDelayedCall(float, Action{object}, object, bool)"/>, with a number beside the argument.</summary>
    public static TweenHandle PooledDelayedCall(float delay, Action<object, int> callback, object arg, int number, bool realTime = true)
        => new(Tweens.Current.TakeCall(delay).Set(null, callback, arg, number, realTime));
}
