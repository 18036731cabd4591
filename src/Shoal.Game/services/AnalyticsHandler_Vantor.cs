using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>Fans analytics reports out to the analytics services.</summary>
public class AnalyticsHandler_Vantor : Component
{
    public enum Page { Menu_Page = 0, Game_Page = 1, LC_page = 2, LF_page = 3, Pause_To_Home = 4, Revive_Clicked = 5, Revive_Success = 6, VantorAd_Clicked = 7, Level_Completed = 8, Level_Failed = 9, None = 10 }

    public static AnalyticsHandler_Vantor? Instance => World.CurrentOrNull?.Get<AnalyticsHandler_Vantor>();
    protected override void Awake() => World.Set(this);

    public void SetReachedPage(Page page) => GameTrace.Emit("analytics", "page", page.ToString());
    public void SetReachedPage(Page page, int levelNo) => GameTrace.Emit("analytics", "page", page.ToString(), "level", levelNo);
    public void SetReachedPage(string page) => GameTrace.Emit("analytics", "page", page);
    public void SetReachedPage(string page, int levelNo) => GameTrace.Emit("analytics", "page", page, "level", levelNo);
}
