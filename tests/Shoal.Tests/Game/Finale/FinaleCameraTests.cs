using System.Numerics;
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Finale;

[Collection("Game")]
public class FinaleCameraTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void From_the_dash_to_the_level_complete_the_finale_camera_shows_the_finale_shark(int setNumber)
    {
        using var f = new FinaleFixture().Boot();
        // The set this level drew is swapped for the one under test, where the finish puts it.
        SceneObject.DestroyImmediate(f.Finish.currentEndPointObstacles!.gameObject);
        var copy = FinaleSets.Templates(f.Host.World.Resources)[setNumber - 1]!.Instantiate(f.Finish.endPointObstaclesSpawnPoint!, worldPositionStays: false);
        var set = f.Finish.currentEndPointObstacles = copy.GetComponent<EndPointObstaclesSetBase>()!;
        f.Host.Step();

        // As in play: over the line, the glide, then the swipe with a full charge.
        f.Pack.currentBoosterValue = 1;
        f.CrossFinishLine();
        f.Host.RunSeconds(EndTriggerManager.GlideTime + 0.2f);
        f.Finish.AddEndEvent();
        Assert.True(f.Host.RunUntil(() => set.IsPlaying, 10f));
        var cam = CameraManager.Instance!.inGameCamera!;
        var shark = set.sharkMeshs[set.currentSharkID].transform;

        var missed = new List<string>();
        float end = setNumber == 3 ? 8.5f : 10f;
        for (float t = 0.5f; t < end; t += 0.5f)
        {
            f.Host.RunSeconds(0.5f);
            var v = cam.WorldToViewportPoint(shark.Position);
            if (v.Z <= 0 || v.X < 0.05f || v.X > 0.95f || v.Y < 0.05f || v.Y > 0.95f) missed.Add($"{t:0.0} s: {v}");
        }
        Assert.Empty(missed);
    }
}
