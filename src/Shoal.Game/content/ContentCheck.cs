using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Content;

/// <summary>
/// Checks the shipped content as a whole: every level of the list loads and builds, gates and
/// finishes are consistent, every shark kind has what the game needs of it, and every sound and
/// language key the code asks for exists. Each fault is one line naming the file and the entry.
/// </summary>
public static partial class ContentCheck
{
    /// <summary>Starting speed of the pack: a level should last 30 to 60 seconds at it.</summary>
    public const float StartSpeed = 13f;
    public const float MinTrackBeforeFinish = 400f;
    public const float MaxTrackBeforeFinish = 780f;
    /// <summary>The shortest dash, as a share of the distance to the last marker.</summary>
    public const float ShortestDash = 0.05f;

    /// <summary>Every fault of the content registered in <paramref name="world"/> (registered now if it is not yet).</summary>
    public static List<string> Run(World world)
    {
        var faults = new List<string>();
        var previous = World.CurrentOrNull;
        world.MakeCurrent();
        try
        {
            ShoalGame.RegisterKinds();
            if (!world.Resources.Has(PackTemplates.PathPrefix + "0")) PackTemplates.Register(world.Resources);
            CheckLevels(world, faults);
            CheckSharks(world, faults);
            CheckSounds(faults);
            CheckEffects(world, faults);
            CheckLanguages(world, faults);
            CheckDataFiles(world, faults);
        }
        finally { previous?.MakeCurrent(); }
        return faults;
    }

    /// <summary>The desktop's --validate-content: prints every fault, 0 when there is none, 1 otherwise. <paramref name="more"/> adds checks from outside the game (the QA tools' difficulty curve).</summary>
    public static int ValidateContent(TextWriter output, Func<World, IEnumerable<string>>? more = null)
    {
        bool console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        try
        {
            var world = new World();
            var faults = Run(world);
            if (more != null) faults.AddRange(more(world));
            foreach (var f in faults) output.WriteLine(f);
            output.WriteLine(faults.Count == 0 ? "Content check: all good." : $"Content check: {faults.Count} fault(s).");
            return faults.Count == 0 ? 0 : 1;
        }
        finally { Log.WriteToConsole = console; }
    }

    private static void CheckLevels(World world, List<string> faults)
    {
        var text = world.Resources.LoadText(LevelTemplates.ListFile);
        if (text == null) { faults.Add($"{LevelTemplates.ListFile}: missing from the content folder"); return; }
        var names = ReadListQuietly(world, faults);
        if (names.Count == 0) faults.Add($"{LevelTemplates.ListFile}: no level names");
        foreach (var dup in names.GroupBy(n => n).Where(g => g.Count() > 1)) faults.Add($"{LevelTemplates.ListFile}: \"{dup.Key}\" is listed {dup.Count()} times");
        foreach (var name in names)
        {
            var file = $"Levels/{name}.json";
            var body = world.Resources.LoadText(file);
            if (body == null) { faults.Add($"{file}: missing from the content folder"); continue; }
            CheckLevelText(file, body, faults);
        }
    }

    private static List<string> ReadListQuietly(World world, List<string> faults)
    {
        var errors = new List<string>();
        void Sink(LogLevel level, string msg) { if (level == LogLevel.Error) errors.Add(msg); }
        Log.AddSink(Sink);
        try { return LevelTemplates.ReadList(world.Resources); }
        finally { Log.RemoveSink(Sink); faults.AddRange(errors); }
    }

    /// <summary>Reads, builds and checks one level file; the current world hosts the built level for the check's length.</summary>
    public static void CheckLevelText(string file, string text, List<string> faults)
    {
        LevelDefinition def;
        try { def = LevelLoader.Read(file, text); def.Name = Path.GetFileNameWithoutExtension(file); }
        catch (LevelFormatException e) { faults.Add(e.Message); return; }
        SceneObject root;
        try { root = LevelTemplates.Build(def); }
        catch (LevelFormatException e) { faults.Add(e.Message); return; }
        catch (Exception e) when (e is not OutOfMemoryException) { faults.Add($"{file}: could not be built: {e.Message}"); return; }
        try { CheckBuiltLevel(def, root, faults); }
        finally { SceneObject.DestroyImmediate(root); }
    }

    /// <summary>Checks the object tree that <paramref name="def"/> built.</summary>
    public static void CheckBuiltLevel(LevelDefinition def, SceneObject root, List<string> faults)
    {
        var entries = EntryObjects(def, root);
        foreach (var (entry, obj) in entries)
            foreach (var gate in obj.GetComponentsInChildren<GateBase>(true))
                if (!ClassMatches(gate))
                    faults.Add($"{Where(def, entry)}: gate class {gate.GetType().Name} does not match its type {gate.gateType}");
        CheckFinish(def, root, entries, faults);
    }

    private static bool ClassMatches(GateBase gate) => GateTypes.IsDefined(gate.gateType) && GateTypes.Row(gate.gateType).GateClass == gate.GetType();

    private static string Where(LevelDefinition def, LevelObjectEntry? e)
        => e == null ? def.File : $"{def.File}: objects[{e.Index}] ({e.Kind})";

    /// <summary>The object each entry built: the level's last children, in file order.</summary>
    private static List<(LevelObjectEntry? Entry, SceneObject Obj)> EntryObjects(LevelDefinition def, SceneObject root)
    {
        var list = new List<(LevelObjectEntry?, SceneObject)>();
        var t = root.Transform;
        int first = t.ChildCount - def.objects.Count;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var obj = t.GetChild(i).SceneObject;
            LevelObjectEntry? entry = first >= 0 && i >= first ? def.objects[i - first] : null;
            if (entry != null && obj.Name != (entry.Name ?? entry.Kind)) entry = null;
            list.Add((entry, obj));
        }
        return list;
    }

    private static void CheckSharks(World world, List<string> faults)
    {
        for (int i = 0; i < SharkKinds.All.Length; i++)
        {
            var kind = SharkKinds.All[i].Name;
            foreach (var path in new[] { PackTemplates.PathPrefix + i, SharkPacks.SharkPathPrefix + i })
            {
                var t = world.Resources.Load(path);
                if (t == null) { faults.Add($"Sharks: shark {i} ({kind}) has no template \"{path}\""); continue; }
                try { SceneObject.DestroyImmediate(t.Instantiate()); }
                catch (Exception e) when (e is not OutOfMemoryException) { faults.Add($"Sharks: template \"{path}\" of shark {i} ({kind}) does not build: {e.Message}"); }
            }
        }
        int packs = PackTemplates.All(world.Resources).Count;
        if (packs != SharkKinds.All.Length) faults.Add($"Sharks: {packs} pack templates (\"{PackTemplates.PathPrefix}\"0..) for {SharkKinds.All.Length} shark kinds");
        CheckShop(world, faults);
    }

    private static void CheckSounds(List<string> faults)
    {
        var known = new HashSet<string>(SoundBank.All.Select(s => s.Name), StringComparer.Ordinal);
        foreach (var use in CodeNames.Scan(typeof(ContentCheck).Assembly).Sounds.DistinctBy(u => (u.Name, u.Where)))
            if (!known.Contains(use.Name)) faults.Add($"Sounds: {use.Where} plays \"{use.Name}\", which the AudioManager's list lacks");
        foreach (var s in SoundBank.All)
            if (SoundBank.Clip(s.Name) == null) faults.Add($"Sounds: \"{s.Name}\" makes no clip");
    }

    private static void CheckEffects(World world, List<string> faults)
    {
        var table = EffectTemplates.CreateTable(world.Resources);
        for (int i = 0; i < EffectTemplates.Count; i++)
        {
            if (!EffectTemplates.Has(i)) continue;
            var t = i < table.FX.Length ? table.FX[i] : null;
            if (t == null) { faults.Add($"Effects: FX[{i}] has no template"); continue; }
            try { SceneObject.DestroyImmediate(t.Instantiate()); }
            catch (Exception e) when (e is not OutOfMemoryException) { faults.Add($"Effects: FX[{i}] does not build: {e.Message}"); }
        }
        foreach (var (where, id) in EffectUses())
            if (id < 0 || id >= table.FX.Length || table.FX[id] == null) faults.Add($"Effects: {where} plays effect {id}, which the FX table lacks");
    }

    /// <summary>The keys the screens hand to their labels: the game scene is built in a scratch world, as the game builds it.</summary>
    internal static List<CodeNames.Use> ScreenKeys(World content)
    {
        var previous = World.CurrentOrNull;
        var scratch = new World();
        scratch.Resources.ContentRoot = content.Resources.ContentRoot;
        try
        {
            ShoalGame.RegisterScenes(scratch);
            scratch.Scenes.LoadImmediately(2);
            return scratch.FindObjectsOfType<Observer>(includeInactive: true)
                .Where(o => !string.IsNullOrEmpty(o.key))
                .Select(o => new CodeNames.Use(o.key!, $"the label '{o.SceneObject.Name}' of '{o.transform.Root.SceneObject.Name}'"))
                .ToList();
        }
        finally { previous?.MakeCurrent(); }
    }

    /// <summary>The tables the screens read: each is read by the game's own reader, and what it would report is a fault.</summary>
    private static void CheckDataFiles(World world, List<string> faults)
    {
        var cards = world.Resources.LoadText(CardsData.File);
        if (cards == null) faults.Add($"{CardsData.File}: missing from the content folder");
        else if (!CardsData.TryParse(cards, CardsData.File, out _, out var error)) faults.Add(error);
        faults.AddRange(Reported(GameScreens.SettingsFile, () => GameScreens.ReadPrivacyAddress(world)));
    }

    /// <summary>The warnings and errors naming <paramref name="file"/> that <paramref name="read"/> logs.</summary>
    private static List<string> Reported(string file, Action read)
    {
        var found = new List<string>();
        void Sink(LogLevel level, string msg) { if (level != LogLevel.Info && msg.StartsWith(file, StringComparison.Ordinal)) found.Add(msg); }
        Log.AddSink(Sink);
        try { read(); }
        finally { Log.RemoveSink(Sink); }
        return found;
    }

    private static void CheckLanguages(World world, List<string> faults)
    {
        const string file = Localization.TextReader.DefaultFileName;
        var text = world.Resources.LoadText(file);
        if (text == null) { faults.Add($"{file}: missing from the content folder"); return; }
        // Read exactly as the game reads it.
        var languages = Localization.ParseTable(text, file, faults);
        if (languages.Count == 0) return;
        var keys = CodeNames.Scan(typeof(ContentCheck).Assembly).LanguageKeys.Concat(ScreenKeys(world)).ToList();
        foreach (var use in keys.DistinctBy(u => u.Name))
        {
            if (!languages.Any(l => l.keyValuePair.ContainsKey(use.Name))) { faults.Add($"{file}: key \"{use.Name}\" (asked for by {use.Where}) is missing"); continue; }
            foreach (var l in languages)
                if (!l.keyValuePair.TryGetValue(use.Name, out var t) || string.IsNullOrWhiteSpace(t)) faults.Add($"{file}: key \"{use.Name}\" has no {l.name} text");
        }
    }
}
