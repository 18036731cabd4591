using System.Numerics;

namespace Shoal.Platform;

/// <summary>
/// Base of the controls: interactable flag (and the canvas groups above), and the pressed and
/// disabled looks applied to <see cref="targetGraphic"/> as a tint and to the element as a scale.
/// </summary>
public abstract class Selectable : Component
{
    private bool interactableValue = true;
    private Graphic? target;

    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Scale of the element while held (1 for none).</summary>
    public float pressedScale = 1f;

    public bool isPressed { get; private set; }

    public bool interactable
    {
        get => interactableValue;
        set { interactableValue = value; if (!value) isPressed = false; ApplyLook(); }
    }

    /// <summary>The graphic that shows the tint; defaults to the first graphic on the object.</summary>
    public Graphic? targetGraphic
    {
        get => target ??= GetComponent<Graphic>();
        set { if (target != null && target != value) target.tint = Color.White; target = value; ApplyLook(); }
    }

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable() => interactableValue && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    protected void Press() { if (!IsInteractable()) return; isPressed = true; ApplyLook(); }
    protected void Release() { isPressed = false; ApplyLook(); }

    /// <summary>Changes the resting tint (a greyed-out look, say) and shows it at once.</summary>
    public void SetNormalColor(Color color)
    {
        if (normalColor == color) return;
        normalColor = color;
        ApplyLook();
    }

    protected void ApplyLook()
    {
        var g = targetGraphic;
        bool usable = interactableValue && (SceneObject == null || CanvasGroup.AllowsInteraction(SceneObject));
        if (g != null) g.tint = !usable ? disabledColor : isPressed ? pressedColor : normalColor;
        var rt = GetComponent<RectTransform>();
        if (rt != null) rt.visualScale = isPressed ? pressedScale : 1f;
    }

    protected internal override void Awake() => ApplyLook();
    protected internal override void OnDisable() { isPressed = false; ApplyLook(); }
}

/// <summary>Fires <see cref="onClick"/> when released over itself after a press on itself.</summary>
public class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly UIEvent onClick = new();

    public Button() { pressedScale = 0.95f; }

    public void OnPointerDown(PointerEventData e) => Press();
    public void OnPointerUp(PointerEventData e) => Release();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) onClick.Invoke();
    }
}

/// <summary>Of the toggles in one group at most one is on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;
    internal readonly List<Toggle> toggles = new();

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn);
    public bool AnyTogglesOn() => toggles.Exists(t => t.isOn);
    public void SetAllTogglesOff() { foreach (var t in toggles.ToArray()) t.isOn = false; }

    internal void TurnedOn(Toggle on)
    {
        foreach (var t in toggles.ToArray()) if (t != on && t.isOn) t.isOn = false;
    }
}

/// <summary>An on/off switch; a click flips it. <see cref="graphic"/> (the checkmark) shows only while on.</summary>
public sealed class Toggle : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool on = true;
    private ToggleGroup? groupValue;

    public readonly UIEvent<bool> onValueChanged = new();
    public Graphic? graphic;

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            groupValue?.toggles.Remove(this);
            groupValue = value;
            if (value == null) return;
            value.toggles.Add(this);
            if (on) value.TurnedOn(this);
        }
    }

    public bool isOn { get => on; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (on == value) { ShowCheck(); return; }
        on = value;
        ShowCheck();
        if (on) groupValue?.TurnedOn(this);
        if (notify) onValueChanged.Invoke(on);
    }

    private void ShowCheck() { if (graphic != null) graphic.Enabled = on; }

    public void OnPointerDown(PointerEventData e) => Press();
    public void OnPointerUp(PointerEventData e) => Release();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        // The one that is on in a group that needs one stays on.
        if (on && groupValue != null && !groupValue.allowSwitchOff) return;
        isOn = !on;
    }

    protected internal override void Start() => ShowCheck();
    protected internal override void OnDestroy() => groupValue?.toggles.Remove(this);
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by stretching
/// <see cref="fillRect"/> and placing <see cref="handleRect"/> along the slider; pressing and
/// dragging sets it from the pointer's place along the handle's (or fill's) parent.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private float min, max = 1f, current;
    private bool whole;

    public readonly UIEvent<float> onValueChanged = new();
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;

    public float minValue { get => min; set { min = value; Set(current, true); } }
    public float maxValue { get => max; set { max = value; Set(current, true); } }
    public bool wholeNumbers { get => whole; set { whole = value; Set(current, true); } }

    public float value { get => current; set => Set(value, true); }
    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float normalizedValue
    {
        get => max == min ? 0f : (current - min) / (max - min);
        set => this.value = MathX.LerpUnclamped(min, max, MathX.Clamp01(value));
    }

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = min;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = v < lo ? lo : v > hi ? hi : v;
        return whole ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != current;
        current = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void UpdateVisuals()
    {
        float n = MathX.Clamp01(normalizedValue);
        int axis = Vertical ? 1 : 0;
        if (fillRect != null)
        {
            Vector2 lo = Vector2.Zero, hi = Vector2.One;
            if (Reversed) Set(ref lo, axis, 1f - n); else Set(ref hi, axis, n);
            fillRect.anchorMin = lo; fillRect.anchorMax = hi;
        }
        if (handleRect != null)
        {
            Vector2 lo = Vector2.Zero, hi = Vector2.One;
            float at = Reversed ? 1f - n : n;
            Set(ref lo, axis, at); Set(ref hi, axis, at);
            handleRect.anchorMin = lo; handleRect.anchorMax = hi;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    private RectTransform Area
        => handleRect?.transform.Parent?.SceneObject.GetComponent<RectTransform>()
           ?? fillRect?.transform.Parent?.SceneObject.GetComponent<RectTransform>()
           ?? rectTransform;

    private void DragTo(Vector2 screenPx)
    {
        if (!IsInteractable()) return;
        var area = Area;
        if (!area.ScreenToLocal(screenPx, out var local)) return;
        var r = area.rect;
        float n = Vertical ? (r.height > 0 ? (local.Y - r.y) / r.height : 0) : (r.width > 0 ? (local.X - r.x) / r.width : 0);
        if (Reversed) n = 1f - n;
        normalizedValue = n;
    }

    public void OnPointerDown(PointerEventData e) { Press(); DragTo(e.position); }
    public void OnDrag(PointerEventData e) => DragTo(e.position);
    public void OnPointerUp(PointerEventData e) => Release();

    protected internal override void Awake() { base.Awake(); UpdateVisuals(); }
}

/// <summary>
/// A full-screen (by default) or rect-sized pointer area: down, up and drag with position and
/// delta, for steering and swipes. Invisible unless given a colour; takes hits while enabled.
/// </summary>
public sealed class PointerSurface : Graphic, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public readonly UIEvent<PointerEventData> onPointerDown = new();
    public readonly UIEvent<PointerEventData> onPointerUp = new();
    public readonly UIEvent<PointerEventData> onDrag = new();

    public PointerSurface() { color = Color.Clear; }

    private readonly List<int> held = new(4); // room for a few fingers before the first press

    /// <summary>True while any finger that went down on the surface is still down.</summary>
    public bool isHeld => held.Count > 0;
    public Vector2 pressPosition { get; private set; }
    public Vector2 position { get; private set; }

    /// <summary>Stretches the surface over its parent (the whole canvas when it sits on one).</summary>
    public PointerSurface FullScreen() { rectTransform.Stretch(); return this; }

    public void OnPointerDown(PointerEventData e)
    {
        if (!held.Contains(e.pointerId)) held.Add(e.pointerId);
        pressPosition = position = e.position;
        onPointerDown.Invoke(e);
    }

    public void OnDrag(PointerEventData e) { position = e.position; onDrag.Invoke(e); }

    public void OnPointerUp(PointerEventData e) { held.Remove(e.pointerId); position = e.position; onPointerUp.Invoke(e); }

    protected internal override void OnDisable() => held.Clear();
}
