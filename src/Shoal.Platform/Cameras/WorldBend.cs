using System.Numerics;

namespace Shoal.Platform;

/// <summary>
/// The world-bend setting that the renderer applies in its vertex shader: the world drops away
/// ahead of (and behind) a pivot, like the horizon of a small planet. For a world position p:
///
///   d  = dot(p - pivot, axis)        axis = the pivot's forward flattened onto the ground, unit
///   p' = (p.x, p.y - k d^2, p.z)      k = CurvatureSize * 0.001
///
/// Gameplay (triggers, splines, cameras) works on the unbent world; only drawing bends.
/// The renderer reads <see cref="PivotPosition"/>, <see cref="Axis"/> and <see cref="Strength"/>
/// once per frame as shader uniforms. A destroyed pivot leaves the last placement in force.
/// </summary>
public sealed class WorldBend : WorldSystem
{
    public const float CurvatureScale = 0.001f;

    private Transform? pivot;
    private Vector3 lastPosition;
    private Vector3 lastAxis = Vector3.UnitZ;

    /// <summary>The bend of the current world.</summary>
    public static WorldBend Current => World.Current.GetSystem<WorldBend>();

    public Transform? Pivot { get => pivot; set { pivot = value; Capture(); } }
    /// <summary>0 is flat; larger bends harder.</summary>
    public float CurvatureSize { get; set; }

    public Vector3 PivotPosition { get { Capture(); return lastPosition; } }
    public Vector3 Axis { get { Capture(); return lastAxis; } }
    public float Strength => CurvatureSize * CurvatureScale;

    public Vector3 BendPoint(Vector3 worldPos) => Bend(worldPos, PivotPosition, Axis, Strength);

    /// <summary>The bend formula itself; the desktop shader must match it.</summary>
    public static Vector3 Bend(Vector3 worldPos, Vector3 pivotPosition, Vector3 axis, float strength)
    {
        float d = Vector3.Dot(worldPos - pivotPosition, axis);
        return new Vector3(worldPos.X, worldPos.Y - strength * d * d, worldPos.Z);
    }

    private void Capture()
    {
        if (pivot == null || pivot.SceneObject.IsDestroyed) return;
        lastPosition = pivot.Position;
        var f = pivot.Forward;
        f.Y = 0;
        if (f.LengthSquared() > 1e-8f) lastAxis = Vector3.Normalize(f);
    }

    protected internal override void Step(FramePhase phase)
    {
        if (phase == FramePhase.Cameras) Capture();
    }
}
