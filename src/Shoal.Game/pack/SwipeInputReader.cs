using Shoal.Platform;

namespace Shoal.Game.Pack;

/// <summary>The end-swipe surface: one drag, once armed, fires the finish's end interaction.</summary>
public class SwipeInputReader : Component
{
    public static SwipeInputReader? Instance => World.CurrentOrNull?.Get<SwipeInputReader>();
    public Graphic? inputImage;
    public bool isTriggered;

    protected override void Awake()
    {
        World.Set(this);
        inputImage ??= GetComponent<Graphic>();
        if (inputImage is PointerSurface surface) surface.onDrag.AddListener(OnDrag);
    }

    public void SwipeInputUnLock(bool value)
    {
        if (inputImage != null && !inputImage.IsDestroyed) inputImage.Enabled = value;
        isTriggered = value;
    }

    public void OnDrag(PointerEventData e) => Swipe();

    /// <summary>A drag on the surface: fires once, then waits to be armed again.</summary>
    public void Swipe()
    {
        if (!isTriggered) return;
        SwipeInputUnLock(false);
        AudioManager.Instance?.PlaySound("Merge_Shark");
        HapticTouchManager.HeavyHapticTouch();
        EndTriggerManager.Instance?.AddEndEvent();
    }
}
