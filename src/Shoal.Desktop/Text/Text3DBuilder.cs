/*
 * Lays out text as one textured quad per visible glyph and uploads the result as a single mesh. A
 * first pass measures each line through TextDraw, because the block's size must be known before
 * the anchor can place it. A second pass walks a pen along each line, collecting positions, atlas
 * coordinates and indices in parallel lists.
 */
using System.Numerics;
using Raylib_cs;
using Shoal.Platform;

namespace Shoal.Desktop;

/// <summary>Builds a flat mesh of glyph quads for 3D text, textured from the UI font's atlas.</summary>
internal static unsafe class Text3DBuilder
{
    /// <summary>
    /// A white mesh of <paramref name="text"/> in the local x-y plane, readable from a camera
    /// looking along +z, each line <paramref name="lineHeight"/> units tall, placed so that the
    /// anchor point of the block sits at the origin.
    /// </summary>
    public static Raylib_cs.Mesh? Build(FontSet fs, string text, float lineHeight, float lineSpacing, TextAnchor anchor, TextAlignment alignment)
    {
        var font = fs.Font;
        float atlasW = font.Texture.Width, atlasH = font.Texture.Height;
        float scale = lineHeight / font.BaseSize;
        int pad = font.GlyphPadding;
        string[] lines = text.Split('\n');
        // The floor of 0.1 keeps later lines stepping downwards even when the spacing is zero or
        // negative.
        float step = lineHeight * MathF.Max(0.1f, lineSpacing);
        // The last line adds its full height, not a step: three lines of height 1 at spacing 1.2
        // give 1 + 1.2 * 2 = 3.4.
        float blockH = lineHeight + step * (lines.Length - 1);
        var widths = new float[lines.Length];
        float blockW = 0;
        for (int i = 0; i < lines.Length; i++) { widths[i] = TextDraw.Width(fs, lines[i], font.BaseSize) * scale; blockW = MathF.Max(blockW, widths[i]); }
        // Relies on the enum's row-by-row order: value 5 gives column 2, row 1, so left is -blockW
        // and top is blockH / 2.
        int col = (int)anchor % 3, row = (int)anchor / 3; // 0 left/upper, 1 centre/middle, 2 right/lower
        float left = -blockW * col / 2f;
        float top = blockH * row / 2f;

        var pos = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            // Alignment shifts a line only within the block: in a block 10 wide, a line of 6
            // starts 2 in when centred, 4 when right-aligned.
            float penX = left + alignment switch { TextAlignment.Center => (blockW - widths[li]) / 2f, TextAlignment.Right => blockW - widths[li], _ => 0f };
            float lineTop = top - li * step;
            for (int i = 0; i < line.Length; i++)
            {
                int cp = char.IsHighSurrogate(line[i]) && i + 1 < line.Length ? char.ConvertToUtf32(line[i], line[++i]) : line[i];
                int gi = Raylib.GetGlyphIndex(font, cp);
                var g = font.Glyphs[gi];
                var rec = font.Recs[gi];
                if (cp != ' ' && rec.Width > 0)
                {
                    // The quad and its atlas rectangle both grow by the padding on each side, so
                    // the glyph keeps its size.
                    float x0 = penX + (g.OffsetX - pad) * scale;
                    float y0 = lineTop - (g.OffsetY - pad) * scale;
                    float x1 = x0 + (rec.Width + 2 * pad) * scale;
                    float y1 = y0 - (rec.Height + 2 * pad) * scale;
                    float u0 = (rec.X - pad) / atlasW, v0 = (rec.Y - pad) / atlasH;
                    float u1 = (rec.X + rec.Width + pad) / atlasW, v1 = (rec.Y + rec.Height + pad) / atlasH;
                    int b = pos.Count;
                    pos.Add(new Vector3(x0, y0, 0)); uv.Add(new Vector2(u0, v0));
                    pos.Add(new Vector3(x1, y0, 0)); uv.Add(new Vector2(u1, v0));
                    pos.Add(new Vector3(x1, y1, 0)); uv.Add(new Vector2(u1, v1));
                    pos.Add(new Vector3(x0, y1, 0)); uv.Add(new Vector2(u0, v1));
                    // Two triangles share the b to b + 2 diagonal, wound to face -z like the
                    // normals below.
                    idx.Add(b); idx.Add(b + 1); idx.Add(b + 2); idx.Add(b); idx.Add(b + 2); idx.Add(b + 3);
                }
                // Spaces draw no quad but still move the pen.
                penX += TextDraw.Advance(fs, cp, font.BaseSize) * scale;
            }
        }
        // Blank text gives null, and so does text over the vertex limit, which is dropped whole
        // rather than cut short.
        if (pos.Count == 0 || pos.Count > MeshUpload.MaxVertices) return null;
        var normals = new Vector3[pos.Count];
        Array.Fill(normals, -Vector3.UnitZ);
        var rgba = new byte[pos.Count * 4];
        Array.Fill(rgba, (byte)255);
        return MeshUpload.Create(pos.ToArray(), normals, uv.ToArray(), rgba, idx.ToArray());
    }
}
