using System.Numerics;

namespace Shoal.Platform;

/// <summary>One point of a spline: where, which way, and how far along.</summary>
public readonly struct SplineSample
{
    public readonly Vector3 Position;
    /// <summary>Unit tangent in the direction of travel.</summary>
    public readonly Vector3 Forward;
    public readonly Vector3 Up;
    public readonly Quaternion Rotation;
    /// <summary>Fraction of the arc length, 0..1.</summary>
    public readonly float Percent;
    /// <summary>Arc length from the start, in world units.</summary>
    public readonly float Distance;

    public SplineSample(Vector3 position, Vector3 forward, Vector3 up, Quaternion rotation, float percent, float distance)
    {
        Position = position; Forward = forward; Up = up; Rotation = rotation; Percent = percent; Distance = distance;
    }

    public Vector3 Right => Vector3.Cross(Up, Forward);
}

/// <summary>
/// A smooth curve through control points given in the local space of its object: centripetal
/// Catmull-Rom (no cusps or loops on uneven spacing), with an arc-length table so that
/// "percent" means a fraction of the length, not of the curve parameter. Results are in world
/// space; the table is rebuilt when the points or the object's placement change. The up
/// direction is the object's up made square to the tangent (the track never rolls).
/// </summary>
public sealed class Spline : Component
{
    private readonly List<Vector3> points = new();
    private bool closed;
    private int resolution = 24;

    // Per segment: local cubic a + b u + c u^2 + d u^3, u in [0, 1].
    private Vector3[] ca = Array.Empty<Vector3>(), cb = Array.Empty<Vector3>(), cc = Array.Empty<Vector3>(), cd = Array.Empty<Vector3>();
    private int segments;
    // Samples of the whole curve: world position and cumulative world length.
    private Vector3[] samplePos = Array.Empty<Vector3>();
    private float[] sampleDist = Array.Empty<float>();
    private int sampleCount;
    private float length;
    private Matrix4x4 builtFor;
    private bool dirty = true;

    public IReadOnlyList<Vector3> Points => points;
    public int PointCount => points.Count;

    /// <summary>Joins the last point back to the first (needs three points or more).</summary>
    public bool Closed { get => closed; set { if (closed != value) { closed = value; dirty = true; } } }

    /// <summary>Table samples per segment; more gives a finer arc length and projection.</summary>
    public int Resolution { get => resolution; set { int v = Math.Clamp(value, 2, 512); if (v != resolution) { resolution = v; dirty = true; } } }

    public Vector3 GetPoint(int index) => points[index];
    public void SetPoint(int index, Vector3 localPoint) { points[index] = localPoint; dirty = true; }
    public void AddPoint(Vector3 localPoint) { points.Add(localPoint); dirty = true; }
    public void InsertPoint(int index, Vector3 localPoint) { points.Insert(index, localPoint); dirty = true; }
    public void RemovePoint(int index) { points.RemoveAt(index); dirty = true; }
    public void ClearPoints() { points.Clear(); dirty = true; }

    public void SetPoints(IEnumerable<Vector3> localPoints)
    {
        points.Clear();
        points.AddRange(localPoints);
        dirty = true;
    }

    private int version;
    /// <summary>Changes whenever the curve is built anew (its points or its placement changed): what was read from it at one version holds while the version does.</summary>
    public int Version { get { EnsureBuilt(); return version; } }

    /// <summary>Arc length in world units.</summary>
    public float Length { get { EnsureBuilt(); return length; } }

    public float PercentToDistance(float percent) => MathX.Clamp01(percent) * Length;
    public float DistanceToPercent(float distance) { float l = Length; return l <= 0 ? 0 : MathX.Clamp01(distance / l); }

    public Vector3 EvaluatePosition(float percent) => Evaluate(percent).Position;

    /// <summary>The point at <paramref name="percent"/> (0..1, clamped) of the arc length.</summary>
    public SplineSample Evaluate(float percent) => EvaluateDistance(MathX.Clamp01(percent) * Length);

    /// <summary>The point <paramref name="distance"/> world units along the curve (clamped to the ends).</summary>
    public SplineSample EvaluateDistance(float distance)
    {
        EnsureBuilt();
        distance = Math.Clamp(distance, 0, length);
        return SampleAtParam(DistanceToParam(distance), distance);
    }

    /// <summary>The percent of the curve point nearest to <paramref name="worldPoint"/>.</summary>
    public float Project(Vector3 worldPoint)
    {
        float d = ProjectDistance(worldPoint);
        return length > 0 ? d / length : 0;
    }

    /// <summary>The nearest curve point to <paramref name="worldPoint"/>.</summary>
    public SplineSample ProjectSample(Vector3 worldPoint) => EvaluateDistance(ProjectDistance(worldPoint));

    /// <summary>Arc length at the curve point nearest to <paramref name="worldPoint"/>.</summary>
    public float ProjectDistance(Vector3 worldPoint)
    {
        EnsureBuilt();
        if (sampleCount < 2) return 0;
        // Nearest edge of the sample polyline, then a refinement on the true curve around it.
        // Edges are taken in order, but a run of edges whose box lies farther than the best so far
        // is skipped: it cannot hold a nearer (or an earlier equally near) edge, so the result is
        // that of the full scan at a fraction of the cost on a long track.
        int best = 0; float bestT = 0, bestD = float.MaxValue;
        int edges = sampleCount - 1;
        for (int c = 0; c * ChunkEdges < edges; c++)
        {
            float lb = Vector3.DistanceSquared(Vector3.Clamp(worldPoint, chunkMin[c], chunkMax[c]), worldPoint);
            if (lb > bestD) continue;
            int end = Math.Min(edges, (c + 1) * ChunkEdges);
            for (int i = c * ChunkEdges; i < end; i++)
            {
                var a = samplePos[i]; var ab = samplePos[i + 1] - a;
                float len2 = ab.LengthSquared();
                float t = len2 > 0 ? MathX.Clamp01(Vector3.Dot(worldPoint - a, ab) / len2) : 0;
                float d = Vector3.DistanceSquared(a + ab * t, worldPoint);
                if (d < bestD) { bestD = d; best = i; bestT = t; }
            }
        }
        float sLo = MathF.Max(0, (best - 1f) / resolution), sHi = MathF.Min(segments, (best + 2f) / resolution);
        float s = (best + bestT) / resolution;
        var m = Transform.LocalToWorld;
        float fs = Vector3.DistanceSquared(WorldAt(s, m), worldPoint);
        // Golden-section search; keep the polyline guess if the curve disagrees (non-unimodal window).
        const float g = 0.618034f;
        float x1 = sHi - g * (sHi - sLo), x2 = sLo + g * (sHi - sLo);
        float f1 = Vector3.DistanceSquared(WorldAt(x1, m), worldPoint), f2 = Vector3.DistanceSquared(WorldAt(x2, m), worldPoint);
        for (int it = 0; it < 24; it++)
        {
            if (f1 < f2) { sHi = x2; x2 = x1; f2 = f1; x1 = sHi - g * (sHi - sLo); f1 = Vector3.DistanceSquared(WorldAt(x1, m), worldPoint); }
            else { sLo = x1; x1 = x2; f1 = f2; x2 = sLo + g * (sHi - sLo); f2 = Vector3.DistanceSquared(WorldAt(x2, m), worldPoint); }
        }
        float sr = (sLo + sHi) * 0.5f;
        if (Vector3.DistanceSquared(WorldAt(sr, m), worldPoint) < fs) s = sr;
        return ParamToDistance(s);
    }

    // ---- curve --------------------------------------------------------------------------------

    private void EnsureBuilt()
    {
        var m = Transform.LocalToWorld;
        if (!dirty && m == builtFor) return;
        dirty = false;
        builtFor = m;
        version++;
        int n = points.Count;
        bool loop = closed && n >= 3;
        segments = n < 2 ? 0 : loop ? n : n - 1;
        if (ca.Length < segments)
        {
            ca = new Vector3[segments]; cb = new Vector3[segments]; cc = new Vector3[segments]; cd = new Vector3[segments];
        }
        for (int k = 0; k < segments; k++)
        {
            Vector3 p1 = points[k], p2 = points[(k + 1) % n];
            Vector3 p0 = k > 0 ? points[k - 1] : loop ? points[n - 1] : 2 * p1 - p2;
            Vector3 p3 = k + 2 < n ? points[k + 2] : loop ? points[(k + 2) % n] : 2 * p2 - p1;
            float d0 = Knot(p0, p1), d1 = Knot(p1, p2), d2 = Knot(p2, p3);
            var m1 = (p2 - p1) + d1 * ((p1 - p0) / d0 - (p2 - p0) / (d0 + d1));
            var m2 = (p2 - p1) + d1 * ((p3 - p2) / d2 - (p3 - p1) / (d1 + d2));
            ca[k] = p1; cb[k] = m1;
            cc[k] = -3 * p1 + 3 * p2 - 2 * m1 - m2;
            cd[k] = 2 * p1 - 2 * p2 + m1 + m2;
        }
        sampleCount = segments == 0 ? Math.Min(n, 1) : segments * resolution + 1;
        if (samplePos.Length < sampleCount) { samplePos = new Vector3[sampleCount]; sampleDist = new float[sampleCount]; }
        length = 0;
        for (int i = 0; i < sampleCount; i++)
        {
            samplePos[i] = WorldAt((float)i / resolution, m);
            if (i > 0) length += Arc(i - 1, (float)i / resolution, m);
            sampleDist[i] = length;
        }
        BuildChunks();
    }

    private const int ChunkEdges = 16;
    // Per run of ChunkEdges polyline edges: its box, padded so rounding never makes it too small.
    private Vector3[] chunkMin = Array.Empty<Vector3>(), chunkMax = Array.Empty<Vector3>();

    private void BuildChunks()
    {
        int edges = sampleCount - 1;
        int chunks = edges <= 0 ? 0 : (edges + ChunkEdges - 1) / ChunkEdges;
        if (chunkMin.Length < chunks) { chunkMin = new Vector3[chunks]; chunkMax = new Vector3[chunks]; }
        for (int c = 0; c < chunks; c++)
        {
            int from = c * ChunkEdges, to = Math.Min(edges, from + ChunkEdges);
            Vector3 lo = samplePos[from], hi = lo;
            for (int i = from + 1; i <= to; i++) { lo = Vector3.Min(lo, samplePos[i]); hi = Vector3.Max(hi, samplePos[i]); }
            var pad = new Vector3(1e-3f) + Vector3.Max(Vector3.Abs(lo), Vector3.Abs(hi)) * 1e-5f;
            chunkMin[c] = lo - pad;
            chunkMax[c] = hi + pad;
        }
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    private void Split(float s, out int k, out float u)
    {
        k = Math.Clamp((int)MathF.Floor(s), 0, segments - 1);
        u = Math.Clamp(s - k, 0f, 1f);
    }

    private Vector3 LocalAt(float s)
    {
        if (segments == 0) return points.Count > 0 ? points[0] : Vector3.Zero;
        Split(s, out int k, out float u);
        return ca[k] + u * (cb[k] + u * (cc[k] + u * cd[k]));
    }

    private Vector3 LocalTangentAt(float s)
    {
        if (segments == 0) return Vector3.Zero;
        Split(s, out int k, out float u);
        return cb[k] + u * (2 * cc[k] + 3 * u * cd[k]);
    }

    private Vector3 WorldAt(float s, in Matrix4x4 m) => Vector3.Transform(LocalAt(s), m);

    // World-space speed |dC/ds| inside segment k.
    private float Speed(int k, float u, in Matrix4x4 m)
        => Vector3.TransformNormal(cb[k] + u * (2 * cc[k] + 3 * u * cd[k]), m).Length();

    private static readonly float[] GaussX = { -0.9061798459f, -0.5384693101f, 0f, 0.5384693101f, 0.9061798459f };
    private static readonly float[] GaussW = { 0.2369268851f, 0.4786286705f, 0.5688888889f, 0.4786286705f, 0.2369268851f };

    // Arc length from sample i to parameter sTo (in the same table interval), by Gauss-Legendre quadrature:
    // chords alone would make the speed along the arc jump where a segment's speed varies fast.
    private float Arc(int i, float sTo, in Matrix4x4 m)
    {
        float s0 = (float)i / resolution;
        float h = sTo - s0;
        if (h <= 0 || segments == 0) return 0;
        int k = Math.Min(i / resolution, segments - 1);
        float sum = 0;
        for (int n = 0; n < 5; n++) sum += GaussW[n] * Speed(k, s0 + h * 0.5f * (1f + GaussX[n]) - k, m);
        return sum * h * 0.5f;
    }

    private float DistanceToParam(float distance)
    {
        if (sampleCount < 2 || length <= 0) return 0;
        int lo = 0, hi = sampleCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (sampleDist[mid] <= distance) lo = mid; else hi = mid;
        }
        float span = sampleDist[hi] - sampleDist[lo];
        float sLo = (float)lo / resolution, sHi = (float)hi / resolution;
        float s = sLo + (span > 0 ? (distance - sampleDist[lo]) / span : 0) * (sHi - sLo);
        int k = Math.Min(lo / resolution, segments - 1);
        var m = builtFor;
        for (int it = 0; it < 4; it++)
        {
            float err = sampleDist[lo] + Arc(lo, s, m) - distance;
            if (MathF.Abs(err) < 1e-5f) break;
            float speed = Speed(k, s - k, m);
            if (speed < 1e-9f) break;
            s = Math.Clamp(s - err / speed, sLo, sHi);
        }
        return s;
    }

    private float ParamToDistance(float s)
    {
        if (sampleCount < 2) return 0;
        s = Math.Clamp(s, 0, segments);
        int i = Math.Min((int)(s * resolution), sampleCount - 2);
        return Math.Min(sampleDist[i] + Arc(i, s, builtFor), length);
    }

    private SplineSample SampleAtParam(float s, float distance)
    {
        var m = builtFor;
        var pos = points.Count == 0 ? Transform.Position : WorldAt(s, m);
        var fwd = Vector3.TransformNormal(LocalTangentAt(s), m);
        if (fwd.LengthSquared() < 1e-12f && sampleCount >= 2)
        {
            int i = Math.Clamp((int)(s * resolution), 0, sampleCount - 2);
            fwd = samplePos[i + 1] - samplePos[i];
        }
        fwd = fwd.LengthSquared() > 1e-12f ? Vector3.Normalize(fwd) : Transform.Forward;
        var rot = MathX.LookRotation(fwd, Transform.Up);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        float percent = length > 0 ? distance / length : 0;
        return new SplineSample(pos, fwd, up, rot, percent, distance);
    }
}
