/*
 * Checks what the game reports about play and installs. AnalyticsTests reads the analytics file
 * back and compares its lines, sink by sink, with the expected JSON text; InstallPingTests counts
 * the requests that reach a stub server and looks at the stored preference. SinkLines serves both
 * classes, and its start index lets a test skip what start-up has already written. The classes
 * share the "Game" collection, so xUnit does not run them side by side, which matters because log,
 * preferences and handlers are static.
 */
using System.Text.Json.Nodes;
using Shoal.Game;
using Shoal.QA;
using Shoal.Platform;
using Shoal.ServiceStub;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Services;

[Collection("Game")]
public class AnalyticsTests
{
    /// <summary>The analytics file's lines from <paramref name="from"/> on, without their time and event name.</summary>
    internal static List<string> SinkLines(int from = 0)
    {
        var path = AnalyticsLog.FilePath;
        // No file means that nothing has been recorded yet, which counts as an empty list and not
        // as a failure.
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Skip(from).Select(l =>
        {
            // The two removals leave the other keys in their order, so lines can be compared as
            // plain strings. ToList runs the query at once, and with it the check that each line
            // is an analytics event.
            var o = (JsonObject)JsonNode.Parse(l)!;
            Assert.Equal("analytics", (string?)o["ev"]);
            o.Remove("t");
            o.Remove("ev");
            return o.ToJsonString();
        }).ToList();
    }

    /// <summary>
    /// One value for each overload of SetReachedPage under test: a page or a free name, with or
    /// without a level.
    /// </summary>
    public enum Form { Page, PageLevel, Name, NameLevel }

    // Each front door reaches the sinks in order (Facebook, design events, attribution) with the
    // values each takes; before Facebook is set up (no social service) only the other two hear it.
    [Theory]
    [InlineData(Form.Page, true, """{"sink":"facebook","event":"LC_page","value":1}""", """{"sink":"design","event":"LC_page"}""", """{"sink":"attribution","event":"LC_page","values":{"LC_page":"Vantor"}}""")]
    [InlineData(Form.PageLevel, true, """{"sink":"facebook","event":"LC_page","value":1,"params":{"LC_page":7}}""", """{"sink":"design","event":"LC_page","value":7}""", """{"sink":"attribution","event":"LC_page","values":{"LC_page":"7"}}""")]
    [InlineData(Form.Name, true, """{"sink":"facebook","event":"New_RatePop_later_Button_Clicked","value":1}""", """{"sink":"design","event":"New_RatePop_later_Button_Clicked"}""", """{"sink":"attribution","event":"New_RatePop_later_Button_Clicked","values":{"New_RatePop_later_Button_Clicked":"Vantor"}}""")]
    [InlineData(Form.NameLevel, true, """{"sink":"facebook","event":"level_start_","value":1,"params":{"level_start_":12}}""", """{"sink":"design","event":"level_start_","value":12}""", """{"sink":"attribution","event":"level_start_","values":{"level_start_":"12"}}""")]
    [InlineData(Form.PageLevel, false, null, """{"sink":"design","event":"LC_page","value":7}""", """{"sink":"attribution","event":"LC_page","values":{"LC_page":"7"}}""")]
    public void Each_front_door_writes_the_sink_lines_in_order(Form form, bool facebookSetUp, string? facebook, string design, string attribution)
    {
        using var g = new ServicesGame(online: true).Start(() =>
        {
            // Without a social address Facebook stays uninitialised, which is confirmed after the
            // level is reached.
            if (!facebookSetUp) ServiceEndpoints.For(World.Current).socialUrl = "";
        });
        g.RunToLevel();
        Assert.Equal(facebookSetUp, FacebookHandler_Vantor.Instance!.isInitialized);
        // Start-up and the level's start have written lines of their own; the mark keeps them out
        // of the comparison.
        int mark = SinkLines().Count;
        var hub = g.Hub;
        switch (form)
        {
            case Form.Page: hub.SetReachedPage(AnalyticsHandler_Vantor.Page.LC_page); break;
            case Form.PageLevel: hub.SetReachedPage(AnalyticsHandler_Vantor.Page.LC_page, 7); break;
            case Form.Name: hub.SetReachedPage("New_RatePop_later_Button_Clicked"); break;
            case Form.NameLevel: hub.SetReachedPage("level_start_", 12); break;
        }
        // A null Facebook line is dropped, so that row expects two lines instead of three. For the
        // trace check, l[1..] cuts off the opening brace, because the trace line has its "ev" key
        // in front of the sink.
        var expected = new[] { facebook, design, attribution }.Where(l => l != null).ToArray();
        Assert.Equal(expected, SinkLines(mark));
        // The trace carries the same lines.
        foreach (var l in expected) Assert.Contains("\"ev\":\"analytics\"," + l![1..], g.TraceText);
    }

    private static int Count(List<string> lines, string status, string? name = null)
        => lines.Count(l => l.Contains($"\"progression\":\"{status}\"") && (name == null || l.Contains($"\"name\":\"{name}\"")));

    [Fact]
    public void A_sweep_records_one_start_and_one_end_per_level_played()
    {
        using var game = new TestGame();
        var results = LevelSweep.Run(3, null, w => ExtraLevel.RegisterAll(w, new[] { ("walled.json", Shoal.Tests.QA.LevelSweepTests.Walled), ("open.json", Shoal.Tests.QA.LevelSweepTests.Open) }), game.DataDir);
        // The file path comes from a static, so this game's world is made current again after the
        // sweep has run its own.
        game.Host.World.MakeCurrent();
        var lines = SinkLines();
        // Three tries at the walled level (ID 0), then the open one (ID 1) completed, which moves the save to ID 2.
        Assert.Equal(results.Sum(r => r.Attempts), Count(lines, "start"));
        Assert.Equal(3, Count(lines, "start", "level_1"));
        Assert.Equal(3, Count(lines, "fail", "level_1"));
        Assert.Equal(1, Count(lines, "start", "level_2"));
        // Names are the level ID plus one, taken from the save. The open level starts as ID 1,
        // "level_2", but its completion is written after the save has moved to ID 2, so it reads
        // "level_3".
        Assert.Equal(1, Count(lines, "complete", "level_3"));
        Assert.Equal(Count(lines, "start"), Count(lines, "fail") + Count(lines, "complete"));
        Assert.Single(lines, l => l == """{"sink":"attribution","event":"level_completed3","values":{"level_completed3":"Vantor"}}""");
    }

    [Fact]
    public void The_tutorial_level_reports_its_start_as_well_as_its_end()
    {
        using var game = new TestGame().Boot();
        Assert.Equal(LevelType.isTutorialLevel, game.Level.levelType);
        // With keepPlaying off the bot plays a single level. The test doesn't care whether it
        // wins, so the last check adds completions and failures.
        var bot = AutoPlayer.Start(game.Host.World, keepPlaying: false);
        Assert.True(game.Host.RunUntil(() => bot.Results.Count > 0, LevelSweep.LevelTimeLimit));
        bot.Stop();
        var lines = SinkLines();
        Assert.Equal(1, Count(lines, "start", "level_1"));
        Assert.Equal(1, Count(lines, "start"));
        Assert.Equal(1, Count(lines, "complete") + Count(lines, "fail"));
    }
}

[Collection("Game")]
public class InstallPingTests
{
    private const string Route = "/install/gamedownload/installcount.php";

    [Fact]
    public void A_failing_counter_is_asked_again_after_growing_waits_until_it_counts_and_never_again()
    {
        // Both games below get this folder, so the second one finds the preference stored by the
        // first, like a second launch.
        var data = TestGame.NewTempDir("install");
        try
        {
            int calls = 0;
            var logged = new List<string>();
            // The sink may be called off the test's thread, so the list is locked; the request
            // counter is incremented atomically for the same reason.
            Action<LogLevel, string> sink = (_, m) => { lock (logged) logged.Add(m); };
            Log.AddSink(sink);
            // Calls 1 to 3 get a 500 and call 4 gets "ok", so four requests and three waits are
            // expected.
            using (var g = new ServicesGame(online: true, s => s.Route(Route, _ => Interlocked.Increment(ref calls) <= 3 ? Reply.Code(500) : Reply.Text("ok")), data))
            {
                // The waits start at a minute; on this test's clock at a second (then 4 and 16).
                g.Start(() => TrackInstallsHandler.Instance!.firstRetryDelay = 1f);
                var ping = TrackInstallsHandler.Instance!;
                Assert.True(g.Host.RunUntil(() => ping.isInitialized, 60f), "the install was never counted");
                Assert.Equal(4, g.Server.CountOf(Route));
                Assert.Equal("/install/gamedownload/installcount.php?gamesid=com.shoalrush.game", g.Server.Received.First(r => r.StartsWith(Route)));
                // Pairs each request time with the next one: four times give three gaps. They
                // should be 1, 4 and 16 s, each four times the one before, with up to 0.2 s of
                // lag; together about 21 s, well inside the 60 s limit.
                var gaps = ping.RequestTimes.Zip(ping.RequestTimes.Skip(1), (a, b) => b - a).ToArray();
                Assert.Equal(3, gaps.Length);
                Assert.All(gaps.Zip(new[] { 1.0, 4.0, 16.0 }), p => Assert.InRange(p.First, p.Second, p.Second + 0.2));
                Assert.Equal(TrackInstallsHandler.Increased, Prefs.GetString(GameConstants_Vantor.INSTALLCOUNT_INCREASE));
                Assert.Equal(3, logged.Count(m => m == "Download count couldn't be increased"));
                Assert.Single(logged, m => m == "Download count increased Successfully");
            }
            Log.RemoveSink(sink);
            using (var g = new ServicesGame(online: true, s => s.Route(Route, Reply.Text("ok")), data).Start())
            {
                g.RunToLevel();
                g.Host.RunSeconds(3);
                // The stored preference keeps the second launch from asking at all. The handler's
                // flag therefore stays false: it tells of a count made in this run, not of one
                // made earlier.
                Assert.Equal(0, g.Server.CountOf(Route));
                Assert.False(TrackInstallsHandler.Instance!.isInitialized);
            }
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    [Fact]
    public void Without_an_address_nothing_leaves_the_computer()
    {
        using var g = new ServicesGame(online: false, s => s.Route(Route, Reply.Text("ok"))).Start();
        g.RunToLevel();
        g.Host.RunSeconds(5);
        Assert.Equal(0, g.Server.RequestCount);
        // The key stays absent, so the install is not taken for counted.
        Assert.False(Prefs.HasKey(GameConstants_Vantor.INSTALLCOUNT_INCREASE));
        // The sinks still keep their lines on this computer; Facebook, never set up, keeps none.
        g.Hub.SetReachedPage("New_RatePop_Rate_Button_Clicked");
        // The file is read from its start, so this also shows that nothing was recorded before the
        // click.
        Assert.Equal(new[] { "design", "attribution" }, AnalyticsTests.SinkLines().Select(l => (string)JsonNode.Parse(l)!["sink"]!));
    }
}
