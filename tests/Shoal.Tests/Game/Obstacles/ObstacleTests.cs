/*
 * Checks what happens when sharks meet mines, blades and walls. Each test describes its obstacles
 * in JSON for a HazardFixture, takes sharks that start far from the track, and moves them with
 * Touch, which also runs one step so that contacts are handled. Kills are read from the fixture's
 * RecordingPack, and the other effects from the colliders, active flags and positions left in the
 * scene. Time passes only through Step, Touch and RunSeconds, so the delays are exact and
 * repeatable.
 */
using System.Numerics;
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Obstacles;

[Collection("Game")]
public class ObstacleTests
{
    [Fact]
    public void A_mine_takes_its_sibling_mines_with_it_and_costs_one_shark()
    {
        // Each offset places one mine as a child of the named group, so "Row" holds three and
        // "Other" is a separate group.
        using var f = new HazardFixture(
            "{\"kind\":\"seaMine\",\"name\":\"Row\",\"position\":[0,0,20],\"offsets\":[-3,0,3]}",
            "{\"kind\":\"seaMine\",\"name\":\"Other\",\"position\":[0,0,40]}");
        var shark = f.Shark();
        var mines = f.Get("Row").GetComponentsInChildren<BombObstacle>();
        Assert.Equal(3, mines.Count);
        f.Touch(shark, mines[1].transform.Position);

        Assert.Equal(new[] { shark }, f.Pack.Killed);
        // The struck shark's collider goes off at once, so the same shark cannot set off anything
        // further.
        Assert.False(shark.boxCollider!.Enabled);
        // The blast is limited to the group: the whole row goes, while the mine in "Other" stays
        // active.
        Assert.All(f.Get("Row").Transform.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.True(f.Get("Other").Transform.GetChild(0).SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("horizontalBlade", false)]
    [InlineData("roundBlade", false)]
    [InlineData("verticalBlade", true)]
    public void A_blade_kills_only_the_first_shark_that_touches_it(string kind, bool takesItsGroup)
    {
        using var f = new HazardFixture($"{{\"kind\":\"{kind}\",\"name\":\"Group\",\"position\":[0,0,20],\"offsets\":[0,6],\"Speed\":1.5}}");
        var group = f.Get("Group").Transform;
        var blade = group.GetChild(0);
        var sibling = group.GetChild(1).SceneObject;
        var first = f.Shark();
        var second = f.Shark();
        var at = blade.Position + new Vector3(0, 0.2f, 0);
        f.Touch(first, at);
        // The second shark goes to the very same spot one step later, and an extra step follows,
        // so a blade that was still live would add a second kill.
        f.Touch(second, at);
        f.Host.Step();

        Assert.Equal(new[] { first }, f.Pack.Killed);
        Assert.True(second.boxCollider!.Enabled);
        // Either way of removing the blade is accepted, destroyed or just deactivated, since both
        // stop it from being touched.
        Assert.True(blade.SceneObject.IsDestroyed || !blade.SceneObject.ActiveSelf);
        Assert.Equal(!takesItsGroup, sibling.ActiveInHierarchy);
    }

    [Fact]
    public void A_fixed_blade_only_spins_and_a_sliding_one_goes_between_its_ends()
    {
        using var f = new HazardFixture(
            "{\"kind\":\"verticalBlade\",\"name\":\"Fixed\",\"position\":[0,0,20],\"Speed\":2}",
            "{\"kind\":\"verticalBlade\",\"name\":\"Slide\",\"position\":[0,0,40],\"isMoveingGate\":true,\"pointsValues\":[-4,4],\"time\":1}");
        var fixedBlade = f.Get("Fixed").Transform.GetChild(0);
        var slide = f.Get("Slide").Transform.GetChild(0);
        f.Host.RunSeconds(0.5f);
        // Y is cleared before comparing, because the blade may sit at a height of its own; only
        // sideways and forward movement would be wrong here.
        Assert.Equal(Vector3.Zero, fixedBlade.LocalPosition with { Y = 0 });
        Assert.InRange(fixedBlade.LocalEulerAngles.Z, 80f, 100f); // a quarter of a 2 s turn
        float min = float.MaxValue, max = float.MinValue;
        // The blade is at its ends only briefly, so the position is sampled after each step. The
        // extremes must match pointsValues to three decimals, which shows that it reaches both
        // ends and does not overshoot.
        for (int i = 0; i < 150; i++)
        {
            f.Host.Step();
            min = MathF.Min(min, slide.LocalPosition.X);
            max = MathF.Max(max, slide.LocalPosition.X);
        }
        Assert.Equal(-4f, min, 3);
        Assert.Equal(4f, max, 3);
    }

    [Theory]
    [InlineData("woodenWall")]
    [InlineData("endWall")]
    public void A_wall_costs_no_shark_and_its_pieces_fly_apart_and_are_gone_2_5_s_later(string kind)
    {
        using var f = new HazardFixture($"{{\"kind\":\"{kind}\",\"name\":\"Wall\",\"position\":[0,0,20]}}");
        var wall = f.Get("Wall");
        // The wall has a Rigidbody of its own, which is left out. The pieces are inactive until
        // the hit, so they have to be included explicitly, and their start positions are taken
        // before the shark arrives.
        var pieces = wall.GetComponentsInChildren<Rigidbody>(includeInactive: true).Where(b => b.SceneObject != wall).ToList();
        var start = pieces.Select(p => p.transform.Position).ToList();
        var shark = f.Shark();
        f.Touch(shark, wall.Transform.Position + new Vector3(0, 0.5f, 0));
        f.Host.RunSeconds(0.5f);

        Assert.Empty(f.Pack.Killed);
        Assert.True(shark.boxCollider!.Enabled);
        // The wall vanishes by losing its renderer and collider while its object stays active.
        // Deactivating it would hide the pieces too, as they are its descendants.
        Assert.False(wall.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(wall.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(wall.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.All(pieces, p => Assert.True(p.SceneObject.ActiveInHierarchy));
        // An average is used because a single piece may land close to where it began.
        Assert.True(pieces.Select((p, i) => Vector3.Distance(p.transform.Position, start[i])).Average() > 1f, "the pieces should be thrown apart");
        Assert.Contains(pieces, p => p.AngularVelocity.Length() > 1f);

        // These two waits bracket the 2.5 s: 0.5 + 1.8 = 2.3 s after the hit the wall still
        // exists, and at 2.6 s it is gone together with its pieces.
        f.Host.RunSeconds(1.8f);
        Assert.False(wall.IsDestroyed);
        f.Host.RunSeconds(0.3f);
        Assert.True(wall.IsDestroyed);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
    }

    [Fact]
    public void A_wall_ignores_what_is_not_a_shark()
    {
        using var f = new HazardFixture("{\"kind\":\"woodenWall\",\"name\":\"Wall\",\"position\":[0,0,20]}");
        var shark = f.Shark();
        // Body and collider stay as they were, so the tag is the only thing that tells this object
        // from a shark.
        shark.gameObject.Tag = "Untagged";
        f.Touch(shark, f.Get("Wall").Transform.Position);
        // Breaking switches the wall's collider off, so an enabled one shows that the touch was
        // ignored.
        Assert.True(f.Get("Wall").GetComponent<BoxCollider>()!.Enabled);
    }
}
