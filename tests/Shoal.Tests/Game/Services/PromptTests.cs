/*
 * Drives the rating, sharing and more-games prompts through the real game scene. CompleteBefore
 * finishes a level so that a chosen one comes next, which is when the star panel decides whether
 * to appear. The tests then tap the panel or the native dialog and check three results: the record
 * on disk, the addresses captured from the browser, and the calls made to the plugin.
 */
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Services;

[Collection("Game")]
public class PromptTests
{
    /// <summary>
    /// Reads the panel's own flag. Find must return hidden objects too, since the tests also expect
    /// false here.
    /// </summary>
    private static bool PanelShown(ServicesGame g) => g.Host.Find("RatePopUp")!.ActiveSelf;

    /// <summary>Completes the level before <paramref name="n"/>, so that level n is the next to play.</summary>
    private static void CompleteBefore(ServicesGame g, int n)
    {
        // LevelID counts from 0 and the level to finish is n - 1, hence n - 2. For n = 3 the ID is
        // 1, the second level, and completing it makes level 3 the next.
        g.Game.Store.LevelID = n - 2;
        LevelManager.Instance!.OnLevelComplet();
        g.Host.RunSeconds(0.2f);
    }

    /// <summary>
    /// The fixture's record lists levels 3, 7 and 10; 2, 4 and 11 are neighbours that must stay
    /// quiet.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(7, true)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void The_star_panel_shows_after_the_configured_levels_only(int nextLevel, bool shown)
    {
        using var g = new ServicesGame(online: true).Start();
        g.RunToLevel();
        CompleteBefore(g, nextLevel);
        Assert.Equal(shown, PanelShown(g));
        if (shown) Assert.True(g.Host.Find("LaterBot")!.ActiveInHierarchy);
    }

    public enum Pick { ThreeStarsThanks, FiveStarsRate, Later }

    [Theory]
    [InlineData(Pick.ThreeStarsThanks, 3, true)]
    [InlineData(Pick.FiveStarsRate, 5, true)]
    [InlineData(Pick.Later, 0, false)]
    public void Rating_is_written_at_once_and_ends_the_prompts(Pick pick, int stars, bool rated)
    {
        // Offline, so no record arrives from a server and levels 3 and 7 have to come from the
        // game's own defaults.
        using var g = new ServicesGame(online: false).Start();
        g.RunToLevel();
        CompleteBefore(g, 3);
        Assert.True(PanelShown(g));
        var panel = RatePopUp_Vantor.Instance!;
        if (stars > 0)
        {
            // The star buttons are named from 0, so three stars means tapping "2".
            Assert.True(g.Host.Tap((stars - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)), "the star took no tap");
            g.Host.Step();
            Assert.Equal(stars, panel.selectedStars);
            // The first child of each star is its lit picture, and tapping one star must light
            // those before it as well.
            Assert.Equal(stars, panel.Stars.Count(s => s.GetChild(0).SceneObject.ActiveSelf));
            // Four stars is the border: below it the panel only says thanks, from it on it offers
            // the store page.
            Assert.Equal(stars < 4, panel.ThankYouButton!.ActiveSelf);
            Assert.Equal(stars >= 4, panel.RateButton!.ActiveSelf);
        }
        string button = pick switch { Pick.ThreeStarsThanks => "ThankYouBot", Pick.FiveStarsRate => "RateBot", _ => "LaterBot" };
        Assert.True(g.Host.Tap(button), button + " took no tap");
        g.Host.Step();
        Assert.False(PanelShown(g));

        // On disk at once, before any pause or quit, and readable.
        var onDisk = RecordCodec.DecodeGameData(File.ReadAllBytes(GameConstants_Vantor.LocalGameDataPath));
        Assert.Equal(rated, onDisk.isRated);
        Assert.Equal(rated, g.Hub.IsRated);
        // Only the five-star choice may open the store; three stars count as rated without leaving
        // the game.
        Assert.Equal(pick == Pick.FiveStarsRate, g.Opened.Any(u => u.EndsWith("id=com.shoalrush.game")));
        if (pick == Pick.ThreeStarsThanks) Assert.Equal("Thank you for your feedback", g.Overlay.ToastText);

        // The next configured level asks again only when the player has not rated.
        CompleteBefore(g, 7);
        Assert.Equal(!rated, PanelShown(g));
    }

    [Fact]
    public void The_panel_has_no_later_button_when_the_record_says_so()
    {
        // This route replaces the fixture's /config, so the record holds nothing but the panel's
        // settings.
        using var g = new ServicesGame(online: true, s => s.Route("/config", Shoal.ServiceStub.Reply.Json("""{ "RatePopUp": { "isEnabled": true, "levelNumbers": [3], "isNotNowButton": false } }"""))).Start();
        g.RunToLevel();
        CompleteBefore(g, 3);
        Assert.True(PanelShown(g));
        Assert.False(g.Host.Find("LaterBot")!.ActiveSelf);
    }

    /// <summary>
    /// A plain name becomes an escaped search, a package name a details page. The third text
    /// contains a dot like a package name but also characters no package may have, so nothing
    /// opens.
    /// </summary>
    [Theory]
    [InlineData("Shoal Rush Team", "/store/search?q=Shoal%20Rush%20Team")]
    [InlineData("com.shoalrush.reef", "/store/details?id=com.shoalrush.reef")]
    [InlineData("javascript:alert(1).x", "")]
    public void More_games_opens_the_publisher_search_or_a_checked_store_page(string moreGames, string opened)
    {
        using var g = new ServicesGame(online: true).Start();
        g.RunToLevel();
        g.Data.CommonData.MoreGames = moreGames;
        g.Hub.MoreGames();
        if (opened == "") Assert.Empty(g.Opened);
        else Assert.EndsWith(opened, Assert.Single(g.Opened));
    }

    [Fact]
    public void The_native_rate_and_share_dialogs_answer_through_the_alert_callback()
    {
        using var g = new ServicesGame(online: true).Start();
        g.RunToLevel();
        g.Hub.ShowRatePopUp(3);
        Assert.True(g.Overlay.DialogShown);
        Assert.True(g.Host.Tap("YesBot"));
        // The dialog's answer comes back through a callback, so frames must pass before its effect
        // can be read.
        g.Host.RunFrames(2);
        Assert.True(GameDataHandler.Instance!.GameData!.isRated);
        // Exactly one opening, so the callback did not run twice.
        Assert.Single(g.Opened);
        // Rated: the native prompt does not ask again.
        g.Hub.ShowRatePopUp(7);
        Assert.False(g.Overlay.DialogShown);

        g.Hub.ShowSharePopUp(5);
        Assert.True(g.Overlay.DialogShown);
        Assert.True(g.Host.Tap("YesBot"));
        g.Host.RunFrames(2);
        // Last picks the newest native call, so those made for the earlier dialogs do not count.
        Assert.StartsWith("nativeIntentShare", g.Plugin.Calls.Last(l => l.StartsWith("native")));
    }
}
