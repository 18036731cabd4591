using System.Globalization;
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game;

/// <summary>The two motion recipes the reward page and the shop use: the back-out pop and the integer count-up.</summary>
internal static class ProgressionFx
{
    public static void OnBubleFX(SceneObject obj, float duration, Vector3 fromScaleValue, Vector3 toScaleValue)
    {
        obj.transform.LocalScale = fromScaleValue;
        obj.transform.ScaleTo(toScaleValue, duration).SetEase(Ease.OutBack).SetLink(obj);
    }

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
