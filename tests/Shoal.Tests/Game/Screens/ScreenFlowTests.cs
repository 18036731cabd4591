/*
 * Walks the main screens of the game: menu, run, level complete, failure and shop. Taps and level
 * events drive UIManager, and AssertShown compares the whole set of main panels after each move.
 * The tests also follow what goes with a screen change, such as the sliding top bar, the input
 * locker, the booster bar and the level that gets built. ScreenGame starts them at LevelID 1,
 * which the expected level numbers build on.
 */
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Screens;

[Collection("Game")]
public class ScreenFlowTests
{
    /// <summary>
    /// The list must be complete: a panel left out of it is required to be hidden. In-game stays
    /// listed with the complete and failed pages because they open on top of it.
    /// </summary>
    private static void AssertShown(ScreenGame g, params SceneObject?[] shown)
    {
        var ui = g.Ui;
        var panels = new[] { ui.mainMenuPanel, ui.inGamePanel, ui.tutorialPanel, ui.levelCompletePanel, ui.levelFaildPanel, ui.sharkShopPanel };
        foreach (var p in panels)
            Assert.True(shown.Contains(p) == p!.ActiveSelf, $"{p.Name} should be {(shown.Contains(p) ? "shown" : "hidden")}");
    }

    [Fact]
    public void Play_complete_and_next_walk_the_screens_and_next_builds_the_following_level()
    {
        using var g = new ScreenGame();
        var ui = g.Ui;
        AssertShown(g, ui.mainMenuPanel);
        Assert.True(ui.topPanel!.ActiveSelf);
        Assert.Equal(UIManager.TopBarInY, g.TopBarY, 2);
        Assert.False(ui.inputLocker!.ActiveSelf);

        // Stored on a scale of 100 while the slider fill runs from 0 to 1: 40 shows as 0.4, and 10
        // more as 0.5. The 0.6 s waits let the bar get there.
        g.Store.BoosterValue = 40;
        g.Tap("PlayBot");
        AssertShown(g, ui.inGamePanel);
        Assert.True(ui.inGameUI!.boosterBarOBJ!.ActiveSelf);
        Assert.True(SharkMovement.Instance!.canSharkMove);
        g.Host.RunSeconds(0.6f);
        Assert.Equal(0.4f, ui.inGameUI.boosterSliderSlider!.fillAmount, 3);
        // The bar follows the pack's charge: a booster gate's 10 % shows on it.
        SharkController.Instance!.AddBooster(10);
        g.Host.RunSeconds(0.6f);
        Assert.Equal(0.5f, ui.inGameUI.boosterSliderSlider.fillAmount, 3);

        g.Game.Levels.OnLevelComplet();
        g.Host.RunSeconds(0.8f);
        AssertShown(g, ui.inGamePanel, ui.levelCompletePanel);
        Assert.Equal(UIManager.TopBarOutY, g.TopBarY, 2);
        Assert.False(ui.inGameUI.boosterBarOBJ.ActiveSelf);
        Assert.All(ui.levelCompleteObjs, o => Assert.Equal(1f, o.transform.LocalScale.X, 3));

        // The reward page shows its continue button with the reveal.
        g.Host.RunSeconds(LevelCompletePage.RevealDelay);
        // Level 3 is next, where the packaged configuration asks for a rating; the player says later.
        Assert.True(g.Host.Find("RatePopUp")!.ActiveSelf);
        g.Tap("LaterBot");
        Assert.False(g.Host.Find("RatePopUp")!.ActiveSelf);
        g.Tap("NextBot");
        AssertShown(g, ui.mainMenuPanel);
        // Completing LevelID 1 moves the save on to 2, which is the index of the container to
        // build, while the label adds one and reads 3.
        Assert.Equal("Level_" + LevelManager.Instance!._levelContainerData.levelContainerss[2], g.BuiltLevel);
        Assert.Equal("Level  3", ui.levelIDText!.text);
        g.Host.RunSeconds(0.5f);
        Assert.Equal(UIManager.TopBarInY, g.TopBarY, 2);
    }

    [Fact]
    public void A_failure_opens_the_failed_screen_behind_a_brief_locker_and_retry_builds_the_same_level()
    {
        using var g = new ScreenGame();
        var ui = g.Ui;
        var before = g.BuiltLevel;
        g.Tap("PlayBot");
        g.Game.Levels.OnLevelFaild();
        Assert.True(ui.inputLocker!.ActiveSelf, "taps are kept off the screen while the failure screen comes in");
        // The locker has to go within 0.3 s, or the retry tap below would be blocked.
        g.Host.RunSeconds(0.3f);
        Assert.False(ui.inputLocker.ActiveSelf);
        AssertShown(g, ui.inGamePanel, ui.levelFaildPanel);

        g.Tap("RetryBot");
        AssertShown(g, ui.mainMenuPanel);
        Assert.Equal(before, g.BuiltLevel);
        // A failure must not advance the save, which still holds the starting value 1.
        Assert.Equal(1, g.Store.LevelID);
    }

    [Fact]
    public void The_shop_hides_menu_and_top_bar_and_closing_it_brings_both_back_with_the_level_rebuilt()
    {
        using var g = new ScreenGame();
        var ui = g.Ui;
        // Turns the shop's notification mark on first, so that the check after opening proves the
        // visit cleared it.
        ui.SetSharkShopNotification(true);
        var level = g.Game.Levels.LevelLoaded;
        g.Tap("SharkShopBot");
        AssertShown(g, ui.sharkShopPanel);
        Assert.False(ui.topPanel!.ActiveSelf);
        Assert.False(ui.sharkShopNotificationIMG!.ActiveSelf);

        g.Tap("CloseSharkShopBot");
        AssertShown(g, ui.mainMenuPanel);
        Assert.True(ui.topPanel.ActiveSelf);
        // Compares references: even if the same level comes back, it must be a newly built object.
        Assert.NotSame(level, g.Game.Levels.LevelLoaded);
    }

    [Theory]
    [InlineData(0, "Level  1")]
    [InlineData(9, "Level  10")]
    public void The_level_label_shows_the_saved_number_plus_one(int levelID, string expected)
    {
        using var g = new ScreenGame();
        g.Store.LevelID = levelID;
        g.Ui.SetLevelIDNumberDisplay();
        Assert.Equal(expected, g.Ui.levelIDText!.text);
    }

    [Fact]
    public void Repeated_level_starts_keep_one_pulse_on_the_tap_to_play_image()
    {
        using var g = new ScreenGame();
        var tap = g.Ui.tapToPlayIMG!.transform;
        // Each start sets the pulse going again, and without removing the previous one three
        // tweens would pile up on the same transform.
        for (int i = 0; i < 3; i++) g.Ui.OnLevelStartCalls();
        var tweens = g.Host.World.GetSystem<TweenSystem>();
        // Kill returns how many tweens it ended, so here it serves as the count.
        Assert.Equal(1, tweens.Kill(tap));
    }

    [Fact]
    public void The_video_button_plays_the_stand_in_and_then_reports_the_video_watched()
    {
        using var g = new ScreenGame();
        var page = new SceneObject("Page").AddComponent<CountingPage>();
        // Replaces the real page so that the test counts the report without paying out a reward.
        g.Ui.levelCompletePage = page;
        g.Ui.OnNextVideoBot();
        g.Host.RunSeconds(2.5f);
        // At 2.5 s the video must still be running, and at 3.1 s it must have reported exactly
        // once.
        Assert.Equal(0, page.Videos);
        g.Host.RunSeconds(0.6f);
        Assert.Equal(1, page.Videos);
    }

    private sealed class CountingPage : LevelCompletePage
    {
        public int Videos;
        public override void OnVideoBotClick() => Videos++;
    }
}
