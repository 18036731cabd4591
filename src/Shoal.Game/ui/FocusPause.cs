using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>
/// When the window goes away the whole game stops, real-time delays included, and waits
/// behind a "tap to resume" overlay, so nothing happens to the pack while nobody watches.
/// </summary>
public class FocusPause : Component
{
    public static FocusPause? Instance => World.CurrentOrNull?.Get<FocusPause>();
    public SceneObject? overlay;

    public bool IsPaused => overlay != null && overlay.ActiveSelf;

    protected override void Awake() => World.Set(this);

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || overlay == null) return;
        overlay.SetActive(true);
        World.Clock.Frozen = true;
        // A finger or key held as the window left is let go.
        World.GetSystem<InputSystem>().PushCancelAll();
        if (InputReader.Instance is { } r && !r.IsDestroyed) { r.ishold = false; r.keyHold = false; }
        GameTrace.Emit("paused");
    }

    public void ResumeBot()
    {
        if (!IsPaused) return;
        overlay!.SetActive(false);
        World.Clock.Frozen = false;
        GameTrace.Emit("resumed");
    }

    protected override void OnDestroy()
    {
        if (IsPaused) World.Clock.Frozen = false;
    }
}
