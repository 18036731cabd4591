using System.Numerics;
using Raylib_cs;
using Shoal.Platform;
using Image = Shoal.Platform.Image;
using Text = Shoal.Platform.Text;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Shoal.Desktop;

/// <summary>
/// Paints the UI over the 3D view in the event system's draw order: images (colour, every fill
/// method), plain and rich text (colour, bold, size), the pressed and disabled tints of controls,
/// and clipping where a mask holds its children. Screen pixels (origin bottom-left) are mapped
/// into the letterboxed view. Installs the real font metrics for text layout.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    private readonly FontSet fonts;
    private readonly List<Graphic> drawList = new();
    private readonly ClipStack clip = new();
    private readonly RlTexture white;
    private readonly TextureCache textures;
    private static readonly Func<Shoal.Platform.Texture2D, byte[]> pixels = t => t.Pixels;
    private ViewRect view;

    public UiPainter(FontSet fonts, TextureCache textures)
    {
        this.textures = textures;
        this.fonts = fonts;
        white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        TextMeasure.Width = (text, size, bold) => TextDraw.Width(fonts, text, size) + (bold ? BoldNudge(size) : 0f);
    }

    internal static float BoldNudge(float size) => MathF.Max(1f, size / 28f);

    public void Draw(World world, ViewRect view)
    {
        this.view = view;
        var events = world.FindSystem<UIEventSystem>();
        if (events == null) return;
        drawList.Clear();
        events.GetDrawList(drawList);
        for (int i = 0; i < drawList.Count; i++)
        {
            var g = drawList[i];
            if (!g.IsActiveAndEnabled) continue;
            bool clipped = g.TryGetScreenClip(out var c);
            if (clipped)
            {
                if (c.width <= 0 || c.height <= 0) continue;
                clip.Push(ToWindow(c));
            }
            switch (g)
            {
                case Image img: DrawImage(img); break;
                case Text txt: DrawText(txt); break;
            }
            if (clipped) { Rlgl.DrawRenderBatchActive(); clip.Clear(); }
        }
        drawList.Clear();
    }

    /// <summary>A screen rect (pixels, y up) as a window rectangle (y down) inside the view.</summary>
    private Rectangle ToWindow(UIRect r)
        => new(view.X + r.x, view.Y + view.Height - (r.y + r.height), r.width, r.height);

    private void DrawImage(Image img)
    {
        var col = ToRl(img.EffectiveColor);
        if (col.A == 0) return;
        var dst = ToWindow(img.rectTransform.ScreenRect);
        var tex = white;
        var uv = new Rectangle(0, 0, 1, 1);
        var sprite = img.sprite;
        if (sprite != null)
        {
            var t = sprite.Texture;
            var gt = textures.Get(t, t.Version, t.Width, t.Height, pixels, topRowFirst: true, smooth: t.FilterMode != FilterMode.Point);
            if (gt.Id != 0)
            {
                tex = gt;
                var (min, max) = sprite.UV;
                uv = new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
            }
        }
        if (img.type == ImageType.Filled)
            UiDraw.Filled(tex, dst, uv, col, Shape(img.fillMethod), img.fillAmount, img.fillOrigin, img.fillClockwise);
        else
            UiDraw.Quad(tex, dst, uv, col);
    }

    private static FillShape Shape(FillMethod m) => m switch
    {
        FillMethod.Horizontal => FillShape.Horizontal,
        FillMethod.Vertical => FillShape.Vertical,
        FillMethod.Radial90 => FillShape.Radial90,
        FillMethod.Radial180 => FillShape.Radial180,
        _ => FillShape.Radial360,
    };

    private void DrawText(Text t)
    {
        var effective = t.EffectiveColor;
        if (effective.a <= 0f || string.IsNullOrEmpty(t.text)) return;
        var rt = t.rectTransform;
        var local = rt.rect;
        var screen = rt.ScreenRect;
        float k = local.width > 0 ? screen.width / local.width : 1f;
        var layout = t.GetLayout();
        // Runs carry their own colour (rich text); the graphic's alpha and tint multiply them.
        var tint = effective;
        var baseColor = t.color;
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            float topY = screen.y + (line.Top - local.y) * k;
            for (int ri = 0; ri < line.Runs.Count; ri++)
            {
                var run = line.Runs[ri];
                float size = run.Run.Size * k;
                var rc = run.Run.Color;
                var c = new Shoal.Platform.Color(rc.r * Ratio(tint.r, baseColor.r), rc.g * Ratio(tint.g, baseColor.g), rc.b * Ratio(tint.b, baseColor.b), rc.a * Ratio(tint.a, baseColor.a));
                float lineH = TextMeasure.LineHeight(size);
                var pen = new Vector2(view.X + screen.x + run.X * k, view.Y + view.Height - topY + (lineH - size) * 0.5f);
                TextDraw.Run(fonts, run.Run.Text, pen, size, ToRl(c), run.Run.Bold);
            }
        }
    }

    // How much the effective colour differs from the label's own (canvas-group alpha, pressed tint).
    private static float Ratio(float effective, float own) => own > 1e-4f ? effective / own : effective;

    private static RlColor ToRl(Shoal.Platform.Color c) => Renderer.ToRl(c);

    public void Dispose() => TextMeasure.Width = null!;
}
