using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Gates;

/// <summary>The label pictures of the gates, indexed by <see cref="GateType"/> value.</summary>
public sealed class GatesData
{
    public const int LabelWidth = 320, LabelHeight = 160;

    public Texture2D[] texture = Array.Empty<Texture2D>();

    private static readonly Lazy<GatesData> shared = new(Create);

    /// <summary>
    /// One set of labels for the whole process: they are drawn once and never edited, so every
    /// level (and every world) can show the same pictures.
    /// </summary>
    public static GatesData Default => shared.Value;

    public static GatesData Create()
    {
        var data = new GatesData { texture = new Texture2D[GateTypes.Count] };
        // Each label is its own picture: drawn side by side.
        Parallel.For(0, GateTypes.Count, i => data.texture[i] = DrawLabel((GateType)i));
        return data;
    }

    /// <summary>
    /// A big, outlined label readable from the run camera: green for gains, red for losses,
    /// with a lightning bolt on booster gates.
    /// </summary>
    public static Texture2D DrawLabel(GateType type)
    {
        var row = GateTypes.Row(type);
        bool booster = row.IsBooster;
        var t = new Texture2D(LabelWidth, LabelHeight, Color.Clear, "GateLabel_" + type);
        Color fill = row.LabelFill, rim = row.LabelRim, outline = row.LabelOutline;

        TextureDrawing.FillRoundedRect(t, 0, 0, LabelWidth, LabelHeight, 28, rim);
        TextureDrawing.FillRoundedRect(t, 8, 8, LabelWidth - 16, LabelHeight - 16, 22, fill);

        string text = row.Label;
        float left = 16, right = LabelWidth - 16;
        if (booster)
        {
            DrawBolt(t, new Vector2(62, LabelHeight / 2f), 54, outline);
            left = 112;
        }
        int maxWidth = (int)(right - left) - 12;
        int scale = 12;
        while (scale > 2 && TextWidth(text, scale) > maxWidth) scale--;
        int w = TextWidth(text, scale), h = PixelFont.GlyphHeight * scale;
        int x = (int)MathF.Round((left + right) / 2f - w / 2f), y = (LabelHeight - h) / 2;
        DrawBold(t, text, x, y, scale, Color.White, outline);
        return t;
    }

    /// <summary>Width with the bold offset and the outline on both sides.</summary>
    private static int TextWidth(string text, int scale)
        => TextureDrawing.MeasureText(text, scale) + BoldOffset(scale) + 2 * scale;

    private static int BoldOffset(int scale) => Math.Max(1, scale / 3);

    private static void DrawBold(Texture2D t, string text, int x, int y, int scale, Color c, Color outline)
    {
        int b = BoldOffset(scale);
        for (int oy = -1; oy <= 1; oy++)
            for (int ox = -1; ox <= 1; ox++)
            {
                if (ox == 0 && oy == 0) continue;
                TextureDrawing.DrawText(t, text, x + ox * scale, y + oy * scale, scale, outline);
                TextureDrawing.DrawText(t, text, x + b + ox * scale, y + oy * scale, scale, outline);
            }
        TextureDrawing.DrawText(t, text, x, y, scale, c);
        TextureDrawing.DrawText(t, text, x + b, y, scale, c);
    }

    /// <summary>A yellow lightning bolt with a dark edge, the booster's sign.</summary>
    private static void DrawBolt(Texture2D t, Vector2 c, float size, Color edge)
    {
        Span<Vector2> bolt = stackalloc Vector2[7];
        void Shape(Span<Vector2> p, float k)
        {
            p[0] = c + new Vector2(0.18f, -1f) * size * k;
            p[1] = c + new Vector2(-0.5f, 0.12f) * size * k;
            p[2] = c + new Vector2(-0.04f, 0.12f) * size * k;
            p[3] = c + new Vector2(-0.2f, 1f) * size * k;
            p[4] = c + new Vector2(0.5f, -0.16f) * size * k;
            p[5] = c + new Vector2(0.04f, -0.16f) * size * k;
            p[6] = c + new Vector2(0.3f, -1f) * size * k;
        }
        Shape(bolt, 1.15f);
        TextureDrawing.FillPolygon(t, bolt, edge);
        Shape(bolt, 0.95f);
        TextureDrawing.FillPolygon(t, bolt, new Color(1f, 0.88f, 0.15f, 1f));
    }
}
