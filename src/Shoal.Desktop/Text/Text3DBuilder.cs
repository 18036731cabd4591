using System.Numerics;
using Raylib_cs;

namespace Shoal.Desktop;

/// <summary>Builds a flat mesh of glyph quads for 3D text, textured from the UI font's atlas.</summary>
internal static unsafe class Text3DBuilder
{
    /// <summary>
    /// A mesh of <paramref name="text"/> centred on the origin in the local x-y plane (facing -z,
    /// the way a sign faces a camera behind it), one line <paramref name="lineHeight"/> units tall.
    /// </summary>
    public static Raylib_cs.Mesh? Build(FontSet fs, string text, float lineHeight, Vector4 colour)
    {
        var font = fs.Font;
        float atlasW = font.Texture.Width, atlasH = font.Texture.Height;
        float scale = lineHeight / font.BaseSize;
        int pad = font.GlyphPadding;
        var pos = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        string[] lines = text.Split('\n');
        float totalH = lines.Length * lineHeight;
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            float width = TextDraw.Width(fs, line, font.BaseSize) * scale;
            float penX = -width / 2f;
            float top = totalH / 2f - li * lineHeight;
            for (int i = 0; i < line.Length; i++)
            {
                int cp = char.IsHighSurrogate(line[i]) && i + 1 < line.Length ? char.ConvertToUtf32(line[i], line[++i]) : line[i];
                int gi = Raylib.GetGlyphIndex(font, cp);
                var g = font.Glyphs[gi];
                var rec = font.Recs[gi];
                if (cp != ' ' && rec.Width > 0)
                {
                    float x0 = penX + (g.OffsetX - pad) * scale;
                    float y0 = top - (g.OffsetY - pad) * scale;
                    float x1 = x0 + (rec.Width + 2 * pad) * scale;
                    float y1 = y0 - (rec.Height + 2 * pad) * scale;
                    float u0 = (rec.X - pad) / atlasW, v0 = (rec.Y - pad) / atlasH;
                    float u1 = (rec.X + rec.Width + pad) / atlasW, v1 = (rec.Y + rec.Height + pad) / atlasH;
                    int b = pos.Count;
                    pos.Add(new Vector3(x0, y0, 0)); uv.Add(new Vector2(u0, v0));
                    pos.Add(new Vector3(x1, y0, 0)); uv.Add(new Vector2(u1, v0));
                    pos.Add(new Vector3(x1, y1, 0)); uv.Add(new Vector2(u1, v1));
                    pos.Add(new Vector3(x0, y1, 0)); uv.Add(new Vector2(u0, v1));
                    idx.Add(b); idx.Add(b + 1); idx.Add(b + 2); idx.Add(b); idx.Add(b + 2); idx.Add(b + 3);
                }
                penX += TextDraw.Advance(fs, cp, font.BaseSize) * scale;
            }
        }
        if (pos.Count == 0 || pos.Count > MeshUpload.MaxVertices) return null;
        var normals = new Vector3[pos.Count];
        Array.Fill(normals, -Vector3.UnitZ);
        var rgba = new byte[pos.Count * 4];
        for (int i = 0; i < pos.Count; i++)
        {
            rgba[i * 4] = B(colour.X); rgba[i * 4 + 1] = B(colour.Y); rgba[i * 4 + 2] = B(colour.Z); rgba[i * 4 + 3] = B(colour.W);
        }
        return MeshUpload.Create(pos.ToArray(), normals, uv.ToArray(), rgba, idx.ToArray());
    }

    private static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
