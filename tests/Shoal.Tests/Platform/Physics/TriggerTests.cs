/*
 * Checks trigger contacts between colliders, from the enter callbacks down to the overlap test
 * itself. Make places an object with a collider, an optional kinematic body and a Probe that
 * records the names of what touched it. A test moves or switches objects, steps the world so that
 * contacts are worked out, and compares the recorded names. An enter is reported when an overlap
 * begins, not while it lasts, and needs a rigid body on at least one side. The shape tests call
 * Overlaps directly and need no step.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Tests.Platform.Physics;

public class TriggerTests
{
    /// <summary>
    /// Records the name of the other collider for each enter, in order of arrival, so a repeated
    /// name means a repeated contact.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Hits = new();
        public bool DisableOwnColliderOnHit;
        protected internal override void OnTriggerEnter(Collider other)
        {
            Hits.Add(other.name);
            // Switches the collider off from inside the callback, while the world is still handing
            // out this frame's contacts.
            if (DisableOwnColliderOnHit) GetComponent<Collider>()!.Enabled = false;
        }
    }

    private static (SceneObject obj, Probe probe) Make(string name, Vector3 at, bool body, bool sphere = false)
    {
        var o = SceneObject.Create(name, null, at);
        if (sphere) o.AddComponent<SphereCollider>().Radius = 0.5f;
        else o.AddComponent<BoxCollider>();
        // A kinematic body makes the object count for triggers without letting gravity move it
        // from where the test puts it.
        if (body) o.AddComponent<Rigidbody>().IsKinematic = true;
        return (o, o.AddComponent<Probe>());
    }

    [Fact]
    public void Fires_on_both_sides_once_per_overlap_and_again_after_separating()
    {
        var world = new World();
        var (_, gate) = Make("gate", new Vector3(0, 0, 5), body: false);
        var (shark, sharkProbe) = Make("shark", Vector3.Zero, body: true);

        // Swim through the gate, back out, and in again.
        foreach (var z in new[] { 0f, 4.5f, 5f, 5.5f, 10f, 5f, 4.8f })
        {
            // Both boxes are 1 wide, so they overlap while z is less than 1 from 5. That begins at
            // 4.5, lasts through 5.5, ends at 10 and begins again at 5: two enters from seven
            // steps.
            shark.Transform.Position = new Vector3(0, 0, z);
            world.Step(1 / 60f);
        }
        Assert.Equal(new[] { "shark", "shark" }, gate.Hits);
        Assert.Equal(new[] { "gate", "gate" }, sharkProbe.Hits);
    }

    [Fact]
    public void Disabled_collider_or_inactive_object_never_fires_and_reenabling_inside_fires()
    {
        var world = new World();
        var (gateObj, gate) = Make("gate", new Vector3(0, 0, 5), body: false);
        var (ghostObj, _) = Make("ghost", new Vector3(0, 0, 5), body: true);
        // The ghost sits in the same place with a body of its own, so being inactive is all that
        // keeps it out.
        ghostObj.SetActive(false);
        gateObj.GetComponent<BoxCollider>()!.Enabled = false;
        var (shark, _) = Make("shark", new Vector3(0, 0, 5), body: true);
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        Assert.Empty(gate.Hits);

        // Nothing moves here: switching the collider on while the shark is already inside counts
        // as a new overlap.
        gateObj.GetComponent<BoxCollider>()!.Enabled = true;
        world.Step(1 / 60f);
        Assert.Equal(new[] { "shark" }, gate.Hits);
        Assert.DoesNotContain("ghost", shark.GetComponent<Probe>()!.Hits);
    }

    [Fact]
    public void Without_a_rigid_body_on_either_side_nothing_fires()
    {
        var world = new World();
        var (_, a) = Make("a", Vector3.Zero, body: false);
        // The shapes do overlap, 0.2 apart with half-widths of 0.5, so the missing body is the
        // sole reason for silence.
        var (_, b) = Make("b", new Vector3(0.2f, 0, 0), body: false, sphere: true);
        world.Step(1 / 60f);
        Assert.Empty(a.Hits);
        Assert.Empty(b.Hits);
    }

    [Fact]
    public void Child_collider_reports_to_its_own_object_and_to_the_body_on_its_parent()
    {
        var world = new World();
        var pack = new SceneObject("pack");
        // The parent carries the body but no collider, and the child the collider but no body.
        pack.AddComponent<Rigidbody>().IsKinematic = true;
        var packProbe = pack.AddComponent<Probe>();
        var shark = SceneObject.Create("shark", pack.Transform, new Vector3(0, 0, 5));
        shark.AddComponent<BoxCollider>();
        var sharkProbe = shark.AddComponent<Probe>();
        var (_, gate) = Make("gate", new Vector3(0, 0, 5), body: false);
        world.Step(1 / 60f);
        // One contact reaches two objects on this side: the one with the collider and the one with
        // the body. The gate hears of it once, under the name of the collider's object and not of
        // the pack.
        Assert.Equal(new[] { "gate" }, sharkProbe.Hits);
        Assert.Equal(new[] { "gate" }, packProbe.Hits);
        Assert.Equal(new[] { "shark" }, gate.Hits);
    }

    [Fact]
    public void A_reaction_that_switches_its_collider_off_takes_only_the_first_of_two_sharks_in_one_frame()
    {
        var world = new World();
        var (_, gate) = Make("gate", new Vector3(0, 0, 5), body: false);
        // Both sharks overlap the gate from the first step. Once the first enter has switched the
        // gate off, the second contact of that frame must be dropped, and the extra step shows
        // that it does not arrive later.
        gate.DisableOwnColliderOnHit = true;
        Make("shark1", new Vector3(-0.3f, 0, 5), body: true);
        Make("shark2", new Vector3(0.3f, 0, 5), body: true);
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        Assert.Single(gate.Hits);
    }

    [Fact]
    public void Destroyed_objects_drop_out_cleanly()
    {
        var world = new World { RethrowExceptions = true };
        var (gateObj, gate) = Make("gate", new Vector3(0, 0, 5), body: false);
        var (shark, _) = Make("shark", new Vector3(0, 0, 5), body: true);
        world.Step(1 / 60f);
        SceneObject.Destroy(shark);
        world.Step(1 / 60f);
        // Takes the destroyed shark's place, to show that the gate still works and treats it as a
        // new contact.
        var (late, _) = Make("late", new Vector3(0, 0, 5), body: true);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "shark", "late" }, gate.Hits);
        // The physics system must also have let go of the destroyed object's collider, not just
        // stopped reporting it.
        Assert.DoesNotContain(shark.GetComponent<Collider>(), world.GetSystem<PhysicsSystem>().Colliders);
        Assert.True(late.IsDestroyed == false && gateObj.IsDestroyed == false);
    }

    [Fact]
    public void Sweep_finds_the_same_contacts_as_a_brute_force_check_over_a_crowded_level()
    {
        var world = new World(seed: 3);
        // A fixed seed gives the same level on each run, so a failure can be repeated.
        var rnd = new Random(5);
        var statics = new List<Probe>();
        for (int i = 0; i < 300; i++)
        {
            // Every third obstacle is a sphere and the rest are boxes, turned by up to 90 degrees
            // so that oriented tests matter.
            var (o, p) = Make("s" + i, new Vector3(rnd.NextSingle() * 10 - 5, 0, rnd.NextSingle() * 300), body: false, sphere: i % 3 == 0);
            o.Transform.Rotation = MathX.Euler(0, rnd.NextSingle() * 90, 0);
            statics.Add(p);
        }
        var movers = new List<SceneObject>();
        for (int i = 0; i < 5; i++) movers.Add(Make("m" + i, new Vector3(i * 2 - 4, 0, 0), body: true).obj);
        var expected = new int[statics.Count];
        for (int f = 0; f < 200; f++)
        {
            // ToArray runs the query now, before the movers move. Left lazy, it would see the new
            // positions and no overlap would ever look new.
            var before = statics.Select(s => Overlapping(s, movers)).ToArray();
            // 1.5 forward for 200 frames covers the 300 length of the level, with a slight sway
            // sideways.
            foreach (var m in movers) m.Transform.Position += new Vector3(MathF.Sin(f * 0.1f) * 0.3f, 0, 1.5f);
            // What overlaps now but did not before the move is an enter. The brute-force count and
            // the step below work from the same positions.
            for (int i = 0; i < statics.Count; i++)
                expected[i] += Overlapping(statics[i], movers).Except(before[i]).Count();
            world.Step(1 / 60f);
        }
        Assert.Equal(expected, statics.Select(s => s.Hits.Count).ToArray());
        // Guards against a level so empty that two rows of zeros would match.
        Assert.True(expected.Sum() > 20);
    }

    /// <summary>
    /// Movers are told apart by name, so the names have to be unique; the caller uses m0 to m4.
    /// </summary>
    private static HashSet<string> Overlapping(Probe s, List<SceneObject> movers)
        => movers.Where(m => m.GetComponent<Collider>()!.Overlaps(s.GetComponent<Collider>()!)).Select(m => m.Name).ToHashSet();

    [Theory]
    // A thin bar turned 45 degrees: its world box covers the probe, the bar itself does not.
    [InlineData(45f, 1.6f, -1.6f, false)]
    [InlineData(45f, 0.3f, 0.3f, true)]
    [InlineData(0f, 1.6f, -1.6f, false)]
    [InlineData(0f, 0.25f, 4.0f, true)]
    public void Rotated_boxes_are_tested_as_oriented_boxes(float yaw, float x, float z, bool overlaps)
    {
        var world = new World();
        var bar = new SceneObject("bar");
        // At 45 degrees the bar's world box reaches about 3.6 along x and z, so it covers (1.6,
        // -1.6), yet that point is about 2.3 from the bar's middle line. (0.3, 0.3) lies on the
        // line.
        bar.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1, 10);
        bar.Transform.Rotation = MathX.Euler(0, yaw, 0);
        var probe = SceneObject.Create("probe", null, new Vector3(x, 0, z));
        probe.AddComponent<SphereCollider>().Radius = 0.2f;
        var box = SceneObject.Create("box", null, new Vector3(x, 0, z));
        box.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        box.Transform.Rotation = MathX.Euler(0, 30, 0);
        // In the last row the bar's side is at x = 0.1 and the sphere reaches from 0.25 back to
        // 0.05, so they just overlap.
        Assert.Equal(overlaps, bar.GetComponent<Collider>()!.Overlaps(probe.GetComponent<Collider>()!));
        Assert.Equal(overlaps, bar.GetComponent<Collider>()!.Overlaps(box.GetComponent<Collider>()!));
    }

    [Fact]
    public void Shapes_scale_with_the_lossy_scale()
    {
        var world = new World();
        var parent = new SceneObject("p");
        // The child has scale 1 itself, so its width comes from the parent: half of 1 times 4
        // reaches x = 2. The sphere spans 1.7 to 1.9, inside that but far outside an unscaled box,
        // which ends at 0.5.
        parent.Transform.LocalScale = new Vector3(4, 1, 1);
        var child = SceneObject.Create("c", parent.Transform);
        child.AddComponent<BoxCollider>();
        var s = SceneObject.Create("s", null, new Vector3(1.8f, 0, 0));
        s.AddComponent<SphereCollider>().Radius = 0.1f;
        Assert.True(child.GetComponent<Collider>()!.Overlaps(s.GetComponent<Collider>()!));
        Assert.Equal(new Vector3(2, 0.5f, 0.5f), child.GetComponent<Collider>()!.Bounds.Max);
    }

    [Fact]
    public void An_object_going_at_the_end_of_the_frame_touches_nothing_and_a_child_moved_out_lives_on()
    {
        // A level rebuilt from a button press: the old pack is still there for the rest of the
        // frame, the new finish line is already placed where the old pack swims.
        var world = new World();
        var oldLevel = new SceneObject("old level");
        var (oldShark, _) = Make("old shark", Vector3.Zero, body: true);
        oldShark.Transform.SetParent(oldLevel.Transform);
        var camera = new SceneObject("camera", oldLevel.Transform);
        // The destroy is pending until a step, which leaves time to move the camera out from under
        // the old level.
        SceneObject.Destroy(oldLevel);
        // Leaving the hierarchy before the step also takes the camera out of the pending destroy.
        camera.Transform.SetParent(null);
        // Placed exactly where the old shark is, and the shark has a body, so a contact would fire
        // if the shark still counted.
        var (_, finish) = Make("finish", Vector3.Zero, body: false);
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        Assert.Empty(finish.Hits);
        Assert.True(oldShark.IsDestroyed);
        Assert.False(camera.IsDestroyPending);
    }
}
