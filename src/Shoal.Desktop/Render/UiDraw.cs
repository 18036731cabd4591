using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Shoal.Desktop;

/// <summary>How much of an image is shown (the platform's fill methods, in our own terms).</summary>
internal enum FillShape { Full, Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Immediate-mode UI primitives in window pixels (origin top-left), textured or plain.</summary>
internal static class UiDraw
{
    /// <summary>A textured rectangle; <paramref name="uv"/> is the texture's part in 0..1 (top-left origin).</summary>
    public static void Quad(Texture2D tex, Rectangle dst, Rectangle uv, RlColor tint)
    {
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// Draws the filled part of an image. Horizontal fills grow from the left (origin 0) or right
    /// (1); vertical from the bottom (0) or top (1); radial fills sweep from the origin corner or
    /// edge, clockwise when asked.
    /// </summary>
    public static void Filled(Texture2D tex, Rectangle dst, Rectangle uv, RlColor tint, FillShape shape, float amount, int origin, bool clockwise)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return;
        if (shape == FillShape.Full || amount >= 1f) { Quad(tex, dst, uv, tint); return; }
        switch (shape)
        {
            case FillShape.Horizontal:
            {
                float w = dst.Width * amount, uw = uv.Width * amount;
                if (origin == 1) Quad(tex, new Rectangle(dst.X + dst.Width - w, dst.Y, w, dst.Height), new Rectangle(uv.X + uv.Width - uw, uv.Y, uw, uv.Height), tint);
                else Quad(tex, new Rectangle(dst.X, dst.Y, w, dst.Height), new Rectangle(uv.X, uv.Y, uw, uv.Height), tint);
                return;
            }
            case FillShape.Vertical:
            {
                float h = dst.Height * amount, uh = uv.Height * amount;
                if (origin == 1) Quad(tex, new Rectangle(dst.X, dst.Y, dst.Width, h), new Rectangle(uv.X, uv.Y, uv.Width, uh), tint);
                else Quad(tex, new Rectangle(dst.X, dst.Y + dst.Height - h, dst.Width, h), new Rectangle(uv.X, uv.Y + uv.Height - uh, uv.Width, uh), tint);
                return;
            }
            default:
                Radial(tex, dst, uv, tint, shape, amount, origin, clockwise);
                return;
        }
    }

    // Radial fills as a triangle fan around a pivot, each point found on the rectangle's edge.
    private static void Radial(Texture2D tex, Rectangle dst, Rectangle uv, RlColor tint, FillShape shape, float amount, int origin, bool clockwise)
    {
        // Work in a unit square with y up: (0,0) bottom-left.
        Vector2 pivot; float start, sweep;
        switch (shape)
        {
            case FillShape.Radial90:
                // origin: 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right
                pivot = origin switch { 1 => new(0, 1), 2 => new(1, 1), 3 => new(1, 0), _ => new(0, 0) };
                start = origin switch { 1 => 270f, 2 => 180f, 3 => 90f, _ => 0f };
                sweep = 90f;
                if (clockwise) start += 90f;
                break;
            case FillShape.Radial180:
                // origin: 0 bottom, 1 left, 2 top, 3 right
                pivot = origin switch { 1 => new(0, 0.5f), 2 => new(0.5f, 1), 3 => new(1, 0.5f), _ => new(0.5f, 0) };
                start = origin switch { 1 => 270f, 2 => 180f, 3 => 90f, _ => 0f };
                sweep = 180f;
                if (clockwise) start += 180f;
                break;
            default:
                // origin: 0 bottom, 1 right, 2 top, 3 left
                pivot = new(0.5f, 0.5f);
                start = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
                sweep = 360f;
                break;
        }
        float dir = clockwise ? -1f : 1f;
        float total = sweep * amount;
        int steps = Math.Max(2, (int)MathF.Ceiling(total / 7.5f));
        // Either winding may come out of the fan; Raylib's 2D culls back faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vector2 prev = EdgePoint(pivot, start);
        for (int i = 1; i <= steps; i++)
        {
            var next = EdgePoint(pivot, start + dir * total * i / steps);
            Vertex(tex, dst, uv, pivot);
            if (clockwise) { Vertex(tex, dst, uv, prev); Vertex(tex, dst, uv, next); }
            else { Vertex(tex, dst, uv, next); Vertex(tex, dst, uv, prev); }
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Texture2D tex, Rectangle dst, Rectangle uv, Vector2 unit)
    {
        Rlgl.TexCoord2f(uv.X + unit.X * uv.Width, uv.Y + (1f - unit.Y) * uv.Height);
        Rlgl.Vertex2f(dst.X + unit.X * dst.Width, dst.Y + (1f - unit.Y) * dst.Height);
    }

    /// <summary>Where a ray from the pivot at the given angle (degrees, counter-clockwise from +x) leaves the unit square.</summary>
    internal static Vector2 EdgePoint(Vector2 pivot, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (1 - pivot.X) / d.X);
        if (d.X < -1e-6f) t = MathF.Min(t, -pivot.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1 - pivot.Y) / d.Y);
        if (d.Y < -1e-6f) t = MathF.Min(t, -pivot.Y / d.Y);
        if (t == float.MaxValue || t < 0) t = 0;
        var p = pivot + d * t;
        return new Vector2(Math.Clamp(p.X, 0, 1), Math.Clamp(p.Y, 0, 1));
    }
}

/// <summary>Nested clipping rectangles for masks, intersected, in window pixels.</summary>
internal sealed class ClipStack
{
    private readonly Stack<Rectangle> stack = new();

    public void Push(Rectangle r)
    {
        if (stack.Count > 0) r = Intersect(stack.Peek(), r);
        stack.Push(r);
        Apply(r);
    }

    public void Pop()
    {
        stack.Pop();
        Rlgl.DrawRenderBatchActive();
        if (stack.Count > 0) Apply(stack.Peek()); else Raylib.EndScissorMode();
    }

    public void Clear() { if (stack.Count > 0) { stack.Clear(); Raylib.EndScissorMode(); } }

    private static void Apply(Rectangle r)
        => Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    internal static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
