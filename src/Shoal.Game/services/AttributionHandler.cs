using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>
/// The install-attribution sink. Its developer key is a deployment setting (empty unless set)
/// and is never written anywhere; the desktop's service keeps its events in the local analytics file.
/// </summary>
public class AttributionHandler : Component
{
    // Set from the deployment settings at the first frame.
    private string devKey = "";
    public static AttributionHandler? Instance => World.CurrentOrNull?.Get<AttributionHandler>();
    public bool IsStarted { get; private set; }

    protected override void Awake() => World.Set(this);

    protected override void Start()
    {
        devKey = ServiceEndpoints.For(World).attributionDevKey;
        // Initialise with the key and the package identifier, then start.
        IsStarted = true;
        Log.Info($"Attribution: started for {AppInfo.PackageIdentifier}{(devKey == "" ? " (no developer key set)" : "")}");
    }

    public void LogEvent(string eventName) => trackEvent(eventName, new Dictionary<string, string> { [eventName] = "Vantor" });

    public void trackEvent(string eventName, Dictionary<string, string> values)
    {
        if (!IsStarted) return;
        var pairs = new Dictionary<string, object?>();
        foreach (var (k, v) in values) pairs[k] = v;
        AnalyticsLog.Write("attribution", "event", eventName, "values", pairs);
    }
}
