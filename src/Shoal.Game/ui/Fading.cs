using System.Globalization;
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>
/// Fire-and-forget tween recipes for panels, buttons and icons: pop, fade, slide and shake,
/// plus an integer count-up for number labels. Each recipe sets its start state at once and
/// starts its tween, linked to the target so that it ends quietly with it.
/// </summary>
public static class Fading
{
    public static void OnFadeInAndScaleUP(SceneObject obj, float time)
    {
        obj.transform.LocalScale = new Vector3(0.1f);
        if (obj.GetComponent<Graphic>() is { } g)
        {
            g.color.a = 0;
            g.FadeTo(1, time);
        }
        obj.transform.ScaleTo(Vector3.One, time);
    }

    public static void OnBubleFX(SceneObject obj, float duration, Vector3 fromScaleValue, Vector3 toScaleValue)
    {
        obj.transform.LocalScale = fromScaleValue;
        obj.transform.ScaleTo(toScaleValue, duration).SetEase(Ease.OutBack);
    }

    /// <summary>Slides a UI element's anchored position; no snapping to whole pixels.</summary>
    // Offered with the design's names; nothing calls it.
    public static void UIMoveAnim(SceneObject obj, Vector2 xy, float time)
    {
        if (obj.GetComponent<RectTransform>() is { } rt) rt.AnchorPosTo(xy, time);
    }

    public static void OnScaleIn(SceneObject obj, float duration, Vector3 fromScaleValue, Vector3 toScaleValue)
    {
        obj.transform.LocalScale = fromScaleValue;
        obj.transform.ScaleTo(toScaleValue, duration);
    }

    public static void OnScaleOut(SceneObject obj, float duration, Vector3 toScaleValue)
        => obj.transform.ScaleTo(toScaleValue, duration);

    /// <summary>Fades the alpha of the object's graphic; its red, green and blue stay as they are.</summary>
    public static void OnFade(SceneObject obj, float duration, float fromAlphaValue, float toAlphaValue)
    {
        if (obj.GetComponent<Graphic>() is not { } g) return;
        g.color.a = fromAlphaValue;
        g.FadeTo(toAlphaValue, duration);
    }

    /// <summary>Shakes the position relative to the parent: 25 vibrations, 90 degrees of randomness, fading out.</summary>
    public static void OnShakeFX(SceneObject obj, float duration, Vector3 strengh)
        => obj.transform.ShakePosition(duration, strengh, 25, 90f, true);

    /// <summary>Counts a rich-text label up from <paramref name="fromValue"/> to <paramref name="toValue"/>; run it as a routine.</summary>
    public static IEnumerator<Wait> LerpScoreRoutine(int fromValue, int toValue, Text change, float duration)
        => CountUp(fromValue, toValue, change.SceneObject, s => change.text = s, duration);

    /// <summary>The same count-up for a 3D text label.</summary>
    public static IEnumerator<Wait> LerpScoreRoutine(int fromValue, int toValue, TextMesh3D change, float duration)
        => CountUp(fromValue, toValue, change.SceneObject, s => change.text = s, duration);

    // The label keeps the last value written before the tween completes; a caller that needs the
    // end value on screen writes it itself.
    private static IEnumerator<Wait> CountUp(int fromValue, int toValue, SceneObject owner, Action<string> write, float duration)
    {
        int counter = fromValue;
        bool done = false;
        Tweens.Current.To(() => counter, v => counter = v, toValue, duration)
            .SetLink(owner)
            .OnComplete(() => done = true);
        while (!done && !owner.IsDestroyed)
        {
            write(counter.ToString(CultureInfo.InvariantCulture));
            yield return Wait.NextFrame;
        }
    }
}
