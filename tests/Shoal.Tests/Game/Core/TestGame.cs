using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Core;

/// <summary>The real game booted headless with its own data folder (and, if given, its own content).</summary>
internal sealed class TestGame : IDisposable
{
    public readonly GameHost Host = new();
    public readonly string DataDir;
    public readonly List<string> Warnings = new();
    /// <summary>Leave the data folder in place at the end (a second launch reads it).</summary>
    public bool KeepData;
    private readonly Action<LogLevel, string> sink;

    public TestGame(string? contentRoot = null, string? dataDir = null)
    {
        Log.WriteToConsole = false;
        DataDir = dataDir ?? NewTempDir("data");
        GameFiles.DataDirectory = DataDir;
        Prefs.Use(new KeyValueStore(Path.Combine(DataDir, Prefs.FileName)));
        sink = (level, msg) => { if (level != LogLevel.Info) lock (Warnings) Warnings.Add(msg); };
        Log.AddSink(sink);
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
        Assert.True(Host.RunUntil(() => LevelManager.Instance is { } m && !m.IsDestroyed && m.World == Host.World && m.currenterLevelContainer != null, 10f), "the game scene did not build a level");
        return this;
    }

    public SaveDataHandler Store => Singleton<SaveDataHandler>.Instance;
    public LevelManager Levels => LevelManager.Instance!;
    public LevelContainer Level => Levels.currenterLevelContainer!;

    /// <summary>Rebuilds the level and lets its first frame run.</summary>
    public void Rebuild()
    {
        Levels.CreateLevel();
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.RemoveSink(sink);
        GameFiles.ResetDirectory();
        if (!KeepData) { try { Directory.Delete(DataDir, true); } catch (IOException) { } }
    }
}
