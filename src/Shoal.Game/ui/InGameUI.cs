using System.Globalization;
using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>The heads-up display: cash and diamond counters, booster bar, the full-pack label.</summary>
public class InGameUI : Component
{
    public SceneObject? cashDisplayImag;
    public Text? cashText;
    public SceneObject? diamondDisplayImag;
    public Text? diamondText;
    public Text? maxSharkText;
    public SceneObject? boosterBarOBJ;
    /// <summary>Booster charge, shown as this image's fill amount 0..1.</summary>
    public Image? boosterSliderSlider;
    public SceneObject? boosterIcon;

    private TweenHandle boosterTween;

    private static SaveDataHandler? Store => SaveDataHandler.Instance;

    public virtual void UpdateCash() { if (cashText != null) cashText.text = CashText(Store?.Cash ?? 0); }

    // A run counts the cash up one coin at a time: the texts of the amounts ahead are made with
    // the level, so that a pick-up sets a ready string.
    private string[] cashAhead = [];
    private float cashAheadFrom;

    /// <summary>Makes the cash counter's texts for the saved cash and the next <paramref name="coins"/> coins.</summary>
    public void PrepareCashTexts(int coins)
    {
        cashAheadFrom = Store?.Cash ?? 0;
        if (cashAhead.Length != coins + 1) cashAhead = new string[coins + 1];
        for (int i = 0; i < cashAhead.Length; i++) cashAhead[i] = FormatAmount(cashAheadFrom + i);
    }

    private string CashText(float cash)
    {
        float k = cash - cashAheadFrom;
        if (k >= 0 && k < cashAhead.Length)
        {
            int i = (int)k;
            if (cashAheadFrom + i == cash) return cashAhead[i];
        }
        return FormatAmount(cash);
    }
    public virtual void UpdateDiamond() { if (diamondText != null) diamondText.text = FormatAmount(Store?.Diamond ?? 0); }

    /// <summary>Tweens the booster fill to <paramref name="value"/> over 0.5 s.</summary>
    public virtual void UpdateBoosterSlider(float value) => UpdateBoosterSlider(value, 0.5f);

    /// <summary>Tweens the booster fill to <paramref name="value"/> over <paramref name="time"/> seconds (0 sets it at once).</summary>
    public virtual void UpdateBoosterSlider(float value, float time)
    {
        if (boosterSliderSlider == null) return;
        // The newest target wins; an older tween still running would pull the fill back.
        if (boosterTween.IsActive) boosterTween.Kill();
        boosterTween = default;
        if (time <= 0) { boosterSliderSlider.fillAmount = value; return; }
        boosterTween = PooledTweens.PooledTo(boosterSliderSlider, static i => ((Image)i).fillAmount, static (i, v) => ((Image)i).fillAmount = v, value, time)
            .SetTarget(boosterSliderSlider).SetLink(boosterSliderSlider.SceneObject);
    }

    /// <summary>General decimal form with up to 7 significant digits: 250, 12.5, 1E+07.</summary>
    public static string FormatAmount(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
