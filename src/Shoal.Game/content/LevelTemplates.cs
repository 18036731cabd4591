using System.Text.Json;
using System.Text.Json.Nodes;
using Shoal.Platform;

namespace Shoal.Game.Content;

/// <summary>Builds level templates from level files and registers them under "Levels/" + name.</summary>
public static class LevelTemplates
{
    public const string ListFile = "LevelList.json";

    /// <summary>Reads the level list; a broken list is reported and yields no names.</summary>
    public static List<string> ReadList(ResourceStore resources) => ReadList(resources, new List<string>());

    /// <summary>Reads the level list; each fault is logged and added to <paramref name="problems"/>.</summary>
    public static List<string> ReadList(ResourceStore resources, List<string> problems)
    {
        var names = new List<string>();
        void Fault(string what) { Log.Error(what); problems.Add(what); }
        var text = resources.LoadText(ListFile);
        if (text == null) { Fault($"{ListFile}: missing from the content folder"); return names; }
        try
        {
            if (JsonNode.Parse(text) is not JsonObject o || o["levelContainerss"] is not JsonArray a)
            {
                Fault($"{ListFile}: expected {{\"levelContainerss\": [names...]}}");
                return names;
            }
            for (int i = 0; i < a.Count; i++)
            {
                if (a[i] is JsonValue v && v.TryGetValue(out string? n) && IsSafeName(n)) names.Add(n);
                else Fault($"{ListFile}: levelContainerss[{i}] must be a level name of letters, digits, '_' or '-'");
            }
            if (a.Count == 0) Fault($"{ListFile}: the list of levels is empty");
        }
        catch (JsonException e) { Fault($"{ListFile}: not valid JSON: {e.Message}"); }
        return names;
    }

    /// <summary>
    /// The level files the content folder holds, in the order their names give (Level2 before
    /// Level10): what the game plays when its list is missing, empty or broken.
    /// </summary>
    public static List<string> ShippedLevels(ResourceStore resources)
    {
        var dir = resources.ResolveContentPath("Levels");
        if (dir == null || !Directory.Exists(dir)) return new List<string>();
        return Directory.EnumerateFiles(dir, "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)!)
            .Where(IsSafeName)
            .OrderBy(n => n.TrimEnd("0123456789".ToCharArray()), StringComparer.Ordinal)
            .ThenBy(n => int.TryParse(n[n.TrimEnd("0123456789".ToCharArray()).Length..], out var k) ? k : -1)
            .ThenBy(n => n, StringComparer.Ordinal)
            .Take(1000)
            .ToList();
    }

    /// <summary>Level names become file names: nothing that could climb out of the Levels folder.</summary>
    public static bool IsSafeName(string name)
        => name.Length > 0 && name.Length <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-');

    /// <summary>
    /// Reads, checks and registers the template of one level. A file that fails its checks is
    /// reported now and registers a template that refuses to build with the same message, so
    /// the level manager moves on to the next level.
    /// </summary>
    public static LevelDefinition? Register(ResourceStore resources, string name) => Register(resources, name, Read(resources, name));

    /// <summary>A level file read and checked, or why it could not be; logs nothing, so files may be read side by side.</summary>
    public static (LevelDefinition? Def, string? Error) Read(ResourceStore resources, string name)
    {
        var file = $"Levels/{name}.json";
        var text = IsSafeName(name) ? resources.LoadText(file) : null;
        if (text == null) return (null, $"{file}: missing from the content folder");
        try
        {
            var def = LevelLoader.Read(file, text);
            def.Name = name;
            return (def, null);
        }
        catch (LevelFormatException e) { return (null, e.Message); }
    }

    /// <summary>Registers the template of a level read by <see cref="Read"/>, reporting a file that failed.</summary>
    public static LevelDefinition? Register(ResourceStore resources, string name, (LevelDefinition? Def, string? Error) read)
    {
        var (def, error) = read;
        if (def == null)
        {
            Log.Warning($"Level '{name}' will be skipped: {error}");
            resources.Register("Levels/" + name, () => throw new LevelFormatException(error!));
            return null;
        }
        resources.Register("Levels/" + name, () => Build(def));
        return def;
    }

    /// <summary>Builds the object tree of a level; a kind failing to build removes the partial level.</summary>
    public static SceneObject Build(LevelDefinition def)
    {
        var root = new SceneObject("Level_" + def.Name);
        try
        {
            var container = root.AddComponent<LevelContainer>();
            container.levelType = def.levelType;
            container.skyBoxType = def.skyBoxType;
            container.bendCurvatureSizeValue = def.bendCurvatureSizeValue;
            container.endButtonEvent = def.endButtonEvent;
            root.AddComponent<LevelWorld>().levelName = def.Name;

            var track = new SceneObject("Track", root.Transform);
            container.splinecomputer = track.AddComponent<Spline>();
            container.splinecomputer.SetPoints(def.track);

            container.trash = new SceneObject("trash", root.Transform).Transform;
            // What a run leaves behind (coins, sparks, sunk sharks) is hung here as it happens.
            container.trash.ReserveChildren(64);
            var spawn = new SceneObject("playerSpown", root.Transform);
            spawn.Transform.LocalPosition = def.spawnPosition;
            spawn.Transform.LocalEulerAngles = def.spawnRotation;
            container.playerSpown = spawn.Transform;

            if (def.levelType == LevelType.isTutorialLevel)
            {
                var cam = new SceneObject("tutorialCam", root.Transform);
                cam.Transform.LocalPosition = def.tutorialCamPosition;
                cam.Transform.LocalEulerAngles = def.tutorialCamRotation;
                container.tutorialCam = cam.AddComponent<Camera>();
                container.tutorialCam.FieldOfView = def.tutorialCamFieldOfView;
                // Drawn over the in-game camera while the intro runs.
                container.tutorialCam.Depth = 1;
            }

            foreach (var entry in def.objects)
            {
                if (!LevelObjectKinds.TryGet(entry.Kind, out var kind)) throw entry.Fail("unknown kind");
                var obj = new SceneObject(entry.Name ?? entry.Kind, root.Transform);
                obj.Transform.LocalPosition = entry.Position;
                obj.Transform.LocalEulerAngles = entry.Rotation;
                obj.Transform.LocalScale = entry.Scale;
                try { kind.Build(entry, obj); }
                catch (LevelFormatException) { throw; }
                catch (Exception e) when (e is not OutOfMemoryException) { throw entry.Fail($"could not be built: {e.Message}"); }
            }
            return root;
        }
        catch
        {
            SceneObject.DestroyImmediate(root);
            throw;
        }
    }
}
