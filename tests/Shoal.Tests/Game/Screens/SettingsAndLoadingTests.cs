/*
 * Tests the settings card with its vibration, reset and privacy parts, and the loading scene that
 * comes before the game. Most tests tap through a ScreenGame and compare the screen, the time
 * scale and the record on disk. Restarts are played by copying the data folder of one game and
 * starting a second on it. Timing matters throughout: the card takes about 0.3 s to open, then
 * stops game time until it is closed.
 */
using System.Globalization;
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Screens;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which these tests need because
/// Time.timeScale, Browser.Opener and the Instance properties are static.
/// </summary>
[Collection("Game")]
public class SettingsAndLoadingTests
{
    /// <summary>
    /// Decodes the file on each call, so it shows what has really been written and not the values
    /// in memory.
    /// </summary>
    private static SaveData SavedRecord() => RecordCodec.DecodeSaveData(File.ReadAllBytes(WordMapExtension.path));

    [Fact]
    public void Vibration_toggle_writes_the_record_at_once_and_IsHaptic_follows_it_across_a_restart()
    {
        string dir;
        using (var g = new ScreenGame())
        {
            g.Tap("SettingsBot");
            g.Host.RunSeconds(0.4f);
            g.Tap("VibrationOffBot");
            Assert.False(SavedRecord().vibrationOn);
            Assert.False(HapticTouchManager.IsHaptic);
            Assert.True(g.Settings.vibrationOffImg!.ActiveSelf);
            Assert.False(g.Settings.vibrationOnImg!.ActiveSelf);
            // Makes the stored key contradict the record before the copy is taken, so the second
            // game has to choose between them.
            g.Prefs.SetInt("IsHaptic", 1);
            dir = g.CopyData();
        }
        using (var g = new ScreenGame(dir))
        {
            // Someone else flipped the stored key meanwhile: the saved choice wins at start.
            Assert.False(HapticTouchManager.IsHaptic);
            g.Tap("SettingsBot");
            g.Host.RunSeconds(0.4f);
            g.Tap("VibrationOffBot");
            Assert.True(SavedRecord().vibrationOn);
            // Switching vibration back on must update the key as well as the record.
            Assert.Equal(1, g.Prefs.GetInt("IsHaptic"));
        }
    }

    [Fact]
    public void With_sound_off_the_mixer_is_silent_from_the_first_frame_of_the_main_menu()
    {
        string dir;
        // The step lets the change be handled before the data folder is copied.
        using (var g = new ScreenGame()) { g.Store.SoundOn = false; g.Host.Step(); dir = g.CopyData(); }

        // Uses TestGame directly because the ScreenGame constructor runs the game for more than a
        // second, which would hide a sound in the first frames.
        var game = new TestGame(dataDir: dir);
        try
        {
            game.Host.Boot(ShoalGame.RegisterScenes);
            Assert.True(game.Host.RunUntil(() => game.Host.World.Scenes.ActiveScene.BuildIndex == 2, 20f));
            game.Host.Step();
            Assert.True(UIManager.Instance!.mainMenuPanel!.ActiveSelf);
            Assert.Equal(-80f, AudioSystem.Of(game.Host.World).Mixer.GetFloat("Val"));
        }
        finally { game.Dispose(); }
    }

    [Fact]
    public void Close_is_dead_while_the_overlay_opens_then_closing_resumes_the_game()
    {
        using var g = new ScreenGame();
        var s = g.Settings;
        g.Tap("SettingsBot");
        Assert.False(g.Ui.inGameUI!.SceneObject.ActiveSelf);
        // Calls the host's Tap, whose result may be false, because g.Tap would fail the test when
        // the tap reaches nothing.
        g.Host.Tap("SettingsCloseBot"); // within 0.3 s of opening
        g.Host.RunSeconds(0.3f);
        Assert.True(s.settingsPanel!.ActiveSelf);
        // Still paused and still open: the early tap must neither close the card nor stop the
        // pause from taking hold.
        Assert.Equal(0f, Time.timeScale);
        Assert.False(s.settingsBot!.ActiveSelf);

        g.Host.RunSeconds(1f);
        Assert.Equal(1f, s.settings!.transform.LocalScale.X, 3); // the entrance finishes on real time

        g.Tap("SettingsCloseBot");
        Assert.Equal(1f, Time.timeScale);
        g.Host.RunSeconds(0.6f);
        Assert.False(s.settingsPanel.ActiveSelf);
        Assert.True(s.settingsBot.ActiveSelf);
        Assert.True(g.Ui.inGameUI.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_double_tap_on_the_gear_then_close_leaves_the_game_running_and_the_card_gone()
    {
        using var g = new ScreenGame();
        var s = g.Settings;
        // A second press while the card opens (the monkey found the gear still in reach over a
        // failed level's page): the later opening used to pause the game after the close had begun,
        // leaving a shrunken card and a paused game for good.
        g.Tap("SettingsBot");
        g.Host.RunSeconds(0.1f);
        // Calls the handler directly, so the second press happens whether or not the gear can
        // still be tapped.
        s.SettingsBot();
        // The close comes 0.35 s after the first press but only 0.25 s after the second, so it
        // lands while the second opening would still be under way.
        g.Host.RunSeconds(0.25f);
        g.Tap("SettingsCloseBot");
        g.Host.RunSeconds(1f);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(s.settingsPanel!.ActiveSelf);
        Assert.True(s.settingsBot!.ActiveSelf);

        // And it opens and closes again as usual.
        g.Tap("SettingsBot");
        g.Host.RunSeconds(0.4f);
        Assert.Equal(0f, Time.timeScale);
        g.Tap("SettingsCloseBot");
        g.Host.RunSeconds(0.6f);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(s.settingsPanel.ActiveSelf);
    }

    [Fact]
    public void A_level_lost_while_the_card_opens_leaves_the_card_in_reach_and_the_game_can_go_on()
    {
        using var g = new ScreenGame();
        g.Tap("SettingsBot");
        // Half of the 0.3 s opening: the card is on its way but the game is not yet paused.
        g.Host.RunSeconds(0.15f);
        // The pack dies just before the card pauses the game: the failed page's input lock must not outlive the pause.
        g.Game.Levels.OnLevelFaild();
        g.Host.RunSeconds(1f);
        Assert.Equal(0f, Time.timeScale);
        // Game time stands still here, so the locker must be released without relying on it.
        Assert.False(g.Ui.inputLocker!.ActiveSelf);
        g.Tap("SettingsCloseBot");
        g.Host.RunSeconds(0.6f);
        Assert.Equal(1f, Time.timeScale);
        // Tap asserts that it reaches the button, so this also proves that nothing covers the
        // failed page any more.
        g.Tap("RetryBot");
    }

    [Fact]
    public void Reset_asks_first_then_restarts_from_scene_zero_with_a_fresh_save_and_keeps_the_language()
    {
        using var g = new ScreenGame();
        // Cash must be wiped by the reset and the language index must survive it, so both get
        // values that differ from a fresh game.
        g.Store.Cash = 500;
        g.Prefs.SetInt("LanguageIndex", 3);
        g.Tap("SettingsBot");
        g.Host.RunSeconds(0.4f);
        g.Tap("ResetBot");
        Assert.True(g.Settings.resetPanel!.ActiveSelf);
        g.Tap("ResetNoBot");
        Assert.False(g.Settings.resetPanel.ActiveSelf);
        // Answering no leaves the progress as it was.
        Assert.Equal(1, g.Store.LevelID);

        g.Tap("ResetBot");
        g.Tap("ResetYesBot");
        // The open card had stopped time, so the reset must start it again before the scenes
        // reload.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(g.Host.RunUntil(() => g.Host.World.Scenes.ActiveScene.BuildIndex == 0, 1f), "the game restarts from its first scene");
        Assert.True(g.Host.RunUntil(() => g.Host.World.Scenes.ActiveScene.BuildIndex == 2, 20f));
        g.Host.Step();
        Assert.Equal(0, g.Store.LevelID);
        Assert.Equal(0f, g.Store.Cash);
        // The fresh state must be on disk too, or the next launch would bring the old progress
        // back.
        Assert.Equal(0, SavedRecord().levelID);
        Assert.Equal(3, g.Prefs.GetInt("LanguageIndex"));
    }

    [Theory]
    [InlineData(null)]                                  // as shipped: the game's own page
    [InlineData("https://shoal.example/privacy.html")]  // a deployment's own address
    public void The_privacy_link_shows_the_games_own_privacy_text_unless_a_deployment_sets_an_address(string? address)
    {
        using var g = new ScreenGame();
        Assert.Equal("", g.Settings.privacyPolicyURL);
        if (address != null) g.Settings.privacyPolicyURL = address;
        // A language other than English shows that the privacy text is translated as well.
        LanguageHandler.Instance!.SetLanguageIndex("RUSSIAN");
        var opened = new List<string>();
        // Collects the addresses instead of starting a browser. The hook is static, so the finally
        // block clears it even when a tap fails.
        Browser.Opener = opened.Add;
        try
        {
            g.Tap("SettingsBot");
            g.Host.RunSeconds(0.4f);
            g.Tap("PrivacyPolicyBot");
            g.Host.RunSeconds(0.4f);
        }
        finally { Browser.Opener = null; }

        var panel = g.Settings.privacyPanel!;
        if (address != null)
        {
            // Single also fails on a second opening, so one tap must open the address exactly
            // once.
            Assert.Equal(address, Assert.Single(opened));
            Assert.False(panel.ActiveInHierarchy);
            return;
        }
        Assert.Empty(opened);
        Assert.True(panel.ActiveInHierarchy);
        var body = panel.transform.Find("PrivacyCard/Body")!.SceneObject.GetComponentsInChildren<Text>().Last().text;
        Assert.StartsWith("Shoal Rush хранит", body);
        g.Tap("PrivacyCloseBot");
        Assert.False(panel.ActiveInHierarchy);
        Assert.True(g.Settings.settings!.ActiveInHierarchy);
    }

    [Fact]
    public void The_loading_label_never_passes_ninety_percent_before_the_game_scene_takes_over()
    {
        var game = new TestGame();
        try
        {
            game.Host.Boot(ShoalGame.RegisterScenes);
            var scenes = game.Host.World.Scenes;
            Assert.True(game.Host.RunUntil(() => scenes.ActiveScene.BuildIndex == 1, 5f));
            int highest = -1;
            float lastBar = 0;
            LoadingPageUI? page = null;
            // At most 1800 frames, or 30 s at 60 a second, so a load that never finishes ends the
            // loop and fails on the scene check below.
            for (int frame = 0; frame < 60 * 30 && scenes.ActiveScene.BuildIndex == 1; frame++)
            {
                game.Host.Step();
                var loading = game.Host.World.FindObjectOfType<LoadingMenuUI>();
                // The step may have switched scenes, in which case there is no label left to read.
                if (loading == null) break;
                var label = loading.loadingText!.text;
                Assert.StartsWith("Loading...", label);
                Assert.EndsWith("%", label);
                // Cuts off the prefix and the percent sign, so "Loading...42%" gives 42.
                int pct = int.Parse(label["Loading...".Length..^1], CultureInfo.InvariantCulture);
                Assert.InRange(pct, 0, 90);
                highest = Math.Max(highest, pct);
                page = loading._loadingPageUI!;
            }
            // The bar as it stood when it released the scene (it is gone with its scene by now).
            lastBar = page!.sliderValue;
            Assert.Equal(2, scenes.ActiveScene.BuildIndex);
            // The label must reach 90 and stop there, although the bar itself fills to 1.
            Assert.Equal(90, highest);
            Assert.Equal(1f, lastBar, 3);
            Assert.False(Input.multiTouchEnabled);
        }
        finally
        {
            // This flag is static and is switched off by the time the game scene is up, so it is
            // restored for later tests.
            Input.multiTouchEnabled = true;
            game.Dispose();
        }
    }
}
