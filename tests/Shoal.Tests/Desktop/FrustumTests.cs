using System.Numerics;
using Shoal.Desktop;
using Shoal.Platform;

namespace Shoal.Tests.Desktop;

public class FrustumTests
{
    [Theory]
    [InlineData(0f, 0f, 20f, true)]      // straight ahead
    [InlineData(0f, 0f, -5f, false)]     // behind
    [InlineData(0f, -150f, 200f, false)] // far ahead but bent below the horizon
    [InlineData(40f, 0f, 10f, false)]    // far off to the right
    [InlineData(0f, 0f, 2000f, false)]   // past the far plane
    [InlineData(0f, 0f, 0.1f, true)]     // touching the near plane by its radius
    public void A_camera_sees_only_what_is_in_front_of_it(float x, float y, float z, bool seen)
    {
        var world = new World();
        var o = new SceneObject("cam");
        var cam = o.AddComponent<Camera>();
        cam.Aspect = 9f / 16f;
        var f = new Frustum(cam.ViewMatrix * cam.ProjectionMatrix);
        Assert.Equal(seen, f.Sees(new Vector3(x, y, z), 1f));
    }
}

/// <summary>
/// The lane's floor is a flat colour, not a mesh: what its crest would hide is clipped instead.
/// The clip must hide exactly what the bent floor stands in front of, seen from the eye.
/// </summary>
public class FloorCrestTests
{
    // Whether the straight line from the eye to a point dips under the bent floor on the way.
    private static bool FloorInTheWay(float eyeU, float eyeY, float u, float y, float k, float floor)
    {
        for (int i = 1; i < 2000; i++)
        {
            float t = i / 2000f, su = eyeU + (u - eyeU) * t, sy = eyeY + (y - eyeY) * t;
            if (sy < floor - k * su * su) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(9.5f, -14f, 0.0015f, -5.1f)] // the game's camera: above and behind the pivot
    [InlineData(4f, 0f, 0.004f, -5f)]        // low, at the pivot, a strong bend
    [InlineData(20f, -40f, 0.001f, -2f)]     // high and far behind, a gentle bend
    public void The_clip_hides_what_the_bent_floor_stands_in_front_of(float eyeY, float eyeU, float k, float floor)
    {
        var pivot = new Vector3(3f, 0f, 50f);
        var axis = Vector3.Normalize(new Vector3(0.3f, 0f, 0.95f));
        var eye = pivot + axis * eyeU + new Vector3(0, eyeY, 0);
        var crest = Renderer.FloorCrest(eye, pivot, axis, k, floor);
        int hidden = 0, seen = 0;
        for (float u = eyeU + 1; u < 300; u += 3.7f)
            for (float above = 0.05f; above < 30; above *= 1.6f)
            {
                // Points standing on or over the bent floor where they are (nothing lies under it).
                float y = floor - k * u * u + above;
                bool expected = FloorInTheWay(eyeU, eyeY, u, y, k, floor);
                float lineY = crest.Z + crest.Y * (u - crest.X);
                if (MathF.Abs(y - lineY) < 0.05f) continue; // on the line itself: either will do
                Assert.True(expected == Renderer.BehindCrest(crest, u, y), $"u {u:0.0}, y {y:0.00}: floor in the way {expected}");
                if (expected) hidden++; else seen++;
            }
        Assert.True(hidden > 20 && seen > 20, $"{hidden} hidden, {seen} seen");
    }

    [Fact]
    public void Nothing_is_clipped_without_a_bend_or_from_under_the_floor()
    {
        Assert.Equal(Gpu.NoHill, Renderer.FloorCrest(new Vector3(0, 9, 0), Vector3.Zero, Vector3.UnitZ, 0f, -5f));
        Assert.Equal(Gpu.NoHill, Renderer.FloorCrest(new Vector3(0, -6, 0), Vector3.Zero, Vector3.UnitZ, 0.002f, -5f));
        Assert.False(Renderer.BehindCrest(Gpu.NoHill, 500f, -1000f));
    }
}
