using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Boot;

/// <summary>
/// Registers the game's content (level templates, packs) and its build list:
/// 0 "Startup", 1 "BaseScene" (loading), 2 "SampleScene" (the game), 3 "LoginScene" (sign-in).
/// </summary>
public static class ShoalGame
{
    public const string StartupScene = "Startup";
    public const string LoadingScene = "BaseScene";
    public const string GameScene = "SampleScene";
    public const string LoginScene = "LoginScene";

    // Level names in play order, as read from the content of this world.
    private sealed class LevelList { public List<string> names = new(); }

    public static void RegisterScenes(World world) => RegisterScenes(world, int.MaxValue);

    /// <param name="levels">how many levels of the list to read and register (a warm-up copy needs the first only)</param>
    public static void RegisterScenes(World world, int levels)
    {
        RegisterContent(world, levels);
        // The packaged copy of the configuration is read through a file address; nothing else on disk is.
        Http.AllowFileRoot(world.Resources.ContentRoot);
        world.Scenes.AddToBuild(StartupScene, _ => Scenes.BuildStartup(world));
        world.Scenes.AddToBuild(LoadingScene, _ => Scenes.BuildLoading(world));
        world.Scenes.AddToBuild(GameScene, _ => Scenes.BuildGame(world));
        world.Scenes.AddToBuild(LoginScene, _ => Scenes.BuildLogin(world));
    }

    /// <summary>Object kinds of every subsystem, registered before any level file is read.</summary>
    public static void RegisterKinds()
    {
        GateKinds.Register();
        FinishKinds.Register();
        HazardKinds.Register();
    }

    public static void RegisterContent(World world, int levels = int.MaxValue)
    {
        RegisterKinds();
        var problems = new List<string>();
        var names = LevelTemplates.ReadList(world.Resources, problems);
        if (names.Count == 0)
        {
            // A dead Play button helps nobody: play the level files that are there.
            names = LevelTemplates.ShippedLevels(world.Resources);
            var then = names.Count > 0
                ? $"playing the {names.Count} level files of the content folder instead"
                : "and the content folder holds no level files, so there is nothing to play; reinstall the game";
            Log.Warning($"{LevelTemplates.ListFile}: {then}");
            problems.Add(then);
        }
        // The files are read and checked side by side; registered (and any fault reported) in list order.
        var read = new (LevelDefinition? Def, string? Error)[Math.Min(levels, names.Count)];
        Parallel.For(0, read.Length, i => world.RunAsCurrent(() => read[i] = LevelTemplates.Read(world.Resources, names[i])));
        for (int i = 0; i < read.Length; i++) LevelTemplates.Register(world.Resources, names[i], read[i]);
        world.Ensure<LevelList>().names = names;
        if (problems.Count > 0) world.Ensure<ContentNotice>().text = string.Join("; ", problems.Distinct().Take(3));
        PackTemplates.Register(world.Resources);
    }

    private sealed class ContentNotice { public string? text; }

    /// <summary>What went wrong reading the level list, for the player to see once; null when nothing did.</summary>
    public static string? TakeContentNotice(World world)
    {
        if (world.Get<ContentNotice>() is not { text: { } n } notice) return null;
        notice.text = null;
        return n;
    }

    /// <summary>Plays these levels instead of the content's list (a level file given on the command line).</summary>
    public static void UseLevelList(World world, IEnumerable<string> names) => world.Ensure<LevelList>().names = names.ToList();

    public static List<string> LevelNames(World world)
        => new List<string>(world.Get<LevelList>()?.names ?? new List<string>());
}

/// <summary>The shark pack templates, by shark ID.</summary>
public static class PackTemplates
{
    public const string PathPrefix = "Sharks/SharkGroup";

    public static void Register(ResourceStore resources)
    {
        if (!resources.Has(PathPrefix + "0")) SharkPacks.Register(resources);
    }

    public static List<Template> All(ResourceStore resources)
    {
        var list = new List<Template>();
        for (int i = 0; resources.Load(PathPrefix + i) is { } t; i++) list.Add(t);
        return list;
    }
}
