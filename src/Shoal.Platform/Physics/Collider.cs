using System.Numerics;

namespace Shoal.Platform;

/// <summary>
/// Base of box and sphere trigger colliders. A contact is reported when two colliders start to
/// overlap, at least one of them is a trigger and at least one has a <see cref="Rigidbody"/> on
/// its object or a parent (see <see cref="PhysicsSystem"/>). Shapes follow the transform's
/// position, rotation and lossy scale.
/// </summary>
public abstract class Collider : Component
{
    internal int id;
    internal bool removed;
    internal Aabb bounds;
    private protected bool shapeDirty = true;
    private Matrix4x4 shapeMatrix;
    private int bodyStamp = -1;
    private Rigidbody? bodyCache;

    /// <summary>
    /// True by default: every collider of this game is a trigger volume, and nothing simulates
    /// solid contacts, so a forgotten flag should not silently mute a gate.
    /// </summary>
    public bool IsTrigger { get; set; } = true;

    /// <summary>World-space bounds at the current transform.</summary>
    public Aabb Bounds { get { EnsureShape(); return bounds; } }

    /// <summary>The rigid body on this object or the nearest parent that has one.</summary>
    public Rigidbody? AttachedRigidbody => FindBody();

    /// <summary>True if the two shapes overlap at their current transforms (enabled flags aside).</summary>
    public bool Overlaps(Collider other)
    {
        EnsureShape(); other.EnsureShape();
        return bounds.Intersects(other.bounds) && Narrow(this, other);
    }

    /// <summary>The point of the shape nearest to <paramref name="worldPoint"/> (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 worldPoint);

    // Most colliders of a level never move: recompute only when the placement or the shape changed.
    internal void EnsureShape()
    {
        var m = Transform.LocalToWorld;
        if (!shapeDirty && m == shapeMatrix) return;
        shapeMatrix = m;
        shapeDirty = false;
        RefreshShape(m);
    }

    private protected abstract void RefreshShape(in Matrix4x4 m);

    protected internal override void Awake() => World.GetSystem<PhysicsSystem>().Add(this);
    protected internal override void OnDestroy() => World.GetSystem<PhysicsSystem>().Remove(this);

    internal Rigidbody? BodyForStamp(int stamp)
    {
        if (bodyStamp != stamp) { bodyCache = FindBody(); bodyStamp = stamp; }
        return bodyCache;
    }

    private Rigidbody? FindBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    internal static bool Narrow(Collider a, Collider b)
    {
        if (a is BoxCollider ba)
        {
            if (b is BoxCollider bb) return ObbOverlap(ba, bb);
            var sb = (SphereCollider)b;
            return SphereBox(sb.worldCenter, sb.worldRadius, ba);
        }
        var sa = (SphereCollider)a;
        if (b is BoxCollider bx) return SphereBox(sa.worldCenter, sa.worldRadius, bx);
        var s2 = (SphereCollider)b;
        float r = sa.worldRadius + s2.worldRadius;
        return Vector3.DistanceSquared(sa.worldCenter, s2.worldCenter) <= r * r;
    }

    private static bool SphereBox(Vector3 c, float r, BoxCollider box)
        => Vector3.DistanceSquared(box.ClosestPointUnchecked(c), c) <= r * r;

    // Separating-axis test of two oriented boxes (15 axes).
    private static bool ObbOverlap(BoxCollider a, BoxCollider b)
    {
        Span<float> ae = stackalloc float[3] { a.half.X, a.half.Y, a.half.Z };
        Span<float> be = stackalloc float[3] { b.half.X, b.half.Y, b.half.Z };
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        const float eps = 1e-5f;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(a.Axis(i), b.Axis(j));
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        var d = b.worldCenter - a.worldCenter;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, a.ax0), Vector3.Dot(d, a.ax1), Vector3.Dot(d, a.ax2) };
        float ra, rb;
        for (int i = 0; i < 3; i++)
        {
            ra = ae[i];
            rb = be[0] * ar[i * 3] + be[1] * ar[i * 3 + 1] + be[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            ra = ae[0] * ar[j] + ae[1] * ar[3 + j] + ae[2] * ar[6 + j];
            rb = be[j];
            if (MathF.Abs(t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j]) > ra + rb) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                ra = ae[i1] * ar[i2 * 3 + j] + ae[i2] * ar[i1 * 3 + j];
                rb = be[j1] * ar[i * 3 + j2] + be[j2] * ar[i * 3 + j1];
                float dist = MathF.Abs(t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j]);
                if (dist > ra + rb) return false;
            }
        }
        return true;
    }

    // Unit axis and length of one basis column of the world matrix (row-vector layout: rows are the axes).
    private protected static void Basis(in Matrix4x4 m, out Vector3 x, out Vector3 y, out Vector3 z, out Vector3 scale)
    {
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        float lx = rx.Length(), ly = ry.Length(), lz = rz.Length();
        x = lx > 1e-12f ? rx / lx : Vector3.UnitX;
        y = ly > 1e-12f ? ry / ly : Vector3.UnitY;
        z = lz > 1e-12f ? rz / lz : Vector3.UnitZ;
        scale = new Vector3(lx, ly, lz);
    }
}

/// <summary>
/// A box of <see cref="Size"/> around <see cref="Center"/> in the object's local space. Rotated
/// boxes are tested exactly as oriented boxes; a skewed frame (non-uniform parent scale under a
/// rotation) is treated as the nearest orthogonal box.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;
    internal Vector3 worldCenter, half, ax0 = Vector3.UnitX, ax1 = Vector3.UnitY, ax2 = Vector3.UnitZ;

    public Vector3 Center { get => center; set { center = value; shapeDirty = true; } }
    public Vector3 Size { get => size; set { size = value; shapeDirty = true; } }

    internal Vector3 Axis(int i) => i == 0 ? ax0 : i == 1 ? ax1 : ax2;

    private protected override void RefreshShape(in Matrix4x4 m)
    {
        worldCenter = Vector3.Transform(center, m);
        Basis(m, out ax0, out ax1, out ax2, out var scale);
        half = Vector3.Abs(size * scale) * 0.5f;
        var ext = Vector3.Abs(ax0) * half.X + Vector3.Abs(ax1) * half.Y + Vector3.Abs(ax2) * half.Z;
        bounds = Aabb.FromCenterExtents(worldCenter, ext);
    }

    public override Vector3 ClosestPoint(Vector3 worldPoint) { EnsureShape(); return ClosestPointUnchecked(worldPoint); }

    internal Vector3 ClosestPointUnchecked(Vector3 p)
    {
        var d = p - worldCenter;
        return worldCenter
            + ax0 * Math.Clamp(Vector3.Dot(d, ax0), -half.X, half.X)
            + ax1 * Math.Clamp(Vector3.Dot(d, ax1), -half.Y, half.Y)
            + ax2 * Math.Clamp(Vector3.Dot(d, ax2), -half.Z, half.Z);
    }
}

/// <summary>A sphere around <see cref="Center"/>; its world radius grows with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    internal Vector3 worldCenter;
    internal float worldRadius;

    public Vector3 Center { get => center; set { center = value; shapeDirty = true; } }
    public float Radius { get => radius; set { radius = value; shapeDirty = true; } }

    private protected override void RefreshShape(in Matrix4x4 m)
    {
        worldCenter = Vector3.Transform(center, m);
        Basis(m, out _, out _, out _, out var scale);
        worldRadius = MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        bounds = Aabb.FromCenterExtents(worldCenter, new Vector3(worldRadius));
    }

    public override Vector3 ClosestPoint(Vector3 worldPoint)
    {
        EnsureShape();
        var d = worldPoint - worldCenter;
        float len = d.Length();
        return len <= worldRadius ? worldPoint : worldCenter + d * (worldRadius / len);
    }
}
