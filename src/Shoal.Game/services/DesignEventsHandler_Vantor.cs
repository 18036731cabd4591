using Shoal.Platform;

namespace Shoal.Game.Services;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>The design-event analytics sink: custom events and level progression (start, complete, fail).</summary>
public class DesignEventsHandler_Vantor : Component
{
    public static DesignEventsHandler_Vantor? Instance => World.CurrentOrNull?.Get<DesignEventsHandler_Vantor>();
    /// <summary>The service has started; before that events are dropped.</summary>
    public bool IsInitialized { get; private set; }

    protected override void Awake() => World.Set(this);

    // The desktop's service keeps its events in the local analytics file.
    protected override void Start() => IsInitialized = true;

    public void TrackCustomEvent(string name)
    {
        if (IsInitialized) AnalyticsLog.Write("design", "event", name);
    }

    public void TrackCustomEvent(string name, int value)
    {
        if (IsInitialized) AnalyticsLog.Write("design", "event", name, "value", value);
    }

    public void progressionEvent(ProgressionStatus status, string progress)
    {
        if (IsInitialized) AnalyticsLog.Write("design", "progression", StatusName(status), "name", progress);
    }

    public static string StatusName(ProgressionStatus s) => s switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        _ => "fail",
    };
}
