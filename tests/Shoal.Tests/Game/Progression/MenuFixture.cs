using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Progression;

/// <summary>The real game booted to its main menu, with the cards and the level bar built in their containers.</summary>
internal sealed class MenuFixture : IDisposable
{
    public readonly TestGame Game = new TestGame().Boot();
    public readonly RecordingHaptics Pulses = new();
    private readonly IHaptics oldHaptics = Haptics.Current;

    public MenuFixture()
    {
        // Settings of an earlier test may have switched haptics off in a store of their own.
        Prefs.Use(new KeyValueStore(Path.Combine(Game.DataDir, "prefs.json")));
        HapticTouchManager.IsHaptic = true;
        Haptics.Current = Pulses;
        Game.Host.RunFrames(2);
    }

    public GameHost Host => Game.Host;
    public SaveDataHandler Store => Game.Store;
    public AudioSystem Audio => Host.World.GetSystem<AudioSystem>();

    /// <summary>The main menu's container of that name, or one made on a canvas of its own when the menu has none.</summary>
    public SceneObject Container(string name)
    {
        if (Host.Find(name) is { } found) return found;
        var canvas = Host.Find("ProgressionTestCanvas") ?? MakeCanvas();
        var o = new SceneObject(name, canvas.Transform);
        o.AddComponent<RectTransform>();
        return o;
    }

    private static SceneObject MakeCanvas()
    {
        var c = new SceneObject("ProgressionTestCanvas");
        c.AddComponent<RectTransform>();
        c.AddComponent<Canvas>();
        return c;
    }

    public AllCardsManager Cards()
    {
        var box = Container("UpgradeCards");
        var m = box.GetComponent<AllCardsManager>() ?? box.AddComponent<AllCardsManager>();
        Host.RunFrames(2);
        return m;
    }

    public LevelProgressionSystem Bar()
    {
        var box = Container("LevelProgressionBar");
        var bar = box.GetComponent<LevelProgressionSystem>() ?? box.AddComponent<LevelProgressionSystem>();
        Host.RunFrames(2);
        return bar;
    }

    public void Dispose()
    {
        Haptics.Current = oldHaptics;
        Game.Dispose();
    }
}
