using Shoal.Platform;

namespace Shoal.Game.Content;

/// <summary>Adds an object kind's components and children to the placed object of an entry.</summary>
public delegate void LevelObjectBuilder(LevelObjectEntry entry, SceneObject obj);

/// <summary>
/// Object kinds that level files may place, by name. Each kind lists the fields it takes
/// (anything else in an entry is reported as a mistake), may check them when the file is
/// read, and builds its object when the level is built.
/// </summary>
public static class LevelObjectKinds
{
    public sealed record Kind(string Name, IReadOnlyCollection<string> Fields, LevelObjectBuilder Build, Action<LevelObjectEntry>? Validate);

    private static readonly Dictionary<string, Kind> kinds = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    static LevelObjectKinds()
    {
        // A named empty object: scenery anchors and points other kinds look up by name.
        Register("marker", Array.Empty<string>(), (_, _) => { });
    }

    /// <summary>Registers (or replaces) a kind. <paramref name="validate"/> runs when a file is read, so bad fields are reported before any build.</summary>
    public static void Register(string name, IReadOnlyCollection<string> fields, LevelObjectBuilder build, Action<LevelObjectEntry>? validate = null)
    {
        lock (gate) kinds[name] = new Kind(name, fields, build, validate);
    }

    public static bool TryGet(string name, out Kind kind)
    {
        lock (gate) return kinds.TryGetValue(name, out kind!);
    }

    public static IReadOnlyList<string> Names
    {
        get { lock (gate) return kinds.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList(); }
    }
}
