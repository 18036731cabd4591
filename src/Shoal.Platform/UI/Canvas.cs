using System.Numerics;

namespace Shoal.Platform;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, straight onto the screen.</summary>
    ScreenSpaceOverlay,
    /// <summary>Laid out like an overlay but drawn by <see cref="Canvas.worldCamera"/> at <see cref="Canvas.planeDistance"/>.</summary>
    ScreenSpaceCamera,
}

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// The root of a UI tree. Lays its children out in canvas units: with
/// <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the canvas is the reference resolution
/// stretched to the real screen, blending width and height matching by
/// <see cref="matchWidthOrHeight"/> (0 = match width, 1 = match height).
/// Canvases draw in ascending <see cref="sortingOrder"/>; a canvas inside another canvas is
/// just part of its parent's tree.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080, 1920);
    public float matchWidthOrHeight;
    /// <summary>Scale used with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float constantScaleFactor = 1f;
    public int sortingOrder;
    /// <summary>The camera that draws a <see cref="CanvasRenderMode.ScreenSpaceCamera"/> canvas (the UI camera).</summary>
    public Camera? worldCamera;
    public float planeDistance = 100f;

    internal int registrationIndex;

    /// <summary>Canvas units to screen pixels.</summary>
    public float scaleFactor
    {
        get
        {
            if (scaleMode == CanvasScaleMode.ConstantPixelSize) return constantScaleFactor > 0 ? constantScaleFactor : 1f;
            var w = World;
            if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || w.ScreenWidth <= 0 || w.ScreenHeight <= 0) return 1f;
            // Blend in log space, so that halving one side and doubling the other averages to 1.
            float lw = MathF.Log2(w.ScreenWidth / referenceResolution.X);
            float lh = MathF.Log2(w.ScreenHeight / referenceResolution.Y);
            return MathF.Pow(2f, MathX.LerpUnclamped(lw, lh, MathX.Clamp01(matchWidthOrHeight)));
        }
    }

    /// <summary>The canvas's own size in canvas units (the whole screen).</summary>
    public Vector2 CanvasSize
    {
        get { float k = scaleFactor; return new Vector2(World.ScreenWidth / k, World.ScreenHeight / k); }
    }

    public bool isRootCanvas => transform.Parent?.SceneObject.GetComponentInParent<Canvas>() == null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var t = transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } p) c = p;
            return c;
        }
    }

    protected internal override void OnEnable() => World.GetSystem<UIEventSystem>().Register(this);
    protected internal override void OnDisable() => World.GetSystem<UIEventSystem>().Unregister(this);
    protected internal override void OnDestroy() => World.GetSystem<UIEventSystem>().Unregister(this);
}

/// <summary>
/// Fades and gates a subtree: <see cref="alpha"/> multiplies every graphic below it,
/// <see cref="interactable"/> false disables the controls below it, and
/// <see cref="blocksRaycasts"/> false lets pointers pass through its graphics.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alphaValue = 1f;
    public float alpha { get => alphaValue; set => alphaValue = MathX.Clamp01(value); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>When true, groups above this one don't apply to its subtree.</summary>
    public bool ignoreParentGroups;

    /// <summary>Product of the alphas of the enabled groups on <paramref name="obj"/> and its ancestors.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float a = 1f;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            a *= g.alphaValue;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    public static bool AllowsInteraction(SceneObject obj) => Walk(obj, static g => g.interactable);
    public static bool AllowsRaycasts(SceneObject obj) => Walk(obj, static g => g.blocksRaycasts);

    private static bool Walk(SceneObject obj, Func<CanvasGroup, bool> test)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!test(g)) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }
}

/// <summary>Clips the graphics of its subtree (its own included) to its rect, for drawing and for hits.</summary>
public class RectMask : Component
{
    /// <summary>
    /// The screen-pixel clip of <paramref name="obj"/>: the intersection of every enabled mask on
    /// it and its ancestors. False when nothing clips it.
    /// </summary>
    public static bool TryGetScreenClip(SceneObject obj, out UIRect clip)
    {
        clip = default;
        bool any = false;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var m = t.SceneObject.GetComponent<RectMask>();
            if (m == null || !m.Enabled) continue;
            var rt = t.SceneObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            var r = rt.ScreenRect;
            clip = any ? UIRect.Intersect(clip, r) : r;
            any = true;
        }
        return any;
    }
}

/// <summary>A rect mask that may hide the graphic on its own object while still clipping.</summary>
public sealed class Mask : RectMask
{
    public bool showMaskGraphic = true;
}
