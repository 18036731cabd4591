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
    /// <summary>The hold comes from the steering keys, not a finger.</summary>
    public bool keyHold;
    /// <summary>How fast a held steering key moves the virtual finger, in screen widths a second.</summary>
    public float keyDragSpeed = KeyDragSpeed;

    /// <summary>A firm drag: the pack crosses from the middle to the edge in about a second.</summary>
    public const float KeyDragSpeed = 0.3f;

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
        keyHold = false;
        ishold = true;
        mousePressPos = mouseReleasePos = new Vector3(screenPx, 0);
    }

    public void Drag(Vector2 screenPx)
    {
        if (!inputUnlocked || !ishold) return;
        mouseReleasePos = new Vector3(screenPx, 0);
    }

    public void PointerUp() => ishold = false;

    /// <summary>-1, 0 or 1: the steering keys held now (Left/A, Right/D).</summary>
    public static int KeySteer()
    {
        int k = 0;
        if (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A)) k--;
        if (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D)) k++;
        return k;
    }

    // The finger that went down beside the portrait screen (a wide window's side bars): no
    // surface is there to take it, so it is read straight from the input.
    private int sideFinger = -1;

    private void ReadSideFinger()
    {
        int n = Input.touchCount;
        for (int i = 0; i < n; i++)
        {
            var t = Input.GetTouch(i);
            if (sideFinger < 0)
            {
                if (t.phase == TouchPhase.Began && (t.position.X < 0 || t.position.X >= Screen.width))
                {
                    sideFinger = t.fingerId;
                    PointerDown(t.position);
                }
                continue;
            }
            if (t.fingerId != sideFinger) continue;
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) { sideFinger = -1; PointerUp(); }
            else if (t.phase == TouchPhase.Moved) Drag(t.position);
        }
    }

    protected override void Update()
    {
        ReadSideFinger();
        // A held key drives a virtual finger through the same drag, so it steers, turns and
        // levels out exactly as a finger does; a real finger takes over at once.
        int k = inputUnlocked && (keyHold || !ishold) ? KeySteer() : 0;
        if (k != 0)
        {
            if (!keyHold) { keyHold = ishold = true; mousePressPos = mouseReleasePos = new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0); }
            mouseReleasePos.X += k * keyDragSpeed * Screen.width * Time.deltaTime;
        }
        else if (keyHold) keyHold = ishold = false;
        if (ishold) mousePressPos = Vector3.Lerp(mousePressPos, mouseReleasePos, MathX.Clamp01(2f * Time.deltaTime));
        else mousePressPos = mouseReleasePos;
    }
}
