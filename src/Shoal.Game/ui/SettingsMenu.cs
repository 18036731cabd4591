using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>
/// The settings overlay of the main menu: sound, music and vibration toggles, the reset of all
/// progress behind a confirmation, and the privacy policy (the game's own page, or a
/// deployment's web page when one is set). The game is paused while it is open.
/// </summary>
public class SettingsMenu : Component
{
    public SceneObject? resetPanel;
    public SceneObject? settings;
    public SceneObject? settingsBot;
    public SceneObject? settingsPanel;
    public SceneObject? closeBot;
    public SceneObject? soundOnImg, soundOffImg;
    public SceneObject? vibrationOnImg, vibrationOffImg;
    public SceneObject? bgSoundOnImg, bgSoundOffImg;
    /// <summary>The language panel (a <see cref="LanguageSelection"/>), opened from the card.</summary>
    public SceneObject? languagePanel;
    public Button? reducedMotionBot, largerTextBot;

    /// <summary>How much bigger every label is with the larger-text setting on.</summary>
    public const float LargerTextScale = 1.2f;

    /// <summary>The game's own privacy page, shown when no privacy address is set.</summary>
    public SceneObject? privacyPanel;

    /// <summary>A deployment's privacy-policy page, from the content's screen settings; empty shows the game's own.</summary>
    public string privacyPolicyURL = "";

    private CallMethod? privacyPage;

    private static SaveDataHandler? Store => SaveDataHandler.Instance;

    // While the card is open the back key closes it, as the close button does (not while it opens).
    private CallMethod? backEntry;
    private CallMethod BackEntry => backEntry ??= BackButtonHandler.Entry(() => { if (CloseEnabled) CloseSettingsBot(); });
    // On the reset question back means No.
    private CallMethod? resetBackEntry;
    private bool CloseEnabled => closeBot?.GetComponent<Button>() is not { } b || b.interactable;

    protected override void Start() => OnStartCalls();

    // The page stack outlives the scene: a card that goes leaves no back action behind.
    protected override void OnDisable()
    {
        BackButtonHandler.PageClosed(backEntry);
        BackButtonHandler.PageClosed(resetBackEntry);
    }

    public void OnStartCalls()
    {
        open = false;
        BackButtonHandler.PageClosed(backEntry);
        BackButtonHandler.PageClosed(resetBackEntry);
        settingsBot?.SetActive(true);
        settings?.SetActive(false);
        resetPanel?.SetActive(false);
        languagePanel?.SetActive(false);
        privacyPanel?.SetActive(false);
        settingsPanel?.SetActive(false);
        CheckSoundandVibrationandBGSound();
        ShowComfortSettings();
    }

    public void ReducedMotionBot()
    {
        ButtonFeedback.Click();
        Settings.ReducedMotion = !Settings.ReducedMotion;
        ShowComfortSettings();
    }

    public void LargerTextBot()
    {
        ButtonFeedback.Click();
        Settings.LargerText = !Settings.LargerText;
        ShowComfortSettings();
    }

    /// <summary>Applies the two comfort settings and shows each button lit while its setting is on.</summary>
    public void ShowComfortSettings()
    {
        World.TextScale = Settings.LargerText ? LargerTextScale : 1f;
        reducedMotionBot?.SetNormalColor(Settings.ReducedMotion ? Palette.Green : Palette.Deep);
        largerTextBot?.SetNormalColor(Settings.LargerText ? Palette.Green : Palette.Deep);
    }

    public void CheckSoundandVibrationandBGSound()
    {
        var store = Store;
        bool sound = store?.SoundOn ?? true, vibration = store?.VibrationOn ?? true, music = store?.BGSoundOn ?? true;

        soundOnImg?.SetActive(sound);
        soundOffImg?.SetActive(!sound);
        (AudioManager.Instance?._mixer ?? AudioSystem.Of(World).Mixer).SetFloat(AudioMixer.MasterParameter, sound ? 0f : -80f);

        vibrationOnImg?.SetActive(vibration);
        vibrationOffImg?.SetActive(!vibration);
        HapticTouchManager.IsHaptic = vibration;

        bgSoundOnImg?.SetActive(music);
        bgSoundOffImg?.SetActive(!music);
        var audio = AudioManager.Instance;
        if (music) { audio?.PlaySound("BG1"); audio?.PlaySound("BG2"); }
        else { audio?.StopSound("BG1"); audio?.StopSound("BG2"); }
    }

    public void SoundOffBot() => Toggle(s => s.SoundOn = !s.SoundOn);
    public void VibrationOffBot() => Toggle(s => s.VibrationOn = !s.VibrationOn);
    public void BGSoundOffBot() => Toggle(s => s.BGSoundOn = !s.BGSoundOn);

    private void Toggle(Action<SaveDataHandler> flip)
    {
        // Click and pulse under the old settings, then the flag flips and is written at once.
        ButtonFeedback.Click();
        if (Store is { } store) flip(store);
        CheckSoundandVibrationandBGSound();
    }

    // Each open or close supersedes the one before: a second press while the card opens must
    // not pause the game after a close has begun (a shrunken card over a game paused for good).
    private bool open;
    private int turn;

    public void SettingsBot()
    {
        if (open) return;
        open = true;
        UIManager.Instance?.inGameUI?.SceneObject.SetActive(false);
        BackButtonHandler.PageOpened(BackEntry);
        StartCoroutine(Opening(++turn));
        CheckSoundandVibrationandBGSound();
    }

    private IEnumerator<Wait> Opening(int mine)
    {
        SetCloseEnabled(false);
        ButtonFeedback.Click();
        settingsPanel?.SetActive(true);
        settings?.SetActive(true);
        OnRealTime(() =>
        {
            if (settings != null) Fading.OnFadeInAndScaleUP(settings, 0.5f);
            if (settingsBot != null) Fading.OnScaleOut(settingsBot, 0.3f, Vector3.Zero);
            if (settingsPanel != null) Fading.OnFade(settingsPanel, 0.5f, 0f, 0.8f);
        });
        yield return Wait.Seconds(0.3f);
        // A level that started building meanwhile holds the input until it is ready, by game time:
        // pausing now would keep that lock, over the card's close button, for good.
        var locker = UIManager.Instance?.inputLocker;
        yield return Wait.Until(() => locker == null || locker.IsDestroyed || !locker.ActiveSelf || mine != turn);
        if (mine != turn) yield break;
        settingsBot?.SetActive(false);
        Time.timeScale = 0;
        SetCloseEnabled(true);
    }

    public void CloseSettingsBot()
    {
        if (!open) return;
        open = false;
        BackButtonHandler.PageClosed(backEntry);
        // A card whose scene is going (a reset reloads the first scene) just lets the game run again.
        if (!SceneObject.ActiveInHierarchy) { Time.timeScale = 1; return; }
        StartCoroutine(Closing(++turn));
        UIManager.Instance?.inGameUI?.SceneObject.SetActive(true);
    }

    private IEnumerator<Wait> Closing(int mine)
    {
        Time.timeScale = 1;
        ButtonFeedback.Click();
        OnRealTime(() =>
        {
            if (settings != null) Fading.OnScaleOut(settings, 0.5f, Vector3.Zero);
            settingsBot?.SetActive(true);
            if (settingsBot != null) Fading.OnBubleFX(settingsBot, 0.3f, Vector3.Zero, Vector3.One);
            if (settingsPanel != null) Fading.OnFade(settingsPanel, 0.5f, 0.8f, 0f);
        });
        yield return Wait.Seconds(0.5f);
        if (mine == turn) settingsPanel?.SetActive(false);
    }

    /// <summary>Opens the language panel above the card; its own close button hides it again.</summary>
    public void LanguageBot()
    {
        if (languagePanel == null) return;
        ButtonFeedback.Click();
        languagePanel.SetActive(true);
        // The game is paused while the card is open, so the pop-in runs on real time.
        if (languagePanel.transform.Find("LanguageCard") is { } card)
            OnRealTime(() => Fading.OnBubleFX(card.SceneObject, 0.25f, new Vector3(0.8f), Vector3.One));
    }

    public void OnResetBot()
    {
        resetPanel?.SetActive(true);
        resetBackEntry ??= BackButtonHandler.Entry(OnResetNoBot);
        BackButtonHandler.PageOpened(resetBackEntry);
    }

    public void OnResetNoBot()
    {
        BackButtonHandler.PageClosed(resetBackEntry);
        resetPanel?.SetActive(false);
    }
    public void OnResetYesBot() => Store?.OnResetBot();

    public void PrivacyPolicyBot()
    {
        if (privacyPolicyURL.Length > 0 || privacyPanel == null) { Browser.OpenURL(privacyPolicyURL); return; }
        ButtonFeedback.Click();
        privacyPanel.SetActive(true);
        // Like the language panel, an open page has its entry on the services page stack.
        privacyPage ??= BackButtonHandler.Entry(ClosePrivacyBot);
        if (Stack() is { } stack && (stack.pages.Count == 0 || stack.pages[^1] != privacyPage)) stack.Push(privacyPage);
        if (privacyPanel.transform.Find("PrivacyCard") is { } card)
            OnRealTime(() => Fading.OnBubleFX(card.SceneObject, 0.25f, new Vector3(0.8f), Vector3.One));
    }

    public void ClosePrivacyBot()
    {
        if (privacyPanel == null || !privacyPanel.ActiveSelf) return;
        if (Stack() is { } stack && stack.pages.Count > 0 && stack.pages[^1] == privacyPage) stack.Pop();
        privacyPanel.SetActive(false);
    }

    private StackManager? Stack()
    {
        var bridge = VantorLibHandler_Vantor.Instance;
        if (bridge == null || bridge.IsDestroyed || bridge.World != World) return null;
        return bridge.StackManager is { IsDestroyed: false } stack ? stack : null;
    }

    private void SetCloseEnabled(bool on)
    {
        if (closeBot?.GetComponent<Button>() is { } b) b.interactable = on;
    }

    // The overlay's entrance outlasts the 0.3 s after which the game pauses, so its tweens run on real time.
    private void OnRealTime(Action start)
    {
        var tweens = World.GetSystem<TweenSystem>();
        bool was = tweens.DefaultRealTime;
        tweens.DefaultRealTime = true;
        try { start(); }
        finally { tweens.DefaultRealTime = was; }
    }
}
