using System.Numerics;
using System.Text.RegularExpressions;
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Integration;

/// <summary>The whole run of a normal level, headless: from the play button to the level's completion.</summary>
[Collection("Game")]
public class RunToFinishTests
{
    // The saved booster is the run's start charge (Level2 has no booster gates). A partial
    // charge stops on the runway and ends on the fallback view; a full one plays the finale set.
    [Theory]
    [InlineData(40f, false)]
    [InlineData(100f, true)]
    public void A_run_of_level_2_swims_to_the_finish_merges_on_the_swipe_dashes_and_completes_the_level(float savedBooster, bool fullCharge)
    {
        using var game = new TestGame().Boot();
        game.Store.BoosterValue = savedBooster;
        int place = game.PlaceOf("Level2");
        game.Store.LevelID = place;
        game.Rebuild();
        // As the next and retry buttons do: the screens return to the main menu of the new level.
        UIManager.Instance!.OnLevelStartCalls();
        var trace = new StringWriter();
        GameTrace.Attach(trace);
        try
        {
            var level = game.Level;
            Assert.Equal(LevelType.isNormalLevel, level.levelType);
            var pack = SharkController.Instance!;
            var motion = SharkMovement.Instance!;
            var carrier = motion.sharkTransform!;
            var finish = EndTriggerManager.Instance!;
            var row = finish.EndPoints!;
            var set = finish.currentEndPointObstacles!;
            // Past the first levels the set is drawn at random; any of the three will do here.
            Assert.IsAssignableFrom<EndPointObstaclesSetBase>(set);
            var end = finish.sharkEndParthPoints[0].Position;
            var cam = CameraManager.Instance!.inGameCamera!.transform;

            // The player presses play on the main menu.
            game.Host.RunSeconds(1.1f);
            Assert.True(game.Host.Tap("PlayBot"), "the play button did not take the tap");
            Assert.True(motion.canSharkMove);

            // The pack swims the whole track on its own and crosses the line.
            Assert.True(game.Host.RunUntil(() => finish.IsFinished, 60f), $"the pack stopped at {carrier.Position}");
            Assert.False(InputReader.Instance!.inputUnlocked);
            Assert.False(motion.splinefollower!.Follow);
            Assert.Same(carrier, pack.virtualCamera!.Follow);
            int sharks = pack.sharkNum + 1;
            Assert.True(sharks > 1, "Level2's gates leave more than one shark at the line");

            // The glide to the end path point arms the swipe; a drag on the screen merges.
            var swipe = SwipeInputReader.Instance!;
            Assert.True(game.Host.RunUntil(() => swipe.isTriggered, 3.2f), "the glide did not arm the swipe");
            Assert.True(Vector3.Distance(carrier.Position, end) < 1e-3f);
            float z0 = carrier.Position.Z;
            float coins = level.tempCoins, diamonds = level.tempDiamonds;
            float booster = pack.currentBoosterValue;
            Assert.Equal(fullCharge ? 1f : 0.4f, booster, 3);
            var leader = pack.sharks[0]!;
            var others = pack.sharks.Skip(1).ToArray();
            game.Host.PointerDownFraction(0.5f, 0.6f);
            game.Host.Step();
            game.Host.PointerMoveFraction(0.5f, 0.4f);
            game.Host.Step();
            game.Host.PointerUpFraction(0.5f, 0.4f);
            Assert.False(swipe.isTriggered);
            Assert.Contains($"\"ev\":\"merge\",\"size\":{sharks}", trace.ToString());
            game.Host.RunSeconds(1f);
            Assert.All(others, s => Assert.True(s == null || s.IsDestroyed));
            Assert.Same(leader, pack.sharks[0]);

            // The dash: 1.5 s after the merge, for the share of the way the charge pays for.
            game.Host.RunSeconds(0.6f);
            Assert.True(carrier.Position.Z > z0, "the dash did not start");
            game.Host.RunSeconds(booster * 5f);
            Assert.Equal(FinishApproach.LeaderDashScale, leader.transform.LocalScale.X, 3);
            float dashEnd = carrier.Position.Z;
            Assert.True(dashEnd > z0 + 1f);
            if (fullCharge) Assert.Equal(finish.lastEndPoint!.Position.Z, dashEnd, 2);
            else Assert.True(dashEnd < finish.lastEndPoint!.Position.Z - 1f);

            // Arrival: the multiplier of the markers crossed, stored on the finish.
            game.Host.RunSeconds(0.2f);
            int crossed = row.endPointID;
            Assert.Equal(row.pointsINFOs.Select((p, i) => i < crossed), row.pointsINFOs.Select(p => p.isCrossed));
            Assert.InRange(crossed, 1, row.pointsINFOs.Length);
            Assert.Equal(fullCharge, crossed == row.pointsINFOs.Length);
            float m = row.rewardMultiplier[crossed - 1];
            Assert.Contains($"\"ev\":\"multiplier\",\"m\":{m.ToString(System.Globalization.CultureInfo.InvariantCulture)}", trace.ToString());
            Assert.True(coins > 0);
            Assert.Equal(m * coins, finish.tempGetEndpointMultiplierCoins, 3);
            Assert.Equal(m * diamonds, finish.tempGetEndpointMultiplierDiamonds, 3);
            Assert.Equal(fullCharge, set.IsPlaying);
            Assert.Equal(place, game.Store.LevelID);

            // The completion: once, from the finale set or after the fallback view.
            Assert.True(game.Host.RunUntil(() => game.Store.LevelID != place, 11f), "the level was not completed");
            Assert.Equal(place + 1, game.Store.LevelID);
            var view = fullCharge ? set.EndCamPosTransforms[2] : set.nonLevelCompCamPos!;
            Assert.True(Vector3.Distance(cam.Position, view.Position) < 1e-3f, $"camera at {cam.Position}, view at {view.Position}");
            game.Host.RunSeconds(2f);
            Assert.Equal(place + 1, game.Store.LevelID);
            Assert.Single(Regex.Matches(trace.ToString(), "\"ev\":\"level_complete\""));
            Assert.DoesNotContain("level_failed", trace.ToString());
            Assert.Empty(game.Warnings);
        }
        finally { GameTrace.Detach(); }
    }
}
