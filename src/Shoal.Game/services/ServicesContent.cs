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

    /// <summary>The maker's other games, promoted in the carousel; the clip promotes the second.</summary>
    public static readonly string[] MoreGames = { "com.shoalrush.reef", "com.shoalrush.tides", "com.shoalrush.deep" };
    public const int MoreGamesVersion = 1;

    /// <summary>
    /// The common record. With a promotion folder set, its files are: menu_ad.png (start-up
    /// picture, menu_ad_L.png landscape), clip.png (the clip's frame strip), and for each game
    /// P.jpg, P_L.jpg and P_I.png, P being the last part of its package identifier.
    /// </summary>
    public static CommonData CommonRecord(ServiceEndpoints endpoints)
    {
        var promo = endpoints.promoFolderUrl;
        bool served = promo != "";
        var c = new CommonData
        {
            MenuAd = new MenuAd
            {
                excludeMenuAds = new() { PromotedGame },
                VantorAd = new Vantor
                {
                    PackageName = PromotedGame,
                    Portrait_Link = served ? promo + "menu_ad.png" : null,
                    Landscape_Link = served ? promo + "menu_ad_L.png" : null,
                },
            },
            MoreGames = Publisher,
            MiniMoreGames = new MiniMoreGames
            {
                isEnabled = served,
                folderLocation = served ? promo : null,
                miniGamesPkg = served ? new(MoreGames) : new() { PromotedGame },
                version = served ? MoreGamesVersion : 0,
            },
            GifAd = served ? new GifAd { gameGifLink = promo + "clip.png", gamePackage = MoreGames[1], gameName = "Tide Racers" } : null,
        };
        ServerDataCheck.Fix(c, endpoints);
        return c;
    }
}
