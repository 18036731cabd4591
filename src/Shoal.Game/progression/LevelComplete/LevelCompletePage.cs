using System.Globalization;
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Progression;

/// <summary>
/// The reward page inside the level-complete screen: counts up the run's multiplied coins and
/// diamonds and credits the part not yet credited, fills the new-shark meter by 20 % per level,
/// and sweeps the video multiplier until a rewarded video is watched or the player goes on.
/// </summary>
public class LevelCompletePage : Component
{
    public LevelCompletedData? _levelCompletedData;
    public SceneObject? unlockSharkPanel;
    public Image? bgIMG;
    public Image? fillIMG;
    public Text? parText;
    public SceneObject? levelcompletedimg;
    public Text? coinText;
    public Text? diamondText;
    public SceneObject? multiplierPanel;
    public SceneObject? arrowIMG;
    public Image? img;
    public SceneObject? multiplierBar;
    public SceneObject? videoBot;
    public SceneObject? noThanksBot;
    public float videoMultiplierValue;
    private Tween? fillIMGTween;
    private Tween? arrowIMGMoveingTween;
    private Tween? hapticsTween;
    private float tempTotalCoinsInLevel;
    private float tempTotalDiamondInLevel;

    public const int MeterStep = 20;
    public const float RevealDelay = 2.6f;
    public const float ArrowLeftX = -350f, ArrowRightX = 340f;
    public const string DoubleRewardToast = "Double Reward added";

    private Tween? revealCall, meterCall;
    private bool built;

    private static SaveDataHandler? Store => SaveDataHandler.Instance;

    /// <summary>Builds the page's pictures, labels and buttons once; the screen builder calls it.</summary>
    public void EnsureBuilt()
    {
        if (built) return;
        built = true;
        _levelCompletedData ??= LevelCompletedData.Load(World.Resources, CurrentShopData(World));
        LevelCompleteView.Build(this);
    }

    internal static SharkShopData CurrentShopData(World world)
        => SharkShopManager.Instance is { IsDestroyed: false, _sharkShopData: { } s } && SharkShopManager.Instance.World == world ? s
         : UIManager.Instance is { IsDestroyed: false, _sharkShopData: { } u } ? u
         : SharkShopData.Load(world.Resources);

    private static LevelContainer? Level => LevelManager.Instance?.currenterLevelContainer;
    private static bool IsBonusLevel => Level?.levelType == LevelType.isBonusLevel;

    /// <summary>Opens the page at the start of the completion sequence.</summary>
    public virtual void OnStartCalls()
    {
        EnsureBuilt();
        revealCall?.Kill();
        meterCall?.Kill();
        OnResetLevelCompleteTween();
        if (coinText != null) coinText.text = "0";
        if (diamondText != null) diamondText.text = "0";
        multiplierPanel?.SetActive(false);
        videoBot?.SetActive(false);
        noThanksBot?.SetActive(false);

        var store = Store;
        var entries = _levelCompletedData?._multiplierINFO ?? Array.Empty<MultiplierINFO>();
        if (store != null && store.SharkMultiplierUnlockID >= 0 && store.SharkMultiplierUnlockID < entries.Length)
        {
            SetFillIMGData(store.SharkMultiplierUnlockID);
            if (unlockSharkPanel != null)
            {
                unlockSharkPanel.SetActive(true);
                Fading.OnBubleFX(unlockSharkPanel, 0.6f, Vector3.Zero, Vector3.One);
            }
            meterCall = Tweens.DelayedCall(1f, SetIMGFillingFilling, realTime: true).SetLink(gameObject);
        }
        else
        {
            unlockSharkPanel?.SetActive(false);
            parText?.SceneObject.SetActive(false);
            if (levelcompletedimg?.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, 300);
        }

        revealCall = Tweens.DelayedCall(RevealDelay, Reveal, realTime: true).SetLink(gameObject);
        if (IsBonusLevel) ShowContinueLook(true);
        AdMediationHandler.Instance?.ShowBanner(false, 2);
    }

    /// <summary>Shows meter entry <paramref name="ID"/> at the stored percentage.</summary>
    public void SetFillIMGData(int ID)
    {
        var entries = _levelCompletedData?._multiplierINFO;
        if (entries == null || ID < 0 || ID >= entries.Length) return;
        var e = entries[ID];
        if (bgIMG != null) { bgIMG.sprite = e.bgIMG; if (e.bgIMG != null) bgIMG.SetNativeSize(); }
        if (fillIMG != null)
        {
            fillIMG.sprite = e.fillIMG;
            if (e.fillIMG != null) fillIMG.SetNativeSize();
            fillIMG.fillAmount = (Store?.SharkMultiplierParValue ?? 0) / 100f;
        }
        if (parText != null)
        {
            parText.SceneObject.SetActive(true);
            parText.text = (Store?.SharkMultiplierParValue ?? 0).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    /// <summary>Advances the meter by 20 % over 2 s; at 100 % the entry's shark is unlocked.</summary>
    public void SetIMGFillingFilling()
    {
        var store = Store;
        if (store == null) return;
        int old = store.SharkMultiplierParValue;
        int now = old + MeterStep;
        store.SharkMultiplierParValue = now;
        if (parText != null) ProgressionFx.CountUp(parText, old, now, 2f, "%");
        hapticsTween?.Kill();
        hapticsTween = Tweens.DelayedCall(0.1f, HapticTouchManager.LightHapticTouch, realTime: true)
            .SetLoops(-1).SetLink(gameObject);
        if (fillIMG == null) { MeterFilled(now / 100f); return; }
        fillIMG.FillAmountTo(now / 100f, 2f).SetEase(Ease.Linear).SetLink(gameObject)
            .OnComplete(() => MeterFilled(fillIMG.fillAmount));
    }

    private void MeterFilled(float fill)
    {
        var store = Store;
        if (fill >= 1f && store != null)
        {
            HapticTouchManager.LightHapticTouch();
            UIManager.Instance?.SetSharkShopNotification(true);
            var entries = _levelCompletedData?._multiplierINFO ?? Array.Empty<MultiplierINFO>();
            int at = store.SharkMultiplierUnlockID;
            if (at >= 0 && at < entries.Length)
            {
                store.UpdateSaveForSharkUnlock(entries[at].ID);
                GameTrace.Emit("shark_unlocked", "ID", entries[at].ID);
                AnnounceUnlock(entries[at].ID);
            }
            // These two property sets write the record, the unlock flag with it.
            store.SharkMultiplierUnlockID = at + 1;
            store.SharkMultiplierParValue = 0;
        }
        hapticsTween?.Kill();
        hapticsTween = null;
    }

    public const string NewSharkKey = "New shark unlocked";

    /// <summary>The meter's shark is the player's now: said on the page, not only in the shop's dot.</summary>
    private void AnnounceUnlock(int sharkID)
    {
        string said = LanguageHandler.GetCurrentLanguageText(NewSharkKey);
        if (string.IsNullOrEmpty(said)) said = NewSharkKey;
        if (parText != null) parText.text = said + "!";
        if (unlockSharkPanel != null && !Settings.ReducedMotion) Fading.OnBubleFX(unlockSharkPanel, 0.5f, new Vector3(0.8f), Vector3.One);
        AudioManager.Instance?.PlaySound("Shark_Unlock");
        string name = sharkID >= 0 && sharkID < SharkKinds.All.Length ? SharkKinds.All[sharkID].Name : "";
        GameToast.Show(name.Length > 0 ? $"{said}: {name}" : said, 2.5f);
    }

    private void Reveal()
    {
        foreach (var o in new[] { videoBot, noThanksBot, multiplierPanel })
        {
            if (o == null) continue;
            Fading.OnBubleFX(o, 0.6f, Vector3.Zero, Vector3.One);
            o.SetActive(true);
        }
        if (IsBonusLevel) multiplierBar?.SetActive(false);
        else multiplierBar?.SetActive(true);
        // A bonus level has no multiplier to pick: its arrow would sweep over nothing.
        arrowIMG?.SetActive(!IsBonusLevel);
        OnCoinsDisplayDum();
        OnDiamondsDisplayDum();
        if (!IsBonusLevel) OnArrowMovement();
    }

    /// <summary>Counts the multiplied coins up and credits what the pick-ups have not credited yet.</summary>
    public void OnCoinsDisplayDum()
    {
        float total = EndTriggerManager.Instance?.tempGetEndpointMultiplierCoins ?? 0;
        tempTotalCoinsInLevel = total;
        if (coinText != null) ProgressionFx.CountUp(coinText, 0, (int)total, 2f);
        var store = Store;
        if (store == null) return;
        store.Cash += MathF.Floor(total - (Level?.tempCoins ?? 0));
        UIManager.Instance?.inGameUI?.UpdateCash();
    }

    public void OnDiamondsDisplayDum()
    {
        float total = EndTriggerManager.Instance?.tempGetEndpointMultiplierDiamonds ?? 0;
        tempTotalDiamondInLevel = total;
        if (diamondText != null) ProgressionFx.CountUp(diamondText, 0, (int)total, 2f);
        var store = Store;
        if (store == null) return;
        // The finale's bonus is in the run's diamonds but was never multiplied, and it is paid
        // already: only the multiplied pick-ups are owed here.
        float picked = (Level?.tempDiamonds ?? 0) - (EndTriggerManager.Instance?.currentEndPointObstacles?.BonusCredited ?? 0);
        store.Diamond += MathF.Floor(total - picked);
        UIManager.Instance?.inGameUI?.UpdateDiamond();
    }

    /// <summary>One two-second cycle of the sweep: right in 1 s, back left in 1 s, then again.</summary>
    public void OnArrowMovement()
    {
        if (img == null) return;
        var sweep = img;
        float f = sweep.fillAmount;
        fillIMGTween = Tweens.To(() => f, v => { f = v; sweep.fillAmount = v; }, 1f, 1f).SetEase(Ease.Linear).SetLink(gameObject)
            .OnComplete(() =>
            {
                fillIMGTween = Tweens.To(() => f, v => { f = v; sweep.fillAmount = v; }, 0f, 1f).SetEase(Ease.Linear).SetLink(gameObject);
            });
        if (arrowIMG?.GetComponent<RectTransform>() is not { } arrow) return;
        arrowIMGMoveingTween = arrow.AnchorPosXTo(ArrowRightX, 1f).SetEase(Ease.Linear).SetLink(gameObject)
            .OnComplete(() =>
            {
                arrowIMGMoveingTween = arrow.AnchorPosXTo(ArrowLeftX, 1f).SetEase(Ease.Linear).SetLink(gameObject)
                    .OnComplete(OnArrowMovement);
            });
    }

    /// <summary>The video multiplier for a sweep position: 1.5 at the edges, 3 in the middle.</summary>
    public static float MultiplierAt(float f)
    {
        if (f <= 0.14f) return 1.5f;
        if (f <= 0.28f) return 2f;
        if (f <= 0.42f) return 2.5f;
        if (f <= 0.57f) return 3f;
        if (f <= 0.71f) return 2.5f;
        if (f <= 0.85f) return 2f;
        return 1.5f;
    }

    public void CheckForVideoReword() => videoMultiplierValue = MultiplierAt(img?.fillAmount ?? 0);

    /// <summary>Grants the video bonus; called once a rewarded video has been watched to the end.</summary>
    public virtual void OnVideoBotClick()
    {
        arrowIMGMoveingTween?.Kill();
        fillIMGTween?.Kill();
        CheckForVideoReword();
        var store = Store;
        if (store != null)
        {
            store.Cash += MathF.Floor(tempTotalCoinsInLevel * videoMultiplierValue - tempTotalCoinsInLevel);
            UIManager.Instance?.inGameUI?.UpdateCash();
        }
        GameToast.Show(DoubleRewardToast);
        ShowContinueLook(true);
        videoBot?.SetActive(false);
    }

    /// <summary>The continue button goes back to its no-thanks look.</summary>
    public virtual void resetNothanks() => ShowContinueLook(false);

    public virtual void OnResetLevelCompleteTween()
    {
        arrowIMGMoveingTween?.Kill();
        fillIMGTween?.Kill();
    }

    private void ShowContinueLook(bool plain)
    {
        if (noThanksBot == null || noThanksBot.transform.ChildCount < 2) return;
        noThanksBot.transform.GetChild(0).SceneObject.SetActive(plain);
        noThanksBot.transform.GetChild(1).SceneObject.SetActive(!plain);
    }
}
