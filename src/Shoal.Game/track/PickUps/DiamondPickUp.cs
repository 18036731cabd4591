using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Track;

/// <summary>A spinning diamond: one diamond to the saved total and the run's, and on a bonus diamond 1 % of booster charge.</summary>
public class DiamondPickUp : PickUpsBase
{
    public const float BonusBoosterPercent = 1f;

    public bool isTriggered;
    /// <summary>Collecting this diamond also charges the booster.</summary>
    public bool isBonusLevel;

    protected override void Start() => StartSpin();

    protected override void Update()
    {
        if (isTriggered) AddDiamondUI(gameObject);
    }

    public override void TriggerEnterCall()
    {
        base.TriggerEnterCall();
        isTriggered = true;
        AudioManager.Instance?.PlaySound("DiamondPickUp");
        if (isBonusLevel) SharkController.Instance?.AddBooster(BonusBoosterPercent);
        transform.PooledScaleTo(Vector3.Zero, 1f);
        PlayPickUpFx();
        if (SaveDataHandler.Instance is { } store) store.Diamond = store.Diamond + 1;
        if (LevelManager.Instance?.currenterLevelContainer is { } level) level.tempDiamonds += 1;
        UIManager.Instance?.inGameUI?.UpdateDiamond();
        GameTrace.Emit("pickup", "kind", "diamond", "value", 1);
    }
}
