using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Screens;

/// <summary>The real game with its own data folder and settings store, on the main menu of a normal level.</summary>
internal sealed class ScreenGame : IDisposable
{
    public readonly TestGame Game;
    public readonly KeyValueStore Prefs;

    public ScreenGame(string? dataDir = null, bool toMenu = true)
    {
        Game = new TestGame(dataDir: dataDir);
        Prefs = Game.Host.World.Get<KeyValueStore>()!;
        Game.Boot();
        if (toMenu && Game.Store.LevelID == 0)
        {
            // Level 0 is the tutorial, which shows no main menu: start from the first normal level.
            Game.Store.LevelID = 1;
            Ui.OnRetryBot();
            Ui.OnLevelStartCalls(); // now on a normal level: menu and top bar come up
        }
        // Past the second after a level start during which the input locker stands.
        Host.RunSeconds(1.2f);
    }

    public GameHost Host => Game.Host;
    public UIManager Ui => UIManager.Instance!;
    public SettingsMenu Settings => Ui._settingsMenu!;
    public SaveDataHandler Store => Game.Store;

    public string BuiltLevel => Game.Levels.LevelLoaded!.Name;

    public float TopBarY => Ui.topPanel!.GetComponent<RectTransform>()!.anchoredPosition.Y;

    /// <summary>A copy of the data folder as a quit game leaves it, for the next launch.</summary>
    public string CopyData()
    {
        Prefs.Save();
        var dir = TestGame.NewTempDir("relaunch");
        foreach (var f in Directory.GetFiles(Game.DataDir)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        return dir;
    }

    public void Tap(string name) => Assert.True(Host.Tap(name), $"the tap on {name} reached nothing");

    public void Dispose()
    {
        Time.timeScale = 1;
        Game.Dispose();
    }
}
