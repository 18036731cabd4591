/*
 * Runs the real game against a scripted ad service and checks which slots are asked for ads, what
 * the hub holds as loaded, what a watched video pays and when an interstitial may be shown. AdGame
 * boots the game, applies a test's slot lists and runs on until a level stands; Lists and
 * OnLevelComplete prepare the common starting points. Results are read from the hub's state, the
 * service's record of loads and the trace text. The seconds are those the host is run for. The
 * hub, the handlers and the trace are reached through statics, so a test disposes its game when it
 * ends.
 */
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;
using Shoal.Tests.Game.Progression.LevelComplete;

namespace Shoal.Tests.Game.Services;

[Collection("Game")]
public class AdTests
{
    /// <summary>
    /// The provider the scripted service answers for. The slot-zero test shows the other kinds
    /// failing without a load.
    /// </summary>
    private static readonly ADS I = ADS.IRONSOURCE;

    /// <summary>The real game on a scripted ad service, its slot lists set once the game scene is up.</summary>
    private sealed class AdGame : IDisposable
    {
        public readonly TestGame Game = new();
        public readonly ScriptedAdService Service;
        /// <summary>
        /// Collects from the attach onwards, so a count taken from it covers the whole game so far,
        /// not just the last action.
        /// </summary>
        public readonly StringWriter Trace = new();

        public AdGame(AdScript script, Action<BaseData>? config = null)
        {
            Service = new ScriptedAdService(script);
            // The service has to be in the world before Boot, so that the ad code finds it in
            // place of the desktop one when it starts.
            Game.Host.World.Set<IAdService>(Service);
            GameTrace.Attach(Trace);
            // The lists are set before the game scene asks for its first ads.
            Game.Host.Boot(ShoalGame.RegisterScenes);
            config?.Invoke(ServerDataHandler.Instance!.BaseData);
            // The manager is a static, so comparing its world with this host's keeps one left by
            // an earlier game from ending the wait. The container check holds out until the level
            // itself is built.
            Assert.True(Game.Host.RunUntil(() => LevelManager.Instance is { } m && !m.IsDestroyed && m.World == Game.Host.World && m.currenterLevelContainer != null, 10f), "the game scene did not build a level: " + string.Join("; ", Game.Warnings));
        }

        public PluginManager Hub => PluginManager.Instance!;
        public GameHost Host => Game.Host;
        public string TraceText => Trace.ToString();
        /// <summary>
        /// Counts lines, not occurrences. The match is on raw JSON text, so a search string must
        /// have its keys in the order in which the trace writes them.
        /// </summary>
        public int Count(string s) => TraceText.Split('\n').Count(l => l.Contains(s));

        /// <summary>
        /// Detaches before the game goes down, so that nothing written during or after the teardown
        /// lands in this writer.
        /// </summary>
        public void Dispose() { GameTrace.Detach(); Game.Dispose(); }
    }

    /// <summary>
    /// The leading count is the number of front slots that backup rotation prefers; rows for the
    /// other modes pass 0. Rewarded videos get one wired slot, which keeps them out of the
    /// interstitial order under test.
    /// </summary>
    private static void Lists(BaseData d, ADSHOWINGTYPE type, int leading, List<ADS> interstitials)
    {
        d.InterstitialAdsShowingType = type;
        d.BackupRotationalInterstitialAdsCount = leading;
        d.InterstitialAds = interstitials;
        d.RewardVideoAds = new() { I };
    }

    /// <summary>
    /// The columns are the row's name, the mode, the leading count, how many first loads succeed,
    /// and the slots expected in load order. In the rotation row the leading 0 is the load that
    /// succeeds; the second request then starts at slot 1 and wraps, so slot 0 comes last.
    /// </summary>
    public static TheoryData<string, ADSHOWINGTYPE, int, int, int[]> Chains => new()
    {
        // Every load fails: the walk, across the pause after each pass, is the list's own order.
        { "first chain, backup rotation", ADSHOWINGTYPE.BACKUP_ROTATIONAL, 2, 0, new[] { 0, 1, 2, 3, 4, 5, 6, 0, 1, 2 } },
        // The first request loaded at slot 0; the second prefers slot 1, then the other leading slot.
        { "second chain, backup rotation", ADSHOWINGTYPE.BACKUP_ROTATIONAL, 2, 1, new[] { 0, 1, 0, 2, 3, 4, 5, 6, 0 } },
        { "normal", ADSHOWINGTYPE.NORMAL, 0, 0, new[] { 0, 1, 2, 3, 4, 5, 6, 0, 1 } },
        { "rotation", ADSHOWINGTYPE.ROTATIONAL, 0, 1, new[] { 0, 1, 2, 3, 4, 5, 6, 0 } },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void A_failing_chain_walks_the_slots_in_the_order_of_its_mode(string name, ADSHOWINGTYPE type, int leading, int fillFirst, int[] slots)
    {
        // Seven equal slots leave the index as the only thing that tells the loads apart. The
        // delay between ads is zeroed so that it can't hold back the show below.
        using var g = new AdGame(new AdScript { failAll = true, fillFirstInterstitials = fillFirst, loadSeconds = 0.05f },
            d => { Lists(d, type, leading, Enumerable.Repeat(I, 7).ToList()); d.AdsDelay.AdToAdDelay = 0; });
        // The game scene made the first request.
        g.Host.RunSeconds(1f);
        // Only rows with a successful first load have an ad to show. In the others the first
        // request is still failing its way through the list.
        if (fillFirst > 0)
        {
            Assert.Equal(ADS.IRONSOURCE, g.Hub.LoadedAd);
            // Shown and closed: the closed event makes the run's second request.
            g.Game.Store.LevelID = PluginManager.FirstLevelWithAds;
            g.Hub.ShowInterstialAd();
            // The close button takes no tap until CloseAfter has passed; the extra 0.1 s puts the
            // tap clearly beyond it.
            g.Host.RunSeconds(HouseAdCard.CloseAfter + 0.1f);
            Assert.True(g.Host.Tap("HouseAdCloseBot"));
        }
        // The limit must cover the pause between passes: the first row wants ten loads from seven
        // slots, so it crosses one. The run may overshoot the count, which is why the comparison
        // takes only the first loads.
        Assert.True(g.Host.RunUntil(() => g.Service.InterstitialLoads >= slots.Length, 60f), $"{name}: only {g.Service.InterstitialLoads} loads");
        Assert.Equal(slots, g.Service.InterstitialSlots.Take(slots.Length).ToArray());
        Assert.NotEqual(ADS.IRONSOURCE, g.Hub.LoadedAd);
    }

    /// <summary>
    /// Besides providers, the list holds NONE, LOADING and NEWREQUEST, values of the same enum that
    /// the hub uses as states of LoadedAd. The wired provider is in as the control case.
    /// </summary>
    public static TheoryData<ADS> SlotZeroKinds => new()
    {
        ADS.VANTOR, ADS.UNITY, ADS.ADMOB, ADS.VUNGLE, ADS.FACEBOOK, ADS.APPLOVIN, ADS.MOPUB, ADS.NONE, ADS.LOADING, ADS.NEWREQUEST, ADS.IRONSOURCE,
    };

    [Theory]
    [MemberData(nameof(SlotZeroKinds))]
    public void Whatever_stands_in_slot_zero_the_chain_ends_and_a_wired_slot_loads(ADS first)
    {
        using var g = new AdGame(new AdScript { loadSeconds = 0.05f }, d => Lists(d, ADSHOWINGTYPE.NORMAL, 0, new() { first, I }));
        g.Host.RunSeconds(1f);
        // Slot 1 is wired in each case, so a load must come through. The array comparison below
        // also fixes the number of loads: VANTOR first gives just { 1 }, the wired provider first
        // gives just { 0 }.
        Assert.Equal(ADS.IRONSOURCE, g.Hub.LoadedAd);
        // Only the wired provider reaches the service; anything else counts as a failed slot.
        Assert.Equal(first == I ? new[] { 0 } : new[] { 1 }, g.Service.InterstitialSlots.ToArray());
    }

    [Fact]
    public void A_list_of_unwired_providers_ends_its_chain_instead_of_staying_loading()
    {
        using var g = new AdGame(new AdScript(), d => Lists(d, ADSHOWINGTYPE.NORMAL, 0, new() { ADS.VUNGLE }));
        g.Host.RunSeconds(0.5f);
        Assert.Equal(ADS.NEWREQUEST, g.Hub.LoadedAd);
        // With no slot able to load, the chain ends at NEWREQUEST and hands the next pass to the
        // retry timer. No load reached the service on the way.
        Assert.True(g.Hub.interstitialRetry.Waiting);
        Assert.Equal(0, g.Service.InterstitialLoads);
    }

    [Fact]
    public void An_always_failing_service_makes_a_few_dozen_loads_in_ten_minutes()
    {
        using var g = new AdGame(AdScript.AlwaysFailing, d =>
        {
            Lists(d, ADSHOWINGTYPE.ROTATIONAL, 0, new() { I, I, I });
            d.RewardVideoAds = new() { I, I, I };
        });
        g.Host.RunSeconds(600f);
        // Pauses of 30, 60, 120 and 240 s add up to 450 s, and the next would end beyond 600 s.
        // Five passes of three slots make 15 loads for each kind, 30 together. A constant 30 s
        // pause would give about 20 passes, or 60 loads for each kind, and break both ranges.
        int loads = g.Service.InterstitialLoads + g.Service.RewardedLoads;
        // One pass of three slots, then pauses of about 30, 60, 120, 240 s: five passes each.
        Assert.InRange(loads, 6, 40);
        Assert.InRange(g.Service.InterstitialLoads, 3, 20);
    }

    [Fact]
    public void With_alternate_ads_four_failed_levels_show_after_the_first_and_third()
    {
        using var g = new AdGame(new AdScript(), d => d.isalterAds = true);
        for (int i = 0; i < 4; i++) g.Hub.ShowLevelFailedInterstitialAd();
        // The counter takes in all four failures, while only the first and third write a page
        // line, hence 4 here and 2 below.
        Assert.Equal(4, g.Hub.LevelFailCount);
        Assert.Equal(2, g.Count("\"sink\":\"design\",\"event\":\"LF_page\""));
    }

    /// <summary>
    /// The interstitial list holds only an unwired provider, so no interstitial can cover the
    /// page's buttons. The video is awaited before the level is completed, so the page opens with
    /// one ready. The caller owns the returned game and disposes it.
    /// </summary>
    private static AdGame OnLevelComplete(AdScript script, out LevelCompletePage page)
    {
        var g = new AdGame(script, d => { d.RewardVideoAds = new() { I }; d.InterstitialAds = new() { ADS.VUNGLE }; });
        Assert.True(g.Host.RunUntil(() => g.Hub.LoadedRewardedAd == ADS.IRONSOURCE, 5f), "no video loaded");
        page = LevelCompletePageTests.Complete(g.Game, 10, 0, 2);
        g.Host.RunSeconds(LevelCompletePage.RevealDelay + 4f); // past the buttons' pop-in and count-up
        return g;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_watched_video_pays_the_double_reward_once_whichever_answer_comes_first(bool closedFirst)
    {
        using var g = OnLevelComplete(new AdScript { closedBeforeGranted = closedFirst }, out _);
        // Read after the page has settled, so that the level's own reward is not mistaken for the
        // video's.
        float before = g.Game.Store.Cash;
        Assert.True(g.Game.Host.Tap("NextVideoBot"));
        g.Host.RunSeconds(RewardedVideoStandIn.VideoSeconds + 0.5f);
        Assert.True(g.Game.Store.Cash > before, "no reward paid");
        float after = g.Game.Store.Cash;
        // The extra time would reveal a second payment made late by the other of the two events.
        g.Host.RunSeconds(2f);
        Assert.Equal(after, g.Game.Store.Cash);
        Assert.Equal(1, g.Count("\"op\":\"paid\""));
        Assert.Equal(1, g.Count("\"op\":\"granted\""));
        // The next video is asked for.
        Assert.True(g.Host.RunUntil(() => g.Hub.LoadedRewardedAd == ADS.IRONSOURCE, 5f));
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_the_next_one_is_loaded()
    {
        using var g = OnLevelComplete(new AdScript(), out _);
        float before = g.Game.Store.Cash;
        Assert.True(g.Game.Host.Tap("NextVideoBot"));
        g.Host.RunSeconds(1f);
        Assert.True(g.Game.Host.Tap("CloseVideoBot"));
        // Runs past the full length of the video, so a grant still timed to its end would show up
        // in the cash. The same wait lets the next video load.
        g.Host.RunSeconds(RewardedVideoStandIn.VideoSeconds + 1f);
        Assert.Equal(before, g.Game.Store.Cash);
        Assert.Equal(0, g.Count("\"op\":\"paid\""));
        Assert.Equal(1, g.Count("\"op\":\"closed\",\"kind\":\"rewarded\""));
        Assert.Equal(ADS.IRONSOURCE, g.Hub.LoadedRewardedAd);
    }

    [Fact]
    public void No_video_ready_shows_the_wait_toast_and_keeps_the_page()
    {
        // Each load fails, so the video button is tapped with nothing ready.
        using var g = new AdGame(AdScript.AlwaysFailing, d => d.RewardVideoAds = new() { I });
        g.Host.RunSeconds(1.2f); // past the input locker of a level start
        LevelCompletePageTests.Complete(g.Game, 10, 0, 2);
        g.Host.RunSeconds(LevelCompletePage.RevealDelay + 4f); // past the buttons' pop-in and count-up
        float before = g.Game.Store.Cash;
        Assert.True(g.Game.Host.Tap("NextVideoBot"));
        g.Host.RunSeconds(0.2f);
        Assert.Contains("\"notReady\"", g.TraceText);
        Assert.Equal(before, g.Game.Store.Cash);
        Assert.True(g.Game.Host.Find("NextVideoBot")!.ActiveInHierarchy);
    }

    [Fact]
    public void The_desktop_service_shows_no_interstitial_and_its_video_panel_pays()
    {
        // A plain TestGame sets no service of its own, so the desktop one is in use. After a
        // second it has a video loaded but no interstitial.
        using var game = new TestGame().Boot();
        var hub = PluginManager.Instance!;
        game.Host.RunSeconds(1f);
        Assert.Equal("desktop", AdMediationHandler.Instance!.Service.Name);
        Assert.NotEqual(ADS.IRONSOURCE, hub.LoadedAd);
        Assert.Equal(ADS.IRONSOURCE, hub.LoadedRewardedAd);
    }

    [Fact]
    public void A_house_interstitial_waits_for_the_level_result_and_closes_after_three_seconds()
    {
        using var g = new AdGame(new AdScript { loadSeconds = 0.05f }, d => { d.InterstitialAds = new() { I }; d.AdsDelay.AdToAdDelay = 0; });
        g.Game.Store.LevelID = PluginManager.FirstLevelWithAds;
        Assert.True(g.Host.RunUntil(() => g.Hub.LoadedAd == ADS.IRONSOURCE, 5f));
        // During a run the hook's show is refused, and the loaded ad is kept.
        UIManager.Instance!.OnPlayBot();
        g.Host.RunSeconds(0.2f);
        Assert.True(PluginManager.RunInProgress);
        g.Hub.ShowInterstialAd();
        Assert.False(HouseAdCard.Instance!.IsShown);
        Assert.Equal(ADS.IRONSOURCE, g.Hub.LoadedAd);
        SharkMovement.Instance!.canSharkMove = false; // as the finish line does
        // After the level's result it shows, and can be closed only after three seconds.
        g.Game.Levels.OnLevelComplet();
        // At 1.5 s the card is up and its button still hidden. Even if the card came up only then,
        // its three seconds are over at 4.5 s, where the next wait ends.
        g.Host.RunSeconds(1.5f);
        Assert.True(HouseAdCard.Instance.IsShown);
        Assert.False(g.Host.Find("HouseAdCloseBot")!.ActiveInHierarchy);
        g.Host.RunSeconds(3f);
        g.Host.Tap("HouseAdCloseBot");
        g.Host.RunSeconds(0.2f);
        Assert.False(HouseAdCard.Instance.IsShown);
        // One, not two: the show refused during the run is not counted.
        Assert.Equal(1, g.Hub.InterstitialsShown);
        Assert.Equal(1, g.Count("\"op\":\"closed\",\"kind\":\"interstitial\""));
        // The closed event asks for the next one.
        Assert.True(g.Host.RunUntil(() => g.Hub.LoadedAd == ADS.IRONSOURCE, 5f));
    }

    [Fact]
    public void A_service_that_needs_the_network_asks_nothing_offline_and_goes_on_once_online()
    {
        // The start-up probe has no address here: offline for the whole run.
        using var g = new AdGame(new AdScript { needsNetwork = true, loadSeconds = 0.05f }, d => Lists(d, ADSHOWINGTYPE.NORMAL, 0, new() { I }));
        // Two minutes leave time for retries, which would show here as loads if they ignored the
        // missing network.
        g.Host.RunSeconds(120f);
        Assert.Equal(0, g.Service.InterstitialLoads + g.Service.RewardedLoads);
        g.Hub.isInternetAvailable = true;
        // The flag set above is the whole of going online. The long limit leaves room for a retry
        // that comes late, and the single interstitial load shows that the time offline piled up
        // no requests.
        Assert.True(g.Host.RunUntil(() => g.Hub.LoadedAd == ADS.IRONSOURCE && g.Hub.LoadedRewardedAd == ADS.IRONSOURCE, 700f));
        Assert.Equal(1, g.Service.InterstitialLoads);
    }
}
