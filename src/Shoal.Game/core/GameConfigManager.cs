using Shoal.Platform;

namespace Shoal.Game.Core;

/// <summary>Scene values of the game's configuration; the progress store keeps its own first-run values.</summary>
public sealed class GameConfigManager : Component
{
    public static GameConfigManager? Instance => World.CurrentOrNull?.Get<GameConfigManager>();
    public bool isED;
    public int startCashValue = 100;
    public int startDiamondValue = 100;
    public int startLevelID;
    public float startSharkSpeed = 4;

    protected override void Awake() => World.Set(this);
}
