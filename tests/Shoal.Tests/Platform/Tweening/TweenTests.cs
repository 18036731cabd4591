/*
 * Runs tweens on a simulated game host and compares the values they wrote with numbers worked out
 * by hand. A test makes its host first, then scene objects and tweens: these take no host
 * argument, yet the host steps them, so that order matters. A frame lasts 1/60 s, so 60 frames
 * finish a one-second tween and 30 reach its middle. Hosts from NewHost rethrow exceptions, so
 * that a failure inside a callback reaches the test; the failing-callback test builds its own host
 * to see errors logged instead.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Tests.Platform.Tweening;

public class TweenTests
{
    /// <summary>
    /// Rethrowing must be switched on before any frame runs. Without it an exception in a callback
    /// would only be logged, and a test could pass although its callback had failed.
    /// </summary>
    internal static GameHost NewHost()
    {
        var host = new GameHost();
        host.World.RethrowExceptions = true;
        return host;
    }

    /// <summary>
    /// Gives the turn about Y in degrees, read back from the quaternion. Results come out in the 0
    /// to 360 range, so a turn of -45 reads as 315.
    /// </summary>
    private static float Yaw(Transform t) => MathX.ToEuler(t.LocalRotation).Y;

    /// <summary>
    /// Two equal spinners stand at z = 500, beyond the camera's far plane of 100, and only one is
    /// marked for culling. The unculled twin shows what the rotation should be at any frame, so the
    /// test needs no angle of its own.
    /// </summary>
    [Fact]
    public void A_far_spin_marked_cull_when_far_waits_unwritten_and_comes_back_in_step_with_an_unculled_twin()
    {
        var host = NewHost();
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.FarClipPlane = 100;
        SceneObject Spinner(float z, bool cull)
        {
            var o = new SceneObject("spin");
            o.Transform.Position = new Vector3(0, 0, z);
            var t = o.Transform.LocalRotateTo(new Vector3(0, 360, 0), 1.8f, RotateMode.Euler).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
            if (cull) t.CullWhenFar();
            return o;
        }
        var far = Spinner(500, cull: true);
        var twin = Spinner(500, cull: false);
        // 50 frames are 0.833 s of the 1.8 s turn, so the twin has reached about 167 degrees while
        // the culled one still holds its untouched start rotation. The duration matters: after a
        // whole number of turns the twin would be back at identity too.
        host.RunFrames(50);
        Assert.Equal(Quaternion.Identity, far.Transform.LocalRotation);
        Assert.NotEqual(Quaternion.Identity, twin.Transform.LocalRotation);

        // Once within 100 units, a single step must bring the culled spinner level with its twin,
        // at 51 frames or 170 degrees. This proves its clock ran on while the writes were held
        // back; a paused tween would show only 6 degrees.
        far.Transform.Position = new Vector3(0, 0, 20);
        host.Step();
        Assert.Equal(Yaw(twin.Transform), Yaw(far.Transform), 3);
    }

    // ---- eases ---------------------------------------------------------------------------

    [Theory]
    [InlineData(Ease.Linear, 15, 2.5f)]
    [InlineData(Ease.OutQuad, 15, 4.375f)]
    [InlineData(Ease.OutQuad, 30, 7.5f)]
    [InlineData(Ease.OutBack, 30, 10.876975f)]
    [InlineData(Ease.OutBack, 48, 10.464506f)]
    [InlineData(Ease.OutBack, 60, 10f)]
    public void Float_tween_follows_its_ease_at_chosen_times(Ease ease, int frames, float expected)
    {
        // The tween runs from 0 to 10 in 60 frames, so the expected value is ten times the ease at
        // frames / 60. OutQuad at 15 frames gives 1 - 0.75 * 0.75 = 0.4375, hence 4.375. OutBack
        // passes 10 on the way (10.877 at 30 frames) and must still settle on exactly 10 at 60.
        var host = NewHost();
        float v = 0;
        Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(ease);
        host.RunFrames(frames);
        Assert.Equal(expected, v, 3);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        // With no SetEase call, halfway in time gives 1 - 0.5 * 0.5 = 0.75. A linear default would
        // give 0.5.
        var host = NewHost();
        float v = 0;
        Tweens.To(() => v, x => v = x, 1f, 1f);
        host.RunFrames(30);
        Assert.Equal(0.75f, v, 3);
    }

    /// <summary>
    /// The flag says whether InOut is built from its family's own In and Out halves. Back and
    /// Elastic turn that check off, but still have to pass the symmetry, end point and continuity
    /// checks.
    /// </summary>
    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine, true)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad, true)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic, true)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart, true)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint, true)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo, true)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc, true)]
    [InlineData(Ease.InBack, Ease.OutBack, Ease.InOutBack, false)]       // InOut has its own overshoot
    [InlineData(Ease.InElastic, Ease.OutElastic, Ease.InOutElastic, false)] // and its own period
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce, true)]
    public void Each_family_mirrors_itself_and_runs_continuously_from_0_to_1(Ease ein, Ease eout, Ease einout, bool squeezed)
    {
        // The tolerance of 2e-4 leaves room for float rounding, since the two sides reach the same
        // point through different arithmetic.
        static void Near(float expected, float actual, string what) => Assert.True(MathF.Abs(expected - actual) < 2e-4f, $"{what}: {expected} vs {actual}");
        for (int i = 0; i <= 200; i++)
        {
            float t = i / 200f;
            // Out is In played backwards; InOut is point-symmetric about its middle.
            Near(1f - EaseCurves.Evaluate(ein, 1f - t), EaseCurves.Evaluate(eout, t), $"{eout} at {t}");
            Near(1f - EaseCurves.Evaluate(einout, 1f - t), EaseCurves.Evaluate(einout, t), $"{einout} at {t}");
            // For the quadratic family at t = 0.25, In(0.5) / 2 = 0.125, and at t = 0.75, 0.5 +
            // Out(0.5) / 2 = 0.875. The two add up to 1, as the symmetry check above also demands.
            if (squeezed)
            {
                // InOut is In squeezed into the first half and Out into the second.
                float half = t < 0.5f ? EaseCurves.Evaluate(ein, 2 * t) / 2 : 0.5f + EaseCurves.Evaluate(eout, 2 * t - 1) / 2;
                Near(half, EaseCurves.Evaluate(einout, t), $"{einout} at {t}");
            }
        }
        // The end points are compared exactly, because a finished tween has to land on its target
        // and not merely near it. The finer walk in steps of 1/1000 then looks for breaks where a
        // curve changes from one formula to another: a change of 0.05 in one step counts as a
        // jump.
        foreach (var e in new[] { ein, eout, einout })
        {
            Assert.Equal(0f, EaseCurves.Evaluate(e, 0f));
            Assert.Equal(1f, EaseCurves.Evaluate(e, 1f));
            for (int i = 1; i <= 1000; i++)
                Assert.True(MathF.Abs(EaseCurves.Evaluate(e, i / 1000f) - EaseCurves.Evaluate(e, (i - 1) / 1000f)) < 0.05f, $"{e} jumps near {i / 1000f}");
        }
    }

    [Fact]
    public void Integer_count_rounds_and_relative_ends_add_to_the_start()
    {
        // The count runs from 0 to 3 and the move is relative, so its 3 is a distance: x goes from
        // 2 to 5 and is 2 + 1.5 = 3.5 halfway.
        var host = NewHost();
        var seen = new List<int>();
        Tweens.Value(0, 3, 1f, seen.Add).SetEase(Ease.Linear);
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(2, 0, 0);
        o.Transform.MoveXTo(3f, 1f).SetRelative().SetEase(Ease.Linear);
        host.RunFrames(30);
        Assert.Equal(2, seen[^1]); // 1.5 rounds up
        Assert.Equal(3.5f, o.Transform.Position.X, 3);
        host.RunFrames(30);
        // Distinct drops repeats, so the callback may report a number more than once, but no whole
        // number may be skipped or come out of order.
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.Distinct());
        Assert.Equal(5f, o.Transform.Position.X, 3);
    }

    // ---- rotation ------------------------------------------------------------------------

    [Fact]
    public void Euler_rotation_to_360_makes_one_full_turn()
    {
        var host = NewHost();
        var o = new SceneObject("coin");
        // Euler mode interpolates the angles themselves, 6 degrees a frame here. As quaternions, 0
        // and 360 degrees are the same rotation, so a shortest-arc tween would not move at all.
        o.Transform.LocalRotateTo(new Vector3(0, 360, 0), 1f, RotateMode.Euler).SetEase(Ease.Linear);
        host.RunFrames(15);
        Assert.Equal(90f, Yaw(o.Transform), 1);
        host.RunFrames(15);
        Assert.Equal(180f, Yaw(o.Transform), 1);
        host.RunFrames(15);
        Assert.Equal(270f, Yaw(o.Transform), 1);
        host.RunFrames(15);
        // The end is compared as an angle between rotations, since a full turn may read back as a
        // yaw near 0 or near 360.
        Assert.True(MathX.Angle(Quaternion.Identity, o.Transform.LocalRotation) < 0.1f);
    }

    [Fact]
    public void Quaternion_rotation_takes_the_shortest_arc()
    {
        var host = NewHost();
        var o = new SceneObject("turner");
        o.Transform.RotateTo(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);
        host.RunFrames(30);
        // 270 to the right is 90 to the left: halfway is -45.
        Assert.Equal(315f, Yaw(o.Transform), 1);
        // The end reads as 270 although the object went the other way round, from 0 through -45 to
        // -90.
        host.RunFrames(30);
        Assert.Equal(270f, Yaw(o.Transform), 1);
    }

    // ---- loops ---------------------------------------------------------------------------

    [Fact]
    public void Endless_spin_keeps_running_after_many_turns()
    {
        // A turn takes 30 frames, so 6015 frames are 200 turns and a half. The yaw is compared to
        // whole degrees only, which leaves room for the rounding that adds up over so many frames.
        var host = NewHost();
        var o = new SceneObject("coin");
        var spin = o.Transform.LocalRotateTo(new Vector3(0, 360, 0), 0.5f, RotateMode.Euler).SetEase(Ease.Linear).SetLoops(-1);
        host.RunFrames(30 * 200 + 15); // 200 turns and a half
        Assert.True(spin.IsActive);
        Assert.False(spin.IsComplete);
        Assert.Equal(200, spin.CompletedLoops);
        Assert.Equal(180f, Yaw(o.Transform), 0);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 2, 75, 7.5f, 0f)]     // on its way back at 1.25 s, home at the end
    [InlineData(LoopType.Yoyo, 3, 75, 7.5f, 10f)]
    [InlineData(LoopType.Restart, 3, 75, 2.5f, 10f)]
    [InlineData(LoopType.Incremental, 3, 75, 12.5f, 30f)]
    public void Loops_replay_as_their_type_says(LoopType type, int loops, int framesMid, float mid, float final)
    {
        // 75 frames are 1.25 s, a quarter into the second loop. Yoyo is then at 10 - 2.5 = 7.5,
        // Restart at 2.5 and Incremental at 10 + 2.5 = 12.5. At the end, an even number of Yoyo
        // legs finishes at the start value and an odd number at the target, while Incremental has
        // added 10 three times.
        var host = NewHost();
        float v = 0;
        int completes = 0, steps = 0;
        var tw = Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        host.RunFrames(framesMid);
        Assert.Equal(mid, v, 2);
        // This runs well past the end on purpose: the value has to stay put, and OnComplete must
        // not fire a second time. The step callback counts the last loop too, so steps equals
        // loops.
        host.RunFrames(60 * loops);
        Assert.Equal(final, v, 3);
        Assert.Equal(1, completes);
        Assert.Equal(loops, steps);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void Endless_yoyo_comes_back_every_other_loop()
    {
        var host = NewHost();
        var o = new SceneObject("card");
        o.Transform.LocalMoveYTo(2f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        host.RunFrames(30 * 101); // an odd number of legs: out 51 times, back 50
        Assert.Equal(2f, o.Transform.LocalPosition.Y, 2);
        host.RunFrames(30);
        Assert.Equal(0f, o.Transform.LocalPosition.Y, 2);
    }

    // ---- links ---------------------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tween_of_a_destroyed_object_ends_quietly(bool destroyedAtOnce)
    {
        // The scale tween follows its own object without being told, while the plain value tween
        // knows nothing of it until SetLink ties it. Both have to stop, whichever way the object
        // is destroyed.
        var host = NewHost();
        var o = new SceneObject("prey");
        bool completed = false, killed = false;
        var tw = o.Transform.ScaleTo(0f, 1f).OnComplete(() => completed = true).OnKill(() => killed = true);
        float v = 0;
        var linked = Tweens.To(() => v, x => v = x, 1f, 1f).SetLink(o).OnComplete(() => completed = true);
        host.RunFrames(20);
        // Values are taken just before the destroy. Had either tween written once more, or jumped
        // to its end as a completing kill does, the exact comparisons below would fail.
        var scale = o.Transform.LocalScale;
        float value = v;
        if (destroyedAtOnce) SceneObject.DestroyImmediate(o);
        else SceneObject.Destroy(o); // still pending during the rest of this frame's phases
        host.RunFrames(120);
        Assert.False(tw.IsActive);
        Assert.False(linked.IsActive);
        Assert.False(completed);
        Assert.True(killed);
        Assert.Equal(scale, o.Transform.LocalScale);
        Assert.Equal(value, v);
    }

    [Fact]
    public void Slide_chained_through_completion_ends_with_its_object()
    {
        // Each completed leg starts the next from its own OnComplete, so the chain has no other
        // driver. Ending the running leg without completing it is what breaks the chain.
        var host = NewHost();
        var gate = new SceneObject("gate");
        int legs = 0;
        void Leg(float x) => gate.Transform.LocalMoveXTo(x, 0.5f).SetEase(Ease.Linear).OnComplete(() => { legs++; Leg(-x); });
        Leg(3f);
        // A leg takes 30 frames, so after 305 frames ten legs are complete and the eleventh is
        // under way when the gate is destroyed.
        host.RunFrames(30 * 10 + 5);
        Assert.Equal(10, legs);
        SceneObject.Destroy(gate);
        host.RunFrames(60);
        Assert.Equal(10, legs);
        // A count of zero shows that the last leg left the system and that no new one was started
        // on the destroyed object.
        Assert.Equal(0, host.World.GetSystem<TweenSystem>().ActiveCount);
    }

    // ---- time ----------------------------------------------------------------------------

    [Fact]
    public void Real_time_delayed_call_runs_while_paused_and_game_time_one_waits()
    {
        // The two kinds differ in their default clock: DelayedCall uses real time unless told
        // otherwise, while Tweens.To uses game time unless SetRealTime is called.
        var host = NewHost();
        var log = new List<string>();
        Tweens.DelayedCall(0.5f, () => log.Add("real"));
        Tweens.DelayedCall(0.5f, () => log.Add("game"), realTime: false);
        var cancelled = Tweens.DelayedCall(0.5f, () => log.Add("cancelled"));
        float real = 0, game = 0;
        Tweens.To(() => real, x => real = x, 1f, 1f).SetRealTime();
        Tweens.To(() => game, x => game = x, 1f, 1f);
        cancelled.Kill();
        // With the time scale at 0, 1.1 s of frames still finish the real-time tween and call, but
        // add nothing to game time.
        Time.timeScale = 0;
        host.RunSeconds(1.1f);
        Assert.Equal(new[] { "real" }, log);
        Assert.Equal(1f, real);
        Assert.Equal(0f, game);
        // The game call has its full 0.5 s still to wait, because none of it passed during the
        // pause. The cancelled call stays out of the log throughout.
        Time.timeScale = 1;
        host.RunSeconds(0.55f);
        Assert.Equal(new[] { "real", "game" }, log);
    }

    [Fact]
    public void Steps_on_the_tween_clock_wake_where_the_matching_delayed_calls_would()
    {
        // The same three waits are written once as a routine and once as nested callbacks, and
        // both note the frame in which they wake. Equal lists mean that a step list can be changed
        // from one form to the other without shifting by a frame.
        var host = NewHost();
        var steps = new List<string>();
        var calls = new List<string>();
        float x = 0;
        IEnumerator<Wait> Chain()
        {
            yield return Wait.RealSeconds(0.2f);
            steps.Add($"a{Time.frameCount}");
            yield return Wait.For(Tweens.To(() => x, v => x = v, 1f, 0.3f));
            steps.Add($"b{Time.frameCount}");
            yield return Wait.Seconds(0.1f);
            steps.Add($"c{Time.frameCount}");
        }
        Tweens.Run(Chain());
        // The clocks have to match pairwise: RealSeconds goes with the default DelayedCall, and
        // Seconds with realTime: false. Nesting starts each wait inside the callback before it, as
        // the routine starts its next wait on waking.
        Tweens.DelayedCall(0.2f, () =>
        {
            calls.Add($"a{Time.frameCount}");
            float y = 0;
            Tweens.To(() => y, v => y = v, 1f, 0.3f).OnComplete(() =>
            {
                calls.Add($"b{Time.frameCount}");
                Tweens.DelayedCall(0.1f, () => calls.Add($"c{Time.frameCount}"), realTime: false);
            });
        });
        host.RunSeconds(1f);
        // The count is checked first, because two empty lists would also be equal.
        Assert.Equal(3, steps.Count);
        Assert.Equal(calls, steps);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void Repeating_delayed_call_ticks_until_killed()
    {
        // The period is 0.1 s, so the tenth tick falls at 1.0 s and the eleventh would be due at
        // 1.1 s. Stopping at 1.01 s stays clear of both.
        var host = NewHost();
        int ticks = 0;
        var tick = Tweens.DelayedCall(0.1f, () => ticks++).SetLoops(-1);
        host.RunSeconds(1.01f);
        Assert.Equal(10, ticks);
        tick.Kill();
        host.RunSeconds(1f);
        Assert.Equal(10, ticks);
    }

    [Fact]
    public void Delay_holds_the_start_until_it_is_over()
    {
        // 29 frames are 0.483 s, just short of the 0.5 s delay. After 31 more the clock is at 1.0
        // s, so the tween has run for half its second. The start value is read when the delay
        // ends, not when the tween is made: from 0 the halfway point would be 5, not 7.
        var host = NewHost();
        var o = new SceneObject("o");
        bool started = false;
        o.Transform.MoveXTo(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);
        host.RunFrames(29);
        o.Transform.Position = new Vector3(4, 0, 0); // moved during the delay: the tween starts from here
        Assert.False(started);
        host.RunFrames(31);
        Assert.True(started);
        Assert.Equal(7f, o.Transform.Position.X, 2); // halfway from 4 to 10
    }

    // ---- kill ----------------------------------------------------------------------------

    [Theory]
    [InlineData(false, 7.5f, false)]
    [InlineData(true, 10f, true)]
    public void Kill_stops_or_completes(bool complete, float expected, bool completedCalled)
    {
        // Half a second of the default OutQuad gives 7.5. A plain kill leaves the value there; a
        // completing kill jumps to 10 and runs OnComplete as well as OnKill.
        var host = NewHost();
        float v = 0;
        bool completed = false;
        int kills = 0;
        var tw = Tweens.To(() => v, x => v = x, 10f, 1f).OnComplete(() => completed = true).OnKill(() => kills++);
        host.RunFrames(30);
        tw.Kill(complete);
        // The second kill has to do nothing, so OnKill is counted rather than just noted.
        tw.Kill(complete);
        host.RunFrames(60);
        Assert.Equal(expected, v, 3);
        Assert.Equal(completedCalled, completed);
        Assert.Equal(completedCalled, tw.IsComplete);
        Assert.Equal(1, kills);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void Killing_by_target_stops_only_that_targets_tweens()
    {
        var host = NewHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.Transform.MoveXTo(10f, 1f);
        a.Transform.ScaleTo(2f, 1f);
        var other = b.Transform.MoveXTo(10f, 1f);
        host.RunFrames(10);
        // The result is the number of tweens ended: the move and the scale of a, but not the move
        // of b. Completing them puts both values at their targets at once, with no further frame.
        Assert.Equal(2, a.Transform.KillTweens(complete: true));
        Assert.Equal(10f, a.Transform.Position.X, 4);
        Assert.Equal(new Vector3(2f), a.Transform.LocalScale);
        Assert.False(a.Transform.IsTweening());
        Assert.True(other.IsActive);
    }

    [Fact]
    public void Callbacks_may_kill_and_create_tweens_mid_step()
    {
        // The first tween's callback kills one tween and adds another while the system is stepping
        // through them. OutQuad passes 0.3 at frame 10 (0.3056), so b stops near 0.3 and the new
        // tween has ample time to finish.
        var host = NewHost();
        float a = 0, b = 0, c = 0;
        Tween? tb = null;
        Tween? tc = null;
        Tweens.To(() => a, x => a = x, 1f, 1f).OnUpdate(() =>
        {
            // The IsActive test makes this happen once: a stays above 0.3 from then on, and
            // without the test a new tween would start each frame. tb is still null when the
            // lambda is made, but is set before the first frame runs.
            if (a > 0.3f && tb!.IsActive) { tb.Kill(); tc = Tweens.To(() => c, x => c = x, 1f, 0.5f); }
        });
        tb = Tweens.To(() => b, x => b = x, 1f, 1f);
        host.RunFrames(120);
        Assert.Equal(1f, a);
        Assert.True(b is > 0f and < 0.5f);
        Assert.Equal(1f, c);
        Assert.True(tc!.IsComplete);
    }

    [Fact]
    public void A_failing_callback_stops_its_tween_and_the_rest_run_on()
    {
        var host = new GameHost(); // errors are logged, not thrown, as in the game
        var errors = new List<string>();
        // The sink is shared by the whole process, so it keeps only errors that carry this test's
        // own word. The lock guards the list in case another thread logs at the same time.
        Action<LogLevel, string> sink = (l, m) => { if (l == LogLevel.Error && m.Contains("boom")) lock (errors) errors.Add(m); };
        Log.AddSink(sink);
        try
        {
            float a = 0, b = 0;
            var bad = Tweens.To(() => a, x => a = x, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
            Tweens.To(() => b, x => b = x, 1f, 1f);
            // The callback throws in its first step. Exactly one error after 61 frames shows that
            // the tween was stopped then, rather than tried again each frame, and b reaching 1
            // shows that the step went on to the other tween.
            host.RunFrames(61);
            Assert.False(bad.IsActive);
            Assert.Equal(1f, b);
            Assert.Single(errors);
        }
        finally { Log.RemoveSink(sink); }
    }

    // ---- frame order ---------------------------------------------------------------------

    private sealed class Watcher : Component
    {
        public readonly List<(string hook, float x)> Seen = new();
        protected internal override void Update() => Seen.Add(("Update", Transform.LocalPosition.X));
        protected internal override void LateUpdate() => Seen.Add(("LateUpdate", Transform.LocalPosition.X));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Late_tweens_step_after_LateUpdate(bool late)
    {
        var host = NewHost();
        var o = new SceneObject("shark");
        var w = o.AddComponent<Watcher>();
        // One frame is run and its notes thrown away, so that the single frame measured next
        // leaves its Update at index 0 and its LateUpdate at index 1.
        host.RunFrames(1);
        w.Seen.Clear();
        o.Transform.LocalMoveXTo(1f, 1f).SetEase(Ease.Linear).SetLateUpdate(late);
        host.RunFrames(1);
        float stepped = 1f / 60f;
        Assert.Equal(0f, w.Seen[0].x);                           // Update comes before either kind
        Assert.Equal(late ? 0f : stepped, w.Seen[1].x, 5);       // LateUpdate sees only the ordinary tween
        Assert.Equal(stepped, o.Transform.LocalPosition.X, 5);   // both have stepped by the frame's end
    }

    // ---- routines ------------------------------------------------------------------------

    private sealed class Sequencer : Component
    {
        public readonly List<int> Frames = new();
        public IEnumerator<Wait> Run()
        {
            var tw = Transform.ScaleTo(2f, 0.5f);
            yield return Wait.For(tw);
            Frames.Add(Time.frameCount);
            // The tween would last 10 s, so going on soon after proves that a killed tween ends
            // the wait as well as a completed one does.
            var held = Tweens.DelayedCall(10f, () => { });
            held.Kill();
            yield return Wait.For(held);
            Frames.Add(Time.frameCount);
        }
    }

    [Fact]
    public void Routine_waits_for_a_tween_to_end()
    {
        var host = NewHost();
        var s = new SceneObject("s").AddComponent<Sequencer>();
        s.StartCoroutine(s.Run());
        host.RunFrames(40);
        // The half-second tween ends in frame 30, after that frame's routines have stepped, so the
        // routine wakes in frame 31. Waiting for the dead tween costs one more frame, hence 32.
        Assert.Equal(new[] { 31, 32 }, s.Frames); // routines step before tweens
        Assert.Equal(new Vector3(2f), s.Transform.LocalScale);
    }

    // ---- shake and punch -----------------------------------------------------------------

    private static List<Vector3> ShakeTrace(Vector3 strength)
    {
        var host = NewHost();
        var parent = new SceneObject("panel");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var o = new SceneObject("icon", parent.Transform);
        o.Transform.LocalPosition = new Vector3(1, 2, 3);
        o.Transform.ShakePosition(1f, strength);
        var trace = new List<Vector3>();
        for (int i = 0; i < 61; i++) { host.Step(); trace.Add(o.Transform.LocalPosition - new Vector3(1, 2, 3)); }
        return trace;
    }

    [Fact]
    public void Shake_fades_out_and_puts_the_object_back()
    {
        var strength = new Vector3(20, 0, 10);
        // The trace is made twice on separate hosts and compared exactly, so the shake may not
        // depend on a random seed that changes between runs.
        var trace = ShakeTrace(strength);
        Assert.Equal(trace, ShakeTrace(strength)); // the same every run
        Assert.Equal(Vector3.Zero, trace[^1]);
        // Strength is a limit for each axis, with a little room for rounding. An axis with
        // strength 0 must not move at all.
        Assert.All(trace, d => Assert.True(MathF.Abs(d.X) <= 20.001f && d.Y == 0 && MathF.Abs(d.Z) <= 10.001f));
        // The largest offset in the first 20 frames is set against that of the frames from the
        // 46th on, which must stay below half of it.
        float early = trace.Take(20).Max(d => d.Length());
        float late = trace.Skip(45).Max(d => d.Length());
        Assert.True(early > 5f, $"shake too weak: {early}");
        Assert.True(late < early / 2, $"shake does not fade: early {early}, late {late}");
        // It vibrates rather than drifts: the x offset changes sign many times.
        int flips = 0;
        for (int i = 1; i < trace.Count; i++) if (MathF.Sign(trace[i].X) != MathF.Sign(trace[i - 1].X)) flips++;
        Assert.True(flips >= 10, $"only {flips} swings");
    }

    [Fact]
    public void Punch_knocks_toward_the_punch_and_springs_back()
    {
        // The object rests at the origin, so its position is the offset itself. The last check is
        // exact and comes 67 frames in, after the one-second punch is over: no remainder may be
        // left behind.
        var host = NewHost();
        var o = new SceneObject("button");
        o.Transform.PunchPosition(new Vector3(0, 5, 0), 1f, vibrato: 4);
        host.RunFrames(7); // first swing, near its peak
        Assert.True(o.Transform.LocalPosition.Y > 2f);
        host.RunFrames(60);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
    }

    // ---- allocation ----------------------------------------------------------------------

    [Fact]
    public void Stepping_running_tweens_allocates_nothing()
    {
        // The mix covers the different value types, loop types, clocks and phases, all endless, so
        // that restarting a loop is measured along with plain steps.
        var host = NewHost();
        float f = 0; int n = 0; var c = Color.White;
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("o" + i);
            o.Transform.LocalRotateTo(new Vector3(0, 360, 0), 0.7f, RotateMode.Euler).SetLoops(-1);
            o.Transform.MoveTo(new Vector3(i, 1, 2), 0.3f).SetLoops(-1, LoopType.Yoyo).SetLateUpdate();
            o.Transform.ScaleTo(2f, 0.4f).SetLoops(-1, LoopType.Incremental).SetRealTime();
            o.Transform.ShakePosition(0.5f, 1f).SetLoops(-1);
            o.Transform.RotateTo(Quaternion.CreateFromYawPitchRoll(1, 0, 0), 0.9f).SetLoops(-1).OnUpdate(() => f += 0.001f);
        }
        Tweens.To(() => n, x => n = x, 100, 0.25f).SetLoops(-1, LoopType.Yoyo);
        Tweens.To(() => c, x => c = x, Color.Clear, 0.25f).SetLoops(-1).SetEase(Ease.InOutElastic);
        Tweens.DelayedCall(0.05f, () => f += 1).SetLoops(-1);
        // Two seconds of warming up let one-time costs, such as compiling methods on first use,
        // fall outside the measurement. The next 240 frames are 4 s, so even the longest tween, at
        // 0.9 s, loops several times while measured.
        host.RunFrames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Twenty objects with five tweens each, plus the three below the loop, make 103. Without
        // this check, zero bytes could just mean that the tweens had stopped.
        Assert.Equal(103, host.World.GetSystem<TweenSystem>().ActiveCount);
    }
}
