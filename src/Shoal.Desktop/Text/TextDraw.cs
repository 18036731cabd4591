using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Shoal.Desktop;

/// <summary>Glyph-by-glyph text layout and drawing on a <see cref="FontSet"/>, without per-frame allocation.</summary>
internal static unsafe class TextDraw
{
    /// <summary>Horizontal advance of one character at the given size in pixels.</summary>
    public static float Advance(FontSet fs, int codepoint, float size)
    {
        var font = fs.Font;
        float scale = size / font.BaseSize;
        int gi = Raylib.GetGlyphIndex(font, codepoint);
        var g = font.Glyphs[gi];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[gi].Width;
        return adv * scale + fs.Spacing(size);
    }

    public static float Width(FontSet fs, ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++) w += Advance(fs, Codepoint(text, ref i), size);
        return w;
    }

    /// <summary>Draws a run starting at the pen position (top-left of the line); returns the pen's x after it.</summary>
    public static float Run(FontSet fs, ReadOnlySpan<char> text, Vector2 pen, float size, RlColor color, bool bold)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Codepoint(text, ref i);
            if (cp != ' ' && cp != '\t')
            {
                Raylib.DrawTextCodepoint(fs.Font, cp, pen, size, color);
                // A fake bold for runs marked bold: the font is already bold, so thicken by a nudge.
                if (bold) Raylib.DrawTextCodepoint(fs.Font, cp, pen + new Vector2(MathF.Max(1f, size / 28f), 0), size, color);
            }
            pen.X += Advance(fs, cp, size);
        }
        return pen.X;
    }

    private static int Codepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            return char.ConvertToUtf32(c, s[++i]);
        return c;
    }
}
