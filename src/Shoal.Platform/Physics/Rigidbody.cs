using System.Numerics;

namespace Shoal.Platform;

public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step (scaled by mass).</summary>
    Force,
    /// <summary>An acceleration, applied over the next physics step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant change of momentum (scaled by mass).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

/// <summary>
/// A rigid body. Kinematic bodies are moved only by their transform (they still make their
/// colliders report trigger contacts); free bodies fall under gravity and fly by their
/// velocity. There is no collision response: burst pieces pass through everything.
/// Free bodies are integrated at the start of each frame's contact phase, in world space.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    internal Vector3 pendingAcceleration;
    internal bool removed;

    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public float Mass { get => mass; set => mass = MathF.Max(value, 1e-7f); }
    public Vector3 Velocity { get; set; }
    /// <summary>Spin about a world axis, in degrees per second.</summary>
    public Vector3 AngularVelocity { get; set; }
    /// <summary>Linear damping per second (0 keeps the velocity).</summary>
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;

    public Vector3 Position => Transform.Position;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / mass; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>. The strength falls off
    /// linearly from the full <paramref name="explosionForce"/> at the centre to 0 at
    /// <paramref name="explosionRadius"/> (nothing beyond it; radius 0 reaches everywhere at
    /// full strength). A positive <paramref name="upwardsModifier"/> moves the centre down by
    /// that much for the direction only, so bodies are thrown upwards as well.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        var pos = Position;
        float distance = Vector3.Distance(pos, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0)
        {
            if (distance > explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        var origin = explosionPosition - new Vector3(0, upwardsModifier, 0);
        var dir = pos - origin;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    protected internal override void Awake() => World.GetSystem<PhysicsSystem>().Add(this);
    protected internal override void OnDestroy() => World.GetSystem<PhysicsSystem>().Remove(this);

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (IsKinematic || !SceneObject.ActiveInHierarchy)
        {
            pendingAcceleration = Vector3.Zero;
            return;
        }
        var v = Velocity + (pendingAcceleration + (UseGravity ? gravity : Vector3.Zero)) * dt;
        pendingAcceleration = Vector3.Zero;
        if (Drag > 0) v /= 1f + Drag * dt;
        Velocity = v;
        if (dt <= 0) return;
        if (v != Vector3.Zero) Transform.Position += v * dt;
        var w = AngularVelocity;
        if (AngularDrag > 0) AngularVelocity = w /= 1f + AngularDrag * dt;
        float speed = w.Length();
        if (speed > 1e-6f)
        {
            var spin = Quaternion.CreateFromAxisAngle(w / speed, speed * dt * MathX.Deg2Rad);
            Transform.Rotation = spin * Transform.Rotation;
        }
    }
}
