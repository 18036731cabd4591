/*
 * Runs the real game headless against a stub server and checks how promotion pictures, icons and a
 * clip are downloaded, kept on disk and shown. Boot builds a ServicesGame with the given routes
 * and a save past level 0, and each test then runs the host until a condition holds, taps buttons
 * by scene name and reads the handlers' static instances. Most tests must close the start-up
 * promotion before the game scene can open. The date test needs no server and asks PromoFiles
 * directly.
 */
using System.Numerics;
using Shoal.Game;
using Shoal.Platform;
using Shoal.ServiceStub;

namespace Shoal.Tests.Game.Services;

/// <summary>
/// xUnit runs the tests of one collection one after another. The handlers, Prefs and the browser
/// hook are static, so two games running in parallel would overwrite each other's state.
/// </summary>
[Collection("Game")]
public class PromotionTests
{
    /// <summary>
    /// Replaces the fixture's own /config answer. It names no promoted package, so the tests read
    /// that from the loaded record instead of a literal.
    /// </summary>
    private const string MenuAdRecord = """{ "MenuAds": [0], "InterstitialAds": [3], "RewardVideoAds": [3], "version": { "armv7": "1.0" } }""";

    internal static byte[] Png(int w, int h, Color c) => new Texture2D(w, h, c).EncodeToPNG();

    /// <summary>A clip of <paramref name="frames"/> square frames of distinct colours, side by side.</summary>
    internal static byte[] Clip(int frames, int side)
    {
        // The frames form one row: 4 frames of side 16 give a 64 x 16 picture.
        var t = new Texture2D(frames * side, side);
        // Frame f fills columns f * side up to f * side + side - 1, so with side 16 frame 2 covers
        // columns 32 to 47. Red rises with f / frames (0, 0.25, 0.5, 0.75 for four frames) while
        // blue falls from 1.
        for (int f = 0; f < frames; f++)
            for (int y = 0; y < side; y++)
                for (int x = 0; x < side; x++)
                    t.SetPixel(f * side + x, y, new Color(f / (float)frames, 0.5f, 1 - f / (float)frames, 1));
        return t.EncodeToPNG();
    }

    /// <summary>Every promotion file at the stub: the picture 338 x 600, icons 96 px, carousel pictures 300 x 500, a four-frame clip.</summary>
    internal static void ServePromotions(StubServer s)
    {
        s.Route("/config", Reply.Json(MenuAdRecord));
        s.Route("/promo/menu_ad.png", Reply.Bytes(Png(338, 600, Color.Hex("#3FA9F5")), "image/png"));
        s.Route("/promo/clip.png", Reply.Bytes(Clip(4, 16), "image/png"));
        foreach (var pkg in ServicesContent.MoreGames)
        {
            // The file names come from the last part of the package name, the same helper the game
            // has, so a changed list of games needs no change here.
            var p = PromoFiles.LastPart(pkg);
            // The .jpg path answers with PNG bytes, so the carousel test passes only if decoding
            // does not depend on the extension.
            s.Route($"/promo/{p}.jpg", Reply.Bytes(Png(300, 500, Color.Hex("#FF6F4E")), "image/png"));
            s.Route($"/promo/{p}_I.png", Reply.Bytes(Png(96, 96, Color.Hex("#FFC83D")), "image/png"));
        }
    }

    private static ServicesGame Boot(Action<StubServer> routes)
    {
        // ServicesGame.Start is not called, because it waits for the next scene or a dialog, while
        // several tests have to stop earlier, at the start-up promotion.
        var g = new ServicesGame(online: true, routes);
        g.Host.Boot(ShoalGame.RegisterScenes);
        // Past the lesson, so the game scene opens on the main menu.
        SaveDataHandler.Instance!.LevelID = 1;
        SaveDataHandler.Instance.FlushWrite(); // on disk before the store reads it at its first frame
        return g;
    }

    /// <summary>
    /// True only for this version with exactly three games. A missing handler, record or list makes
    /// the pattern fail instead of throwing, so it can be polled from the first frame on.
    /// </summary>
    private static bool SetStored(int version) => GameDataHandler.Instance?.GameData is { miniMoregamesVersion: var v, miniMoregames.Count: 3 } && v == version;

    [Fact]
    public void Against_the_server_the_promotions_are_downloaded_kept_and_shown()
    {
        using var g = Boot(ServePromotions);
        // The start-up promotion waits for the player.
        Assert.True(g.Host.RunUntil(() => MenuAdHandler_Vantor.Instance is { IsShown: true }, 20f), "no start-up promotion: " + g.TraceText);
        // Start-up must still be held by the promotion at this point; the next scene may load only
        // after the close button.
        Assert.False(g.Hub.IsNextSceneLoaded);
        Assert.Equal(338, MenuAdHandler_Vantor.Instance!.menuAd!.sprite!.texture.Width);
        Assert.True(File.Exists(PromoFiles.PicturePath));
        // This key is what PromoFiles.IsCurrent later compares with the configured package to
        // decide on a new download.
        Assert.Equal(g.Data.CommonData.MenuAd.VantorAd.PackageName, Prefs.GetString("previous_pkg"));
        Assert.True(g.Host.Tap("MenuAdCloseBot"));
        g.RunToLevel();

        // The set arrives in the background and goes to the menu's side icon and the carousel.
        Assert.True(g.Host.RunUntil(() => SetStored(ServicesContent.MoreGamesVersion), 20f), "the set was not stored: " + g.TraceText);
        // The folder number 1 is a literal, so it has to agree with
        // ServicesContent.MoreGamesVersion, which the wait above uses.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(File.Exists(PromoFiles.SetPicture(1, i)));
            Assert.True(File.Exists(PromoFiles.SetIcon(1, i)));
        }
        // The staging folder sits beside the final one and must be gone once the set is stored, or
        // half-built sets would pile up.
        Assert.False(Directory.Exists(PromoFiles.SetFolder(1) + ".staging"));
        Assert.True(g.Host.RunUntil(() => g.Host.Find("MoreGamesIconBot") is { ActiveInHierarchy: true }
            && SliderMenuAdHandler.Instance!.iconImage!.sprite?.texture.Width == 96, 5f), "no side icon");
        g.Host.RunSeconds(1.2f); // past the input locker of a level start
        Assert.True(g.Host.Tap("MoreGamesIconBot"));
        var carousel = SliderView_Vantor.Instance!;
        // The width of 300 tells the served carousel pictures from the 96 pixel icons, so an item
        // that merely has some sprite does not pass.
        Assert.True(g.Host.RunUntil(() => carousel.items.Count == 3 && carousel.items.All(t => t.SceneObject.GetComponent<SliderView_Item_vantor>()!.picture!.sprite?.texture.Width == 300), 5f), "carousel pictures not shown");

        // The clip plays in the menu's image, frame after frame.
        var clip = GifAdShowingHandler.Instace!;
        Assert.True(g.Host.RunUntil(() => clip.isLoaded, 5f), "the clip did not play");
        Assert.Equal(4, clip.videoPlayer.FrameCount);
        var seen = new HashSet<int>();
        // Samples the frame index eight times over 0.8 seconds. The set drops repeats, so the
        // count reaches 4 only if each of the frames 0 to 3 was showing at some sample, whichever
        // came first.
        for (int i = 0; i < 8; i++) { seen.Add(clip.videoPlayer.Frame); g.Host.RunSeconds(0.1f); }
        Assert.Equal(4, seen.Count);
        // 16 is the width of one frame; the whole strip would give 64.
        Assert.Equal(16, clip.board!.sprite!.Rect.Width);
    }

    [Fact]
    public void A_404_icon_leaves_the_stored_set_untouched()
    {
        using var g = Boot(ServePromotions);
        Assert.True(g.Host.RunUntil(() => MenuAdHandler_Vantor.Instance is { IsShown: true }, 20f));
        g.Host.Tap("MenuAdCloseBot");
        Assert.True(g.Host.RunUntil(() => SetStored(1), 20f));
        // The bytes are compared later, since a check for existence alone would miss an icon that
        // was overwritten.
        var before = File.ReadAllBytes(PromoFiles.SetIcon(1, 1));

        // A new version whose second icon is missing: two icons arrive, the set stays as it was.
        g.Server.Route("/promo/tides_I.png", Reply.Code(404));
        // The stored set is version 1, so raising the configured version is what gives the
        // download something to fetch.
        g.Data.CommonData.MiniMoreGames.version = 2;
        var v = VantorAdHandler_Vantor.Instance!;
        // Start-up has already stored its set, so the download is started by hand and followed
        // through the coroutine's own IsDone.
        var r = v.StartCoroutine(v.DownloadMiniMoreGames());
        Assert.True(g.Host.RunUntil(() => r.IsDone, 20f));
        // Two icons are counted although the second failed, so the third was still fetched after
        // the failure.
        Assert.Contains("\"set\":\"incomplete\",\"icons\":2,\"of\":3", g.TraceText);
        Assert.True(SetStored(1));
        Assert.Equal(before, File.ReadAllBytes(PromoFiles.SetIcon(1, 1)));
        Assert.False(Directory.Exists(PromoFiles.SetFolder(2)));
        Assert.False(Directory.Exists(PromoFiles.SetFolder(2) + ".staging"));
    }

    [Fact]
    public void An_oversized_picture_is_refused_before_it_is_written_and_start_up_goes_on()
    {
        using var g = Boot(s =>
        {
            // The normal routes go in first, because the later Route calls for the same paths must
            // replace them.
            ServePromotions(s);
            // A small file that would decode to a huge picture.
            s.Route("/promo/menu_ad.png", Reply.Bytes(Png(3000, 8, Color.White), "image/png"));
            // One carousel picture breaks the limit by height where the menu picture breaks it by
            // width, so both sides are tested. A single refused picture must make the whole set
            // incomplete.
            s.Route("/promo/deep.jpg", Reply.Bytes(Png(8, 2500, Color.White), "image/png"));
        });
        // No close button is tapped: with its picture refused, the promotion must not hold up
        // start-up.
        g.RunToLevel();
        Assert.False(File.Exists(PromoFiles.PicturePath));
        Assert.Contains(g.Game.Warnings, w => w.Contains("3000 x 8, over 2048 pixels a side"));
        // The set loads in the background and may finish after the level is built, so its outcome
        // is awaited separately.
        Assert.True(g.Host.RunUntil(() => g.TraceText.Contains("\"set\":\"incomplete\""), 20f));
        Assert.False(SetStored(1));
        Assert.False(Directory.Exists(PromoFiles.SetFolder(1)));
        Assert.False(File.Exists(Path.Combine(PromoFiles.SetFolder(1) + ".staging", "AD2.jpg")));
    }

    [Fact]
    public void Every_promoted_game_installed_hides_the_side_icon()
    {
        using var g = Boot(ServePromotions);
        // Filled in before any frame runs, so the start-up promotion's check already sees the
        // games as installed.
        ServiceEndpoints.For(g.Host.World).installedApps.AddRange(ServicesContent.MoreGames);
        // Waits for either outcome, so a promotion that wrongly appears fails at the next
        // assertion and not as a timeout.
        Assert.True(g.Host.RunUntil(() => MenuAdHandler_Vantor.Instance is { IsShown: true } || g.Hub.IsNextSceneLoaded, 20f));
        // The promoted game is installed: the start-up promotion is skipped.
        Assert.False(MenuAdHandler_Vantor.Instance!.IsShown);
        g.RunToLevel();
        Assert.True(g.Host.RunUntil(() => SetStored(1), 20f));
        // Called by hand now that the set is stored, so that the list is built from three known
        // games. All are installed, so none remain and the icon must hide.
        SliderMenuAdHandler.Instance!.ShowMenuAdIcon();
        Assert.Empty(SliderMenuAdHandler.Instance.pkgs);
        Assert.False(g.Host.Find("MoreGamesIconBot")!.ActiveInHierarchy);
    }

    [Fact]
    public void A_fast_drag_to_the_left_shows_the_next_item_and_wraps_from_the_last()
    {
        using var g = Boot(ServePromotions);
        Assert.True(g.Host.RunUntil(() => MenuAdHandler_Vantor.Instance is { IsShown: true }, 20f));
        g.Host.Tap("MenuAdCloseBot");
        g.RunToLevel();
        Assert.True(g.Host.RunUntil(() => g.Host.Find("MoreGamesIconBot") is { ActiveInHierarchy: true }, 20f));
        g.Host.RunSeconds(1.2f); // past the input locker of a level start
        Assert.True(g.Host.Tap("MoreGamesIconBot"));
        g.Host.RunSeconds(0.2f);
        var c = SliderView_Vantor.Instance!;
        var start = c.ShowingItem;
        var mid = new Vector2(0.5f, 0.5f);
        // A drag over 30 percent of the width within 0.1 seconds, to the left.
        g.Host.DragFraction(mid, new Vector2(0.2f, 0.5f), 0.1f);
        g.Host.RunSeconds(0.1f);
        // The remainder wraps the index: from item 2 the next is (2 + 1) % 3 = 0.
        Assert.Equal((start + 1) % 3, c.ShowingItem);
        // The swipe and two taps make three steps, a full round of three items: starting at 1 the
        // view goes 2, 0, 1.
        Assert.True(g.Host.Tap("ArrowRightBot"));
        Assert.True(g.Host.Tap("ArrowRightBot"));
        Assert.Equal(start, c.ShowingItem);
        Assert.True(g.Host.Tap("ArrowLeftBot"));
        // Adding 2 modulo 3 is one step back without a negative index: from 0 it gives 2.
        Assert.Equal((start + 2) % 3, c.ShowingItem);
        // The strip glides to the item in view.
        g.Host.RunSeconds(2f);
        // The content moves left by one CanvasScaler per item, so item 2 rests at -2 *
        // CanvasScaler. The tolerance of 1 allows for the end of the glide.
        Assert.Equal(-c.ShowingItem * c.CanvasScaler, c.Content!.anchoredPosition.X, 1f);
        Assert.True(g.Host.Tap("SliderCloseBot"));
        Assert.False(SliderMenuAdHandler.Instance!.SliderMenuAd!.ActiveSelf);
    }

    /// <summary>
    /// Columns are the stored package, the configured package, the age of the download in days, and
    /// whether the picture still counts as current. Only the same game on the same day does.
    /// </summary>
    public static TheoryData<string?, string, int, bool> Refresh => new()
    {
        { "com.shoalrush.reef", "com.shoalrush.reef", 0, true },
        { "com.shoalrush.reef", "com.shoalrush.reef", 1, false },
        { "com.shoalrush.reef", "com.shoalrush.deep", 0, false },
        { null, "com.shoalrush.reef", 0, false },
        { "com.shoalrush.reef", "com.shoalrush.reef", -1, false }, // an unreadable date
    };

    [Theory]
    [MemberData(nameof(Refresh))]
    public void The_promotion_picture_is_fetched_again_for_another_game_or_a_day_later(string? stored, string configured, int daysAgo, bool current)
    {
        using var game = new Shoal.Tests.Game.Core.TestGame();
        // The picture has to exist, so that a false result can come only from the package or the
        // date.
        File.WriteAllBytes(PromoFiles.PicturePath, Png(4, 4, Color.White));
        // A null leaves the key unset, as on a device that has downloaded nothing yet.
        if (stored != null) Prefs.SetString("previous_pkg", stored);
        // A negative age stands for text that is no date. Otherwise the date is written with the
        // invariant culture, so the machine's calendar and digits cannot alter it.
        Prefs.SetString("last_download_time", daysAgo < 0 ? "yesterday-ish" : PromoFiles.Today.AddDays(-daysAgo).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(current, PromoFiles.IsCurrent("previous_pkg", "last_download_time", configured, PromoFiles.PicturePath));
    }

    [Fact]
    public void This_game_listed_in_the_exclusions_gets_no_start_up_promotion()
    {
        using var g = Boot(ServePromotions);
        g.Data.CommonData.MenuAd.excludeMenuAds.Add(AppInfo.PackageIdentifier);
        // Reaching the level without tapping the close button already shows that no promotion was
        // waiting.
        g.RunToLevel();
        Assert.False(MenuAdHandler_Vantor.Instance!.isAdLoaded);
        Assert.DoesNotContain("\"menuAd\":\"shown\"", g.TraceText);
        Assert.NotNull(GameDataHandler.Instance!.GameData);
    }
}
