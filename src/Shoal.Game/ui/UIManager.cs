using Shoal.Platform;

namespace Shoal.Game;

/// <summary>The screen flow of the game scene (panels, result screens, input blocker).</summary>
public class UIManager : Component
{
    public static UIManager? Instance;
    public SharkShopData? _sharkShopData;
    public float uiAnimsSpeed = 0.4f;
    public SceneObject? levelCompletePanel;
    public Text? addCashText;
    public SceneObject[] levelCompleteObjs = Array.Empty<SceneObject>();
    public SceneObject? levelFaildPanel;
    public SceneObject[] levelFaildObjs = Array.Empty<SceneObject>();
    public SceneObject? tutorialPanel;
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

    protected override void Awake() => Instance = this;

    public virtual void OnLevelStartCalls() { }
    public virtual void SetLevelIDNumberDisplay() { }
    public virtual void StartButtonAnim() { }
    public virtual void SetSharkShopNotification(bool value) => sharkShopNotificationIMG?.SetActive(value);
    public virtual void SetOnOff(string gameObjectName, bool Value) { }

    /// <summary>Shows the level-complete screen; run as a routine by the level manager.</summary>
    public virtual IEnumerator<Wait> OnLevelCompleteSequenceIn() { yield break; }

    /// <summary>Shows the level-failed screen; run as a routine by the level manager.</summary>
    public virtual IEnumerator<Wait> OnLevelFaildSequenceIn() { yield break; }

    public virtual void OnPlayBot() { }
    public virtual void OnTutorialBot() { }
    public virtual void OnNextBot() { }
    public virtual void OnNextVideoBot() { }
    public virtual void OnRetryBot() { }
    public virtual void OnBackBot() { }
    public virtual void OnSharkShopPanelBot() { }
    public virtual void OnCloseSharkShopPanel() { }
}
