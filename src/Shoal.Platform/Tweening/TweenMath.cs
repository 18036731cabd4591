using System.Numerics;

namespace Shoal.Platform;

/// <summary>
/// How a tween mixes values of one type. Lerp must not clamp: Back and Elastic eases pass
/// fractions beyond [0, 1] and expect the value to overshoot. Subclass it to tween a type of
/// your own and pass it to <see cref="Tweens.To{T}(Func{T}, Action{T}, T, float, TweenMath{T})"/>.
/// </summary>
public abstract class TweenMath<T>
{
    public abstract T Lerp(T from, T to, float t);
    /// <summary>The change that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    public abstract T Delta(T from, T to);
    /// <summary><paramref name="value"/> moved on by <paramref name="delta"/> (relative ends, incremental loops).</summary>
    public abstract T Add(T value, T delta);
}

/// <summary>The mixers of the built-in tween types.</summary>
public static class TweenMath
{
    public static readonly TweenMath<float> Float = new FloatMath();
    public static readonly TweenMath<int> Int = new IntMath();
    public static readonly TweenMath<Vector2> Vector2 = new Vector2Math();
    public static readonly TweenMath<Vector3> Vector3 = new Vector3Math();
    public static readonly TweenMath<Quaternion> Quaternion = new QuaternionMath();
    public static readonly TweenMath<Color> Color = new ColorMath();

    private sealed class FloatMath : TweenMath<float>
    {
        public override float Lerp(float a, float b, float t) => a + (b - a) * t;
        public override float Delta(float a, float b) => b - a;
        public override float Add(float v, float d) => v + d;
    }

    /// <summary>Integers round to the nearest whole value (halves away from zero).</summary>
    private sealed class IntMath : TweenMath<int>
    {
        public override int Lerp(int a, int b, float t)
            => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
        public override int Delta(int a, int b) => b - a;
        public override int Add(int v, int d) => v + d;
    }

    private sealed class Vector2Math : TweenMath<System.Numerics.Vector2>
    {
        public override System.Numerics.Vector2 Lerp(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float t) => a + (b - a) * t;
        public override System.Numerics.Vector2 Delta(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => b - a;
        public override System.Numerics.Vector2 Add(System.Numerics.Vector2 v, System.Numerics.Vector2 d) => v + d;
    }

    private sealed class Vector3Math : TweenMath<System.Numerics.Vector3>
    {
        public override System.Numerics.Vector3 Lerp(System.Numerics.Vector3 a, System.Numerics.Vector3 b, float t) => a + (b - a) * t;
        public override System.Numerics.Vector3 Delta(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => b - a;
        public override System.Numerics.Vector3 Add(System.Numerics.Vector3 v, System.Numerics.Vector3 d) => v + d;
    }

    /// <summary>Shortest-path spherical interpolation; a delta is the rotation applied after the value.</summary>
    private sealed class QuaternionMath : TweenMath<System.Numerics.Quaternion>
    {
        public override System.Numerics.Quaternion Lerp(System.Numerics.Quaternion a, System.Numerics.Quaternion b, float t) => SlerpUnclamped(a, b, t);
        public override System.Numerics.Quaternion Delta(System.Numerics.Quaternion a, System.Numerics.Quaternion b)
            => System.Numerics.Quaternion.Normalize(b * System.Numerics.Quaternion.Inverse(a));
        public override System.Numerics.Quaternion Add(System.Numerics.Quaternion v, System.Numerics.Quaternion d)
            => System.Numerics.Quaternion.Normalize(d * v);
    }

    private sealed class ColorMath : TweenMath<Shoal.Platform.Color>
    {
        public override Shoal.Platform.Color Lerp(Shoal.Platform.Color a, Shoal.Platform.Color b, float t) => Shoal.Platform.Color.LerpUnclamped(a, b, t);
        public override Shoal.Platform.Color Delta(Shoal.Platform.Color a, Shoal.Platform.Color b) => new(b.r - a.r, b.g - a.g, b.b - a.b, b.a - a.a);
        public override Shoal.Platform.Color Add(Shoal.Platform.Color v, Shoal.Platform.Color d) => new(v.r + d.r, v.g + d.g, v.b + d.b, v.a + d.a);
    }

    /// <summary>Slerp along the shorter arc that also extrapolates for t outside [0, 1].</summary>
    public static System.Numerics.Quaternion SlerpUnclamped(System.Numerics.Quaternion a, System.Numerics.Quaternion b, float t)
    {
        float dot = System.Numerics.Quaternion.Dot(a, b);
        if (dot < 0f) { b = -b; dot = -dot; }
        if (dot > 0.9995f)
            return System.Numerics.Quaternion.Normalize(a + (b - a) * t);
        float theta = MathF.Acos(Math.Min(dot, 1f));
        float sin = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sin;
        float wb = MathF.Sin(t * theta) / sin;
        return System.Numerics.Quaternion.Normalize(a * wa + b * wb);
    }
}
