using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Progression;

/// <summary>The real game booted on a fresh install, with its main menu (cards and level bar) shown.</summary>
internal sealed class MenuFixture : IDisposable
{
    public readonly TestGame Game = new TestGame();
    public readonly RecordingHaptics Pulses = new();
    private readonly IHaptics oldHaptics = Haptics.Current;

    public MenuFixture()
    {
        HapticTouchManager.IsHaptic = true;
        Haptics.Current = Pulses;
        Game.Boot();
        // Level 0 is the tutorial, whose screens keep the menu hidden; the menu's parts are what is tested here.
        UIManager.Instance!.mainMenuPanel!.SetActive(true);
        Host.RunSeconds(1.2f);
        // The tutorial keeps its input locker up through its intro.
        UIManager.Instance.inputLocker!.SetActive(false);
    }

    public GameHost Host => Game.Host;
    public SaveDataHandler Store => Game.Store;
    public AudioSystem Audio => Host.World.GetSystem<AudioSystem>();

    public AllCardsManager Cards() => Host.Get("UpgradeCards").GetComponent<AllCardsManager>()!;
    public LevelProgressionSystem Bar() => Host.Get("LevelProgressionBar").GetComponent<LevelProgressionSystem>()!;

    public void Dispose()
    {
        Haptics.Current = oldHaptics;
        Game.Dispose();
    }
}
