using Shoal.Platform;

namespace Shoal.Game.Content;

/// <summary>Adds an object kind's components and children to the placed object of an entry.</summary>
public delegate void LevelObjectBuilder(LevelObjectEntry entry, SceneObject obj);

/// <summary>
/// Object kinds that level files may place, by name, kept per world. Each kind lists the fields
/// it takes (anything else in an entry is reported as a mistake), may check them when the file
/// is read, and builds its object when the level is built.
/// </summary>
public static class LevelObjectKinds
{
    public sealed record Kind(string Name, IReadOnlyCollection<string> Fields, LevelObjectBuilder Build, Action<LevelObjectEntry>? Validate);

    // The kinds of one world: its content registers the game's kinds into it, and a kind that a
    // test or a tool adds stays in its own world.
    private sealed class Table
    {
        public readonly Dictionary<string, Kind> kinds = new(StringComparer.Ordinal)
        {
            // A named empty object: scenery anchors and points other kinds look up by name.
            ["marker"] = new Kind("marker", Array.Empty<string>(), (_, _) => { }, null),
        };
    }

    private static Dictionary<string, Kind> Kinds => World.Current.Ensure<Table>().kinds;

    /// <summary>Registers (or replaces) a kind in the current world. <paramref name="validate"/> runs when a file is read, so bad fields are reported before any build.</summary>
    public static void Register(string name, IReadOnlyCollection<string> fields, LevelObjectBuilder build, Action<LevelObjectEntry>? validate = null)
        => Kinds[name] = new Kind(name, fields, build, validate);

    public static bool TryGet(string name, out Kind kind) => Kinds.TryGetValue(name, out kind!);

    public static IReadOnlyList<string> Names => Kinds.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList();
}
