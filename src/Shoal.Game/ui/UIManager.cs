using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game;

/// <summary>The screen flow of the game scene (panels, result screens, input blocker).</summary>
public class UIManager : Component
{
    public static UIManager? Instance;
    public SharkShopData? _sharkShopData;
    public AllCardsManager? allCardsManager;
    public float uiAnimsSpeed = 0.4f;
    public SceneObject? levelCompletePanel;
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
    // The two legs' callbacks, made once: a new pulse leg makes no closure.
    private Action? pulseDownLeg, pulseUpLeg;

    private static SaveDataHandler? Store => Singleton<SaveDataHandler>.Instance;

    protected override void Awake() => Instance = this;

    protected override void OnEnable() => inputLocker?.SetActive(true);

    protected override void Start()
    {
        OnLevelStartCalls();
        AdMediationHandler.Instance?.ShowBanner(true, 2);
    }

    public virtual void OnLevelStartCalls()
    {
        SetLevelIDNumberDisplay();
        SlideTopBar(TopBarInY);
        levelCompletePanel?.SetActive(false);
        levelFaildPanel?.SetActive(false);
        tutorialPanel?.SetActive(false);
        inGamePanel?.SetActive(false);
        sharkShopPanel?.SetActive(false);
        if (LevelManager.Instance?.currenterLevelContainer?.levelType != LevelType.isTutorialLevel)
        {
            topPanel?.SetActive(true);
            mainMenuPanel?.SetActive(true);
        }
        inGameUI?.UpdateBoosterSlider(0, 0);
        inGameUI?.boosterBarOBJ?.SetActive(false);
        StartButtonAnim();
    }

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

    // Only the running leg carries a callback (a restart kills it first, without completing),
    // so a replaced chain never continues.
    private void PulseDown()
    {
        if (tapToPlayIMG == null || tapToPlayIMG.IsDestroyed) return;
        pulse = tapToPlayIMG.transform.ScaleTo(new Vector3(0.9f), 0.4f).OnComplete(pulseUpLeg ??= PulseUp);
    }

    private void PulseUp()
    {
        if (tapToPlayIMG == null || tapToPlayIMG.IsDestroyed) return;
        pulse = tapToPlayIMG.transform.ScaleTo(Vector3.One, 0.4f).OnComplete(pulseDownLeg ??= PulseDown);
    }

    public virtual void SetSharkShopNotification(bool value) => sharkShopNotificationIMG?.SetActive(value);

    /// <summary>Shows or hides any object of the scene by name (for button events).</summary>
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
        inputLocker?.SetActive(false);
    }

    public virtual void OnPlayBot()
    {
        LeadingShark()?.SetBool("IsSwimming", true);
        StartCoroutine(PlayRoutine());
        BoosterStartCharge();
        tutorialPanel?.SetActive(false);
        mainMenuPanel?.SetActive(false);
        var move = SharkMovement.Instance;
        if (move != null) move.canSharkMove = true;
        inGamePanel?.SetActive(true);
        move?.SetSharkSpeed(move.moveSpeed + (LevelManager.Instance?.currenterLevelContainer?.tempMoveSpeed ?? 0));
        LookAtRunView();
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
        tutorialPanel?.SetActive(false);
        if (SharkMovement.Instance is { } move)
        {
            move.canSharkMove = true;
            move.SetSharkSpeed(move.moveSpeed);
        }
        BoosterStartCharge();
        inGamePanel?.SetActive(true);
        LookAtRunView();
    }

    public virtual void OnNextBot()
    {
        StartCoroutine(NextRoutine());
        mainMenuPanel?.SetActive(true);
        LevelProgressionSystem.Instance?.OnstartCalls();
        levelCompletePage?.resetNothanks();
        levelCompletePage?.OnResetLevelCompleteTween();
        AdMediationHandler.Instance?.ShowBanner(true, 2);
    }

    public virtual void OnNextVideoBot()
    {
        RewardedVideoStandIn.Instance?.ShowRewardedVideo(() => levelCompletePage?.OnVideoBotClick());
    }

    public virtual void OnRetryBot() => StartCoroutine(NextRoutine());

    public virtual void OnBackBot() => HapticTouchManager.MediumHapticTouch();

    public virtual void OnSharkShopPanelBot()
    {
        sharkShopNotificationIMG?.SetActive(false);
        AudioManager.Instance?.PlaySound("Button_Click");
        HapticTouchManager.LightHapticTouch();
        sharkShopPanel?.SetActive(true);
        mainMenuPanel?.SetActive(false);
        SharkShopManager.Instance?.OnStartCalls();
        topPanel?.SetActive(false);
    }

    public virtual void OnCloseSharkShopPanel()
    {
        AudioManager.Instance?.PlaySound("Button_Click");
        HapticTouchManager.LightHapticTouch();
        SharkShopManager.Instance?.OnResetSharkMenuData();
        // Rebuilt so that the chosen shark leads the pack.
        LevelManager.Instance?.CreateLevel();
        sharkShopPanel?.SetActive(false);
        mainMenuPanel?.SetActive(true);
        LevelProgressionSystem.Instance?.OnstartCalls();
        topPanel?.SetActive(true);
    }

    /// <summary>Next and retry: the level at the saved number is built behind the input locker.</summary>
    private IEnumerator<Wait> NextRoutine()
    {
        inputLocker?.SetActive(true);
        HapticTouchManager.MediumHapticTouch();
        OnLevelStartCalls();
        LevelManager.Instance?.CreateLevel();
        inputLocker?.SetActive(false);
        yield return Wait.NextFrame;
    }

    private void BoosterStartCharge()
    {
        float start = (Store?.BoosterValue ?? 0) / 100f;
        if (SharkController.Instance is { } pack) pack.currentBoosterValue += start;
        inGameUI?.UpdateBoosterSlider(start, 0.5f);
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
