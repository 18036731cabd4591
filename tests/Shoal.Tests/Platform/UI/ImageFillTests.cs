/*
 * Checks the triangles that ImageFill builds for partly filled images. The first test measures
 * their total area and centre of mass, so it does not depend on how the shape is cut up; the
 * second expects no triangles at zero fill.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Tests.Platform.UI;

public class ImageFillTests
{
    // On a 100 x 100 rect: the shown area and its centre of mass.
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, true, 2500, 12.5f, 50)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, true, 2500, 87.5f, 50)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, true, 5000, 50, 75)]
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Bottom, 0.25f, true, 2500, 25, 25)]
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Bottom, 0.25f, false, 2500, 75, 25)]
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Top, 0.5f, true, 5000, 75, 50)]
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Bottom, 1f, true, 10000, 50, 50)]
    [InlineData(FillMethod.Radial90, FillOrigin.BottomLeft, 0.5f, true, 5000, 33.333f, 66.667f)]
    [InlineData(FillMethod.Radial180, FillOrigin.Radial180Bottom, 0.5f, true, 5000, 25, 50)]
    public void Filled_images_show_the_right_part(FillMethod method, int origin, float amount, bool clockwise, float area, float cx, float cy)
    {
        // Y points up, so a half fill from the top is centred at y = 75. Clockwise from the bottom
        // leads to the left, hence (25, 25) for a quarter.
        var pos = new List<Vector2>();
        var uv = new List<Vector2>();
        ImageFill.BuildTriangles(new UIRect(0, 0, 100, 100), true, method, origin, amount, clockwise, pos, uv);
        float total = 0; var centre = Vector2.Zero;
        for (int i = 0; i < pos.Count; i += 3)
        {
            var a = pos[i]; var b = pos[i + 1]; var c = pos[i + 2];
            // Half the cross product is the triangle's area, whatever its winding. Overlapping
            // triangles would push the total too high.
            float t = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
            total += t;
            centre += (a + b + c) / 3 * t;
        }
        centre /= total;
        Assert.Equal(area, total, 1);
        Assert.Equal(cx, centre.X, 1);
        Assert.Equal(cy, centre.Y, 1);
        // The rect is 100 wide and high, so dividing a corner by 100 gives its texture coordinate.
        Assert.Equal(pos[0] / 100, uv[0]);
    }

    [Fact]
    public void Nothing_is_shown_at_zero_fill()
    {
        var pos = new List<Vector2>();
        ImageFill.BuildTriangles(new UIRect(0, 0, 100, 100), true, FillMethod.Radial360, 0, 0f, true, pos, new List<Vector2>());
        Assert.Empty(pos);
    }
}
