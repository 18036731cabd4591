using Shoal.Platform;

namespace Shoal.Game;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>The design-event analytics sink.</summary>
public class DesignEventsHandler_Vantor : Component
{
    public static DesignEventsHandler_Vantor? Instance;
    protected override void Awake() => Instance = this;

    public void TrackCustomEvent(string name) { }
    public void TrackCustomEvent(string name, int value) { }
    public void progressionEvent(ProgressionStatus status, string progress) { }
}
