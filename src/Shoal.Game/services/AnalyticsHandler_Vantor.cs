using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>
/// Fans every analytics report out to the sinks, one after another on the calling thread: the
/// game's own event log, the Facebook app events, the design-event service and the install
/// attribution service. A sink that is not ready drops its copy; the others still get theirs.
/// </summary>
public class AnalyticsHandler_Vantor : Component
{
    public enum Page { Menu_Page = 0, Game_Page = 1, LC_page = 2, LF_page = 3, Pause_To_Home = 4, Revive_Clicked = 5, Revive_Success = 6, VantorAd_Clicked = 7, Level_Completed = 8, Level_Failed = 9, None = 10 }

    public static AnalyticsHandler_Vantor? Instance => World.CurrentOrNull?.Get<AnalyticsHandler_Vantor>();
    protected override void Awake() => World.Set(this);

    public void SetReachedPage(Page page) => SetReachedPage(page.ToString());
    public void SetReachedPage(Page page, int levelNo) => SetReachedPage(page.ToString(), levelNo);

    public void SetReachedPage(string page)
    {
        EventsHandler_Vantor.Instance?.LogEvent(page);
        FacebookHandler_Vantor.Instance?.LogEvent(page);
        DesignEventsHandler_Vantor.Instance?.TrackCustomEvent(page);
        AttributionHandler.Instance?.LogEvent(page);
    }

    public void SetReachedPage(string page, int levelNo)
    {
        EventsHandler_Vantor.Instance?.LogEvent(page, levelNo);
        FacebookHandler_Vantor.Instance?.LogEvent(page, levelNo);
        DesignEventsHandler_Vantor.Instance?.TrackCustomEvent(page, levelNo);
        AttributionHandler.Instance?.trackEvent(page, new Dictionary<string, string> { [page] = levelNo.ToString(System.Globalization.CultureInfo.InvariantCulture) });
    }
}

/// <summary>The fourth sink: wired in, sends nothing in this game.</summary>
public class EventsHandler_Vantor : Component
{
    public static EventsHandler_Vantor? Instance => World.CurrentOrNull?.Get<EventsHandler_Vantor>();
    protected override void Awake() => World.Set(this);

    public void LogEvent(string page) { }
    public void LogEvent(string page, int levelNo) { }
}
