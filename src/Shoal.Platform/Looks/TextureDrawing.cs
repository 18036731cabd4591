using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shoal.Platform;

/// <summary>
/// Drawing into textures for pictures made in code (icons, labels, particle sprites). Shapes
/// are alpha-blended over what is there, with a one-pixel soft edge. Coordinates are pixels,
/// y down from the top row; a pixel's centre is at (x + 0.5, y + 0.5).
/// </summary>
public static class TextureDrawing
{
    public static void FillRect(Texture2D t, float x, float y, float w, float h, Color c)
        => FillRoundedRect(t, x, y, w, h, 0, c);

    public static void FillCircle(Texture2D t, Vector2 centre, float radius, Color c)
    {
        Cover(t, centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius, c,
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => radius - Vector2.Distance(p, centre));
    }

    /// <summary>A ring of the given thickness.</summary>
    public static void DrawCircle(Texture2D t, Vector2 centre, float radius, float thickness, Color c)
    {
        float half = thickness / 2;
        Cover(t, centre.X - radius - half, centre.Y - radius - half, centre.X + radius + half, centre.Y + radius + half, c,
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => half - MathF.Abs(Vector2.Distance(p, centre) - radius));
    }

    public static void FillRoundedRect(Texture2D t, float x, float y, float w, float h, float radius, Color c)
    {
        radius = Math.Clamp(radius, 0, MathF.Min(w, h) / 2);
        var centre = new Vector2(x + w / 2, y + h / 2);
        var half = new Vector2(w / 2 - radius, h / 2 - radius);
        Cover(t, x, y, x + w, y + h, c, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
        {
            var q = Vector2.Abs(p - centre) - half;
            float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0);
            return radius - outside;
        });
    }

    /// <summary>A line with round ends.</summary>
    public static void DrawLine(Texture2D t, Vector2 a, Vector2 b, float thickness, Color c)
    {
        float half = thickness / 2;
        var ab = b - a;
        float len2 = ab.LengthSquared();
        Cover(t, MathF.Min(a.X, b.X) - half, MathF.Min(a.Y, b.Y) - half, MathF.Max(a.X, b.X) + half, MathF.Max(a.Y, b.Y) + half, c, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
        {
            float k = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
            return half - Vector2.Distance(p, a + ab * k);
        });
    }

    /// <summary>A filled convex or concave polygon (even-odd rule), e.g. a star.</summary>
    public static void FillPolygon(Texture2D t, ReadOnlySpan<Vector2> points, Color c)
    {
        if (points.Length < 3) return;
        var pts = points.ToArray();
        float minX = pts.Min(p => p.X), minY = pts.Min(p => p.Y), maxX = pts.Max(p => p.X), maxY = pts.Max(p => p.Y);
        Cover(t, minX, minY, maxX, maxY, c, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
        {
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                Vector2 a = pts[j], b = pts[i], e = b - a;
                float k = e.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0, 1) : 0;
                d = MathF.Min(d, Vector2.Distance(p, a + e * k));
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
            }
            return inside ? d : -d;
        });
    }

    /// <summary>A star of <paramref name="points"/> tips.</summary>
    public static void FillStar(Texture2D t, Vector2 centre, float outerRadius, float innerRadius, int points, Color c, float rotationDegrees = -90)
    {
        points = Math.Max(3, points);
        var p = new Vector2[points * 2];
        for (int i = 0; i < p.Length; i++)
        {
            float a = (rotationDegrees + 180f * i / points) * MathX.Deg2Rad;
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            p[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        FillPolygon(t, p, c);
    }

    /// <summary>A radial glow: <paramref name="c"/> at the centre fading to transparent at the radius.</summary>
    public static void FillRadialGradient(Texture2D t, Vector2 centre, float radius, Color c, float falloff = 2f)
    {
        int x0 = (int)MathF.Floor(centre.X - radius), y0 = (int)MathF.Floor(centre.Y - radius);
        int x1 = (int)MathF.Ceiling(centre.X + radius), y1 = (int)MathF.Ceiling(centre.Y + radius);
        for (int y = Math.Max(0, y0); y < Math.Min(t.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(t.Width, x1); x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) / radius;
                if (d >= 1) continue;
                t.BlendPixel(x, y, c.WithAlpha(c.a * MathF.Pow(1 - d, falloff)));
            }
    }

    /// <summary>Width in pixels of <paramref name="text"/> in the built-in font at a whole-pixel scale.</summary>
    public static int MeasureText(string text, int scale = 1)
    {
        int widest = 0;
        foreach (var line in text.Split('\n'))
            widest = Math.Max(widest, line.Length == 0 ? 0 : (line.Length * PixelFont.Advance - 1) * scale);
        return widest;
    }

    public static int TextHeight(string text, int scale = 1)
        => (text.Split('\n').Length * (PixelFont.GlyphHeight + 2) - 2) * scale;

    /// <summary>Draws text in the built-in 5 x 7 font; (x, y) is the top-left of the first glyph.</summary>
    public static void DrawText(Texture2D t, string text, int x, int y, int scale, Color c)
    {
        scale = Math.Max(1, scale);
        int cx = x, cy = y;
        foreach (var ch in text)
        {
            if (ch == '\n') { cx = x; cy += (PixelFont.GlyphHeight + 2) * scale; continue; }
            var g = PixelFont.Glyph(ch);
            for (int row = 0; row < PixelFont.GlyphHeight; row++)
                for (int col = 0; col < PixelFont.GlyphWidth; col++)
                    if ((g[row] & (1 << (PixelFont.GlyphWidth - 1 - col))) != 0)
                        for (int sy = 0; sy < scale; sy++)
                            for (int sx = 0; sx < scale; sx++)
                                t.BlendPixel(cx + col * scale + sx, cy + row * scale + sy, c);
            cx += PixelFont.Advance * scale;
        }
    }

    /// <summary>Text centred on a point, at the largest whole scale that fits <paramref name="maxWidth"/> (if given).</summary>
    public static void DrawTextCentered(Texture2D t, string text, Vector2 centre, int scale, Color c, int maxWidth = 0)
    {
        if (maxWidth > 0) while (scale > 1 && MeasureText(text, scale) > maxWidth) scale--;
        int w = MeasureText(text, scale), h = TextHeight(text, scale);
        DrawText(t, text, (int)MathF.Round(centre.X - w / 2f), (int)MathF.Round(centre.Y - h / 2f), scale, c);
    }

    /// <summary>Text with a one-scale-pixel outline, so it reads on any background.</summary>
    public static void DrawTextOutlined(Texture2D t, string text, int x, int y, int scale, Color c, Color outline)
    {
        for (int oy = -1; oy <= 1; oy++)
            for (int ox = -1; ox <= 1; ox++)
                if (ox != 0 || oy != 0) DrawText(t, text, x + ox * scale, y + oy * scale, scale, outline);
        DrawText(t, text, x, y, scale, c);
    }

    // ---- ready-made particle sprites -----------------------------------------------------

    /// <summary>A white disc that fades out towards its edge (bubbles, splashes, smoke).</summary>
    public static Texture2D SoftCircle(int size = 64)
    {
        var t = new Texture2D(size, size, Color.Clear, "SoftCircle");
        FillRadialGradient(t, new Vector2(size / 2f), size / 2f, Color.White, 1.5f);
        return t;
    }

    /// <summary>A white five-pointed star with a faint glow.</summary>
    public static Texture2D Star(int size = 64)
    {
        var t = new Texture2D(size, size, Color.Clear, "Star");
        FillRadialGradient(t, new Vector2(size / 2f), size / 2f, Color.White.WithAlpha(0.35f), 2f);
        FillStar(t, new Vector2(size / 2f), size * 0.46f, size * 0.2f, 5, Color.White);
        return t;
    }

    /// <summary>A four-rayed white spark.</summary>
    public static Texture2D Spark(int size = 64)
    {
        var t = new Texture2D(size, size, Color.Clear, "Spark");
        var c = new Vector2(size / 2f);
        FillRadialGradient(t, c, size * 0.3f, Color.White, 2f);
        FillStar(t, c, size * 0.5f, size * 0.08f, 4, Color.White, 0);
        return t;
    }

    // Runs over the pixels of a box; coverage(p) is the signed distance to the edge (> 0 inside).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Cover(Texture2D t, float minX, float minY, float maxX, float maxY, Color c, Func<Vector2, float> coverage)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX) - 1), y0 = Math.Max(0, (int)MathF.Floor(minY) - 1);
        int x1 = Math.Min(t.Width, (int)MathF.Ceiling(maxX) + 1), y1 = Math.Min(t.Height, (int)MathF.Ceiling(maxY) + 1);
        // A fully covered pixel of an opaque colour is that colour's bytes: stored directly, the
        // conversion done once (pictures are drawn in code at start, and most of a shape is inside).
        bool opaque = c.a >= 1;
        var (r, g, b, a) = Texture2D.ToBytes(c);
        var px = t.Pixels;
        int direct = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float k = MathX.Clamp01(coverage(new Vector2(x + 0.5f, y + 0.5f)) + 0.5f);
                if (k <= 0) continue;
                if (k >= 1 && opaque)
                {
                    int i = (y * t.Width + x) * 4;
                    px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
                    direct++;
                }
                else t.BlendPixel(x, y, k >= 1 ? c : c.WithAlpha(c.a * k));
            }
        t.Touched(direct);
    }
}
