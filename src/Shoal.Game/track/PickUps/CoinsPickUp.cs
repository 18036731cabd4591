using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Track;

/// <summary>A spinning coin: one coin to the saved cash and the run's total, then it flies to the cash counter.</summary>
public class CoinsPickUp : PickUpsBase
{
    /// <summary>Collected: from now on the coin flies to its counter.</summary>
    public bool isTriggered;

    protected override void Start() => StartSpin();

    // The shrink to nothing over 1 s runs here beside the flight (eased out, as a tween would),
    // instead of a new tween per coin.
    private Vector3 shrinkFrom;
    private float shrinkTime;

    protected override void Update()
    {
        if (!isTriggered) return;
        if (shrinkTime < ShrinkSeconds)
        {
            shrinkTime = MathF.Min(ShrinkSeconds, shrinkTime + Time.deltaTime);
            transform.LocalScale = Vector3.Lerp(shrinkFrom, Vector3.Zero, EaseCurves.Evaluate(Ease.OutQuad, shrinkTime / ShrinkSeconds));
        }
        AddCoinUI(gameObject);
    }

    private const float ShrinkSeconds = 1f;

    public override void TriggerEnterCall()
    {
        base.TriggerEnterCall();
        isTriggered = true;
        AudioManager.Instance?.PlaySound("CoinsPickUP");
        shrinkFrom = transform.LocalScale;
        shrinkTime = 0f;
        PlayPickUpFx();
        if (SaveDataHandler.Instance is { } store) store.Cash = store.Cash + 1;
        if (LevelManager.Instance?.currenterLevelContainer is { } level) level.tempCoins += 1;
        UIManager.Instance?.inGameUI?.UpdateCash();
        GameTrace.Emit("pickup", "kind", "coin", "value", 1);
    }
}

/// <summary>
/// Makes a coin dropped by eaten prey pay at once: it pops out of the shark's mouth, so whether
/// its trigger would still meet the shark is left to chance.
/// </summary>
public class DroppedCoin : Component
{
    protected override void Start()
    {
        if (GetComponent<CoinsPickUp>() is { isTriggered: false } coin) coin.TriggerEnterCall();
    }
}
