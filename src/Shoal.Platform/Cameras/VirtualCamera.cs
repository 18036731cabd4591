using System.Numerics;

namespace Shoal.Platform;

/// <summary>What a virtual camera hands to the real one: field of view (vertical degrees) and clip planes.</summary>
public sealed class LensSettings
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
}

/// <summary>
/// A third-person follow body: the camera hangs behind the follow target on an arm. From the
/// target's origin, in the target's frame: the shoulder offset (its x mirrored by
/// <see cref="CameraSide"/>), then the vertical arm straight up, then
/// <see cref="CameraDistance"/> straight back. The target's motion is damped per axis in the
/// target's frame; a damping value is the time in seconds to close 99 % of a gap (0 = rigid).
/// </summary>
public sealed class ThirdPersonFollow
{
    public Vector3 ShoulderOffset { get; set; } = new(0.5f, -0.4f, 0f);
    public float VerticalArmLength { get; set; } = 0.4f;
    /// <summary>0 = left shoulder, 0.5 = centred, 1 = right shoulder.</summary>
    public float CameraSide { get; set; } = 1f;
    public float CameraDistance { get; set; } = 2f;
    /// <summary>Damping time per axis (x right, y up, z forward), in seconds.</summary>
    public Vector3 Damping { get; set; } = new(0.1f, 0.5f, 0.3f);

    internal Vector3 dampedTarget;
    internal bool valid;

    internal Vector3 Place(Transform follow, float dt)
    {
        var target = follow.Position;
        var rot = follow.Rotation;
        if (!valid) { dampedTarget = target; valid = true; }
        else
        {
            var local = Vector3.Transform(target - dampedTarget, Quaternion.Inverse(rot));
            var d = Damping;
            local = new Vector3(local.X * Damper.Factor(d.X, dt), local.Y * Damper.Factor(d.Y, dt), local.Z * Damper.Factor(d.Z, dt));
            dampedTarget += Vector3.Transform(local, rot);
        }
        var shoulder = ShoulderOffset;
        shoulder.X = MathX.LerpUnclamped(-shoulder.X, shoulder.X, MathX.Clamp01(CameraSide));
        var arm = shoulder + new Vector3(0, VerticalArmLength, -CameraDistance);
        return dampedTarget + Vector3.Transform(arm, rot);
    }
}

internal static class Damper
{
    // Fraction of a gap to close this frame so that 99 % is closed after dampTime seconds.
    public static float Factor(float dampTime, float dt)
    {
        if (dampTime <= 0) return 1f;
        if (dt <= 0) return 0f;
        return 1f - MathF.Exp(-4.6051702f / dampTime * dt);
    }
}

/// <summary>
/// A camera placement that the <see cref="CameraBrain"/> copies into the real camera while it
/// is live (the highest <see cref="Priority"/> among enabled ones; on a tie, the most recently
/// enabled). With a follow target and a <see cref="Body"/> it rides behind the target;
/// without, it stays at its own transform. With a look-at target it aims at it, otherwise it
/// takes the follow target's rotation (or keeps its own). While live, its own transform holds
/// the computed placement.
/// </summary>
public sealed class VirtualCamera : Component
{
    internal long enableStamp;

    public int Priority { get; set; } = 10;
    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }
    public LensSettings Lens { get; } = new();
    /// <summary>The follow body; null keeps the camera where its transform is.</summary>
    public ThirdPersonFollow? Body { get; set; } = new();
    /// <summary>Time in seconds for the aim to close 99 % of a turn toward the look-at target (0 = rigid).</summary>
    public float LookAtDamping { get; set; }

    /// <summary>The third-person follow body, made if missing.</summary>
    public ThirdPersonFollow ThirdPersonFollow => Body ??= new ThirdPersonFollow();

    public bool IsLive => World.GetSystem<CameraSystem>().LiveVirtualCamera == this;

    /// <summary>Forgets damping history, so the next update snaps into place.</summary>
    public void PreviousStateIsInvalid()
    {
        if (Body != null) Body.valid = false;
        aimValid = false;
    }

    private bool aimValid;

    protected internal override void Awake() => World.GetSystem<CameraSystem>().Add(this);
    protected internal override void OnDestroy() => World.GetSystem<CameraSystem>().Remove(this);

    protected internal override void OnEnable()
    {
        enableStamp = World.GetSystem<CameraSystem>().NextEnableStamp();
        PreviousStateIsInvalid();
    }

    /// <summary>Moves its own transform to this frame's placement.</summary>
    internal void UpdateState(float dt)
    {
        var t = Transform;
        var follow = Alive(Follow);
        var pos = follow != null && Body != null ? Body.Place(follow, dt) : t.Position;
        var look = Alive(LookAt);
        Quaternion rot;
        if (look != null && (look.Position - pos).LengthSquared() > 1e-10f)
        {
            var aim = MathX.LookRotation(look.Position - pos);
            rot = aimValid ? Quaternion.Slerp(t.Rotation, aim, Damper.Factor(LookAtDamping, dt)) : aim;
        }
        else rot = follow != null && Body != null ? follow.Rotation : t.Rotation;
        aimValid = true;
        t.SetPositionAndRotation(pos, rot);
    }

    private static Transform? Alive(Transform? t) => t == null || t.SceneObject.IsDestroyed ? null : t;
}
