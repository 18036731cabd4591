using System.Globalization;
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Finale;

/// <summary>
/// The end of the dash made visible: the multiplier won pops up big over the runway ("x3")
/// with the reward it gives. From then on a tap (or Space / Enter) skips the rest of the
/// finale's wait straight to the level complete page.
/// </summary>
public class FinishPopUp : Component
{
    public static FinishPopUp? Instance => World.CurrentOrNull?.Get<FinishPopUp>();
    public SceneObject? panel;
    public Text? multiplierText;
    public Text? coinsText;
    public Text? diamondsText;
    public SceneObject? diamondsRow;
    public Text? skipHint;

    public const string PopSound = "Coins_Sound";
    /// <summary>The page is not skipped to before the player has seen the multiplier.</summary>
    public const float SkipAfter = 0.4f;

    private float shownAt = -1;

    public bool IsShown => panel != null && panel.ActiveSelf;

    protected override void Awake() => World.Set(this);

    public static string Multiplier(float m) => "x" + m.ToString("0.##", CultureInfo.InvariantCulture);

    public void Show(float multiplier, float coins, float diamonds)
    {
        if (panel == null) return;
        if (multiplierText != null) multiplierText.text = Multiplier(multiplier);
        if (coinsText != null) coinsText.text = "+" + InGameUI.FormatAmount(MathF.Round(coins));
        if (diamondsText != null) diamondsText.text = "+" + InGameUI.FormatAmount(MathF.Round(diamonds));
        diamondsRow?.SetActive(diamonds > 0);
        panel.SetActive(true);
        if (!Settings.ReducedMotion) Fading.OnBubleFX(panel, 0.45f, new Vector3(0.3f), Vector3.One);
        AudioManager.Instance?.PlaySound(PopSound);
        HapticTouchManager.MediumHapticTouch();
        shownAt = Time.unscaledTime;
        GameTrace.Emit("multiplier_shown", "m", multiplier);
    }

    public void Hide()
    {
        panel?.SetActive(false);
        shownAt = -1;
    }

    // The run's screen goes away with the page: the next run starts without the pop-up.
    protected override void OnDisable() => Hide();

    protected override void Update()
    {
        if (!IsShown) return;
        if (EndTriggerManager.Instance is not { } current || current.IsDestroyed || !current.IsFinished) { Hide(); return; }
        var ui = UIManager.Instance;
        if (ui?.levelCompletePanel is { } page && page.ActiveInHierarchy) { Hide(); return; }
        if (Time.unscaledTime - shownAt < SkipAfter) return;
        if (!Input.GetMouseButtonDown(0) && !Input.GetKeyDown(KeyCode.Return) && !Input.GetKeyDown(KeyCode.Space)) return;
        var finish = EndTriggerManager.Instance;
        if (finish == null || finish.IsDestroyed || finish.CompletionRecorded) return;
        GameTrace.Emit("finale_skipped");
        finish.RecordCompletion();
    }
}
