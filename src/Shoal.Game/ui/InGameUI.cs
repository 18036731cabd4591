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

    public virtual void UpdateCash() { if (cashText != null) cashText.text = cashAhead.Text(Store?.Cash ?? 0); }

    // A run counts the cash and the diamonds up one at a time: the texts of the amounts ahead are
    // made with the level, so that a pick-up sets a ready string.
    private readonly AmountsAhead cashAhead = new(), diamondsAhead = new();

    /// <summary>Makes the cash counter's texts for the saved cash and the next <paramref name="coins"/> coins.</summary>
    public void PrepareCashTexts(int coins) => cashAhead.Prepare(Store?.Cash ?? 0, coins);

    /// <summary>Makes the diamond counter's texts for the saved diamonds and the next <paramref name="diamonds"/>.</summary>
    public void PrepareDiamondTexts(int diamonds) => diamondsAhead.Prepare(Store?.Diamond ?? 0, diamonds);

    public virtual void UpdateDiamond() { if (diamondText != null) diamondText.text = diamondsAhead.Text(Store?.Diamond ?? 0); }

    private sealed class AmountsAhead
    {
        private string[] texts = [];
        private float from;

        public void Prepare(float start, int count)
        {
            from = start;
            if (texts.Length != count + 1) texts = new string[count + 1];
            for (int i = 0; i < texts.Length; i++) texts[i] = FormatAmount(from + i);
        }

        public string Text(float amount)
        {
            float k = amount - from;
            if (k >= 0 && k < texts.Length)
            {
                int i = (int)k;
                if (from + i == amount) return texts[i];
            }
            return FormatAmount(amount);
        }
    }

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
