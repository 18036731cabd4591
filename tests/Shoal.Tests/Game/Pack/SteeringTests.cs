/*
 * Drives the pack through pointer input and reads the result from three places: the carrier's
 * sideways offset, the yaw and bank of the slots, and the speed of the spline follower. Most tests
 * start from Running, which gives a full pack that is allowed to steer, then alternate one drag
 * with one host step so that each frame sees fresh input. The later tests cover speed ramps, the
 * end swipe and the run camera, and need only a plain PackGame.
 */
using System.Numerics;
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Pack;

/// <summary>
/// The tests reach the game through static Instance properties, so they share one xUnit collection,
/// which keeps its classes from running in parallel.
/// </summary>
[Collection("Game")]
public class SteeringTests
{
    /// <summary>
    /// Gives a signed angle, so 350 degrees reads as -10 and ranges around zero work for both
    /// turning directions.
    /// </summary>
    private static float Yaw(Transform slot) => MathX.Wrap180(slot.LocalEulerAngles.Y);

    private static PackGame Running()
    {
        var g = new PackGame();
        g.Add(4);
        // Steering needs this flag; a PackGame without it ignores drags, as the test for drags
        // before the run shows.
        g.Motion.canSharkMove = true;
        return g;
    }

    [Fact]
    public void A_drag_to_the_right_moves_the_pack_right_and_turns_the_sharks_toward_it_and_letting_go_levels_them()
    {
        using var g = Running();
        var carrier = g.Motion.sharkTransform!;
        var slot = g.Pack.transforms[0];
        g.Host.PointerDownFraction(0.3f, 0.4f);
        g.Host.Step();
        // The pointer goes from 0.31 to 0.50 of the width over 20 frames, and the release below is
        // also at 0.5, so letting go adds no movement of its own.
        for (int i = 1; i <= 20; i++) { g.Host.PointerMoveFraction(0.3f + i * 0.01f, 0.4f); g.Host.Step(); }

        Assert.True(carrier.LocalPosition.X > 0.5f, $"offset {carrier.LocalPosition.X}");
        Assert.All(g.Pack.transforms, s => Assert.True(Yaw(s) > 10f, $"yaw {Yaw(s)}"));
        Assert.True(MathX.Wrap180(slot.LocalEulerAngles.Z) < 0, "banked into the turn");

        float offset = carrier.LocalPosition.X;
        g.Host.PointerUpFraction(0.5f, 0.4f);
        g.Host.RunSeconds(2f);
        Assert.All(g.Pack.transforms, s => Assert.InRange(Yaw(s), -0.5f, 0.5f));
        Assert.Equal(0f, MathX.Wrap180(slot.LocalEulerAngles.Z), 2);
        // Only the turn and the bank return to zero; the pack keeps the sideways place it was
        // dragged to.
        Assert.Equal(offset, carrier.LocalPosition.X, 3);
    }

    [Fact]
    public void The_lateral_offset_never_passes_five_and_a_half_however_long_the_drag()
    {
        using var g = Running();
        var carrier = g.Motion.sharkTransform!;
        var input = InputReader.Instance!;
        input.PointerDown(new Vector2(0, 500));
        float max = 0;
        for (int i = 1; i <= 600; i++)
        {
            input.Drag(new Vector2(i * 40, 500));
            g.Host.Step();
            max = MathF.Max(max, MathF.Abs(carrier.LocalPosition.X));
        }
        // The lower bound proves that the drag really reached the limit; without it a pack that
        // hardly moved would pass too.
        Assert.InRange(max, 5.4f, 5.5f + 1e-4f);
        // The direction has the opposite sign to the carrier's offset: a drag to the right gives a
        // positive local X but -5.5 here.
        Assert.Equal(-5.5f, g.Motion.direction.X, 4);
    }

    [Fact]
    public void Turning_stops_once_the_pack_is_a_metre_and_a_half_to_the_side()
    {
        using var g = Running();
        var carrier = g.Motion.sharkTransform!;
        var input = InputReader.Instance!;
        input.PointerDown(new Vector2(0, 500));
        // NaN means the limit has not been reached yet. The loop stores the yaw only on the first
        // frame at 1.5 or beyond, and if that never comes, NaN > 5 is false and the test fails.
        float yawAtLimit = float.NaN;
        for (int i = 1; i <= 240; i++)
        {
            input.Drag(new Vector2(i * 60, 500));
            g.Host.Step();
            if (float.IsNaN(yawAtLimit) && carrier.LocalPosition.X >= 1.5f) yawAtLimit = Yaw(g.Pack.transforms[0]);
        }
        // Resting input also levels the sharks, so the drag must still be above the threshold for
        // the level yaw below to be the work of the side limit.
        Assert.True(g.Motion.mousex > SharkMovement.TurnThreshold, "still dragging right");
        Assert.True(yawAtLimit > 5f);
        Assert.InRange(Yaw(g.Pack.transforms[0]), -1f, 1f);
    }

    [Fact]
    public void The_input_decays_to_nothing_when_the_finger_rests()
    {
        using var g = Running();
        var input = InputReader.Instance!;
        input.PointerDown(new Vector2(100, 500));
        for (int i = 1; i <= 10; i++) { input.Drag(new Vector2(100 + i * 30, 500)); g.Host.Step(); }
        Assert.True(input.mousexInput > 0.05f);
        g.Host.RunSeconds(3f);
        // The finger is still down, so the input faded by itself and not through a release.
        Assert.True(input.ishold);
        Assert.InRange(input.mousexInput, 0f, 0.002f);
        Assert.InRange(Yaw(g.Pack.transforms[0]), -1f, 1f);
    }

    [Fact]
    public void A_slot_whose_shark_died_is_skipped_and_the_rest_still_turn()
    {
        using var g = Running();
        // Slot 4 is the last in line, so its loss sends no other shark swimming while the steering
        // is measured.
        g.Pack.OnSharkRIP(g.Pack.sharks[4]!);
        var input = InputReader.Instance!;
        input.PointerDown(new Vector2(0, 500));
        for (int i = 1; i <= 10; i++) { input.Drag(new Vector2(i * 60, 500)); g.Host.Step(); }
        Assert.True(Yaw(g.Pack.transforms[1]) > 5f);
    }

    [Fact]
    public void Before_the_run_starts_drags_do_not_steer()
    {
        using var g = new PackGame();
        var input = InputReader.Instance!;
        input.PointerDown(new Vector2(0, 500));
        for (int i = 1; i <= 30; i++) { input.Drag(new Vector2(i * 60, 500)); g.Host.Step(); }
        Assert.Equal(0f, g.Motion.sharkTransform!.LocalPosition.X);
    }

    [Fact]
    public void Two_speed_ramps_run_together_and_the_later_one_has_the_last_word()
    {
        using var g = new PackGame();
        var follower = g.Motion.splinefollower!;
        g.Motion.SetSharkSpeed(10);
        g.Host.RunSeconds(1f);
        g.Motion.SetSharkSpeed(4);
        // The second ramp began at 1 s. At 2.1 s it is still under way, and by 3.1 s the speed is
        // exactly 4, with nothing left of the earlier call for 10.
        g.Host.RunSeconds(1.1f);
        Assert.NotEqual(4f, follower.FollowSpeed);
        g.Host.RunSeconds(1f);
        Assert.Equal(4f, follower.FollowSpeed, 4);
        Assert.True(follower.Distance > 0, "the pack swam down the track");
    }

    /// <summary>
    /// Counts end events in place of the finale. The count can rise only if the swipe reader's call
    /// lands on this newly added finish and not on the level's own.
    /// </summary>
    private sealed class CountingFinish : EndTriggerManager
    {
        public int Events;
        public override void AddEndEvent() => Events++;
    }

    [Fact]
    public void Each_armed_end_swipe_fires_the_end_event_once()
    {
        using var g = new PackGame();
        // The counting finish is a bare one, without the finale sets.
        g.Game.Allow("no finale set template");
        var finish = new SceneObject("Finish").AddComponent<CountingFinish>();
        var swipe = SwipeInputReader.Instance!;
        swipe.SwipeInputUnLock(true);
        g.Host.DragFraction(new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.7f), 0.3f);
        // The first swipe used up the unlock, so this identical one must add nothing; the count
        // stays at 1 until the reader is unlocked again.
        g.Host.DragFraction(new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.7f), 0.3f);
        Assert.Equal(1, finish.Events);
        swipe.SwipeInputUnLock(true);
        g.Host.DragFraction(new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.7f), 0.3f);
        Assert.Equal(2, finish.Events);
    }

    [Fact]
    public void The_in_game_camera_follows_the_packs_run_camera()
    {
        using var g = new PackGame();
        var cams = CameraManager.Instance!;
        Assert.Same(g.Pack.virtualCamera!.Body, cams.thirdPersonFollowCash);
        Assert.Same(g.Pack.transform, g.Pack.virtualCamera.Follow);
        Assert.Same(g.Pack.camLookAtPlayer, g.Pack.virtualCamera.LookAt);
        g.Host.RunSeconds(0.5f);
        var cam = cams.inGameCamera!.transform.Position;
        var pack = g.Pack.transform.Position;
        // Only a margin is checked, more than 3 units above the pack and 3 lower in Z, so the
        // exact camera offsets can change within it.
        Assert.True(cam.Y > pack.Y + 3 && cam.Z < pack.Z - 3, $"camera at {cam}, pack at {pack}");
    }
}
