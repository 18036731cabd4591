namespace Shoal.Game.Services;

/// <summary>Values the start-up scene is built with: the common record and the reminder texts.</summary>
public static class ServicesContent
{
    public const string PromotedGame = "com.shoalrush.reef";
    public const string Publisher = "Shoal Rush Team";

    public static readonly string[] ReminderTexts =
    {
        "The sharks are hungry! Come back and feed the pack.",
        "A new level is waiting for your shoal.",
        "Your coins are piling up. Time for an upgrade?",
        "The swimmers are back in the water...",
        "One more run? The finish line misses you.",
    };

    public static CommonData CommonRecord(ServiceEndpoints endpoints)
    {
        var c = new CommonData
        {
            MenuAd = new MenuAd { excludeMenuAds = new() { PromotedGame }, VantorAd = new Vantor { PackageName = PromotedGame } },
            MoreGames = Publisher,
            MiniMoreGames = new MiniMoreGames { isEnabled = false, miniGamesPkg = new() { PromotedGame } },
        };
        ServerDataCheck.Fix(c, endpoints);
        return c;
    }
}
