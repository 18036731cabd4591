/*
 * Tests the end of a level: the row of multiplier markers, the choice of finale set, the glide
 * after the line, the dash by booster charge, and the finale that completes the level.
 * EndPointsTests builds a bare row by hand, while FinishTests drives the real game through
 * FinaleFixture. Most tests there follow the play order: reach the end path point, set the charge,
 * call CalculateEndPointDistanceAndBar, then run the clock to just before and just after an
 * expected moment. Completion is seen as LevelID going up by one. The counters in Game.Level and
 * the saved totals in Game.Store are separate and are checked separately.
 */
using System.Numerics;
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Finale;

[Collection("Game")]
public class EndPointsTests : BareWorlds
{
    /// <summary>
    /// Builds a row of markers from a string, one per character, with '1' for crossed. "10100" has
    /// two crossed, so the second multiplier, 1.5, is expected, though the last crossed marker
    /// stands third.
    /// </summary>
    private EndPoints Row(string crossed)
    {
        // The world must be current before the scene objects below are made, since they take no
        // world of their own.
        Watched(new World()).MakeCurrent();
        var row = new SceneObject("Row").AddComponent<EndPoints>();
        row.rewardMultiplier = new[] { 1.2f, 1.5f, 2f, 3f, 5f };
        row.pointsINFOs = crossed.Select((c, i) =>
        {
            var p = new SceneObject("P" + i, row.transform).AddComponent<PointsINFO>();
            p.isCrossed = c == '1';
            return p;
        }).ToArray();
        return row;
    }

    [Theory]
    [InlineData("11100", 2f, 3)]
    [InlineData("11111", 5f, 5)]
    [InlineData("10100", 1.5f, 2)] // counted, not searched
    [InlineData("00000", 1.2f, 0)] // none crossed: the first marker's, never an index error
    public void The_multiplier_is_that_of_the_count_of_crossed_markers(string crossed, float expected, int count)
    {
        var row = Row(crossed);
        // No marker crossed: the nearest multiplier is used, with a warning.
        Allow("markers crossed of");
        Assert.Equal(expected, row.GetEndpointMultiplier());
        Assert.Equal(count, row.endPointID);
        // The second call must give the same answer: a count carried over from the first would
        // turn 3 into 6.
        Assert.Equal(expected, row.GetEndpointMultiplier());
        Assert.Equal(count, row.endPointID);
    }
}

[Collection("Game")]
public class FinishTests
{
    /// <summary>
    /// Maps the set's class to its enum value, which also serves as an index into the counts. A
    /// null set falls to the last arm and fails with a clear message.
    /// </summary>
    private static EndPointSetType SetOf(EndPointObstaclesSetBase? s) => s switch
    {
        EndPointSet1 => EndPointSetType.Set1,
        EndPointSet2 => EndPointSetType.Set2,
        EndPointSet3 => EndPointSetType.Set3,
        _ => throw new Xunit.Sdk.XunitException("no finale set was created"),
    };

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void The_first_six_levels_end_on_set_1_and_later_ones_draw_each_set_about_a_third_of_the_time(int levelID)
    {
        using var f = new FinaleFixture().Boot();
        f.Game.Store.LevelID = levelID;
        var templates = FinaleSets.Templates(f.Host.World.Resources);
        var counts = new int[3];
        const int Builds = 300;
        for (int seed = 0; seed < Builds; seed++)
        {
            // A fixed seed per build makes the 300 draws the same on each run, so the range check
            // below can't fail by chance.
            f.Host.World.Random.Reseed(seed);
            var o = new SceneObject("Finish" + seed);
            var finish = o.AddComponent<EndTriggerManager>();
            finish.endPointObstaclesPF = templates;
            finish.endPointObstaclesSpawnPoint = o.transform;
            // The finish creates its set during this step, not when the component is added.
            f.Host.Step();
            counts[(int)SetOf(finish.currentEndPointObstacles)]++;
            Assert.Same(o.transform, finish.currentEndPointObstacles!.transform.Parent);
            SceneObject.Destroy(o);
        }
        // LevelID 5 is the last to give set 1 alone and 6 the first to draw. An even draw gives
        // about 100 of 300 per set, and the range allows 30 either way.
        if (levelID <= 5) Assert.Equal(new[] { Builds, 0, 0 }, counts);
        else Assert.All(counts, c => Assert.InRange(c, 70, 130));
    }

    [Fact]
    public void Crossing_the_line_locks_steering_glides_three_seconds_then_arms_the_swipe_and_a_second_shark_does_nothing()
    {
        using var f = new FinaleFixture().Boot();
        var bend = LevelManager.Instance!.curvedWorldController;
        // Bend, hold and unlocked input are set to the opposite of what the crossing should leave,
        // so the checks can't pass on starting values.
        bend.bendCurvatureSize = 4;
        InputReader.Instance!.ishold = true;
        InputReader.Instance.InputUnLock(true);
        var trace = new StringWriter();
        GameTrace.Attach(trace);
        // The trace is static, so it is detached even if the crossing throws.
        try { f.CrossFinishLine(); }
        finally { GameTrace.Detach(); }

        Assert.Contains("\"ev\":\"finish\"", trace.ToString());
        Assert.False(InputReader.Instance.ishold);
        Assert.False(InputReader.Instance.inputUnlocked);
        // With its trigger box off, the line can't react to a second shark.
        Assert.False(f.Finish.GetComponent<BoxCollider>()!.Enabled);
        var end = f.Finish.sharkEndParthPoints[0].Position;

        // The glide lasts 3 s: at 2.8 s the carrier is still on its way and the swipe is not
        // armed; 0.3 s later both have changed.
        f.Host.RunSeconds(2.8f);
        Assert.False(f.SwipePrompt.ActiveSelf);
        Assert.False(SwipeInputReader.Instance!.isTriggered);
        Assert.True(Vector3.Distance(f.Carrier.Position, end) > 0.1f);
        f.Host.RunSeconds(0.3f);
        Assert.True(f.SwipePrompt.ActiveSelf);
        Assert.True(SwipeInputReader.Instance.isTriggered);
        Assert.True(Vector3.Distance(f.Carrier.Position, end) < 1e-3f);

        // A second shark over the line: no second glide, nothing re-armed or reset.
        SwipeInputReader.Instance.SwipeInputUnLock(false);
        var second = f.AddShark("Second");
        second.transform.Position = f.Finish.transform.Position;
        // The swipe was locked by hand just above, so a second arming would show as isTriggered
        // turning true again.
        f.Host.RunSeconds(0.5f);
        Assert.False(SwipeInputReader.Instance.isTriggered);
        Assert.True(Vector3.Distance(f.Carrier.Position, end) < 1e-3f);

        // The bend and the far clip plane are checked only now, about 5.6 s after the crossing,
        // well after the glide has ended.
        f.Host.RunSeconds(2f);
        Assert.Equal(0f, bend.bendCurvatureSize, 3);
        Assert.Equal(EndTriggerManager.FinishFarClip, f.RunCamera.Lens.FarClipPlane, 3);

        f.Finish.AddEndEvent();
        Assert.False(f.SwipePrompt.ActiveSelf);
    }

    /// <summary>
    /// The dash takes 5 s for the full way, so its time is 5 times the share: 0.4 gives 2 s. An
    /// empty charge still goes 0.05 of the way, in 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.05f, 0.25f, 1.2f)]
    [InlineData(0.4f, 0.4f, 2f, 1.5f)]
    [InlineData(0.6f, 0.6f, 3f, 2f)]
    public void A_partial_charge_dashes_its_share_of_the_way_and_completes_3_8_s_after_arrival(float booster, float share, float duration, float multiplier)
    {
        using var f = new FinaleFixture().Boot();
        f.AtEndPathPoint();
        f.Game.Level.tempCoins = 40;
        f.Game.Level.tempDiamonds = 3;
        f.Pack.currentBoosterValue = booster;
        // Start and distance are read before the dash moves the carrier. The way runs along z, so
        // the target is z0 + d * share.
        float z0 = f.Carrier.Position.Z;
        float d = Vector3.Distance(f.Carrier.Position, f.Finish.lastEndPoint!.Position);
        int levelID = f.Game.Store.LevelID;

        f.Pack.CalculateEndPointDistanceAndBar(5);
        // Stops 0.05 s before the expected arrival, and the 0.1 s further on ends 0.05 s after it.
        f.Host.RunSeconds(duration - 0.05f);
        Assert.True(f.Carrier.Position.Z < z0 + d * share - 1e-3f);
        // The 0.25 s dash is left out of the check on the dash's field of view.
        if (duration >= 1) Assert.Equal(FinishApproach.DashFov, f.RunCamera.Lens.FieldOfView, 2);
        f.Host.RunSeconds(0.1f);
        Assert.Equal(z0 + d * share, f.Carrier.Position.Z, 3);
        Assert.Null(f.RunCamera.Follow);
        Assert.Equal(FinishApproach.LeaderDashScale, f.Leader.transform.LocalScale.X, 3);
        Assert.Equal(0f, f.Leader.transform.LocalPosition.Y, 3);

        f.Host.RunSeconds(0.2f);
        Assert.Equal(multiplier, f.Row.GetEndpointMultiplier());
        // For the 0.4 case this is 1.5 * 40 = 60 coins, and 1.5 * 3 = 4.5 diamonds on the next
        // line: the fraction is kept here.
        Assert.Equal(multiplier * 40, f.Finish.tempGetEndpointMultiplierCoins, 3);
        Assert.Equal(multiplier * 3, f.Finish.tempGetEndpointMultiplierDiamonds, 3);
        Assert.False(f.BoosterBar.ActiveSelf);
        Assert.True(f.Finish.currentEndPointObstacles!.targTextObj!.ActiveSelf);
        // A partial charge never starts the finale set; its target text stays up and the level
        // completes without it.
        Assert.False(f.Finish.currentEndPointObstacles.IsPlaying);

        // The clock stands 0.25 s past arrival. This brings it to 3.6 s, before completion at 3.8
        // s, and the next run to 3.85 s.
        f.Host.RunSeconds(3.7f - 0.35f);
        Assert.Equal(levelID, f.Game.Store.LevelID);
        f.Host.RunSeconds(0.25f);
        Assert.Equal(levelID + 1, f.Game.Store.LevelID);
        var cam = CameraManager.Instance!.inGameCamera!.transform;
        Assert.True(Vector3.Distance(cam.Position, f.Finish.currentEndPointObstacles.nonLevelCompCamPos!.Position) < 1e-3f);
    }

    [Fact]
    public void A_full_charge_reaches_the_last_marker_and_the_finale_completes_the_level_with_unmultiplied_bonus_diamonds()
    {
        using var f = new FinaleFixture().Boot();
        f.AtEndPathPoint();
        // Picks which of the set's sharks plays the finale; index 2 is checked below for its mesh,
        // texture and scale.
        f.Leader.endPointCutSceanID = 2;
        f.Game.Level.tempCoins = 40;
        f.Game.Level.tempDiamonds = 3;
        float savedDiamonds = f.Game.Store.Diamond;
        f.Pack.currentBoosterValue = 1;
        int levelID = f.Game.Store.LevelID;
        var set = f.Finish.currentEndPointObstacles!;
        // Boot uses level 1 by default, which is low enough to end on set 1.
        Assert.IsType<EndPointSet1>(set);
        int bonus = set.diamondsToAdd;
        Assert.True(bonus > 0);

        f.Pack.CalculateEndPointDistanceAndBar(5);
        f.Host.RunSeconds(5.05f);
        Assert.Equal(f.Finish.lastEndPoint!.Position.Z, f.Carrier.Position.Z, 3);
        f.Host.RunSeconds(0.15f);

        Assert.Equal(f.Row.pointsINFOs.Length, f.Row.endPointID);
        Assert.True(set.IsPlaying);
        // The multiplied amount is 5 * 3 = 15 and leaves the set's bonus out; the bonus goes
        // unmultiplied into the level's count and the saved total.
        Assert.Equal(5f * 3, f.Finish.tempGetEndpointMultiplierDiamonds, 3);
        Assert.Equal(3 + bonus, f.Game.Level.tempDiamonds, 3);
        Assert.Equal(savedDiamonds + bonus, f.Game.Store.Diamond, 3);
        Assert.False(f.Leader.gameObject.ActiveSelf);
        Assert.False(f.RunCamera.Enabled);
        Assert.Equal(30, Time.targetFrameRate);
        Assert.Equal(2, set.currentSharkID);
        for (int i = 0; i < set.sharkMeshs.Length; i++) Assert.Equal(i == 2, set.sharkMeshs[i].ActiveSelf);
        var body = set.skinnedMeshRenderers[2].material!;
        // The finale shark must wear the very texture the fixture put on the pack's leader, hence
        // Same and not Equal.
        Assert.Same(f.SharkTexture, body.GetTexture(Material.BaseMap));
        Assert.Same(f.SharkTexture, body.GetTexture(Material.EmissionMap));
        Assert.False(set.targTextObj!.ActiveSelf);

        // Set 1 completes 10 s after it starts: this run stops short of that and the next one
        // passes it.
        f.Host.RunSeconds(9.7f);
        Assert.Equal(levelID, f.Game.Store.LevelID);
        f.Host.RunSeconds(0.3f);
        Assert.Equal(levelID + 1, f.Game.Store.LevelID);
        Assert.Equal(new Vector3(2), set.sharkScales[2].LocalScale);

        // The finale lowered the target frame rate to 30; moving to the next level brings it back
        // to 60.
        f.Game.Levels.NextLevel();
        Assert.Equal(60, Time.targetFrameRate);
    }

    [Theory]
    [InlineData(1, 10f)]
    [InlineData(2, 10f)]
    [InlineData(3, 8.5f)]
    public void Each_finale_set_records_the_completion_on_its_own_timetable(int set, float completeAt)
    {
        using var f = new FinaleFixture().Boot();
        // Sets are numbered from 1 and the templates from 0.
        var copy = FinaleSets.Templates(f.Host.World.Resources)[set - 1]!.Instantiate(f.Game.Level.transform);
        f.Host.Step();
        var scene = copy.GetComponent<EndPointObstaclesSetBase>()!;
        Assert.Equal(3, scene.EndCamPosTransforms.Length);
        int levelID = f.Game.Store.LevelID;
        scene.StartEndPointAnim();
        // As the dash's arrival does: the run camera lets go of the in-game camera.
        f.RunCamera.Enabled = false;
        Assert.Equal(1, scene.animator!.GetInteger("EndPointAnimID"));

        // Checks 0.15 s before the set's completion time and, after the next run, 0.15 s after it.
        f.Host.RunSeconds(completeAt - 0.15f);
        Assert.Equal(levelID, f.Game.Store.LevelID);
        f.Host.RunSeconds(0.3f);
        Assert.Equal(levelID + 1, f.Game.Store.LevelID);
        var cam = CameraManager.Instance!.inGameCamera!.transform;
        Assert.True(Vector3.Distance(cam.Position, scene.EndCamPosTransforms[2].Position) < 1e-3f);
    }

    // Each set's bonus is paid once, unmultiplied, and the reward page does not take it back.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void After_the_reward_page_the_saved_diamonds_hold_the_multiplied_pick_ups_and_the_sets_bonus(int set)
    {
        using var f = new FinaleFixture().Boot();
        // The old set's parent is needed to place the new one, so the old set is destroyed only
        // after the copy is made.
        var old = f.Finish.currentEndPointObstacles!;
        var copy = FinaleSets.Templates(f.Host.World.Resources)[set - 1]!.Instantiate(old.transform.Parent);
        SceneObject.Destroy(old.gameObject);
        var scene = f.Finish.currentEndPointObstacles = copy.GetComponent<EndPointObstaclesSetBase>()!;
        f.Host.Step();
        float before = f.Game.Store.Diamond;

        // Three diamonds picked up on the way.
        for (int i = 0; i < 3; i++)
        {
            var d = new SceneObject("Diamond" + i, f.Game.Level.transform);
            GateKinds.BuildDiamond(d);
            // Placed right on the leader, so the step that follows collects it and the saved total
            // grows by one.
            d.Transform.Position = f.Leader.transform.Position;
            f.Host.Step();
        }
        Assert.Equal(before + 3, f.Game.Store.Diamond);

        f.AtEndPathPoint();
        f.Pack.currentBoosterValue = 1;
        f.Pack.CalculateEndPointDistanceAndBar(5);
        Assert.True(f.Host.RunUntil(() => scene.IsPlaying, 6f), "the finale did not start");
        // A full charge crosses the whole row, so the last multiplier applies.
        float m = f.Row.rewardMultiplier[^1];
        var diamondText = UIManager.Instance!.inGameUI!.diamondText!;
        // At this point the saved total holds the three pick-ups unmultiplied, plus the bonus.
        Assert.Equal(before + 3 + scene.diamondsToAdd, f.Game.Store.Diamond);
        Assert.Equal(((int)f.Game.Store.Diamond).ToString(), diamondText.text);

        int levelID = f.Game.Store.LevelID;
        // 11 s covers the longest timetable, which is 10 s.
        Assert.True(f.Host.RunUntil(() => f.Game.Store.LevelID != levelID, 11f), "the level was not completed");
        f.Host.RunSeconds(3f); // the page's reveal credits at 2.6 s
        // The page replaces the plain 3 with the multiplied amount rounded down: with a multiplier
        // of 5 that is 15 plus the bonus, not 18 plus the bonus.
        Assert.Equal(before + MathF.Floor(m * 3) + scene.diamondsToAdd, f.Game.Store.Diamond);
    }
}
