using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game;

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

    /// <summary>Level names in play order, as read from the content of this world.</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, List<string>> levelLists = new();

    public static void RegisterScenes(World world)
    {
        RegisterContent(world);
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

    public static void RegisterContent(World world)
    {
        RegisterKinds();
        var names = LevelTemplates.ReadList(world.Resources);
        foreach (var n in names) LevelTemplates.Register(world.Resources, n);
        levelLists.AddOrUpdate(world, names);
        PackTemplates.Register(world.Resources);
    }

    /// <summary>Plays these levels instead of the content's list (a level file given on the command line).</summary>
    public static void UseLevelList(World world, IEnumerable<string> names) => levelLists.AddOrUpdate(world, names.ToList());

    public static List<string> LevelNames(World world)
        => levelLists.TryGetValue(world, out var l) ? new List<string>(l) : new List<string>();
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
