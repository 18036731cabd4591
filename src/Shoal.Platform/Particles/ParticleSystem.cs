using System.Numerics;

namespace Shoal.Platform;

/// <summary>A float that is a constant or drawn uniformly between two values.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public MinMax(float constant) : this(constant, constant) { }
    public static implicit operator MinMax(float constant) => new(constant);
    public bool IsConstant => Min == Max;
    public float Draw(RandomSource r) => IsConstant ? Min : r.Range(MathF.Min(Min, Max), MathF.Max(Min, Max));
}

/// <summary>A colour that is a constant or drawn between two colours (one blend factor for all channels).</summary>
public readonly record struct MinMaxColor(Color A, Color B)
{
    public MinMaxColor(Color constant) : this(constant, constant) { }
    public static implicit operator MinMaxColor(Color constant) => new(constant);
    public Color Draw(RandomSource r) => A == B ? A : Color.LerpUnclamped(A, B, r.Value);
}

/// <summary><see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle; repeated <see cref="Cycles"/> times every <see cref="Interval"/> seconds.</summary>
public readonly record struct ParticleBurst(float Time, MinMax Count, int Cycles = 1, float Interval = 0.01f);

public enum ParticleShape { Point, Sphere, Hemisphere, Cone, Box, Circle }
public enum ParticleSimulationSpace { Local, World }
public enum ParticleStopAction { None, Disable, Destroy }
public enum ParticleBlend { Alpha, Additive }

/// <summary>One live particle. Position and velocity are in the system's simulation space; the World fields are ready to draw.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    /// <summary>Billboard roll in degrees.</summary>
    public float Rotation;
    public float AngularVelocity;

    /// <summary>Centre in world space after this frame's step.</summary>
    public Vector3 WorldPosition;
    /// <summary>Quad edge length in world units after this frame's step.</summary>
    public float WorldSize;
    /// <summary>Colour after this frame's step (start colour times the colour over lifetime).</summary>
    public Color Color;

    public readonly float NormalizedAge => Lifetime > 0 ? MathX.Clamp01(Age / Lifetime) : 1f;
}

/// <summary>
/// A CPU particle effect: emits camera-facing quads from a shape, moves them under gravity and
/// fades their colour and size over their life. Deterministic: every draw comes from the
/// world's random numbers. The particle buffer is allocated once (at <see cref="MaxParticles"/>)
/// and the simulation allocates nothing per frame. Particle systems on child objects are played,
/// stopped and cleared with their parent; each simulates itself. The renderer reads
/// <see cref="Particles"/> (WorldPosition, WorldSize, Color, Rotation) with <see cref="Texture"/>
/// and <see cref="Blend"/>.
/// The object's transform places the shape and, as the effect's size, scales emission offsets,
/// speeds and particle sizes by its largest axis.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static readonly Vector3 Gravity = new(0, -9.81f, 0);

    private Particle[] buffer = [];
    private int count;
    private int maxParticles = 256;
    private float time;          // seconds into the current cycle
    private float delayLeft;
    private float emitAccumulator;
    private bool emitting;
    private bool finished = true;
    private int[] burstFired = [];
    private List<ParticleSystem>? children;
    private bool registered;
    private bool stopActionDone;

    // ---- main ----------------------------------------------------------------------------
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public MinMax StartDelay { get; set; } = 0f;
    public MinMax StartLifetime { get; set; } = 1f;
    public MinMax StartSpeed { get; set; } = 5f;
    public MinMax StartSize { get; set; } = 1f;
    public MinMax StartRotation { get; set; } = 0f;
    public MinMax AngularVelocity { get; set; } = 0f;
    public MinMaxColor StartColor { get; set; } = Color.White;
    /// <summary>Multiplies world gravity (9.81 down); 0 floats, 1 falls like a stone.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of speed lost per second (water drag).</summary>
    public float Drag { get; set; }
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    /// <summary>Play with unscaled time (menu effects that must run while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }
    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;
    public int MaxParticles
    {
        get => maxParticles;
        set { maxParticles = Math.Max(1, value); if (buffer.Length != 0 && buffer.Length != maxParticles) Resize(); }
    }

    // ---- emission ------------------------------------------------------------------------
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();

    // ---- shape ---------------------------------------------------------------------------
    /// <summary>Cone and hemisphere open along local +z; the circle lies in the local xy plane.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float Radius { get; set; } = 1f;
    /// <summary>Cone half-angle in degrees.</summary>
    public float Angle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;
    /// <summary>Emit from the surface only (0) up to the whole volume (1).</summary>
    public float RadiusThickness { get; set; } = 1f;

    // ---- over lifetime -------------------------------------------------------------------
    /// <summary>Multiplies the start colour: from <see cref="ColorOverLifetime"/>.A at birth to .B at death.</summary>
    public MinMaxColor ColorOverLifetime { get; set; } = new(Color.White, Color.White);
    /// <summary>Multiplies the start size from Min at birth to Max at death.</summary>
    public MinMax SizeOverLifetime { get; set; } = new(1f, 1f);

    // ---- looks ---------------------------------------------------------------------------
    /// <summary>The particle sprite (e.g. <see cref="TextureDrawing.SoftCircle"/>); null draws plain squares.</summary>
    public Texture2D? Texture { get; set; }
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    // ---- state ---------------------------------------------------------------------------
    /// <summary>The live particles, ready to draw after this frame's step.</summary>
    public ReadOnlySpan<Particle> Particles => new(buffer, 0, count);
    public int ParticleCount => count;
    public bool IsPlaying => emitting;
    public bool isPlaying => emitting;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;
    /// <summary>Raised once when the system has finished (stopped and every particle gone), before its stop action.</summary>
    public event Action<ParticleSystem>? Stopped;

    /// <summary>Emitting, or particles still alive, here or (with children) in a child system.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (emitting || count > 0 || delayLeft > 0) return true;
        if (withChildren)
            foreach (var c in Children()) if (!c.IsDestroyed && c.IsAlive(false)) return true;
        return false;
    }

    public void Play(bool withChildren = true)
    {
        if (withChildren) foreach (var c in Children()) c.PlayOwn();
        PlayOwn();
    }

    /// <summary>Stops emitting; particles in flight live out their lifetime unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren) foreach (var c in Children()) c.StopOwn(clear);
        StopOwn(clear);
    }

    public void Clear(bool withChildren = true)
    {
        if (withChildren) foreach (var c in Children()) c.count = 0;
        count = 0;
    }

    /// <summary>Emits <paramref name="n"/> particles now, whether playing or not.</summary>
    public void Emit(int n)
    {
        EnsureBuffer();
        var ctx = Frame();
        for (int i = 0; i < n; i++) Spawn(ctx);
        if (n > 0) { finished = false; stopActionDone = false; }
    }

    private void PlayOwn()
    {
        if (emitting) return;
        EnsureBuffer();
        emitting = true;
        finished = false;
        stopActionDone = false;
        time = 0;
        emitAccumulator = 0;
        delayLeft = StartDelay.Draw(World.Random);
        ResetBursts();
    }

    private void StopOwn(bool clear)
    {
        emitting = false;
        delayLeft = 0;
        if (clear) count = 0;
    }

    private List<ParticleSystem> Children()
    {
        if (children != null) return children;
        children = new List<ParticleSystem>();
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i], children);
        return children;

        static void Collect(Transform t, List<ParticleSystem> into)
        {
            var ps = t.SceneObject.GetComponent<ParticleSystem>();
            if (ps != null) into.Add(ps);
            var kids = t.Children;
            for (int i = 0; i < kids.Count; i++) Collect(kids[i], into);
        }
    }

    /// <summary>Forgets the cached list of child systems (after adding or removing children by code).</summary>
    public void RefreshChildren() => children = null;

    private void EnsureBuffer() { if (buffer.Length != maxParticles) Resize(); }

    /// <summary>Makes the particle buffer, the bursts' counts and the list of child systems now rather than on waking (for copies built ahead and kept asleep).</summary>
    public void Reserve()
    {
        EnsureBuffer();
        Children();
        if (burstFired.Length < Bursts.Count) burstFired = new int[Bursts.Count];
    }

    private void Resize()
    {
        var b = new Particle[maxParticles];
        count = Math.Min(count, maxParticles);
        Array.Copy(buffer, b, count);
        buffer = b;
    }

    private void ResetBursts()
    {
        if (burstFired.Length < Bursts.Count) burstFired = new int[Bursts.Count];
        Array.Clear(burstFired);
    }

    protected internal override void Awake()
    {
        EnsureBuffer();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play(withChildren: false);
    }

    protected override void OnEnabledChanged()
    {
        var list = World.GetSystem<RenderWorld>().ParticleSystems;
        if (enabledCalled && !registered) { list.Add(this); registered = true; }
        else if (!enabledCalled && registered) { list.Remove(this); registered = false; }
    }

    protected internal override void OnDestroy()
    {
        if (registered) { World.GetSystem<RenderWorld>().ParticleSystems.Remove(this); registered = false; }
    }

    // ---- simulation ----------------------------------------------------------------------

    private readonly struct FrameContext
    {
        public readonly Matrix4x4 ToWorld;
        public readonly Quaternion Rotation;
        public readonly float Scale;
        public readonly bool World;
        public FrameContext(Matrix4x4 m, Quaternion r, float s, bool w) { ToWorld = m; Rotation = r; Scale = s; World = w; }
    }

    private FrameContext Frame()
    {
        var s = Transform.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return new FrameContext(Transform.LocalToWorld, Transform.Rotation, scale, SimulationSpace == ParticleSimulationSpace.World);
    }

    /// <summary>One frame of emission and motion; the render world calls it after the cameras.</summary>
    internal void StepFrame()
    {
        var clock = World.Clock;
        Simulate(UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (tests and previews may call it directly).</summary>
    public void Simulate(float dt)
    {
        if (dt < 0) dt = 0;
        var ctx = Frame();
        if (emitting) Emit(dt, ctx);
        Move(dt, ctx);
        if (!finished && !IsAlive(withChildren: true)) Finish();
    }

    private void Emit(float dt, FrameContext ctx)
    {
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return;
            dt = -delayLeft;
            delayLeft = 0;
        }
        // Bursts may be added while playing; the new ones start unfired.
        if (burstFired.Length < Bursts.Count) Array.Resize(ref burstFired, Bursts.Count);
        float remaining = dt;
        while (true)
        {
            float step = MathF.Min(remaining, MathF.Max(0, Duration - time));
            float stepEnd = time + step;
            // Bursts due by the end of this step; one at time 0 fires on the first step.
            for (int b = 0; b < Bursts.Count; b++)
            {
                var burst = Bursts[b];
                int cycles = Math.Max(1, burst.Cycles);
                while (burstFired[b] < cycles && burst.Time + burstFired[b] * burst.Interval <= stepEnd)
                {
                    int n = (int)MathF.Round(burst.Count.Draw(World.Random));
                    for (int i = 0; i < n; i++) Spawn(ctx);
                    burstFired[b]++;
                }
            }
            emitAccumulator += RateOverTime * step;
            while (emitAccumulator >= 1f) { emitAccumulator -= 1f; Spawn(ctx); }
            time = stepEnd;
            remaining -= step;
            if (time < Duration) return;
            if (!Looping || Duration <= 0) { emitting = false; return; }
            // The next cycle: its bursts fire again.
            time = 0;
            ResetBursts();
            if (remaining <= 0) return;
        }
    }

    private void Spawn(in FrameContext ctx)
    {
        if (count >= buffer.Length) return;
        var r = World.Random;
        ShapePoint(r, out var pos, out var dir);
        float speed = StartSpeed.Draw(r);
        ref var p = ref buffer[count++];
        p.Age = 0;
        p.Lifetime = MathF.Max(0.0001f, StartLifetime.Draw(r));
        p.StartSize = StartSize.Draw(r);
        p.StartColor = StartColor.Draw(r);
        p.Rotation = StartRotation.Draw(r);
        p.AngularVelocity = AngularVelocity.Draw(r);
        if (ctx.World)
        {
            p.Position = Vector3.Transform(pos, ctx.ToWorld);
            p.Velocity = Vector3.Transform(dir, ctx.Rotation) * speed * ctx.Scale;
            p.StartSize *= ctx.Scale;
        }
        else
        {
            p.Position = pos;
            p.Velocity = dir * speed;
        }
        Refresh(ref p, ctx);
    }

    private void ShapePoint(RandomSource r, out Vector3 pos, out Vector3 dir)
    {
        float radius = Radius * (1f - MathX.Clamp01(RadiusThickness) * r.Value);
        switch (Shape)
        {
            case ParticleShape.Sphere:
                dir = UnitVector(r);
                pos = dir * radius;
                break;
            case ParticleShape.Hemisphere:
                dir = UnitVector(r);
                if (dir.Z < 0) dir.Z = -dir.Z;
                pos = dir * radius;
                break;
            case ParticleShape.Cone:
            {
                float a = r.Range(0f, 2 * MathF.PI);
                float d = MathF.Sqrt(r.Value);
                var onDisc = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * d;
                pos = onDisc * Radius;
                // Directions spread with the distance from the axis, up to the cone's half-angle.
                float tilt = MathF.Tan(Math.Clamp(Angle, 0f, 89f) * MathX.Deg2Rad);
                dir = Vector3.Normalize(new Vector3(onDisc.X * tilt, onDisc.Y * tilt, 1));
                break;
            }
            case ParticleShape.Box:
                pos = new Vector3(r.Range(-0.5f, 0.5f) * BoxSize.X, r.Range(-0.5f, 0.5f) * BoxSize.Y, r.Range(-0.5f, 0.5f) * BoxSize.Z);
                dir = Vector3.UnitZ;
                break;
            case ParticleShape.Circle:
            {
                float a = r.Range(0f, 2 * MathF.PI);
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                pos = dir * radius;
                break;
            }
            default:
                pos = Vector3.Zero;
                dir = Vector3.UnitZ;
                break;
        }
    }

    private static Vector3 UnitVector(RandomSource r)
    {
        float z = r.Range(-1f, 1f), a = r.Range(0f, 2 * MathF.PI), s = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    private void Move(float dt, FrameContext ctx)
    {
        // Gravity acts in world space; for local simulation bring it into the object's frame.
        var g = Gravity * GravityModifier;
        if (!ctx.World && g != Vector3.Zero && ctx.Scale > 0)
            g = Vector3.Transform(g, Quaternion.Inverse(ctx.Rotation)) / ctx.Scale;
        float keep = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1f;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref buffer[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                buffer[i] = buffer[--count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            Refresh(ref p, ctx);
        }
    }

    private void Refresh(ref Particle p, in FrameContext ctx)
    {
        float t = p.NormalizedAge;
        var sizeK = MathX.LerpUnclamped(SizeOverLifetime.Min, SizeOverLifetime.Max, t);
        p.Color = p.StartColor * Color.LerpUnclamped(ColorOverLifetime.A, ColorOverLifetime.B, t);
        if (ctx.World) { p.WorldPosition = p.Position; p.WorldSize = p.StartSize * sizeK; }
        else { p.WorldPosition = Vector3.Transform(p.Position, ctx.ToWorld); p.WorldSize = p.StartSize * sizeK * ctx.Scale; }
    }

    private void Finish()
    {
        finished = true;
        if (stopActionDone) return;
        stopActionDone = true;
        Stopped?.Invoke(this);
        switch (StopAction)
        {
            case ParticleStopAction.Disable: SceneObject.SetActive(false); break;
            case ParticleStopAction.Destroy: SceneObject.Destroy(SceneObject); break;
        }
    }
}
