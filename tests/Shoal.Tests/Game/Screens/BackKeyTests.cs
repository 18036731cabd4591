/*
 * Plays the back key through whole games: over each overlay, on the bare menu, during a run and on
 * the way out of the program. Back presses the key and lets the game run on, while ExitShown,
 * TapExit and TapStay hide whether the exit offer is a page or a dialog. Most checks pair what is
 * visible with Time.timeScale, because the exit offer stops time and staying must restore it. The
 * last test runs the desktop launcher itself from an input script.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Shoal.Desktop;
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;
using Shoal.Tests.Game.Progression.LevelComplete;

namespace Shoal.Tests.Game.Screens;

/// <summary>The back key as a player uses it: it closes what is on top, and only then offers the exit page.</summary>
[Collection("Game")]
public class BackKeyTests
{
    /// <summary>
    /// Runs the game for settle seconds after the key, so the checks see the state once the key has
    /// been handled. The tests during a run pass 0.1 to look soon after the pause.
    /// </summary>
    private static void Back(ScreenGame g, float settle = 0.6f)
    {
        g.Host.BackKey();
        g.Host.RunSeconds(settle);
    }

    /// <summary>
    /// An object that is not found yields null, which is not equal to true, so it counts as hidden.
    /// </summary>
    private static bool Shown(ScreenGame g, string name) => g.Host.Find(name)?.ActiveInHierarchy == true;

    // Offline the services offer the exit as a two-button dialog; a configured game may use the exit page.
    private static bool ExitShown(ScreenGame g) => ExitGamePage.Instance!.IsShown || NativeOverlay.Instance?.DialogShown == true;

    private static void TapExit(ScreenGame g) => g.Tap(ExitGamePage.Instance!.IsShown ? "QuitBot" : "YesBot");

    private static void TapStay(ScreenGame g) => g.Tap(ExitGamePage.Instance!.IsShown ? "CancleQuitBot" : "NoBot");

    // The overlay, the object that shows it, and what is still open under it after one back.
    [Theory]
    [InlineData("settings", "SettingsPanel", null)]
    [InlineData("language", "LanguagePanel", "SettingsPanel")]
    [InlineData("reset", "ResetPanel", "SettingsPanel")]
    [InlineData("shop", "SharkShopPanel", null)]
    [InlineData("video", "VideoPanel", null)]
    public void Back_closes_the_topmost_overlay_and_only_the_bare_menu_offers_the_exit_page(string overlay, string shows, string? under)
    {
        using var g = new ScreenGame();
        float cash = 0;
        switch (overlay)
        {
            case "settings": g.Tap("SettingsBot"); break;
            case "language": g.Tap("SettingsBot"); g.Host.RunSeconds(0.5f); g.Tap("LanguageBot"); break;
            case "reset": g.Tap("SettingsBot"); g.Host.RunSeconds(0.5f); g.Tap("ResetBot"); break;
            case "shop": g.Tap("SharkShopBot"); break;
            case "video":
                LevelCompletePageTests.Complete(g.Game, 10, 0, 2);
                g.Host.RunSeconds(LevelCompletePage.RevealDelay + 0.5f);
                // Read after the level's own payout and before the video starts, so any later
                // difference could only come from the video.
                cash = g.Store.Cash;
                // The rating pop-up depends on the level reached, so it is dismissed only when it
                // is up, before the video button is tapped.
                if (g.Host.Find("RatePopUp")?.ActiveInHierarchy == true) g.Tap("LaterBot");
                g.Tap("NextVideoBot");
                break;
        }
        g.Host.RunSeconds(0.5f);
        Assert.True(Shown(g, shows), $"{shows} did not open");

        Back(g);
        Assert.False(Shown(g, shows), $"back left {shows} open");
        Assert.False(ExitShown(g));
        // Language and reset open over the settings card: the first back must leave that card up
        // and the second must close it, still without an exit offer.
        if (under != null)
        {
            Assert.True(Shown(g, under), $"back closed {under} too");
            Back(g);
            Assert.False(Shown(g, under));
            Assert.False(ExitShown(g));
        }
        Assert.Equal(1f, Time.timeScale);

        if (overlay == "video")
        {
            // A skipped video pays nothing, and the reward page is no place for the exit page.
            g.Host.RunSeconds(RewardedVideoStandIn.VideoSeconds);
            // The game has now run for a whole video length since back, so a reward that was
            // merely delayed would show here.
            Assert.Equal(cash, g.Store.Cash);
            Back(g);
            Assert.False(ExitShown(g));
            return;
        }
        // On the bare menu back offers the exit page; there back means Stay.
        Back(g);
        Assert.True(ExitShown(g));
        Assert.Equal(0f, Time.timeScale);
        Back(g);
        Assert.False(ExitShown(g));
        Assert.Equal(1f, Time.timeScale);
        // The page stack must end empty, since a leftover entry would take the next back press.
        Assert.Empty(BackButtonHandler.PageStack!.pages);
    }

    // The time scale in force when back was pressed, and how the player stays.
    [Theory]
    [InlineData(1f, "back")]
    [InlineData(0.5f, "tap")]
    public void Back_during_a_run_pauses_it_behind_the_exit_page_and_stay_resumes_it(float timeScale, string stay)
    {
        using var g = new ScreenGame();
        g.Tap("PlayBot");
        g.Host.RunSeconds(1f);
        Time.timeScale = timeScale;
        var carrier = SharkMovement.Instance!.sharkTransform!;

        Back(g, 0.1f);
        Assert.True(ExitShown(g));
        Assert.Equal(0f, Time.timeScale);
        var held = carrier.Position;
        g.Host.RunSeconds(2f);
        // Two seconds of steps at time scale 0 must not move the carrier at all.
        Assert.Equal(held, carrier.Position);

        if (stay == "back") Back(g, 0.1f);
        else TapStay(g);
        Assert.False(ExitShown(g));
        // Staying must bring back the scale that was in force, so the 0.5 case would catch a
        // resume that simply sets 1.
        Assert.Equal(timeScale, Time.timeScale);
        g.Host.RunSeconds(0.5f);
        Assert.True(carrier.Position.Z > held.Z, "the run did not go on");
    }

    [Fact]
    public void Exit_saves_what_is_not_yet_written_and_asks_to_quit()
    {
        using var g = new ScreenGame();
        // The quit request is static and outlives the game, so it is cleared before the test and
        // again in the finally block.
        AppInfo.ResetQuit();
        try
        {
            g.Prefs.SetInt("ExitProbe", 7); // changed, not yet on disk
            Back(g);
            TapExit(g);
            Assert.True(AppInfo.IsQuitRequested);
            // A second store opened on the same file sees only what was written, not the value
            // held in memory by g.Prefs.
            var onDisk = new KeyValueStore(Path.Combine(g.Game.DataDir, "prefs.json"));
            Assert.Equal(7, onDisk.GetInt("ExitProbe"));
        }
        finally { AppInfo.ResetQuit(); }
    }

    [Fact]
    public void Exit_ends_a_headless_run()
    {
        var dir = TestGame.NewTempDir("exit");
        var script = Path.Combine(dir, "exit.txt");
        File.WriteAllText(script, "8.0 back\n8.5 tap YesBot\n"); // the game scene is up by then
        var lines = new List<string>();
        // The list is locked because a log message may arrive from another thread.
        Action<LogLevel, string> sink = (_, m) => { lock (lines) lines.Add(m); };
        Log.WriteToConsole = false;
        Log.AddSink(sink);
        try
        {
            int rc = Launcher.Run(DesktopOptions.Parse(new[] { "--headless", "--data-dir", Path.Combine(dir, "data"), "--input", script, "--at", "30" }));
            Assert.Equal(0, rc);
            var end = lines.Select(l => Regex.Match(l, @"Headless run ended after \d+ frames, ([\d.]+) s")).Single(m => m.Success);
            // The tap comes at 8.5 s and --at allows 30, so an end between 8.5 and 9 shows that
            // the exit stopped the run and not the time limit.
            Assert.InRange(float.Parse(end.Groups[1].Value, CultureInfo.InvariantCulture), 8.5f, 9f);
        }
        finally
        {
            // The launcher and the exit offer change static state, so the sink, quit flag, time
            // scale and data directory are all put back for the next test.
            Log.RemoveSink(sink);
            AppInfo.ResetQuit();
            Time.timeScale = 1;
            GameFiles.ResetDirectory();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
