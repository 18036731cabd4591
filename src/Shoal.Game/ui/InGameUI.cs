using Shoal.Platform;

namespace Shoal.Game;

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

    public virtual void UpdateCash() { }
    public virtual void UpdateDiamond() { }
    /// <summary>Tweens the booster fill to <paramref name="value"/> over 0.5 s.</summary>
    public virtual void UpdateBoosterSlider(float value) => UpdateBoosterSlider(value, 0.5f);
    /// <summary>Tweens the booster fill to <paramref name="value"/> over <paramref name="time"/> seconds (0 sets it at once).</summary>
    public virtual void UpdateBoosterSlider(float value, float time) { }
}
