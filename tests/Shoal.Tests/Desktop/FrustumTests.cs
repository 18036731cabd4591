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
