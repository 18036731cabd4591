using System.Globalization;
using System.Text;
using Shoal.Platform;

namespace Shoal.Game.Core;

/// <summary>
/// The QA trace: one JSON object per line for every event a tester wants to check, stamped
/// with game time. Off unless a writer is attached; the same seed and input give the same bytes.
/// Events are rare (a gate, a bite), so a call may allocate; never call it per frame.
/// </summary>
public static class GameTrace
{
    [ThreadStatic] private static TextWriter? writer;
    [ThreadStatic] private static StringBuilder? line;
    [ThreadStatic] private static bool written;

    public static bool Enabled => writer != null;

    public static void Attach(TextWriter w) => writer = w;

    public static void Detach()
    {
        writer?.Flush();
        writer = null;
    }

    // Typed forms for the usual zero to four fields: with no writer attached they return before
    // a params array is made or a number is boxed.
    public static void Emit(string ev)
    {
        if (writer != null) Emit(ev, Array.Empty<object?>());
    }

    public static void Emit<T1>(string ev, string k1, T1 v1)
    {
        if (writer != null) Emit(ev, new object?[] { k1, v1 });
    }

    public static void Emit<T1, T2>(string ev, string k1, T1 v1, string k2, T2 v2)
    {
        if (writer != null) Emit(ev, new object?[] { k1, v1, k2, v2 });
    }

    public static void Emit<T1, T2, T3>(string ev, string k1, T1 v1, string k2, T2 v2, string k3, T3 v3)
    {
        if (writer != null) Emit(ev, new object?[] { k1, v1, k2, v2, k3, v3 });
    }

    public static void Emit<T1, T2, T3, T4>(string ev, string k1, T1 v1, string k2, T2 v2, string k3, T3 v3, string k4, T4 v4)
    {
        if (writer != null) Emit(ev, new object?[] { k1, v1, k2, v2, k3, v3, k4, v4 });
    }

    /// <summary>Writes {"t":time,"ev":name,k1:v1,...}; <paramref name="fields"/> alternate keys and values.</summary>
    public static void Emit(string ev, params object?[] fields)
    {
        var w = writer;
        if (w == null) return;
        w.WriteLine(Line(ev, fields));
        written = true;
    }

    /// <summary>The line <see cref="Emit(string, object?[])"/> writes, for files kept beside the trace.</summary>
    public static string Line(string ev, params object?[] fields)
    {
        var sb = line ??= new StringBuilder(256);
        sb.Clear();
        var world = World.CurrentOrNull;
        sb.Append("{\"t\":").Append(Num(world?.Clock.Time ?? 0.0)).Append(",\"ev\":");
        Str(sb, ev);
        for (int i = 0; i + 1 < fields.Length; i += 2)
        {
            sb.Append(',');
            Str(sb, fields[i]?.ToString() ?? "");
            sb.Append(':');
            Value(sb, fields[i + 1]);
        }
        sb.Append('}');
        return sb.ToString();
    }

    /// <summary>Hands the lines written since the last call to the file, so a killed run loses at most its last frame.</summary>
    public static void FlushIfWritten()
    {
        if (!written || writer == null) return;
        written = false;
        writer.Flush();
    }

    private static void Value(StringBuilder sb, object? v)
    {
        switch (v)
        {
            case null: sb.Append("null"); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case long l: sb.Append(l.ToString(CultureInfo.InvariantCulture)); break;
            case float f: sb.Append(Num(f)); break;
            case double d: sb.Append(Num((float)d)); break;
            case Enum e: Str(sb, e.ToString()); break;
            case IEnumerable<KeyValuePair<string, object?>> pairs:
                sb.Append('{');
                bool first = true;
                foreach (var (k, pv) in pairs)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    Str(sb, k);
                    sb.Append(':');
                    Value(sb, pv);
                }
                sb.Append('}');
                break;
            case System.Numerics.Vector3 p: sb.Append('[').Append(Num(p.X)).Append(',').Append(Num(p.Y)).Append(',').Append(Num(p.Z)).Append(']'); break;
            default: Str(sb, v.ToString() ?? ""); break;
        }
    }

    /// <summary>Fixed precision keeps traces stable across runs and machines.</summary>
    public static string Num(float f) => Num((double)f);

    public static string Num(double d)
        => double.IsFinite(d) ? Math.Round(d, 4).ToString("0.####", CultureInfo.InvariantCulture) : "null";

    private static void Str(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var ch in s)
        {
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (ch < ' ') sb.Append("\\u").Append(((int)ch).ToString("x4")); else sb.Append(ch);
                    break;
            }
        }
        sb.Append('"');
    }
}
