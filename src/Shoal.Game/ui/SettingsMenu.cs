using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game;

/// <summary>
/// The settings overlay of the main menu: sound, music and vibration toggles, the reset of all
/// progress behind a confirmation, and the privacy-policy link. The game is paused while it is open.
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

    /// <summary>The privacy-policy page; read from the content's screen settings.</summary>
    public string privacyPolicyURL = "";

    private static SaveDataHandler? Store => Singleton<SaveDataHandler>.Instance;

    protected override void Start() => OnStartCalls();

    public void OnStartCalls()
    {
        open = false;
        settingsBot?.SetActive(true);
        settings?.SetActive(false);
        resetPanel?.SetActive(false);
        languagePanel?.SetActive(false);
        settingsPanel?.SetActive(false);
        CheckSoundandVibrationandBGSound();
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
        AudioManager.Instance?.PlaySound("Button_Click");
        HapticTouchManager.LightHapticTouch();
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
        StartCoroutine(Opening(++turn));
        CheckSoundandVibrationandBGSound();
    }

    private IEnumerator<Wait> Opening(int mine)
    {
        SetCloseEnabled(false);
        AudioManager.Instance?.PlaySound("Button_Click");
        HapticTouchManager.LightHapticTouch();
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
        StartCoroutine(Closing(++turn));
        UIManager.Instance?.inGameUI?.SceneObject.SetActive(true);
    }

    private IEnumerator<Wait> Closing(int mine)
    {
        Time.timeScale = 1;
        AudioManager.Instance?.PlaySound("Button_Click");
        HapticTouchManager.LightHapticTouch();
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
        AudioManager.Instance?.PlaySound("Button_Click");
        HapticTouchManager.LightHapticTouch();
        languagePanel.SetActive(true);
        // The game is paused while the card is open, so the pop-in runs on real time.
        if (languagePanel.transform.Find("LanguageCard") is { } card)
            OnRealTime(() => Fading.OnBubleFX(card.SceneObject, 0.25f, new Vector3(0.8f), Vector3.One));
    }

    public void OnResetBot() => resetPanel?.SetActive(true);
    public void OnResetNoBot() => resetPanel?.SetActive(false);
    public void OnResetYesBot() => Store?.OnResetBot();

    public void PrivacyPolicyBot() => Browser.OpenURL(privacyPolicyURL);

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
