using System.Numerics;

namespace Shoal.Platform;

/// <summary>
/// Sits on a real <see cref="Camera"/>. Every frame, in the camera phase, it copies the live
/// virtual camera's placement and lens into its camera. When the live camera changes from one
/// virtual camera to another it blends over <see cref="DefaultBlendTime"/> seconds (ease in
/// and out); from none it cuts. With no live virtual camera it leaves the camera alone, so game
/// code may move it freely.
/// </summary>
public sealed class CameraBrain : Component
{
    private VirtualCamera? live;
    private float blendElapsed = -1;
    private Vector3 fromPos;
    private Quaternion fromRot;
    private float fromFov, fromNear, fromFar;

    public float DefaultBlendTime { get; set; } = 2f;
    public VirtualCamera? ActiveVirtualCamera => live;
    public bool IsBlending => blendElapsed >= 0;

    protected internal override void Awake() => World.GetSystem<CameraSystem>().Add(this);
    protected internal override void OnDestroy() => World.GetSystem<CameraSystem>().Remove(this);

    internal void Step(float dt)
    {
        var next = World.GetSystem<CameraSystem>().LiveVirtualCamera;
        var cam = GetComponent<Camera>();
        if (next != live)
        {
            if (live != null && next != null && DefaultBlendTime > 0)
            {
                blendElapsed = 0;
                fromPos = Transform.Position; fromRot = Transform.Rotation;
                fromFov = cam?.FieldOfView ?? next.Lens.FieldOfView;
                fromNear = cam?.NearClipPlane ?? next.Lens.NearClipPlane;
                fromFar = cam?.FarClipPlane ?? next.Lens.FarClipPlane;
            }
            else blendElapsed = -1;
            next?.PreviousStateIsInvalid();
            live = next;
        }
        if (live == null) return;

        live.UpdateState(dt);
        var pos = live.Transform.Position;
        var rot = live.Transform.Rotation;
        var lens = live.Lens;
        float fov = lens.FieldOfView, near = lens.NearClipPlane, far = lens.FarClipPlane;
        if (blendElapsed >= 0)
        {
            blendElapsed += dt;
            float u = MathX.Clamp01(blendElapsed / DefaultBlendTime);
            float w = u * u * (3f - 2f * u);
            pos = Vector3.Lerp(fromPos, pos, w);
            rot = Quaternion.Slerp(fromRot, rot, w);
            fov = MathX.LerpUnclamped(fromFov, fov, w);
            near = MathX.LerpUnclamped(fromNear, near, w);
            far = MathX.LerpUnclamped(fromFar, far, w);
            if (u >= 1f) blendElapsed = -1;
        }
        Transform.SetPositionAndRotation(pos, rot);
        if (cam != null)
        {
            cam.FieldOfView = fov;
            cam.NearClipPlane = near;
            cam.FarClipPlane = far;
        }
    }
}
