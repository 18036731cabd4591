using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Core;

/// <summary>
/// The real game booted headless with its own data folder (and, if given, its own content).
/// A warning or error logged by its world fails the test when the game is disposed, unless the
/// test said it expects some (<see cref="ExpectWarnings"/>).
/// </summary>
internal sealed class TestGame : IDisposable
{
    public readonly GameHost Host = new();
    public readonly string DataDir;
    private readonly WarningWatch watch;
    public List<string> Warnings => watch.Warnings;
    /// <summary>Set by a test that provokes warnings on purpose (broken files, missing parts).</summary>
    public bool ExpectWarnings { get => watch.ExpectWarnings; set => watch.ExpectWarnings = value; }

    /// <summary>Lets warnings that contain <paramref name="fragment"/> pass (a test's own partial set-up).</summary>
    public TestGame Allow(string fragment) { watch.Allow(fragment); return this; }
    /// <summary>Leave the data folder in place at the end (a second launch reads it).</summary>
    public bool KeepData;

    public TestGame(string? contentRoot = null, string? dataDir = null)
    {
        Log.WriteToConsole = false;
        DataDir = dataDir ?? NewTempDir("data");
        Host.UseDataDirectory(DataDir);
        watch = new WarningWatch(Host.World);
        if (contentRoot != null) Host.World.Resources.ContentRoot = contentRoot;
        Host.World.RethrowExceptions = true;
    }

    public static string NewTempDir(string what)
    {
        var d = Path.Combine(Path.GetTempPath(), "shoal-test-" + what + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>Boots from the start-up scene and runs until the game scene has built its first level.</summary>
    public TestGame Boot()
    {
        Host.Boot(ShoalGame.RegisterScenes);
        Assert.True(Host.RunUntil(() => LevelManager.Instance is { } m && m.currenterLevelContainer != null, 10f), "the game scene did not build a level");
        return this;
    }

    public SaveDataHandler Store => SaveDataHandler.Instance!;
    public LevelManager Levels => LevelManager.Instance!;
    public LevelContainer Level => Levels.currenterLevelContainer!;

    /// <summary>The place (from 0) of a level file in the play order, for a test that needs that file's content.</summary>
    public int PlaceOf(string level)
    {
        int at = Levels._levelContainerData.levelContainerss.IndexOf(level);
        Assert.True(at >= 0, $"{level} is not in the level list");
        return at;
    }

    /// <summary>Rebuilds the level and lets its first frame run.</summary>
    public void Rebuild()
    {
        Levels.CreateLevel();
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        if (!KeepData) { try { Directory.Delete(DataDir, true); } catch (IOException) { } }
        watch.Dispose();
    }
}
