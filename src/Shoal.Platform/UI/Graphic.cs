namespace Shoal.Platform;

/// <summary>
/// Something the UI painter draws: a colour, and whether it takes pointer hits. Graphics draw
/// in the event system's order (see <see cref="UIEventSystem.GetDrawList"/>).
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? rt;

    public Color color = Color.White;
    /// <summary>When true the graphic takes pointer hits, even when fully transparent.</summary>
    public bool raycastTarget = true;

    /// <summary>Colour multiplier a control sets for its pressed or disabled look.</summary>
    public Color tint { get; internal set; } = Color.White;

    /// <summary>The element's rect transform, added on first use when the object has none.</summary>
    public RectTransform rectTransform => rt is { IsDestroyed: false } ? rt : rt = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public Canvas? canvas => GetComponentInParent<Canvas>()?.rootCanvas;

    /// <summary>What the painter should draw: colour times tint, alpha times the canvas groups above.</summary>
    public Color EffectiveColor => Effective(color);

    /// <summary>Any colour of this graphic (a text run's, say) with the tint and the groups' alpha applied.</summary>
    public Color Effective(Color c)
    {
        c *= tint;
        c.a *= CanvasGroup.EffectiveAlpha(SceneObject);
        return c;
    }

    /// <summary>
    /// Whether the painter has anything to draw: not fully transparent, and not the hidden
    /// graphic of a mask. Hidden graphics still take hits.
    /// </summary>
    public bool ShouldDraw => EffectiveColor.a > 0f && GetComponent<Mask>() is not { Enabled: true, showMaskGraphic: false };

    /// <summary>The screen-pixel clip of the masks above, if any.</summary>
    public bool TryGetScreenClip(out UIRect clip) => RectMask.TryGetScreenClip(SceneObject, out clip);

    /// <summary>Whether a pointer at <paramref name="screenPx"/> hits this graphic (its enabled state and groups included).</summary>
    public virtual bool Raycast(System.Numerics.Vector2 screenPx)
    {
        if (!raycastTarget || !IsActiveAndEnabled) return false;
        if (!CanvasGroup.AllowsRaycasts(SceneObject)) return false;
        if (TryGetScreenClip(out var clip) && !clip.Contains(screenPx)) return false;
        return rectTransform.ContainsScreenPoint(screenPx);
    }

    protected internal override void Awake() => _ = rectTransform;
}

public enum ImageType { Simple, Sliced, Tiled, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Fill origins by method: Horizontal Left/Right, Vertical Bottom/Top, radial corners/edges as numbered.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3;      // Radial90
    public const int Radial180Bottom = 0, Radial180Left = 1, Radial180Top = 2, Radial180Right = 3;
    public const int Radial360Bottom = 0, Radial360Right = 1, Radial360Top = 2, Radial360Left = 3;
}

/// <summary>A picture, or a plain coloured rect when it has no sprite; optionally filled part way.</summary>
public class Image : Graphic
{
    private float fill = 1f;

    /// <summary>The picture; without one the image is a plain rect of its colour.</summary>
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>Where the fill starts; see <see cref="FillOrigin"/>.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool fillCenter = true;
    public bool preserveAspect;

    /// <summary>Shown fraction of a <see cref="ImageType.Filled"/> image, kept in [0, 1].</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }

    /// <summary>Sizes the element to the sprite's pixels (kept as they are without a sprite).</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new System.Numerics.Vector2(sprite.Rect.Width, sprite.Rect.Height);
    }

    /// <summary>
    /// Where the picture goes in the element's own frame: the whole rect, or with
    /// <see cref="preserveAspect"/> the largest rect of the sprite's shape centred in it.
    /// </summary>
    public UIRect GetDrawRect()
    {
        var r = rectTransform.rect;
        if (!preserveAspect || sprite == null || sprite.Rect.Height == 0 || r.height <= 0) return r;
        float aspect = sprite.Rect.Width / (float)sprite.Rect.Height;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new UIRect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new UIRect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }
}

/// <summary>A texture shown as it is (a video frame, a downloaded picture), optionally a part of it.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;
    /// <summary>The part of the texture shown, in 0..1 texture coordinates (y up).</summary>
    public UIRect uvRect = new(0, 0, 1, 1);
}
