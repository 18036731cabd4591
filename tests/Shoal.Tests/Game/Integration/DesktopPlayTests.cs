/*
 * Plays the booted game without a window: keys, pointer moves and focus changes are fed to the
 * host, simulated time is stepped, and the outcome is read from the scene's singletons. Tests that
 * need a swimming pack start through Running, while those about the tutorial prompt and the
 * settings boot the game themselves. A pushed key is followed by a step or a run before its effect
 * is asserted. The singletons are fetched after the boot or rebuild, so they belong to the level
 * under test, and each test disposes its own game.
 */
using Shoal.Desktop;
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Integration;

/// <summary>The keyboard and the window's focus on the real game scene, headless.</summary>
[Collection("Game")]
public class DesktopPlayTests
{
    /// <summary>
    /// Returns a game with Level2 under way, started by Enter or by a tap on the play button. The
    /// caller owns it and must dispose it.
    /// </summary>
    private static TestGame Running(bool byKey = false)
    {
        var game = new TestGame().Boot();
        // The store holds a place in the level order, so the name is looked up first. It has to be
        // set before Rebuild for Level2 to be the level that gets built.
        game.Store.LevelID = game.PlaceOf("Level2");
        game.Rebuild();
        UIManager.Instance!.OnLevelStartCalls();
        game.Host.RunSeconds(1.1f);
        if (byKey)
        {
            // A pushed key gives no result to check, unlike Tap, so a few frames pass and the
            // shared assert on canSharkMove shows whether Enter was taken.
            game.Host.InputSystem.PushKeyTap(KeyCode.Return);
            game.Host.RunFrames(3);
        }
        else Assert.True(game.Host.Tap("PlayBot"));
        Assert.True(SharkMovement.Instance!.canSharkMove, "the run did not start");
        return game;
    }

    /// <summary>
    /// Multiplying by side lets one inequality serve both directions: at x = -3 with side -1 the
    /// product is 3, which passes the 2.5 limit.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.RightArrow, 1)]
    [InlineData(KeyCode.D, 1)]
    [InlineData(KeyCode.LeftArrow, -1)]
    [InlineData(KeyCode.A, -1)]
    public void A_held_steering_key_moves_the_pack_to_its_side_and_letting_go_levels_it_out(KeyCode key, int side)
    {
        using var game = Running();
        var carrier = SharkMovement.Instance!.sharkTransform!;
        var slot = SharkController.Instance!.transforms[0];
        game.Host.InputSystem.PushKeyDown(key);
        game.Host.RunSeconds(0.3f);
        // Wrap180 makes the yaw signed, so a left turn stored as 340 reads as -20 and, times side
        // -1, gives 20.
        Assert.True(side * MathX.Wrap180(slot.LocalEulerAngles.Y) > 10f, "the sharks turn into the steer");
        game.Host.RunSeconds(0.5f);
        float x = carrier.LocalPosition.X;
        Assert.True(side * x > 2.5f, $"after 0.8 s held the pack is at {x}");

        game.Host.InputSystem.PushKeyUp(key);
        game.Host.RunSeconds(1.5f);
        Assert.False(InputReader.Instance!.ishold);
        Assert.InRange(MathX.Wrap180(slot.LocalEulerAngles.Y), -0.5f, 0.5f);
        // Precision 0 compares whole numbers after rounding, so a small drift after the release is
        // allowed, but a return to the centre is not.
        Assert.Equal(x, carrier.LocalPosition.X, 0);
    }

    [Fact]
    public void Enter_taps_play_and_swipes_at_the_finish_the_multiplier_pops_up_and_a_tap_skips_to_the_page()
    {
        using var game = Running(byKey: true);
        var swipe = SwipeInputReader.Instance!;
        // isTriggered is true while the swipe is armed and waiting, and goes false once it has
        // been taken.
        Assert.True(game.Host.RunUntil(() => swipe.isTriggered, 60f), "the swipe was never armed");
        game.Host.InputSystem.PushKeyTap(KeyCode.Space);
        game.Host.Step();
        Assert.False(swipe.isTriggered);

        var pop = FinishPopUp.Instance!;
        Assert.True(game.Host.RunUntil(() => pop.IsShown, 10f), "no multiplier pop-up after the dash");
        var finish = EndTriggerManager.Instance!;
        float m = finish.EndPoints!.GetEndpointMultiplier();
        // The expected texts are worked out from the finish's own multiplier and coin total, so
        // the test holds whichever marker the dash reaches.
        Assert.Equal(FinishPopUp.Multiplier(m), pop.multiplierText!.text);
        Assert.Equal("+" + MathF.Round(finish.tempGetEndpointMultiplierCoins), pop.coinsText!.text);
        Assert.False(finish.CompletionRecorded);

        // The tap comes only once the pop-up has been up for SkipAfter seconds, with a step
        // between press and release so that they land in separate frames.
        game.Host.RunSeconds(FinishPopUp.SkipAfter);
        game.Host.PointerDownFraction(0.5f, 0.5f);
        game.Host.Step();
        game.Host.PointerUpFraction(0.5f, 0.5f);
        game.Host.Step();
        Assert.True(finish.CompletionRecorded, "the tap did not skip the wait");
        // Read after the completion is recorded, so any later change of LevelID would mean a
        // second count.
        int level = game.Store.LevelID;
        Assert.True(game.Host.RunUntil(() => UIManager.Instance!.levelCompletePanel!.ActiveInHierarchy, 3f), "no level complete page");
        // The stars: finished, most of the pack at the line, most of the runway's markers.
        var row = finish.EndPoints!;
        // The marker star needs strictly more than half, and doubling avoids integer division: 5
        // of 10 gives 10 > 10, no star, while 4 of 7 gives 8 > 7, a star.
        int expected = 1 + (finish.PackAtLine >= ResultStars.PackForStar ? 1 : 0) + (row.endPointID * 2 > row.pointsINFOs.Length ? 1 : 0);
        var stars = UIManager.Instance!.resultStars!;
        Assert.Equal(expected, stars.Earned);
        Assert.Equal(expected, stars.stars.Count(s => s.color == Color.White));
        Assert.Equal("Pack kept", stars.captions[1].text);
        // The finale's own completion, still due, does not count the level twice.
        game.Host.RunSeconds(8f);
        Assert.Equal(level, game.Store.LevelID);
        Assert.False(pop.IsShown);
    }

    [Fact]
    public void Losing_focus_freezes_the_run_until_the_resume_tap()
    {
        using var game = Running();
        var carrier = SharkMovement.Instance!.sharkTransform!;
        game.Host.RunSeconds(1f);
        var clock = game.Host.World.Clock;
        game.Host.InputSystem.PushKeyDown(KeyCode.RightArrow);
        game.Host.Step();
        // The key is still down here, and a new tracker whose first update says unfocused has to
        // count as a loss of focus.
        new FocusTracker().Update(game.Host.World, nowFocused: false);
        game.Host.Step();
        // Sampled one step after the loss, when the pause has taken hold, so the three clocks and
        // the position can be compared exactly.
        double t = clock.Time, u = clock.UnscaledTime;
        double real = clock.RealtimeSinceStartup;
        var at = carrier.Position;
        game.Host.RunSeconds(3f);
        Assert.Equal(t, clock.Time);
        Assert.Equal(u, clock.UnscaledTime);
        Assert.Equal(real, clock.RealtimeSinceStartup);
        Assert.Equal(at, carrier.Position);
        Assert.True(FocusPause.Instance!.IsPaused);
        Assert.Equal("ResumeBot", KeyboardControls.Focused(game.Host.World)?.SceneObject.Name);

        Assert.True(game.Host.Tap("ResumeBot"));
        Assert.False(FocusPause.Instance.IsPaused);
        game.Host.RunSeconds(0.5f);
        Assert.True(clock.Time > t + 0.4f);
        Assert.True(carrier.Position.Z > at.Z + 1f, "the run goes on after the tap");
        // No key-up was ever pushed, so the hold must have been ended by the game itself.
        Assert.False(InputReader.Instance!.ishold, "the key held as the window left is let go");
    }

    [Theory]
    [InlineData(KeyCode.RightArrow)]
    [InlineData(KeyCode.LeftArrow)]
    public void A_pack_of_five_at_the_track_edge_stays_in_view(KeyCode key)
    {
        using var game = Running();
        var pack = SharkController.Instance!;
        // The run starts with one shark, so four more make the five counted below.
        for (int i = 0; i < 4; i++) pack.AddSharks();
        game.Host.InputSystem.PushKeyDown(key);
        game.Host.RunSeconds(2.5f);
        var carrier = SharkMovement.Instance!.sharkTransform!;
        // After 2.5 s of steering the carrier rests against its side limit, the worst case for the
        // view.
        Assert.InRange(MathF.Abs(carrier.LocalPosition.X), 5.3f, 5.5f);
        var cam = CameraManager.Instance!.inGameCamera!;
        var sharks = pack.sharks.Where(s => s != null && s.gameObject.ActiveInHierarchy).ToList();
        Assert.Equal(5, sharks.Count);
        Assert.All(sharks, s =>
        {
            // Viewport x runs from 0 to 1 across the screen, so each shark keeps a tenth of the
            // width clear at either side.
            var v = cam.WorldToViewportPoint(s!.transform.Position);
            Assert.InRange(v.X, 0.1f, 0.9f);
        });
    }

    [Fact]
    public void Enter_starts_the_tutorial_level_from_its_prompt()
    {
        // No level is chosen and nothing is rebuilt: a fresh boot reaches the tutorial prompt by
        // itself.
        using var game = new TestGame().Boot();
        Assert.True(game.Host.RunUntil(() => UiLookup.IsShown(game.Host.World, "TutorialBot"), 20f), "no tutorial prompt");
        game.Host.RunSeconds(0.5f);
        Assert.Equal("TutorialBot", KeyboardControls.Focused(game.Host.World)?.SceneObject.Name);
        game.Host.InputSystem.PushKeyTap(KeyCode.Return);
        game.Host.RunFrames(3);
        Assert.True(SharkMovement.Instance!.canSharkMove);
    }

    [Fact]
    public void A_gate_floats_its_number_up_from_the_pack_and_the_badge_over_the_pack_counts_it()
    {
        using var game = Running();
        var hud = PackHud.Instance!;
        var pack = SharkController.Instance!;
        // Floaters are built idle with the HUD; the one in the air is the shown one.
        SceneObject? Shown() => hud.floaters!.Children.FirstOrDefault(c => c.SceneObject.ActiveSelf)?.SceneObject;
        Assert.True(game.Host.RunUntil(() => Shown() != null, 30f), "no gate number floated up");
        var floater = Shown()!;
        string text = floater.GetComponentsInChildren<Text>()[^1].text;
        // Accepts texts such as "+5" or "-10%".
        Assert.Matches(@"^[+-]\d+%?$", text);
        game.Host.RunSeconds(0.6f);
        Assert.True(hud.badge!.SceneObject.ActiveInHierarchy);
        // sharkNum is one less than the pack's size, so 4 shows as "5".
        Assert.Equal((pack.sharkNum + 1).ToString(), hud.countText!.text);
        game.Host.RunSeconds(PackHud.FloatSeconds);
        // Gone from the screen (put away for the next gate's number).
        Assert.False(floater.ActiveInHierarchy);
    }

    [Fact]
    public void A_gate_number_that_has_floated_away_is_lent_to_the_next_one_without_new_garbage()
    {
        using var game = Running();
        var hud = PackHud.Instance!;
        // The first number warms things up: its label is put away again before the measured call,
        // which can then reuse it.
        PackHud.Float("+2", Color.White);
        game.Host.RunSeconds(PackHud.FloatSeconds + 0.1f);
        int labels = hud.floaters!.ChildCount;
        // Only the Float call sits between the two readings, because the asserts and lookups
        // allocate too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        PackHud.Float("-1", Color.White);
        long objects = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(labels, hud.floaters!.ChildCount);
        var floater = hud.floaters!.GetChild(labels - 1).SceneObject;
        Assert.True(floater.ActiveInHierarchy);
        Assert.Equal("-1", floater.GetComponentsInChildren<Text>()[^1].text);
        // The label is lent again and its rise and pop come from the tween pool.
        Assert.Equal(0, objects);
    }

    [Fact]
    public void The_failed_page_shades_in_slowly_so_the_end_of_the_run_stays_in_sight()
    {
        using var game = Running();
        // With a single shark in the pack, removing it ends the run.
        SharkController.Instance!.RemoveSharks();
        var panel = UIManager.Instance!.levelFaildPanel!;
        Assert.True(game.Host.RunUntil(() => panel.ActiveInHierarchy, 3f), "no failed page");
        var dim = panel.Transform.Find("Dim")!.SceneObject.GetComponent<Graphic>()!;
        // Checked as soon as the page is active, before the shade has had time to deepen to its
        // final 0.6.
        Assert.True(dim.color.a < 0.2f, $"shade {dim.color.a} right away");
        game.Host.RunSeconds(UIManager.DeathBeatSeconds + 0.1f);
        Assert.Equal(0.6f, dim.color.a, 2);
    }

    [Fact]
    public void Reduced_motion_and_larger_text_are_switched_in_the_settings_and_kept_in_prefs()
    {
        using var game = new TestGame().Boot();
        game.Store.LevelID = game.PlaceOf("Level2");
        game.Rebuild();
        UIManager.Instance!.OnLevelStartCalls();
        game.Host.RunSeconds(1.1f);
        Assert.True(game.Host.Tap("SettingsBot"));
        game.Host.RunSeconds(0.6f);
        var label = game.Host.World.Find("LargerTextBot")!.GetComponentsInChildren<Text>()[^1];
        float before = label.GetLayout().FontSize;

        Assert.True(game.Host.Tap("LargerTextBot"));
        Assert.True(game.Host.Tap("ReducedMotionBot"));
        Assert.Equal(SettingsMenu.LargerTextScale, game.Host.World.TextScale);
        Assert.True(label.GetLayout().FontSize > before);
        Assert.True(Settings.ReducedMotion);
        // The file is read while the game is still running, so the switches must be written when
        // tapped and not at shutdown.
        string prefs = File.ReadAllText(Path.Combine(game.DataDir, Prefs.FileName));
        Assert.Contains(Settings.LargerTextKey, prefs);
        Assert.Contains(Settings.ReducedMotionKey, prefs);

        // A second tap on each button has to restore the defaults.
        Assert.True(game.Host.Tap("LargerTextBot"));
        Assert.True(game.Host.Tap("ReducedMotionBot"));
        Assert.Equal(1f, game.Host.World.TextScale);
        Assert.False(Settings.ReducedMotion);
    }

    [Fact]
    public void A_drag_that_starts_beside_the_portrait_screen_steers_the_pack()
    {
        using var game = Running();
        var carrier = SharkMovement.Instance!.sharkTransform!;
        int w = game.Host.World.ScreenWidth;
        // The right-hand bar of a wide window: x past the screen's width.
        game.Host.Drag(new System.Numerics.Vector2(w + 100, 900), new System.Numerics.Vector2(w + 400, 900), 0.5f);
        game.Host.RunSeconds(0.3f);
        Assert.True(carrier.LocalPosition.X > 1f, $"offset {carrier.LocalPosition.X}");
        // The drag has ended by now, so its release must register even though it lies outside the
        // screen as well.
        Assert.False(InputReader.Instance!.ishold);
    }
}
