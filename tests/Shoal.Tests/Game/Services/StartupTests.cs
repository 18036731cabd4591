/*
 * Starts the game's services against a stub HTTP server and checks what start-up settles on: which
 * configuration record, which clock, whether an update dialog holds it, and that play still
 * reaches the level. Apart from the time-parsing theory, a test builds a ServicesGame, bends the
 * stub's routes in the constructor callback, calls Start and then reads g.Data, g.Hub and the
 * trace. Routes have to be set before Start, because the probe, the record and the time are
 * requested during start-up. The trace is matched as raw JSON text, so a renamed key or a changed
 * value there breaks these tests.
 */
using Shoal.Game;
using Shoal.Platform;
using Shoal.ServiceStub;

namespace Shoal.Tests.Game.Services;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here
/// because the tests go through static state such as InternetHandler.Instance and the Log sinks.
/// </summary>
[Collection("Game")]
public class StartupTests
{
    /// <summary>
    /// NullsAndNaN is valid JSON holding bad values, so that record is kept and repaired key by
    /// key. NotJson and BareNaN cannot be parsed, so they end on the asset record.
    /// </summary>
    public enum Remote { Offline, Good, Error500, HtmlPage, NullsAndNaN, ProbeFails, NotJson, BareNaN }

    // What the start-up ends with, per server behaviour: where the record came from, the
    // interstitial list after the game's adjustments, and the showing type.
    [Theory]
    [InlineData(Remote.Offline, "asset", "4,3,1,2", ADSHOWINGTYPE.ROTATIONAL)]
    [InlineData(Remote.Good, "server", "3,1,2,4,4,4,4", ADSHOWINGTYPE.BACKUP_ROTATIONAL)]
    [InlineData(Remote.Error500, "asset", "4,4,4,4", ADSHOWINGTYPE.BACKUP_ROTATIONAL)]
    [InlineData(Remote.HtmlPage, "asset", "4,4,4,4", ADSHOWINGTYPE.BACKUP_ROTATIONAL)]
    [InlineData(Remote.NotJson, "asset", "4,4,4,4", ADSHOWINGTYPE.BACKUP_ROTATIONAL)]
    [InlineData(Remote.BareNaN, "asset", "4,4,4,4", ADSHOWINGTYPE.BACKUP_ROTATIONAL)]
    [InlineData(Remote.NullsAndNaN, "server", "4,4,4,4", ADSHOWINGTYPE.BACKUP_ROTATIONAL)]
    [InlineData(Remote.ProbeFails, "asset", "4,3,1,2", ADSHOWINGTYPE.ROTATIONAL)]
    public void Start_up_uses_the_best_record_it_can_get_and_always_reaches_the_level(Remote remote, string source, string interstitials, ADSHOWINGTYPE showing)
    {
        using var g = new ServicesGame(online: remote != Remote.Offline, s =>
        {
            // Offline and Good match no case and leave the stub's own routes in place; Offline
            // differs only through the online flag.
            switch (remote)
            {
                case Remote.Error500: s.Route("/config", Reply.Code(500, "oops")); break;
                case Remote.HtmlPage: s.Route("/config", Reply.Html()); break;
                // The array is cut off in the middle, as in a broken download, so parsing has to
                // fail.
                case Remote.NotJson: s.Route("/config", Reply.Json("{\"InterstitialAds\": [3, 1,")); break;
                // Bare NaN is not JSON at all: the whole record is refused.
                case Remote.BareNaN: s.Route("/config", Reply.Json("{\"AdsDelay\": { \"LevelCompletedDelay\": NaN } }")); break;
                case Remote.NullsAndNaN:
                    // NaN and Infinity are quoted here, which keeps the text valid JSON and moves
                    // the refusal from the whole record to the single values.
                    s.Route("/config", Reply.Json("""{ "InterstitialAds": null, "Share": null, "AdsDelay": { "LevelCompletedDelay": "NaN", "LevelFailedDelay": "Infinity" }, "exitPageAdType": 7, "MenuAds": [2, 99] }"""));
                    break;
                case Remote.ProbeFails: s.Route("/probe", Reply.Code(503)); break;
            }
        }).Start();
        g.RunToLevel();
        var d = g.Data.BaseData;
        Assert.Equal(source, g.Data.Source);
        // The ads are compared as numbers in one string because an InlineData row can carry a
        // string but not a list of ads.
        Assert.Equal(interstitials, string.Join(",", d.InterstitialAds.Select(a => (int)a)));
        Assert.Equal(showing, d.InterstitialAdsShowingType);
        Assert.DoesNotContain("\"dialog\":\"shown\"", g.TraceText);
        Assert.Contains("\"startup\",\"next\":\"BaseScene\"", g.TraceText);
        switch (remote)
        {
            case Remote.Offline:
                // Offline must not even send the probe.
                Assert.Equal(0, g.Server.RequestCount);
                Assert.Contains("\"probe\":\"offline\"", g.TraceText);
                break;
            case Remote.ProbeFails:
                // The whole request list is compared, so a 503 on the probe must also keep the
                // record and the time from being requested.
                Assert.Equal(new[] { "/probe" }, g.Server.Received);
                break;
            case Remote.NullsAndNaN:
                // One warning names every key that was wrong; the safe values are in use.
                var warning = Assert.Single(g.Game.Warnings, w => w.StartsWith("Configuration "));
                // Nested keys are reported by their dotted path, and each is quoted in the
                // warning.
                foreach (var key in new[] { "InterstitialAds", "Share", "AdsDelay.LevelCompletedDelay", "AdsDelay.LevelFailedDelay", "exitPageAdType", "MenuAds" })
                    Assert.Contains($"'{key}'", warning);
                // Each bad value falls back on its own: 7 becomes 0, the quoted NaN becomes 0, and
                // [2, 99] ends as ADMOB alone.
                Assert.Equal(0, d.exitPageAdType);
                Assert.Equal(0f, d.AdsDelay.LevelCompletedDelay);
                Assert.Equal(new[] { ADS.ADMOB }, d.MenuAds);
                Assert.NotNull(d.Share);
                break;
            case Remote.Good:
                Assert.Equal(1, g.Server.CountOf("/config"));
                Assert.Contains("\"time\":\"server\"", g.TraceText);
                // Only the date is compared, since the clock keeps running after the server's
                // answer.
                Assert.Equal(new DateTime(2021, 3, 5), g.Hub.CurrentDateTime.Date);
                break;
        }
    }

    /// <summary>
    /// The running version is 1.0. A missing part has to count as zero, so 1.0.0 is not newer,
    /// whereas System.Version would rank it above 1.0. Text that is no version, such as v2-beta,
    /// must not ask.
    /// </summary>
    [Theory]
    [InlineData("2.0", true)]
    [InlineData("1.0.1", true)]
    [InlineData("1.0.0", false)]
    [InlineData("1.0", false)]
    [InlineData("0.9", false)]
    [InlineData("v2-beta", false)]
    public void Only_a_newer_published_version_asks_to_update_and_cancel_plays_on(string published, bool asks)
    {
        using var g = new ServicesGame(online: true, s => s.Route("/config", Reply.Json($$"""{ "version": { "armv7": "{{published}}" } }"""))).Start();
        // The expected column holds only against this version, so a version change fails here
        // first with a clear cause.
        Assert.Equal("1.0", AppInfo.Version);
        Assert.Equal(asks, g.Overlay.DialogShown);
        // Without a dialog the next scene is already loaded when Start returns.
        Assert.Equal(!asks, g.Hub.IsNextSceneLoaded);
        if (asks)
        {
            // The dialog holds start-up until the player answers; Cancel goes on with this version.
            g.Host.RunSeconds(2f);
            Assert.False(g.Hub.IsNextSceneLoaded);
            Assert.True(g.Host.Tap("NoBot"), "the dialog's Cancel took no tap");
            g.Host.RunFrames(2);
            Assert.True(g.Hub.IsNextSceneLoaded);
        }
        g.RunToLevel();
    }

    [Fact]
    public void Update_opens_the_store_and_coming_back_to_the_game_plays_on()
    {
        using var g = new ServicesGame(online: true, s => s.Route("/config", Reply.Json("""{ "version": { "armv7": "9.9" } }"""))).Start();
        Assert.True(g.Host.Tap("YesBot"));
        g.Host.RunFrames(2);
        Assert.Contains(g.Opened, u => u.Contains("/store/details?id=" + AppInfo.PackageIdentifier));
        // Opening the store does not release start-up; only the focus coming back does.
        Assert.False(g.Hub.IsNextSceneLoaded);
        g.Host.World.SendApplicationFocus(true);
        g.Host.RunFrames(2);
        g.RunToLevel();
    }

    /// <summary>
    /// The form is day-month-year#hour:minute:second. Single digits and surrounding white space are
    /// accepted, while an impossible day or other separators are refused. Rows that must fail leave
    /// the expected text empty, and it is not read.
    /// </summary>
    [Theory]
    [InlineData("05-03-2021#17:09:02", true, "2021-03-05T17:09:02")]
    [InlineData("5-3-2021#7:9:2", true, "2021-03-05T07:09:02")]
    [InlineData(" 31-12-1999#23:59:59\n", true, "1999-12-31T23:59:59")]
    [InlineData("32-01-2021#00:00:00", false, "")]
    [InlineData("05/03/2021 17:09:02", false, "")]
    [InlineData("<html>portal</html>", false, "")]
    [InlineData("", false, "")]
    public void The_server_time_is_read_exactly(string reply, bool ok, string expected)
    {
        // The culture is state of the running thread, so it is put back in the finally block even
        // when an assertion throws.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A culture with other separators must not change the reading.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
            Assert.Equal(ok, PluginManager.TryParseServerTime(reply, out var t));
            // The expected text is parsed with the invariant culture, because the current one is
            // still ar-SA here.
            if (ok) Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), t);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void The_clock_of_the_server_moves_on_with_real_time_and_garbage_falls_back_to_the_local_clock()
    {
        using (var g = new ServicesGame(online: true).Start())
        {
            var first = g.Hub.CurrentDateTime;
            g.Host.RunSeconds(60f);
            // The last argument rounds both sides to one decimal, so small frame differences do
            // not fail the test.
            Assert.Equal(60, (g.Hub.CurrentDateTime - first).TotalSeconds, 1);
            Assert.Equal(new DateTime(2021, 3, 5), first.Date);
        }
        using (var g = new ServicesGame(online: true, s => s.Route("/time", Reply.Html())).Start())
        {
            Assert.Contains("\"time\":\"local\"", g.TraceText);
            // Five minutes of slack is enough to tell the local clock from the stub's date in
            // 2021.
            Assert.True(Math.Abs((g.Hub.CurrentDateTime - DateTime.Now).TotalMinutes) < 5);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_same_start_up_twice_writes_the_same_trace(bool online)
    {
        string Run()
        {
            using var g = new ServicesGame(online).Start();
            g.RunToLevel();
            // The extra second lets entries written just after the level is reached count in the
            // comparison too.
            g.Host.RunSeconds(1f);
            if (!online) Assert.Equal(0, g.Server.RequestCount);
            // The port differs between runs; nothing else may.
            return g.TraceText.Replace(g.Server.BaseUrl, "URL");
        }
        var a = Run();
        var b = Run();
        Assert.Equal(a, b);
        // Two equal traces could both come from the wrong record, so the source is checked as
        // well.
        Assert.Contains(online ? "\"source\":\"server\"" : "\"source\":\"asset\"", a);
    }

    [Fact]
    public void A_probe_that_does_not_answer_in_time_means_offline_for_the_whole_run()
    {
        // Start is not chained here, because the time limit has to be set through its callback,
        // once InternetHandler.Instance exists.
        using var g = new ServicesGame(online: true, s => s.Route("/probe", Reply.Never()));
        // A short limit keeps the test quick; the game's own is ten seconds.
        g.Start(() => InternetHandler.Instance!.timeOut = 0.3f);
        g.RunToLevel();
        Assert.False(g.Hub.isInternetAvailable);
        Assert.True(InternetHandler.Instance!.failed || g.TraceText.Contains("\"probe\":\"offline\""));
        Assert.Equal(new[] { "/probe" }, g.Server.Received);
        // Exactly one probe entry shows that the result is settled once and not written again
        // later in the run.
        Assert.Equal(1, g.TraceText.Split('\n').Count(l => l.Contains("\"probe\":")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_exit_picture_is_used_only_when_it_decodes(bool picture)
    {
        // The width of 8 differs from the height of 6, so the later width check cannot pass on
        // swapped sides.
        var png = new Texture2D(8, 6, Color.White).EncodeToPNG();
        using var g = new ServicesGame(online: true, s =>
        {
            s.Route("/config", Reply.Json($$"""{ "ExitGame": { "gameLink": "{{s.Url("/exit.png")}}", "gamePackage": "com.shoalrush.reef" } }"""));
            s.Route("/exit.png", Reply.Bytes(picture ? png : new byte[] { 1, 2, 3, 4 }, "image/png"));
        }).Start();
        g.RunToLevel();
        Assert.Equal(g.Server.Url("/exit.png"), g.Data.BaseData.ExitGame.gameLink);
        // Started within a frame, as the game starts it, so the fixed clock waits for the answer
        // (a request made between frames does not hold the clock, and a busy machine lost the race).
        var routine = g.Hub.StartCoroutine(NextFrame(g.Hub.loadExitGameTexture()));
        Assert.True(g.Host.RunUntil(() => routine.IsDone, 5f));
        // A missing texture counts as width 0, which is the expected result for the four bytes
        // that are no picture.
        Assert.Equal(picture ? 8 : 0, g.Hub.gameExitTexture?.Width ?? 0);
        Assert.Equal(1, g.Server.CountOf("/exit.png"));
    }

    [Fact]
    public void The_developer_template_writes_both_records_in_the_server_files_shape()
    {
        using var g = new ServicesGame(online: false).Start();
        var lines = new List<string>();
        // Other log messages are skipped by keeping only those that start with a brace. The lock
        // guards the list should messages arrive from another thread.
        Action<LogLevel, string> sink = (l, m) => { if (m.StartsWith('{')) lock (lines) lines.Add(m); };
        Log.AddSink(sink);
        try { g.Hub.CreateDefaultServerJSON(); }
        finally { Log.RemoveSink(sink); }
        Assert.Equal(2, lines.Count);
        var common = Json.Read<CommonData>(lines[0], "common");
        Assert.Equal(3, common.MenuAd.excludeMenuAds.Count);
        Assert.Equal(common.MenuAd.excludeMenuAds[0], common.MoreGames);
        // This pins the order of the keys and that enums are written as numbers.
        Assert.StartsWith("{\"InterstitialAdsShowingType\":1,\"RewardedAdsShowingType\":1,", lines[1]);
        // The template must pass the parser used for server records, or a developer would publish
        // a file the game refuses.
        Assert.True(ServerDataHandler.TryParse(lines[1], "template", ServiceEndpoints.Offline, out var b, out var error), error);
        Assert.Equal(new[] { ADS.ADMOB, ADS.VANTOR }, b.MenuAds);
        Assert.Equal(new[] { 3, 7, 10 }, b.RatePopUp.levelNumbers);
    }

    /// <summary>
    /// Waits one frame before the first MoveNext of the inner routine, so its opening code,
    /// including the request, runs inside a frame. After that it passes on each wait unchanged.
    /// </summary>
    private static IEnumerator<Wait> NextFrame(IEnumerator<Wait> inner)
    {
        yield return Wait.NextFrame;
        while (inner.MoveNext()) yield return inner.Current;
    }
}
