using System.Numerics;

namespace Shoal.Platform;

/// <summary>
/// The shown part of a filled image as triangles, so painters need not redo the geometry.
/// Positions are in the element's own frame (as <see cref="RectTransform.rect"/>); uvs are
/// 0..1 across the rect with y up, for the painter to map onto the sprite's rectangle.
/// Clockwise is as seen on screen. Radial fills start, clockwise, at: 360 from the origin edge
/// (Bottom, Right, Top, Left); 180 from the side counter-clockwise of the origin edge's middle
/// (Bottom starts at the left); 90 from the edge counter-clockwise of the origin corner
/// (BottomLeft starts at the top).
/// </summary>
public static class ImageFill
{
    /// <summary>Appends triangles (three vertices each) of the visible part of <paramref name="image"/>; non-filled images give the whole rect.</summary>
    public static void BuildTriangles(Image image, List<Vector2> positions, List<Vector2> uvs)
        => BuildTriangles(image.GetDrawRect(), image.type == ImageType.Filled, image.fillMethod, image.fillOrigin, image.fillAmount, image.fillClockwise, positions, uvs);

    public static void BuildTriangles(UIRect r, bool filled, FillMethod method, int origin, float amount, bool clockwise, List<Vector2> positions, List<Vector2> uvs)
    {
        amount = MathX.Clamp01(amount);
        if (!filled) { Quad(r, 0, 0, 1, 1, positions, uvs); return; }
        if (amount <= 0 || r.width <= 0 || r.height <= 0) return;
        switch (method)
        {
            case FillMethod.Horizontal:
                if ((origin & 1) == 0) Quad(r, 0, 0, amount, 1, positions, uvs); else Quad(r, 1 - amount, 0, 1, 1, positions, uvs);
                return;
            case FillMethod.Vertical:
                if ((origin & 1) == 0) Quad(r, 0, 0, 1, amount, positions, uvs); else Quad(r, 0, 1 - amount, 1, 1, positions, uvs);
                return;
        }

        // Centre of the fan (in 0..1 of the rect) and its angular range [lo, lo + span] in degrees.
        Vector2 c; float lo, span;
        int o = origin & 3;
        switch (method)
        {
            case FillMethod.Radial90:
                c = o switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                lo = o switch { 0 => 0, 1 => 270, 2 => 180, _ => 90 };
                span = 90;
                break;
            case FillMethod.Radial180:
                c = o switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                lo = o switch { 0 => 0, 1 => -90, 2 => 180, _ => 90 };
                span = 180;
                break;
            default:
                c = new(0.5f, 0.5f);
                float start = o switch { 0 => 270, 1 => 0, 2 => 90, _ => 180 };
                lo = clockwise ? start - 360 : start;
                span = 360;
                break;
        }
        float a0 = clockwise ? lo + span : lo;
        float a1 = clockwise ? a0 - span * amount : a0 + span * amount;

        // Fan edges at the ends and at every rect corner between them, so the boundary is exact.
        Span<float> angles = stackalloc float[8];
        int n = 0;
        angles[n++] = a0;
        float from = MathF.Min(a0, a1), to = MathF.Max(a0, a1);
        Span<float> corners = stackalloc float[4];
        var cc = new Vector2(r.width * c.X, r.height * c.Y);
        corners[0] = Angle(new Vector2(r.width, r.height) - cc);
        corners[1] = Angle(new Vector2(0, r.height) - cc);
        corners[2] = Angle(new Vector2(0, 0) - cc);
        corners[3] = Angle(new Vector2(r.width, 0) - cc);
        Span<float> between = stackalloc float[6];
        int m = 0;
        foreach (var ca in corners)
            for (float k = -720; k <= 720; k += 360)
            {
                float a = ca + k;
                if (a > from + 1e-3f && a < to - 1e-3f && m < between.Length) between[m++] = a;
            }
        var inner = between[..m];
        inner.Sort();
        if (clockwise) inner.Reverse();
        foreach (var a in inner) angles[n++] = a;
        angles[n++] = a1;

        var centre = new Vector2(r.x, r.y) + cc;
        for (int i = 0; i + 1 < n; i++)
        {
            var p = Exit(r, centre, angles[i]);
            var q = Exit(r, centre, angles[i + 1]);
            Add(r, centre, positions, uvs); Add(r, p, positions, uvs); Add(r, q, positions, uvs);
        }
    }

    private static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X) * MathX.Rad2Deg;

    /// <summary>Where a ray from <paramref name="from"/> (inside or on the rect) leaves it.</summary>
    private static Vector2 Exit(UIRect r, Vector2 from, float degrees)
    {
        var d = new Vector2(MathF.Cos(degrees * MathX.Deg2Rad), MathF.Sin(degrees * MathX.Deg2Rad));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (r.xMax - from.X) / d.X);
        if (d.X < -1e-6f) t = MathF.Min(t, (r.xMin - from.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.yMax - from.Y) / d.Y);
        if (d.Y < -1e-6f) t = MathF.Min(t, (r.yMin - from.Y) / d.Y);
        if (t == float.MaxValue || t < 0) t = 0;
        var p = from + d * t;
        return new Vector2(Math.Clamp(p.X, r.xMin, r.xMax), Math.Clamp(p.Y, r.yMin, r.yMax));
    }

    private static void Add(UIRect r, Vector2 p, List<Vector2> positions, List<Vector2> uvs)
    {
        positions.Add(p);
        uvs.Add(new Vector2((p.X - r.x) / r.width, (p.Y - r.y) / r.height));
    }

    private static void Quad(UIRect r, float u0, float v0, float u1, float v1, List<Vector2> positions, List<Vector2> uvs)
    {
        Vector2 P(float u, float v) => new(r.x + r.width * u, r.y + r.height * v);
        var a = P(u0, v0); var b = P(u0, v1); var c = P(u1, v1); var d = P(u1, v0);
        positions.Add(a); positions.Add(b); positions.Add(c);
        positions.Add(a); positions.Add(c); positions.Add(d);
        uvs.Add(new(u0, v0)); uvs.Add(new(u0, v1)); uvs.Add(new(u1, v1));
        uvs.Add(new(u0, v0)); uvs.Add(new(u1, v1)); uvs.Add(new(u1, v0));
    }
}
