using System.Globalization;
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Progression;

/// <summary>The count-up of the reward page: an integer tween written to its label on every update (so the label ends on the end value).</summary>
internal static class ProgressionFx
{
    /// <summary>An integer counter from <paramref name="from"/> to <paramref name="to"/>, Linear, written to the label on every update.</summary>
    public static Tween CountUp(Text label, int from, int to, float duration, string suffix = "")
    {
        int counter = from;
        label.text = from.ToString(CultureInfo.InvariantCulture) + suffix;
        return Tweens.To(() => counter, v => counter = v, to, duration)
            .SetEase(Ease.Linear)
            .OnUpdate(() => label.text = counter.ToString(CultureInfo.InvariantCulture) + suffix)
            .SetLink(label.SceneObject);
    }
}
