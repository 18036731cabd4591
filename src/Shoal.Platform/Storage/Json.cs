using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Shoal.Platform;

/// <summary>
/// JSON for plain data records, by the configuration rules: public fields are the keys, named
/// exactly as declared and written in declared order (base class fields first); properties are
/// not serialised; enums are integers; lists are arrays and nested records objects; on reading,
/// a missing key keeps the field's construction default and an unknown key is ignored.
/// </summary>
public static class Json
{
    private static readonly JsonSerializerOptions compact = Build(indented: false);
    private static readonly JsonSerializerOptions indented = Build(indented: true);

    private static JsonSerializerOptions Build(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            PropertyNamingPolicy = null,
            WriteIndented = indented,
            // Keys and text as written ("&#10;" stays readable, accents are not escaped).
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
        };
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    // Keep public instance fields only, ordered as declared (base type first).
    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var keep = new List<(JsonPropertyInfo prop, int depth, int token)>();
        foreach (var p in info.Properties)
        {
            if (p.AttributeProvider is not FieldInfo f || f.IsStatic || !f.IsPublic) continue;
            keep.Add((p, Depth(f.DeclaringType!), f.MetadataToken));
        }
        info.Properties.Clear();
        int order = 0;
        foreach (var (p, _, _) in keep.OrderBy(k => k.depth).ThenBy(k => k.token))
        {
            p.Order = order++;
            info.Properties.Add(p);
        }
    }

    private static int Depth(Type t)
    {
        int d = 0;
        for (var b = t.BaseType; b != null; b = b.BaseType) d++;
        return d;
    }

    /// <summary>The record as JSON text.</summary>
    public static string Write<T>(T value, bool pretty = false)
        => JsonSerializer.Serialize(value, pretty ? indented : compact);

    /// <summary>
    /// Reads a record from JSON text. On failure returns false with a message naming
    /// <paramref name="source"/> (a file or address) and where the text went wrong;
    /// <paramref name="value"/> is then null/default.
    /// </summary>
    public static bool TryRead<T>(string? text, string source, out T value, out string error)
    {
        value = default!;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = $"{source}: no JSON text (empty).";
            return false;
        }
        try
        {
            var v = JsonSerializer.Deserialize<T>(text, compact);
            if (v is null)
            {
                error = $"{source}: the JSON text is null, not a {typeof(T).Name} record.";
                return false;
            }
            value = v;
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is long line ? $" at line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}" : "";
            var path = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" (key {e.Path})";
            error = $"{source}: invalid JSON for {typeof(T).Name}{where}{path}: {FirstSentence(e.Message)}";
            return false;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = $"{source}: cannot read {typeof(T).Name}: {e.Message}";
            return false;
        }
    }

    /// <summary>Like <see cref="TryRead{T}"/>, but throws <see cref="FormatException"/> with the same message.</summary>
    public static T Read<T>(string? text, string source)
        => TryRead<T>(text, source, out var v, out var error) ? v : throw new FormatException(error);

    private static string FirstSentence(string message)
    {
        // System.Text.Json repeats path and position after the first sentence.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut].TrimEnd() : message;
    }
}
