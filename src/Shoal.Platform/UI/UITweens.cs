using System.Numerics;

namespace Shoal.Platform;

/// <summary>
/// Tweens of UI properties. Each targets its component (kill them with <see cref="TweenSystem.Kill"/>
/// on the component) and is linked to its object, so it ends quietly when the object goes.
/// </summary>
public static class UITweens
{
    private static TweenSystem Sys(Component c) => c.World.GetSystem<TweenSystem>();

    private static T Bind<T>(T tween, Component c) where T : Tween => tween.SetTarget(c).SetLink(c);

    /// <summary>The colour's alpha; red, green and blue stay as they are.</summary>
    public static Tweener<float> FadeTo(this Graphic g, float alpha, float duration)
        => Bind(Sys(g).To(() => g.color.a, v => g.color.a = v, alpha, duration), g);

    public static Tweener<Color> ColorTo(this Graphic g, Color end, float duration)
        => Bind(Sys(g).To(() => g.color, v => g.color = v, end, duration), g);

    public static Tweener<float> FadeTo(this CanvasGroup group, float alpha, float duration)
        => Bind(Sys(group).To(() => group.alpha, v => group.alpha = v, alpha, duration), group);

    public static Tweener<float> FillAmountTo(this Image image, float end, float duration)
        => Bind(Sys(image).To(() => image.fillAmount, v => image.fillAmount = v, end, duration), image);

    public static Tweener<Vector2> AnchorPosTo(this RectTransform rt, Vector2 end, float duration)
        => Bind(Sys(rt).To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, end, duration), rt);

    public static Tweener<float> AnchorPosXTo(this RectTransform rt, float end, float duration)
        => Bind(Sys(rt).To(() => rt.anchoredPosition.X, v => rt.anchoredPosition.X = v, end, duration), rt);

    public static Tweener<float> AnchorPosYTo(this RectTransform rt, float end, float duration)
        => Bind(Sys(rt).To(() => rt.anchoredPosition.Y, v => rt.anchoredPosition.Y = v, end, duration), rt);

    public static Tweener<Vector2> SizeDeltaTo(this RectTransform rt, Vector2 end, float duration)
        => Bind(Sys(rt).To(() => rt.sizeDelta, v => rt.sizeDelta = v, end, duration), rt);

    public static Tweener<float> ValueTo(this Slider slider, float end, float duration)
        => Bind(Sys(slider).To(() => slider.value, v => slider.value = v, end, duration), slider);
}
