using Shoal.Platform;

namespace Shoal.Game.Services;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>The design-event analytics sink.</summary>
public class DesignEventsHandler_Vantor : Component
{
    public static DesignEventsHandler_Vantor? Instance => World.CurrentOrNull?.Get<DesignEventsHandler_Vantor>();
    protected override void Awake() => World.Set(this);

    public void TrackCustomEvent(string name) => GameTrace.Emit("analytics", "event", name);
    public void TrackCustomEvent(string name, int value) => GameTrace.Emit("analytics", "event", name, "value", value);
    public void progressionEvent(ProgressionStatus status, string progress) => GameTrace.Emit("analytics", "progression", status, "progress", progress);
}
