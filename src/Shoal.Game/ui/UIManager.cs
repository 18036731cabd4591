using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>The screen flow of the game scene (panels, result screens, input blocker).</summary>
public class UIManager : Component
{
    public static UIManager? Instance => World.CurrentOrNull?.Get<UIManager>();
    public SharkShopData? _sharkShopData;
    public AllCardsManager? allCardsManager;
    public float uiAnimsSpeed = 0.4f;
    public SceneObject? levelCompletePanel;
    public ResultStars? resultStars;
    public Text? addCashText;
    public LevelCompletePage? levelCompletePage;
    public SceneObject[] levelCompleteObjs = Array.Empty<SceneObject>();
    public SceneObject? levelFaildPanel;
    public SceneObject[] levelFaildObjs = Array.Empty<SceneObject>();
    public SceneObject? tutorialPanel;
    public SettingsMenu? _settingsMenu;
    /// <summary>The top bar; slides vertically (its RectTransform's anchored Y).</summary>
    public SceneObject? topPanel;
    public SceneObject? settingsBot;
    public SceneObject? levelIDDisplayImag;
    public Text? levelIDText;
    public SceneObject? inGamePanel;
    public InGameUI? inGameUI;
    /// <summary>The swipe prompt at the finish.</summary>
    public SceneObject? swipeTextIMG;
    public SceneObject? mainMenuPanel;
    public SceneObject? sharkShopNotificationIMG;
    public SceneObject? tapToPlayIMG;
    public SceneObject? sharkShopPanel;
    /// <summary>Full-screen overlay; while shown it swallows every touch.</summary>
    public SceneObject? inputLocker;

    /// <summary>Anchored Y of the top bar when shown, and when slid out above the screen.</summary>
    public const float TopBarInY = -150f, TopBarOutY = 150f;

    private Tween? pulse;
    // The pulse's curve, made once.
    private Func<float, float>? pulseCurve;

    private static SaveDataHandler? Store => SaveDataHandler.Instance;

    // While the shop is open the back key closes it.
    private CallMethod? shopBackEntry;

    protected override void Awake() => World.Set(this);

    protected override void OnEnable() => inputLocker?.SetActive(true);

    protected override void Start()
    {
        OnLevelStartCalls();
        AdMediationHandler.Instance?.ShowBanner(true, 2);
        PluginManager.Instance?.StartAds();
    }

    public virtual void OnLevelStartCalls()
    {
        SetLevelIDNumberDisplay();
        SlideTopBar(TopBarInY);
        BackButtonHandler.PageClosed(shopBackEntry);
        // A tutorial level opens on its own intro, with no menu over it.
        bool menu = !TutorialBuilt;
        Show(menu ? mainMenuPanel : null);
        topPanel?.SetActive(menu);
        inGameUI?.UpdateBoosterSlider(0, 0);
        inGameUI?.boosterBarOBJ?.SetActive(false);
        StartButtonAnim();
    }

    // The tutorial has no main menu: its intro hands over to the tutorial prompt.
    private static bool TutorialBuilt => LevelManager.Instance?.currenterLevelContainer?.levelType == LevelType.isTutorialLevel;

    /// <summary>
    /// Shows <paramref name="panel"/> (null: none) and hides every other full-screen panel and
    /// result screen. A new screen joins <see cref="Screens"/> and is then shown with this alone.
    /// </summary>
    public void Show(SceneObject? panel)
    {
        foreach (var p in Screens)
            if (p != null && p != panel) p.SetActive(false);
        panel?.SetActive(true);
    }

    /// <summary>The full-screen panels and result screens, one of which (or none) shows at a time.</summary>
    public IEnumerable<SceneObject?> Screens => new[] { levelCompletePanel, levelFaildPanel, tutorialPanel, inGamePanel, sharkShopPanel, mainMenuPanel };

    public virtual void SetLevelIDNumberDisplay()
    {
        if (levelIDText != null) levelIDText.text = "Level  " + ((Store?.LevelID ?? 0) + 1);
    }

    /// <summary>
    /// The tap-to-play pulse: to 0.9 and back over 0.4 s each, forever. One chain only: a new
    /// call replaces the running one instead of stacking another on the same image.
    /// </summary>
    public virtual void StartButtonAnim()
    {
        if (tapToPlayIMG == null) return;
        if (pulse is { IsActive: true }) pulse.Kill();
        tapToPlayIMG.transform.LocalScale = Vector3.One;
        PulseDown();
    }

    // One endless there-and-back instead of a new tween per leg. A yoyo plays its way back on the
    // mirrored curve; this curve undoes that, so each leg eases out from its own start as before.
    private void PulseDown()
    {
        if (tapToPlayIMG == null || tapToPlayIMG.IsDestroyed) return;
        pulse = tapToPlayIMG.transform.ScaleTo(new Vector3(0.9f), 0.4f).SetLoops(-1, LoopType.Yoyo)
            .SetEase(pulseCurve ??= PulseCurve).SetLink(tapToPlayIMG);
    }

    private float PulseCurve(float f)
        => pulse != null && (pulse.CompletedLoops & 1) == 1 ? 1f - EaseCurves.Evaluate(Ease.OutQuad, 1f - f) : EaseCurves.Evaluate(Ease.OutQuad, f);

    public virtual void SetSharkShopNotification(bool value) => sharkShopNotificationIMG?.SetActive(value);

    /// <summary>Shows or hides any object of the scene by name (for button events).</summary>
    // Offered with the design's names; nothing calls it.
    public virtual void SetOnOff(string gameObjectName, bool Value)
    {
        var obj = World.Find(gameObjectName) ?? World.FindIncludingInactive(gameObjectName);
        obj?.SetActive(Value);
    }

    /// <summary>Shows the level-complete screen; run as a routine by the level manager.</summary>
    public virtual IEnumerator<Wait> OnLevelCompleteSequenceIn()
    {
        inGameUI?.boosterBarOBJ?.SetActive(false);
        levelCompletePage?.OnStartCalls();
        resultStars?.Show();
        SlideTopBar(TopBarOutY);
        yield return Wait.Seconds(0.2f);
        foreach (var o in levelCompleteObjs) Fading.OnBubleFX(o, uiAnimsSpeed, Vector3.Zero, Vector3.One);
        levelCompletePanel?.SetActive(true);
        yield return Wait.Seconds(1.5f);
        AudioManager.Instance?.PlaySound("Coins_Sound");
    }

    /// <summary>Shows the level-failed screen; run as a routine by the level manager.</summary>
    public virtual IEnumerator<Wait> OnLevelFaildSequenceIn()
    {
        SlideTopBar(TopBarOutY);
        inGameUI?.boosterBarOBJ?.SetActive(false);
        inputLocker?.SetActive(true);
        // Real time: settings opened a moment before pause the game, and the lock must not outlast that.
        yield return Wait.RealSeconds(0.2f);
        foreach (var o in levelFaildObjs) Fading.OnBubleFX(o, uiAnimsSpeed, Vector3.Zero, Vector3.One);
        levelFaildPanel?.SetActive(true);
        DeathBeat(levelFaildPanel);
        inputLocker?.SetActive(false);
    }

    /// <summary>Seconds the failed page's shade takes to come in, so the blast that ended the run stays in sight.</summary>
    public const float DeathBeatSeconds = 0.9f;

    private void DeathBeat(SceneObject? panel)
    {
        var dim = panel?.Transform.Find("Dim")?.SceneObject.GetComponent<Graphic>();
        if (dim == null) return;
        float alpha = dim.color.a > 0.05f ? dim.color.a : deathBeatAlpha;
        deathBeatAlpha = alpha;
        dim.color.a = 0;
        dim.FadeTo(alpha, DeathBeatSeconds).SetEase(Ease.InQuad);
    }

    // The shade's own alpha, kept from the first failure (a fade cut short must not lower it).
    private float deathBeatAlpha;

    public virtual void OnPlayBot()
    {
        LeadingShark()?.SetBool("IsSwimming", true);
        StartCoroutine(PlayRoutine());
        BoosterStartCharge();
        var move = SharkMovement.Instance;
        if (move != null) move.canSharkMove = true;
        Show(inGamePanel);
        move?.SetSharkSpeed(move.moveSpeed + (LevelManager.Instance?.currenterLevelContainer?.tempMoveSpeed ?? 0));
        LookAtRunView();
        SendLevelStart();
    }

    // Every run reports its start, the tutorial's too, so starts and ends pair up.
    private void SendLevelStart()
    {
        Boot.Scenes.StockTweens(World);
        int n = (Store?.LevelID ?? 0) + 1;
        AnalyticsHandler_Vantor.Instance?.SetReachedPage("level_start_" + n);
        DesignEventsHandler_Vantor.Instance?.progressionEvent(ProgressionStatus.Start, "level_" + n);
    }

    private IEnumerator<Wait> PlayRoutine()
    {
        HapticTouchManager.MediumHapticTouch();
        tutorialPanel?.SetActive(false);
        yield return Wait.Seconds(0.5f);
        LeadingShark()?.SetBool("IsSwimming", false);
    }

    public virtual void OnTutorialBot()
    {
        if (SharkMovement.Instance is { } move)
        {
            move.canSharkMove = true;
            move.SetSharkSpeed(move.moveSpeed);
        }
        BoosterStartCharge();
        Show(inGamePanel);
        LookAtRunView();
        SendLevelStart();
    }

    public virtual void OnNextBot()
    {
        StartCoroutine(NextRoutine());
        Show(TutorialBuilt ? null : mainMenuPanel);
        LevelProgressionSystem.Instance?.OnstartCalls();
        levelCompletePage?.resetNothanks();
        levelCompletePage?.OnResetLevelCompleteTween();
        AdMediationHandler.Instance?.ShowBanner(true, 2);
    }

    public virtual void OnNextVideoBot()
    {
        var hub = PluginManager.Instance;
        if (hub != null) { hub.ShowRewardedVideoAd(RewardType_Vantor.DoubleReward); return; }
        // A scene without the services kit plays the video panel itself.
        RewardedVideoStandIn.Instance?.ShowRewardedVideo(watched => { if (watched) levelCompletePage?.OnVideoBotClick(); });
    }

    public virtual void OnRetryBot() => StartCoroutine(NextRoutine());

    public virtual void OnBackBot() => HapticTouchManager.MediumHapticTouch();

    public virtual void OnSharkShopPanelBot()
    {
        sharkShopNotificationIMG?.SetActive(false);
        ButtonFeedback.Click();
        Show(sharkShopPanel);
        SharkShopManager.Instance?.OnStartCalls();
        topPanel?.SetActive(false);
        shopBackEntry ??= BackButtonHandler.Entry(OnCloseSharkShopPanel);
        BackButtonHandler.PageOpened(shopBackEntry);
    }

    public virtual void OnCloseSharkShopPanel()
    {
        BackButtonHandler.PageClosed(shopBackEntry);
        ButtonFeedback.Click();
        SharkShopManager.Instance?.OnResetSharkMenuData();
        // Rebuilt so that the chosen shark leads the pack.
        LevelManager.Instance?.CreateLevel();
        Show(mainMenuPanel);
        LevelProgressionSystem.Instance?.OnstartCalls();
        topPanel?.SetActive(true);
    }

    /// <summary>Next and retry: the level at the saved number is built behind the input locker.</summary>
    private IEnumerator<Wait> NextRoutine()
    {
        inputLocker?.SetActive(true);
        HapticTouchManager.MediumHapticTouch();
        // Built first, so the screens follow the new level (the tutorial shows no menu), not the old one.
        LevelManager.Instance?.CreateLevel();
        OnLevelStartCalls();
        inputLocker?.SetActive(false);
        yield return Wait.NextFrame;
    }

    private void BoosterStartCharge()
    {
        if (SharkController.Instance is { } pack && inGameUI != null)
        {
            pack.BoosterChanged -= inGameUI.UpdateBoosterSlider;
            pack.BoosterChanged += inGameUI.UpdateBoosterSlider;
        }
        SharkController.Instance?.StartCharge(Store?.BoosterValue ?? 0);
        inGameUI?.boosterBarOBJ?.SetActive(true);
    }

    private static void LookAtRunView()
    {
        var target = SharkController.Instance?.camLookAtPlayer;
        target?.MoveYTo(-1.5f, 1f);
    }

    private static Animator? LeadingShark()
    {
        var sharks = SharkController.Instance?.sharks;
        return sharks is { Count: > 0 } ? sharks[0]?.sharkAnimator : null;
    }

    private void SlideTopBar(float y)
    {
        if (topPanel?.GetComponent<RectTransform>() is { } rt) rt.AnchorPosYTo(y, uiAnimsSpeed);
    }
}
