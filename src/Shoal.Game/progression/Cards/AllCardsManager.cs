/*
 * Sells upgrades from two tables, one for speed and one for the booster, and keeps the level
 * reached in SaveDataHandler. Start loads the tables if none were assigned, then the two set-up
 * methods show each card and bind its button. A tap goes through SpeedCardBOT or BoosterCardBOT
 * into Buy, which deals with the top level, too little cash or a purchase. After a purchase Buy
 * calls the card's own advance step, which saves the new level and its value and redraws the card.
 * Update keeps the tints in step with the cash.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Progression;

/// <summary>
/// The two upgrade cards of the main menu: coins buy the next level of the pack's speed or of
/// the booster charge a run starts with. A card without views builds them into its own object.
/// </summary>
public class AllCardsManager : Component
{
    public CardsData? _cardsData;
    public SpeedCard? speedCard;
    public BoosterCard? boosterCard;

    /// <summary>How long "Max Level" shows, and how long a tap without enough coins locks the screen.</summary>
    public const float MaxLevelSeconds = 2f, WarningLockSeconds = 0.3f;

    public const int CardFx = Fx.CardBought, SharkFx = Fx.Upgrade;
    public const string UpgradeSound = "Shark_Unlock";
    public const string UpgradeTrigger = "IsUpGradeShark";

    /// <summary>
    /// The set-up methods run again after each purchase, so these flags keep the click handlers
    /// from being added twice; with two, one tap would buy two levels.
    /// </summary>
    private bool boundSpeed, boundBooster;

    /// <summary>The resting tint of a card the player cannot pay for yet.</summary>
    public static readonly Color Unaffordable = new(0.5f, 0.5f, 0.5f, 1f);

    private static SaveDataHandler Store => SaveDataHandler.Instance!;

    protected override void Start()
    {
        _cardsData ??= CardsData.Load(World.Resources);
        SetUpSpeedCard();
        SetUpboosterCard();
    }

    // A card that cannot be paid for shows it before the tap.
    protected override void Update()
    {
        if (_cardsData == null || Store == null) return;
        var speed = _cardsData.speedCardinfo;
        var booster = _cardsData.boosterCardinfo;
        int s = Store.SpeedCardID, b = Store.BoosterCardID;
        // The last row has no next level to sell, so a card at the top is tinted as unaffordable
        // however much cash there is.
        Tint(speedCard, s >= 0 && s < speed.Length - 1 && Store.Cash >= speed[s].amount);
        Tint(boosterCard, b >= 0 && b < booster.Length - 1 && Store.Cash >= booster[b].amount);
    }

    private static void Tint(UpgradeCardView? card, bool affordable)
        => card?.button?.SetNormalColor(affordable ? Color.White : Unaffordable);

    public void SetUpSpeedCard()
    {
        if (speedCard == null || _cardsData == null) return;
        var table = _cardsData.speedCardinfo;
        int id = Clamp(Store.SpeedCardID, table.Length);
        speedCard.Show(id, table[id].amount);
        if (!boundSpeed && speedCard.button != null) { speedCard.button.onClick.AddListener(SpeedCardBOT); boundSpeed = true; }
    }

    public void SetUpboosterCard()
    {
        if (boosterCard == null || _cardsData == null) return;
        var table = _cardsData.boosterCardinfo;
        int id = Clamp(Store.BoosterCardID, table.Length);
        boosterCard.Show(id, table[id].amount);
        if (!boundBooster && boosterCard.button != null) { boosterCard.button.onClick.AddListener(BoosterCardBOT); boundBooster = true; }
    }

    public void SpeedCardBOT()
    {
        if (_cardsData == null || speedCard == null) return;
        var table = _cardsData.speedCardinfo;
        // The amount in a row pays for leaving that row, while incrementValue belongs to the level
        // reached: going from 2 to 3 costs table[2].amount and sets SharkSpeed to
        // table[3].incrementValue.
        Buy(speedCard, table.Length, i => table[i].amount, () => Store.SpeedCardID, id =>
        {
            // The id is stored before the redraw because SetUpSpeedCard reads the level back from
            // Store; the other way round the card would show the old level and price.
            Store.SpeedCardID = id;
            SetUpSpeedCard();
            Store.SharkSpeed = table[id].incrementValue;
        });
    }

    public void BoosterCardBOT()
    {
        if (_cardsData == null || boosterCard == null) return;
        var table = _cardsData.boosterCardinfo;
        Buy(boosterCard, table.Length, i => table[i].amount, () => Store.BoosterCardID, id =>
        {
            Store.BoosterCardID = id;
            SetUpboosterCard();
            Store.BoosterValue = table[id].incrementValue;
        });
    }

    /// <summary>Enables or disables both buy buttons together.</summary>
    public void SetButtonOff(bool value)
    {
        // True turns the buttons on and false turns them off, despite the method's name.
        if (speedCard?.button != null) speedCard.button.interactable = value;
        if (boosterCard?.button != null) boosterCard.button.interactable = value;
    }

    private void Buy(UpgradeCardView card, int length, Func<int, float> price, Func<int> getID, Action<int> advance)
    {
        int id = getID();
        // With 5 rows the top level is index 4, and a tap there spends nothing. Both cards stay
        // locked while the message shows, not just the tapped one.
        if (id >= length - 1)
        {
            SetButtonOff(false);
            if (card.levelText != null) card.levelText.text = UpgradeCardView.MaxLevelText;
            After(MaxLevelSeconds, () =>
            {
                SetButtonOff(true);
                // The level is read afresh when the delay ends, so the label matches what is
                // stored then.
                if (card.levelText != null) card.levelText.text = UpgradeCardView.LevelLabel(Clamp(getID(), length));
            });
            return;
        }

        // A stored index below the table (a damaged record) is read as the first level.
        id = Math.Max(0, id);
        float cost = price(id);
        // Cash equal to the cost is enough and leaves 0, matching the >= test behind the tint.
        if (Store.Cash < cost)
        {
            // The locker is kept in a local so that the delayed step releases the same object that
            // was locked here, provided it still exists.
            var locker = UIManager.Instance?.inputLocker;
            locker?.SetActive(true);
            HapticTouchManager.WarningTouchs();
            // The tap is seen: the card shakes its head.
            if (!Settings.ReducedMotion) Fading.OnShakeFX(card.SceneObject, WarningLockSeconds, new Vector3(18, 0, 0));
            AudioManager.Instance?.PlaySound("Button_Click");
            SetButtonOff(false);
            After(WarningLockSeconds, () =>
            {
                if (locker is { IsDestroyed: false }) locker.SetActive(false);
                SetButtonOff(true);
            });
            return;
        }

        AudioManager.Instance?.PlaySound(UpgradeSound);
        Fading.OnBubleFX(card.SceneObject, 0.3f, new Vector3(0.6f), Vector3.One);
        Store.Cash -= cost;
        UIManager.Instance?.inGameUI?.UpdateCash();

        var fx = LevelManager.Instance?._ParticleSystemData;
        // Only the effect on the card depends on finding a position; without one the purchase
        // carries on.
        if (fx != null && HudFlight.TryTarget(card.SceneObject, Vector2.Zero, out var cardPos))
            fx.PlayFXs(cardPos, Vector3.Zero, CardFx, Vector3.One);
        var lead = LeadShark();
        if (lead != null)
        {
            fx?.PlayFXs(lead.transform.Position, new Vector3(0, 0.5f, 0), SharkFx, new Vector3(4), new Vector3(-90, 0, 0));
            lead.Trigger(UpgradeTrigger);
        }
        HapticTouchManager.MediumHapticTouch();

        // Buy does not store the level itself: the callback writes it to the field of the card
        // that was tapped.
        advance(id + 1);
    }

    private static SharkINFO? LeadShark()
    {
        // The leader is the shark in slot 0. With no pack, an empty list or a lost leader the
        // result is null, and Buy just leaves out the shark's effect and animation.
        var sharks = SharkController.Instance?.sharks;
        return sharks is { Count: > 0 } && sharks[0] is { IsDestroyed: false } s ? s : null;
    }

    private void After(float seconds, Action action)
        => Tweens.Current.DelayedCall(seconds, action, realTime: true).SetLink(SceneObject);

    /// <summary>
    /// The inner Max keeps the upper bound at 0 for an empty table, since Math.Clamp throws when
    /// the maximum is below the minimum. Callers that index with the result still need at least one
    /// row.
    /// </summary>
    private static int Clamp(int id, int length) => Math.Clamp(id, 0, Math.Max(0, length - 1));
}
