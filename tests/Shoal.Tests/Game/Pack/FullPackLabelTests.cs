/*
 * Fills the pack, adds one shark too many, and checks that the label this brings up pulses in step
 * with the text copies forming its outline.
 */
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Pack;

[Collection("Game")]
public class FullPackLabelTests
{
    [Fact]
    public void The_max_sharks_label_pulses_with_its_outline_at_the_face_scale()
    {
        using var g = new PackGame();
        g.Add(4);
        g.Pack.AddSharks();
        // Half a second lands inside the pulse; by 2.2 seconds the label is hidden again.
        g.Host.RunSeconds(0.5f);

        var face = UIManager.Instance!.inGameUI!.maxSharkText!;
        var outline = face.transform.Parent!.SceneObject.GetComponent<TextOutline>()!;
        Assert.True(face.IsActiveAndEnabled);
        Assert.True(face.transform.LocalScale.X > 1.05f, "the label is mid-pulse");
        Assert.NotEmpty(outline.copies);
        Assert.All(outline.copies, c => Assert.Equal(face.transform.LocalScale, c.transform.LocalScale));
    }
}
