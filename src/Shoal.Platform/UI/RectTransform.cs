using System.Numerics;

namespace Shoal.Platform;

/// <summary>
/// Layout of a UI element inside its parent's rect, in canvas units, y up. The anchors are
/// fractions of the parent's rect; <see cref="sizeDelta"/> is the size beyond the anchor box;
/// <see cref="anchoredPosition"/> places the pivot relative to its anchor point. The object's
/// <see cref="Transform"/> adds its local position (x, y; z is ignored), local scale and
/// rotation about z around the pivot, and these carry down to the children.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Extra scale for a control's pressed look, kept apart so it never fights scale tweens.</summary>
    public float visualScale { get; internal set; } = 1f;

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>Fills the parent: anchors at the corners, no offsets.</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; anchoredPosition = Vector2.Zero; sizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each), with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor; anchoredPosition = position; sizeDelta = size; pivot = pivotAt ?? anchor;
        return this;
    }

    /// <summary>The nearest canvas above (or on) this element.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>()?.rootCanvas;

    /// <summary>The rect in the element's own frame, relative to its pivot, before scale and rotation.</summary>
    public UIRect rect { get { Compute(out var r, out _); return r; } }

    /// <summary>From the element's own frame (pivot at the origin) to canvas units.</summary>
    public Matrix3x2 LocalToCanvas { get { Compute(out _, out var m); return m; } }

    /// <summary>Bounding box in canvas units.</summary>
    public UIRect CanvasRect
    {
        get
        {
            Compute(out var r, out var m);
            return Bounds(r, m, 1f);
        }
    }

    /// <summary>Bounding box in screen pixels (y up, origin bottom-left).</summary>
    public UIRect ScreenRect
    {
        get
        {
            Compute(out var r, out var m);
            return Bounds(r, m, CanvasScale);
        }
    }

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Room for four corners is needed.", nameof(corners));
        Compute(out var r, out var m);
        float k = CanvasScale;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m) * k;
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m) * k;
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m) * k;
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m) * k;
    }

    public Vector2 ScreenCenter
    {
        get
        {
            Compute(out var r, out var m);
            return Vector2.Transform(r.center, m) * CanvasScale;
        }
    }

    /// <summary>Canvas units to pixels of this element's canvas (1 without one).</summary>
    public float CanvasScale => canvas?.scaleFactor ?? 1f;

    /// <summary>A screen pixel in the element's own frame (pivot at the origin); false if the placement is degenerate.</summary>
    public bool ScreenToLocal(Vector2 screenPx, out Vector2 local)
    {
        Compute(out _, out var m);
        local = default;
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        local = Vector2.Transform(screenPx / CanvasScale, inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screenPx)
    {
        Compute(out var r, out var m);
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        return r.Contains(Vector2.Transform(screenPx / CanvasScale, inv));
    }

    private static UIRect Bounds(UIRect r, Matrix3x2 m, float k)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)) * k;
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)) * k;
        return UIRect.FromMinMax(min, max);
    }

    internal void Compute(out UIRect local, out Matrix3x2 toCanvas)
    {
        // A root canvas is the screen, whatever its own fields say.
        var own = GetComponent<Canvas>();
        if (own != null && own.isRootCanvas)
        {
            var s = own.CanvasSize;
            local = new UIRect(0, 0, s.X, s.Y);
            toCanvas = Matrix3x2.Identity;
            return;
        }

        UIRect parentRect;
        Matrix3x2 parentMatrix;
        var p = transform.Parent;
        var prt = p?.SceneObject.GetComponent<RectTransform>();
        if (prt != null) prt.Compute(out parentRect, out parentMatrix);
        else
        {
            var c = p?.SceneObject.GetComponentInParent<Canvas>()?.rootCanvas;
            var s = c?.CanvasSize ?? new Vector2(World.ScreenWidth, World.ScreenHeight);
            parentRect = new UIRect(0, 0, s.X, s.Y);
            parentMatrix = Matrix3x2.Identity;
        }

        float ax0 = parentRect.x + anchorMin.X * parentRect.width, ax1 = parentRect.x + anchorMax.X * parentRect.width;
        float ay0 = parentRect.y + anchorMin.Y * parentRect.height, ay1 = parentRect.y + anchorMax.Y * parentRect.height;
        var size = new Vector2(ax1 - ax0, ay1 - ay0) + sizeDelta;
        var lp = transform.LocalPosition;
        var pivotPos = new Vector2(ax0 + (ax1 - ax0) * pivot.X, ay0 + (ay1 - ay0) * pivot.Y) + anchoredPosition + new Vector2(lp.X, lp.Y);
        local = new UIRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

        var ls = transform.LocalScale;
        var q = transform.LocalRotation;
        // Only the turn about z means anything on a flat canvas.
        float angle = 2f * MathF.Atan2(q.Z, q.W);
        var m = Matrix3x2.CreateScale(ls.X * visualScale, ls.Y * visualScale);
        if (MathF.Abs(angle) > 1e-6f) m *= Matrix3x2.CreateRotation(angle);
        m *= Matrix3x2.CreateTranslation(pivotPos);
        toCanvas = m * parentMatrix;
    }
}
