using System.Numerics;

namespace Shoal.Platform;

/// <summary>
/// A perspective camera at its object's world placement; it fills the whole screen.
///
/// Matrices use System.Numerics' row-vector convention: clip = (world, 1) * View * Projection.
/// View space has x right, y up, z forward (the world's own handedness, no flip); Projection
/// maps it to OpenGL clip space (w = view z; NDC x right, y up, z -1 at the near plane and +1
/// at the far plane). A renderer that wants column vectors transposes.
/// </summary>
public sealed class Camera : Component
{
    private float? aspectOverride;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    /// <summary>Draw order: lower depth draws first.</summary>
    public float Depth { get; set; }

    /// <summary>Width over height: the screen's, unless set.</summary>
    public float Aspect
    {
        get => aspectOverride ?? (World.ScreenHeight > 0 ? (float)World.ScreenWidth / World.ScreenHeight : 1f);
        set => aspectOverride = value;
    }
    public void ResetAspect() => aspectOverride = null;

    /// <summary>The main camera of the current world: the first enabled one tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main => World.CurrentOrNull?.GetSystem<CameraSystem>().Main;
    public static Camera? main => Main;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation));
        }
    }

    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);
    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>Perspective projection for a view space with z forward, to OpenGL clip space.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 0.01f, 179.9f) * MathX.Deg2Rad * 0.5f);
        if (far <= near) far = near + 1e-3f;
        float a = aspect > 0 ? aspect : 1f;
        return new Matrix4x4(
            f / a, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Screen pixels (origin bottom-left, y up) with z = depth along the camera's forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * World.ScreenWidth, v.Y * World.ScreenHeight, v.Z);
    }

    /// <summary>Viewport coordinates 0..1 (origin bottom-left) with z = depth along the camera's forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        float depth = view.Z;
        float th = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        float w = MathF.Abs(depth) > 1e-12f ? depth : 1e-12f;
        float nx = view.X / (w * th * Aspect), ny = view.Y / (w * th);
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, depth);
    }

    /// <summary>The world point under screen pixel (x, y) at <paramref name="depth"/> along the camera's forward.</summary>
    public Vector3 ScreenToWorldPoint(float x, float y, float depth)
        => ViewportToWorldPoint(new Vector3(x / Math.Max(1, World.ScreenWidth), y / Math.Max(1, World.ScreenHeight), depth));

    /// <summary>Screen pixels (x, y) and depth z to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ScreenToWorldPoint(screen.X, screen.Y, screen.Z);

    /// <summary>Viewport (0..1, 0..1) and depth z to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float th = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        float d = viewport.Z;
        var view = new Vector3((viewport.X * 2f - 1f) * d * th * Aspect, (viewport.Y * 2f - 1f) * d * th, d);
        return Transform.Position + Vector3.Transform(view, Transform.Rotation);
    }

    /// <summary>A ray from the camera through screen pixel (x, y): origin on the near plane, unit direction.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(float x, float y)
    {
        var near = ScreenToWorldPoint(x, y, NearClipPlane);
        var far = ScreenToWorldPoint(x, y, NearClipPlane + 1f);
        return (near, Vector3.Normalize(far - near));
    }

    protected internal override void Awake() => World.GetSystem<CameraSystem>().Add(this);
    protected internal override void OnDestroy() => World.GetSystem<CameraSystem>().Remove(this);
}
