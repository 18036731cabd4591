using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Pack;

/// <summary>
/// The steering surface: a full-screen element that takes the finger. The input is the
/// horizontal gap between the finger and an anchor trailing it, as a fraction of the screen width.
/// </summary>
public class InputReader : Component
{
    public static InputReader? Instance => World.CurrentOrNull?.Get<InputReader>();
    public Graphic? inputImage;
    public Vector3 mousePressPos;
    public Vector3 mouseReleasePos;
    public Vector3 mouseHoldPos;
    public bool ishold;
    /// <summary>Whether the surface takes pointer events.</summary>
    public bool inputUnlocked;

    public float mousexInput => (mouseReleasePos.X - mousePressPos.X) / Math.Max(1, Screen.width);

    protected override void Awake()
    {
        World.Set(this);
        inputImage ??= GetComponent<Graphic>();
        if (inputImage is PointerSurface surface)
        {
            surface.onPointerDown.AddListener(OnPointerDown);
            surface.onDrag.AddListener(OnDrag);
            surface.onPointerUp.AddListener(OnPointerUp);
        }
    }

    protected override void Start() => mousePressPos = Vector3.Zero;

    public void InputUnLock(bool value)
    {
        inputUnlocked = value;
        if (inputImage != null && !inputImage.IsDestroyed) inputImage.Enabled = value;
    }

    public void OnForceStopInput(bool isHold) => ishold = isHold;

    public void OnPointerDown(PointerEventData e) => PointerDown(e.position);
    public void OnDrag(PointerEventData e) => Drag(e.position);
    public void OnPointerUp(PointerEventData e) => PointerUp();

    public void PointerDown(Vector2 screenPx)
    {
        if (!inputUnlocked) return;
        ishold = true;
        mousePressPos = mouseReleasePos = new Vector3(screenPx, 0);
    }

    public void Drag(Vector2 screenPx)
    {
        if (!inputUnlocked || !ishold) return;
        mouseReleasePos = new Vector3(screenPx, 0);
    }

    public void PointerUp() => ishold = false;

    protected override void Update()
    {
        if (ishold) mousePressPos = Vector3.Lerp(mousePressPos, mouseReleasePos, MathX.Clamp01(2f * Time.deltaTime));
        else mousePressPos = mouseReleasePos;
    }
}
