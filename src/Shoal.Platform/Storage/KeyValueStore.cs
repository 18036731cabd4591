using System.Text.Json;
using System.Text.Json.Nodes;

namespace Shoal.Platform;

/// <summary>
/// A persistent store of ints, floats and strings under string keys, kept as one JSON file.
/// Loads on first access; <see cref="Save"/> writes the file crash-safely when something changed.
/// A key holds one value of one kind: setting it again with another kind replaces it.
/// Safe to call from several threads, though the game uses it from its main thread.
/// </summary>
public sealed class KeyValueStore
{
    private enum Kind { Int, Float, String }
    private readonly record struct Entry(Kind Kind, int I, float F, string? S);

    /// <summary>Far more than the few settings ever stored; a larger file is not ours.</summary>
    public const long MaxFileBytes = 1 << 20;

    // Keeps an unusable settings file for a look later; says where, or that it could not.
    private string KeepAside()
    {
        try { return SafeFile.MoveAside(FilePath, ".corrupt"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "(could not be moved aside)"; }
    }

    private readonly object gate = new();
    private Dictionary<string, Entry>? entries;
    private bool dirty;

    public KeyValueStore(string filePath) { FilePath = filePath; }

    public string FilePath { get; }

    /// <summary>True when values changed since the last load or save.</summary>
    public bool IsDirty { get { lock (gate) return dirty; } }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return Map().TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.I : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return Map().TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.F : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return Map().TryGetValue(key, out var e) && e.Kind == Kind.String ? e.S! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public bool HasKey(string key) { lock (gate) return Map().ContainsKey(key); }

    public void DeleteKey(string key) { lock (gate) if (Map().Remove(key)) dirty = true; }

    public void DeleteAll()
    {
        lock (gate)
        {
            var m = Map();
            if (m.Count > 0) dirty = true;
            m.Clear();
        }
    }

    /// <summary>Writes the file if anything changed. Also known as flush.</summary>
    public void Save()
    {
        lock (gate)
        {
            if (!dirty || entries == null) return;
            try
            {
                SafeFile.WriteAllText(FilePath, Serialize(entries));
                dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not save the settings file {FilePath}: {e.Message}");
            }
        }
    }

    public void Flush() => Save();

    private void Set(string key, Entry value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            var m = Map();
            if (m.TryGetValue(key, out var old) && old == value) return;
            m[key] = value;
            dirty = true;
        }
    }

    private Dictionary<string, Entry> Map() => entries ??= Load();

    private Dictionary<string, Entry> Load()
    {
        var map = new Dictionary<string, Entry>(StringComparer.Ordinal);
        string text;
        try
        {
            if (!File.Exists(FilePath)) return map;
            text = SafeFile.ReadAllText(FilePath, MaxFileBytes);
        }
        catch (FileTooLargeException e)
        {
            var aside = KeepAside();
            Log.Warning($"The settings file {FilePath} is not a settings file ({e.Message}); kept as {aside}, starting with no settings.");
            return map;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read the settings file {FilePath}: {e.Message}; starting with no settings.");
            return map;
        }
        try
        {
            Parse(text, map);
            return map;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            map.Clear();
            var aside = KeepAside();
            Log.Warning($"The settings file {FilePath} is damaged ({e.Message}); kept as {aside}, starting with no settings.");
            return map;
        }
    }

    private static void Parse(string text, Dictionary<string, Entry> map)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the top level is not an object");
        foreach (var (section, node) in root)
        {
            if (node is not JsonObject values) throw new FormatException($"\"{section}\" is not an object");
            foreach (var (key, v) in values)
            {
                if (v is null) throw new FormatException($"\"{key}\" has no value");
                map[key] = section switch
                {
                    "ints" => new Entry(Kind.Int, v.GetValue<int>(), 0, null),
                    "floats" => new Entry(Kind.Float, 0, ReadFloat(v), null),
                    "strings" => new Entry(Kind.String, 0, 0, v.GetValue<string>()),
                    _ => throw new FormatException($"unknown section \"{section}\""),
                };
            }
        }
    }

    // Non-finite floats are stored as "NaN", "Infinity" and "-Infinity".
    private static float ReadFloat(JsonNode v)
        => v.GetValueKind() == JsonValueKind.String
            ? float.Parse(v.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture)
            : v.GetValue<float>();

    private static string Serialize(Dictionary<string, Entry> map)
    {
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (key, e) in map.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (e.Kind)
            {
                case Kind.Int: ints[key] = e.I; break;
                case Kind.Float: floats[key] = e.F; break;
                default: strings[key] = e.S; break;
            }
        }
        var root = new JsonObject { ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals });
    }
}

/// <summary>
/// The game's settings store: a <see cref="KeyValueStore"/> over "prefs.json" in the data
/// directory. Unsaved changes are written when the process exits normally; call
/// <see cref="Save"/> where a value must survive a crash.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    private static readonly object gate = new();
    private static KeyValueStore? store;
    private static bool exitHooked;

    /// <summary>
    /// The store in use: the current world's own when its host gave it one, else the process's,
    /// created over the data directory on first use.
    /// </summary>
    public static KeyValueStore Store
    {
        get
        {
            if (World.CurrentOrNull?.Get<KeyValueStore>() is { } own) return own;
            lock (gate)
            {
                if (store == null) Use(new KeyValueStore(DataPaths.Combine(FileName)));
                return store!;
            }
        }
    }

    /// <summary>Replaces the store (tests, or a host that chose another folder). The old one is saved first.</summary>
    public static void Use(KeyValueStore next)
    {
        lock (gate)
        {
            store?.Save();
            store = next;
            if (!exitHooked)
            {
                exitHooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => { lock (gate) store?.Save(); };
            }
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
