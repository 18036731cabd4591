using System.Numerics;

namespace Shoal.Platform;

/// <summary>How a rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>Along the shortest arc between the two orientations.</summary>
    Shortest,
    /// <summary>
    /// Interpolates the Euler angles themselves, so turns of 360 degrees and more happen:
    /// from (0, 0, 0) to (0, 360, 0) is one full turn about the vertical axis.
    /// </summary>
    Euler,
}

/// <summary>
/// Tweens of a transform. Each one targets the transform (so <see cref="KillTweens"/> stops
/// them) and is linked to its object, so it ends quietly when the object is destroyed.
/// </summary>
public static class TransformTweens
{
    private static TweenSystem Sys(Transform t) => t.SceneObject.World.GetSystem<TweenSystem>();

    private static T Bind<T>(T tween, Transform t) where T : Tween
    {
        tween.target = t;
        tween.link = t.SceneObject;
        return tween;
    }

    // ---- position ------------------------------------------------------------------------

    public static Tweener<Vector3> MoveTo(this Transform t, Vector3 end, float duration)
        => Bind(Sys(t).To(() => t.Position, v => t.Position = v, end, duration), t);

    public static Tweener<Vector3> LocalMoveTo(this Transform t, Vector3 end, float duration)
        => Bind(Sys(t).To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration), t);

    public static Tweener<float> MoveXTo(this Transform t, float end, float duration)
        => Bind(Sys(t).To(() => t.Position.X, v => { var p = t.Position; p.X = v; t.Position = p; }, end, duration), t);

    public static Tweener<float> MoveYTo(this Transform t, float end, float duration)
        => Bind(Sys(t).To(() => t.Position.Y, v => { var p = t.Position; p.Y = v; t.Position = p; }, end, duration), t);

    public static Tweener<float> MoveZTo(this Transform t, float end, float duration)
        => Bind(Sys(t).To(() => t.Position.Z, v => { var p = t.Position; p.Z = v; t.Position = p; }, end, duration), t);

    public static Tweener<float> LocalMoveXTo(this Transform t, float end, float duration)
        => Bind(Sys(t).To(() => t.LocalPosition.X, v => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }, end, duration), t);

    public static Tweener<float> LocalMoveYTo(this Transform t, float end, float duration)
        => Bind(Sys(t).To(() => t.LocalPosition.Y, v => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, end, duration), t);

    public static Tweener<float> LocalMoveZTo(this Transform t, float end, float duration)
        => Bind(Sys(t).To(() => t.LocalPosition.Z, v => { var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; }, end, duration), t);

    // ---- rotation ------------------------------------------------------------------------

    /// <summary>World rotation along the shortest arc.</summary>
    public static Tweener<Quaternion> RotateTo(this Transform t, Quaternion end, float duration)
        => Bind(Sys(t).To(() => t.Rotation, v => t.Rotation = v, end, duration), t);

    public static Tweener<Quaternion> LocalRotateTo(this Transform t, Quaternion end, float duration)
        => Bind(Sys(t).To(() => t.LocalRotation, v => t.LocalRotation = v, end, duration), t);

    /// <summary>
    /// World rotation to Euler angles (degrees). <see cref="RotateMode.Euler"/> interpolates the
    /// angles from the current ones (each in [0, 360)) so whole turns happen; the returned tween
    /// then carries angles, not a quaternion.
    /// </summary>
    public static Tween RotateTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest)
        => mode == RotateMode.Euler
            ? Bind(Sys(t).To(() => t.EulerAngles, v => t.EulerAngles = v, euler, duration), t)
            : (Tween)t.RotateTo(MathX.Euler(euler), duration);

    /// <summary>Local rotation to Euler angles; see <see cref="RotateTo(Transform, Vector3, float, RotateMode)"/>.</summary>
    public static Tween LocalRotateTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest)
        => mode == RotateMode.Euler
            ? Bind(Sys(t).To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, euler, duration), t)
            : (Tween)t.LocalRotateTo(MathX.Euler(euler), duration);

    // ---- scale ---------------------------------------------------------------------------

    public static Tweener<Vector3> ScaleTo(this Transform t, Vector3 end, float duration)
        => Bind(Sys(t).To(() => t.LocalScale, v => t.LocalScale = v, end, duration), t);

    public static Tweener<Vector3> ScaleTo(this Transform t, float end, float duration)
        => t.ScaleTo(new Vector3(end), duration);

    // ---- shake and punch -----------------------------------------------------------------

    /// <summary>
    /// Shakes the local position (relative to the parent) around where it stands when the shake
    /// starts, and puts it back there at the end. <paramref name="strength"/> is the amplitude per
    /// axis; <paramref name="vibrato"/> the number of vibrations over the whole duration;
    /// <paramref name="randomness"/> (0..180 degrees) how far each jolt may turn away from the
    /// exact reverse of the last; with <paramref name="fadeOut"/> the amplitude falls to zero by the end.
    /// </summary>
    public static Tween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 25, float randomness = 90f, bool fadeOut = true)
        => Bind(new ShakeTween(Sys(t), t, duration, strength, vibrato, randomness, fadeOut), t);

    public static Tween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 25, float randomness = 90f, bool fadeOut = true)
        => t.ShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Knocks the local position toward <paramref name="punch"/> and lets it spring back, swinging
    /// <paramref name="vibrato"/> times with a fading amplitude; <paramref name="elasticity"/>
    /// (0..1) is how far it swings past the rest point on the rebound.
    /// </summary>
    public static Tween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Bind(new PunchTween(Sys(t), t, duration, punch, vibrato, elasticity), t);

    // ---- by target -----------------------------------------------------------------------

    /// <summary>Kills the tweens of this transform (those made here, or given it as target).</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Sys(t).Kill(t, complete);

    public static bool IsTweening(this Transform t) => Sys(t).IsTweening(t);

    private sealed class ShakeTween : Tween
    {
        private readonly Transform transform;
        private readonly Vector3[] points; // offsets at evenly spaced times; first and last are zero
        private Vector3 rest;

        public ShakeTween(TweenSystem sys, Transform t, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
            : base(sys, duration)
        {
            transform = t;
            ease = Ease.Linear;
            int n = Math.Max(2, vibrato) + 1;
            points = new Vector3[n + 1];
            var rng = sys.ShakeRandom;
            randomness = Math.Clamp(randomness, 0f, 180f);
            var dir = RandomUnit(rng);
            for (int k = 1; k < n; k++)
            {
                if (k > 1)
                {
                    // Swing back the other way, turned by up to `randomness` degrees.
                    var axis = Vector3.Cross(dir, RandomUnit(rng));
                    if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(dir, Vector3.UnitX).LengthSquared() > 1e-8f ? Vector3.Cross(dir, Vector3.UnitX) : Vector3.UnitY;
                    var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), rng.Range(-randomness, randomness) * MathX.Deg2Rad);
                    dir = Vector3.Normalize(Vector3.Transform(-dir, turn));
                }
                float amp = fadeOut ? 1f - (float)k / n : 1f;
                points[k] = dir * strength * amp;
            }
        }

        private static Vector3 RandomUnit(RandomSource rng)
        {
            float z = rng.Range(-1f, 1f);
            float a = rng.Range(0f, 2f * MathF.PI);
            float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }

        protected override void CaptureStart() => rest = transform.LocalPosition;

        protected override void Apply(float e)
        {
            float s = MathX.Clamp01(e) * (points.Length - 1);
            int i = Math.Min((int)s, points.Length - 2);
            transform.LocalPosition = rest + Vector3.Lerp(points[i], points[i + 1], s - i);
        }
    }

    private sealed class PunchTween : Tween
    {
        private readonly Transform transform;
        private readonly Vector3 punch;
        private readonly int vibrato;
        private readonly float elasticity;
        private Vector3 rest;

        public PunchTween(TweenSystem sys, Transform t, float duration, Vector3 punch, int vibrato, float elasticity)
            : base(sys, duration)
        {
            transform = t;
            this.punch = punch;
            this.vibrato = Math.Max(1, vibrato);
            this.elasticity = MathX.Clamp01(elasticity);
            ease = Ease.Linear;
        }

        protected override void CaptureStart() => rest = transform.LocalPosition;

        protected override void Apply(float e)
        {
            e = MathX.Clamp01(e);
            float wave = MathF.Sin(e * vibrato * MathF.PI);
            if (wave < 0f) wave *= elasticity;
            transform.LocalPosition = rest + punch * (wave * (1f - e));
        }
    }
}
