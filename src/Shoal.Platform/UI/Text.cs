using System.Globalization;
using System.Numerics;
using System.Text;

namespace Shoal.Platform;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>A stretch of text in one style.</summary>
public readonly struct TextRun
{
    public TextRun(string text, Color color, bool bold, bool italic, float size)
    { Text = text; Color = color; Bold = bold; Italic = italic; Size = size; }
    public string Text { get; }
    public Color Color { get; }
    public bool Bold { get; }
    public bool Italic { get; }
    public float Size { get; }
    public override string ToString() => $"'{Text}' {Color} {(Bold ? "b " : "")}{(Italic ? "i " : "")}{Size}";
}

/// <summary>
/// Font metrics for layout. The painter installs real ones; the default is a monospace estimate
/// (advance 0.55 of the size, 0.6 when bold; line height 1.2 of the size), good enough headless.
/// </summary>
public static class TextMeasure
{
    public delegate float WidthFunc(ReadOnlySpan<char> text, float size, bool bold);

    private static WidthFunc width = DefaultWidth;
    private static Func<float, float> lineHeight = DefaultLineHeight;

    /// <summary>Bumped when a hook changes, so cached layouts are redone.</summary>
    public static int Version { get; private set; }

    public static WidthFunc Width { get => width; set { width = value ?? DefaultWidth; Version++; } }
    public static Func<float, float> LineHeight { get => lineHeight; set { lineHeight = value ?? DefaultLineHeight; Version++; } }

    public static float DefaultWidth(ReadOnlySpan<char> text, float size, bool bold) => text.Length * size * (bold ? 0.6f : 0.55f);
    public static float DefaultLineHeight(float size) => size * 1.2f;
}

/// <summary>
/// Rich-text markup: &lt;color=#RRGGBB&gt; (or #RGB, #RRGGBBAA, or a colour name), &lt;b&gt;,
/// &lt;i&gt;, &lt;size=N&gt;, each closed by its end tag. A tag that is unknown, malformed or
/// closes something not open is kept as text.
/// </summary>
public static class RichText
{
    private enum Kind { Color, Bold, Italic, Size }

    private static readonly Dictionary<string, Color> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Black, ["white"] = Color.White, ["red"] = Color.Red, ["green"] = Color.Hex("#008000"),
        ["lime"] = Color.Green, ["blue"] = Color.Blue, ["yellow"] = Color.Hex("#FFFF00"), ["cyan"] = Color.Hex("#00FFFF"),
        ["aqua"] = Color.Hex("#00FFFF"), ["magenta"] = Color.Hex("#FF00FF"), ["fuchsia"] = Color.Hex("#FF00FF"),
        ["grey"] = Color.Hex("#808080"), ["gray"] = Color.Hex("#808080"), ["orange"] = Color.Hex("#FFA500"),
        ["purple"] = Color.Hex("#800080"), ["brown"] = Color.Hex("#A52A2A"), ["silver"] = Color.Hex("#C0C0C0"),
        ["maroon"] = Color.Hex("#800000"), ["navy"] = Color.Hex("#000080"), ["olive"] = Color.Hex("#808000"),
        ["teal"] = Color.Hex("#008080"), ["darkblue"] = Color.Hex("#0000A0"), ["lightblue"] = Color.Hex("#ADD8E6"),
    };

    public static bool TryParseColor(string value, out Color c)
    {
        value = value.Trim().Trim('"', '\'');
        if (value.StartsWith('#')) return Color.TryParseHtml(value, out c);
        return names.TryGetValue(value, out c);
    }

    [ThreadStatic] private static StringBuilder? pending;
    [ThreadStatic] private static List<(Kind kind, Color color, float size)>? open;

    /// <summary>Splits <paramref name="text"/> into styled runs; adjacent runs of one style are merged.</summary>
    public static List<TextRun> Parse(string? text, Color baseColor, float baseSize, bool baseBold = false, bool baseItalic = false)
    {
        var runs = new List<TextRun>();
        Parse(text, baseColor, baseSize, baseBold, baseItalic, runs);
        return runs;
    }

    /// <summary>As <see cref="Parse(string?, Color, float, bool, bool)"/>, into <paramref name="runs"/> (cleared first).</summary>
    public static void Parse(string? text, Color baseColor, float baseSize, bool baseBold, bool baseItalic, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        // No tag can open without a '<': one run of the text itself, no copy (a counter's label changes often).
        if (text.IndexOf('<') < 0) { runs.Add(new TextRun(text, baseColor, baseBold, baseItalic, baseSize)); return; }
        var stack = open ??= new List<(Kind kind, Color color, float size)>();
        var sb = pending ??= new StringBuilder();
        stack.Clear();
        sb.Clear();
        Color color = baseColor; float size = baseSize; bool bold = baseBold, italic = baseItalic;

        void Flush()
        {
            if (sb.Length == 0) return;
            var s = sb.ToString();
            sb.Clear();
            if (runs.Count > 0)
            {
                var last = runs[^1];
                if (last.Color == color && last.Bold == bold && last.Italic == italic && last.Size == size)
                { runs[^1] = new TextRun(last.Text + s, color, bold, italic, size); return; }
            }
            runs.Add(new TextRun(s, color, bold, italic, size));
        }

        void Restyle()
        {
            color = baseColor; size = baseSize; bold = baseBold; italic = baseItalic;
            foreach (var (k, c, z) in stack)
                switch (k)
                {
                    case Kind.Color: color = c; break;
                    case Kind.Size: size = z; break;
                    case Kind.Bold: bold = true; break;
                    case Kind.Italic: italic = true; break;
                }
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            int close = ch == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0) { sb.Append(ch); i++; continue; }
            var tag = text.Substring(i + 1, close - i - 1);
            if (TryOpen(tag, out var entry))
            {
                Flush(); stack.Add(entry); Restyle(); i = close + 1; continue;
            }
            if (tag.StartsWith('/') && KindOf(tag[1..]) is Kind k)
            {
                int at = stack.Count - 1;
                while (at >= 0 && stack[at].kind != k) at--;
                if (at >= 0) { Flush(); stack.RemoveAt(at); Restyle(); i = close + 1; continue; }
            }
            sb.Append(ch); i++;
        }
        Flush();
    }

    /// <summary>The text with the markup that <see cref="Parse"/> understands removed.</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.IndexOf('<') < 0) return text; // nothing to strip: no copy
        var sb = new StringBuilder();
        foreach (var r in Parse(text, Color.White, 1f)) sb.Append(r.Text);
        return sb.ToString();
    }

    private static Kind? KindOf(string name) => name.ToLowerInvariant() switch
    {
        "color" => Kind.Color, "b" => Kind.Bold, "i" => Kind.Italic, "size" => Kind.Size, _ => null,
    };

    private static bool TryOpen(string tag, out (Kind, Color, float) entry)
    {
        entry = default;
        int eq = tag.IndexOf('=');
        var name = eq < 0 ? tag : tag[..eq];
        var value = eq < 0 ? null : tag[(eq + 1)..];
        switch (name.ToLowerInvariant())
        {
            case "b" when value == null: entry = (Kind.Bold, default, 0); return true;
            case "i" when value == null: entry = (Kind.Italic, default, 0); return true;
            case "color" when value != null && TryParseColor(value, out var c): entry = (Kind.Color, c, 0); return true;
            case "size" when value != null && float.TryParse(value.Trim().Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out var z) && z > 0:
                entry = (Kind.Size, default, z); return true;
            default: return false;
        }
    }
}

/// <summary>A UI text label: plain, or rich when <see cref="richText"/> is on (the default).</summary>
public class Text : Graphic
{
    public string text = "";
    public int fontSize = 40;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool bold;
    public bool italic;
    public bool richText = true;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    // Overflow rather than truncation: real and estimated metrics differ, and a clipped word hides more than it saves.
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    public float lineSpacing = 1f;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    private TextLayout? cache;
    private (string text, int size, TextAnchor al, bool b, bool i, bool rich, HorizontalWrapMode h, VerticalWrapMode v, float ls, bool fit, int min, int max, Vector2 rect, Color col, int ver, float scale) cacheKey;

    /// <summary>
    /// The styled runs of the current text (one run when rich text is off). Untagged text has
    /// the label's colour, a colour tag replaces it; the painter applies <see cref="Graphic.Effective"/>.
    /// </summary>
    public List<TextRun> GetRuns(float? sizeOverride = null)
    {
        var runs = new List<TextRun>();
        GetRuns(runs, sizeOverride ?? fontSize);
        return runs;
    }

    /// <summary>As <see cref="GetRuns(float?)"/>, into <paramref name="runs"/> (cleared first).</summary>
    public void GetRuns(List<TextRun> runs, float size)
    {
        if (richText) { RichText.Parse(text, color, size, bold, italic, runs); return; }
        runs.Clear();
        if (!string.IsNullOrEmpty(text)) runs.Add(new TextRun(text, color, bold, italic, size));
    }

    /// <summary>The text without markup, as a player reads it.</summary>
    public string PlainText => richText ? RichText.Strip(text) : text;

    /// <summary>
    /// Lines and runs placed in the element's rect (own frame, pivot at the origin); cached until
    /// something changes, and then laid out again into the same instance.
    /// </summary>
    public TextLayout GetLayout()
    {
        var r = rectTransform.rect;
        var key = (text ?? "", fontSize, alignment, bold, italic, richText, horizontalOverflow, verticalOverflow, lineSpacing,
            resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, r.size, color, TextMeasure.Version, World.TextScale);
        if (cache != null && key == cacheKey) return cache;
        cacheKey = key;
        return cache = TextLayout.Build(this, r, cache);
    }
}

/// <summary>A run placed on a line; x is from the rect's left edge.</summary>
public readonly struct PlacedRun
{
    public PlacedRun(TextRun run, float x, float width) { Run = run; X = x; Width = width; }
    public TextRun Run { get; }
    public float X { get; }
    public float Width { get; }
}

public sealed class TextLine
{
    public List<PlacedRun> Runs { get; } = new(2);
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    /// <summary>Top of the line in the element's own frame (y up).</summary>
    public float Top { get; internal set; }
}

/// <summary>
/// Word-wrapped, aligned lines of a <see cref="Text"/>, ready to paint. Laid out again in place,
/// a layout keeps its lines, lists and the strings of its pieces, so a label whose text changes
/// (a counter) makes no garbage once it has held as many lines and runs.
/// </summary>
public sealed class TextLayout
{
    public List<TextLine> Lines { get; } = new(2);
    /// <summary>The base font size used (after best fit).</summary>
    public float FontSize { get; private set; }
    public float Width { get; private set; }
    public float Height { get; private set; }

    // Room for a two-line label from the start.
    private readonly List<TextLine> spare = new(2) { new TextLine(), new TextLine() };
    private readonly List<TextRun> runs = new(2);
    // The pieces of the layout before, handed out again where a new piece reads the same.
    private readonly List<string> pieces = new(4);

    public static TextLayout Build(Text t, UIRect rect) => Build(t, rect, null);

    /// <summary>Lays <paramref name="t"/> out into <paramref name="into"/> (a new layout when null).</summary>
    public static TextLayout Build(Text t, UIRect rect, TextLayout? into)
    {
        var layout = into ?? new TextLayout();
        t.GetRuns(layout.runs, t.fontSize);
        float k = t.World.TextScale > 0 ? t.World.TextScale : 1f;
        if (!t.resizeTextForBestFit) { layout.Fill(t, rect, t.fontSize * k); return layout; }
        int lo = Math.Max(1, (int)(t.resizeTextMinSize * k)), hi = Math.Max(lo, (int)(t.resizeTextMaxSize * k));
        // Larger text may spill past a tight box by the same share rather than shrink back.
        var fit = k > 1f ? new UIRect(rect.x - rect.width * (k - 1) / 2, rect.y - rect.height * (k - 1) / 2, rect.width * k, rect.height * k) : rect;
        int best = -1;
        // Largest size that fits; layouts shrink monotonically with the size, so bisect.
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            layout.Fill(t, rect, mid);
            if (layout.Fits(fit, t)) { best = mid; lo = mid + 1; } else hi = mid - 1;
        }
        int size = best >= 0 ? best : Math.Max(1, (int)(t.resizeTextMinSize * k));
        if (layout.FontSize != size) layout.Fill(t, rect, size);
        return layout;
    }

    private bool Fits(UIRect rect, Text t)
    {
        if (!(Height <= rect.height + 0.01f)) return false;
        if (t.horizontalOverflow != HorizontalWrapMode.Wrap && !(Width <= rect.width + 0.01f)) return false;
        for (int i = 0; i < Lines.Count; i++) if (!(Lines[i].Width <= rect.width + 0.01f)) return false;
        return true;
    }

    private TextLine TakeLine()
    {
        if (spare.Count == 0) return new TextLine();
        var l = spare[^1];
        spare.RemoveAt(spare.Count - 1);
        return l;
    }

    private void Recycle(TextLine l)
    {
        l.Runs.Clear();
        l.Width = l.Height = l.Top = 0;
        spare.Add(l);
    }

    /// <summary>The characters <paramref name="from"/>..<paramref name="to"/> of <paramref name="s"/> as a string, made only when no earlier piece reads the same.</summary>
    private string Piece(string s, int from, int to)
    {
        if (from == 0 && to == s.Length) return s;
        var span = s.AsSpan(from, to - from);
        for (int i = 0; i < pieces.Count; i++)
            if (span.SequenceEqual(pieces[i])) return pieces[i];
        return s.Substring(from, to - from);
    }

    private void Fill(Text t, UIRect rect, float size)
    {
        pieces.Clear();
        foreach (var l in Lines)
        {
            foreach (var r in l.Runs) pieces.Add(r.Run.Text);
            Recycle(l);
        }
        Lines.Clear();
        FontSize = size;
        float scale = t.fontSize > 0 ? size / t.fontSize : 1f;
        bool wrap = t.horizontalOverflow == HorizontalWrapMode.Wrap && rect.width > 0;
        var line = TakeLine();
        var measure = TextMeasure.Width;

        void Emit(TextRun style, string piece)
        {
            if (piece.Length == 0) return;
            float w = measure(piece, style.Size * scale, style.Bold);
            line.Runs.Add(new PlacedRun(new TextRun(piece, style.Color, style.Bold, style.Italic, style.Size * scale), line.Width, w));
            line.Width += w;
            line.Height = MathF.Max(line.Height, TextMeasure.LineHeight(style.Size * scale) * t.lineSpacing);
        }

        void Break(float fallbackSize)
        {
            if (line.Height == 0) line.Height = TextMeasure.LineHeight(fallbackSize) * t.lineSpacing;
            Lines.Add(line);
            line = TakeLine();
        }

        foreach (var run in runs)
        {
            var s = run.Text;
            int i = 0;
            while (i < s.Length)
            {
                if (s[i] == '\n') { Break(run.Size * scale); i++; continue; }
                // A word with the spaces in front of it.
                int j = i;
                while (j < s.Length && s[j] == ' ') j++;
                int start = j; // the word itself, without its spaces
                while (j < s.Length && s[j] != ' ' && s[j] != '\n') j++;
                int from = i;
                if (wrap && line.Runs.Count > 0)
                {
                    float w = measure(s.AsSpan(start, j - start), run.Size * scale, run.Bold);
                    float lead = measure(s.AsSpan(i, start - i), run.Size * scale, run.Bold);
                    if (line.Width + lead + w > rect.width + 0.01f)
                    {
                        Break(run.Size * scale);
                        from = start;
                    }
                }
                Emit(run, Piece(s, from, j));
                i = j;
            }
        }
        if (line.Runs.Count > 0 || Lines.Count == 0 || line.Height > 0) Break(size);
        Recycle(line);

        float total = 0;
        foreach (var l in Lines) total += l.Height;
        if (t.verticalOverflow == VerticalWrapMode.Truncate)
        {
            while (Lines.Count > 1 && total > rect.height + 0.01f)
            {
                var last = Lines[^1];
                total -= last.Height;
                Lines.RemoveAt(Lines.Count - 1);
                Recycle(last);
            }
        }

        int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float top = row switch { 0 => rect.yMax, 1 => rect.y + (rect.height + total) * 0.5f, _ => rect.y + total };
        float maxW = 0;
        foreach (var l in Lines)
        {
            l.Top = top;
            top -= l.Height;
            float x0 = col switch { 0 => 0, 1 => (rect.width - l.Width) * 0.5f, _ => rect.width - l.Width };
            for (int k = 0; k < l.Runs.Count; k++)
            {
                var r = l.Runs[k];
                l.Runs[k] = new PlacedRun(r.Run, r.X + x0, r.Width);
            }
            maxW = MathF.Max(maxW, l.Width);
        }
        Width = maxW;
        Height = total;
    }
}
