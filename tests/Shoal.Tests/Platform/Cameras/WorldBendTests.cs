using System.Numerics;
using Shoal.Platform;

namespace Shoal.Tests.Platform.Cameras;

public class WorldBendTests
{
    [Theory]
    // pivot yaw, point, expected drop (curvature 2 -> k = 0.002)
    [InlineData(0f, 0f, 0f, 10f, 0f)]
    [InlineData(0f, 0f, 0f, 30f, 0.8f)]
    [InlineData(0f, 7f, 3f, -10f, 0.8f)]     // behind the pivot too; sideways does not count
    [InlineData(90f, 20f, 0f, 10f, 0.8f)]    // pivot facing +x: distance is measured along x
    [InlineData(90f, 0f, 0f, 40f, 0f)]
    public void Points_drop_by_the_square_of_their_distance_along_the_pivot_forward(float yaw, float x, float y, float z, float drop)
    {
        var world = new World();
        var pivot = SceneObject.Create("pack", null, new Vector3(0, 0, 10));
        pivot.Transform.Rotation = MathX.Euler(-30, yaw, 0);   // pitch is ignored: the bend axis lies on the ground
        var bend = world.GetSystem<WorldBend>();
        bend.Pivot = pivot.Transform;
        bend.CurvatureSize = 2;
        var p = new Vector3(x, y, z);
        var bent = bend.BendPoint(p);
        Assert.Equal(p.X, bent.X);
        Assert.Equal(p.Z, bent.Z);
        Assert.Equal(y - drop, bent.Y, 4);
    }

    [Fact]
    public void Flat_at_zero_and_a_destroyed_pivot_keeps_its_last_placement()
    {
        var world = new World();
        var pivot = SceneObject.Create("pack", null, new Vector3(0, 0, 50));
        var bend = WorldBend.Current;
        bend.Pivot = pivot.Transform;
        Assert.Equal(new Vector3(1, 2, 90), bend.BendPoint(new Vector3(1, 2, 90)));
        bend.CurvatureSize = 1;
        world.Step(1 / 60f);
        SceneObject.Destroy(pivot);
        world.Step(1 / 60f);
        Assert.Equal(2 - 0.001f * 1600, bend.BendPoint(new Vector3(1, 2, 90)).Y, 4);
    }
}
