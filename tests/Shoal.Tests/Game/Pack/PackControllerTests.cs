using System.Numerics;
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Pack;

[Collection("Game")]
public class PackControllerTests
{
    [Fact]
    public void A_new_pack_shows_its_leader_with_four_sharks_waiting_in_their_slots()
    {
        using var g = new PackGame();
        Assert.Equal(0, g.Pack.sharkNum);
        Assert.Equal(new[] { 0 }, g.ActiveSlots());
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, g.Pack.sharks.Select(s => s!.sharkID));
        Assert.All(g.Pack.sharks, s => Assert.Same(g.Pack.transforms[s!.sharkID], s.transform.Parent));
        var leader = g.Pack.sharks[0]!;
        Assert.Equal("Player", leader.gameObject.Tag);
        Assert.True(leader.boxCollider!.IsTrigger);
        Assert.True(leader.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void The_slots_losses_leave_are_refilled_with_sharks_built_with_the_level()
    {
        using var g = new PackGame();
        g.Add(4);
        g.Host.RunSeconds(1f);
        var built = g.Host.World.FindObjectsOfType<SharkINFO>(includeInactive: true).ToHashSet();
        // A loss in the middle of the line: the last shark swims over, and both its old slot and
        // (on arrival) the vacated one get a fresh shark.
        g.Pack.OnSharkRIP(g.Pack.sharks[1]!);
        g.Host.RunSeconds(2.5f);
        Assert.Equal(new[] { 0, 1, 2, 3 }, g.ActiveSlots());
        Assert.All(g.Pack.sharks, s => Assert.Contains(s!, built));
        Assert.All(g.Pack.sharks, s => Assert.Same(g.Pack.transforms[s!.sharkID], s.transform.Parent));
    }

    // sharks before the loss, the loss ("kill N" or "gate"), the slot the next add fills, the slots shown after it.
    [Theory]
    [InlineData(1, "none", 1, new[] { 0, 1 })]
    [InlineData(3, "none", 3, new[] { 0, 1, 2, 3 })]
    [InlineData(3, "kill 1", 1, new[] { 0, 1, 2 })]     // hole at 1 is refilled by the next add
    [InlineData(3, "kill 2", 2, new[] { 0, 1, 2 })]     // slot 2 free again: the neighbour rule picks it
    [InlineData(2, "kill 1", 1, new[] { 0, 1 })]
    [InlineData(3, "gate", 2, new[] { 0, 1, 2 })]
    [InlineData(4, "kill 1", 3, new[] { 0, 1, 2, 3 })]  // slot 3 swam to 1; 3 is free
    [InlineData(2, "kill 0", 1, new[] { 0, 1 })]        // slot 1 swam to the lead
    [InlineData(5, "kill 0", 4, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(4, "kill 3", 3, new[] { 0, 1, 2, 3 })]  // the last in line: nobody moves
    public void The_next_add_fills_the_slot_a_loss_left(int sharks, string loss, int expectedSlot, int[] expectedAfter)
    {
        using var g = new PackGame();
        g.Add(sharks - 1);
        if (loss == "gate") g.Pack.RemoveSharks();
        else if (loss.StartsWith("kill")) g.Pack.OnSharkRIP(g.Pack.sharks[int.Parse(loss[5..])]!);
        g.Host.RunSeconds(2f);
        var before = g.ActiveSlots();
        g.Add();
        var added = g.ActiveSlots().Except(before).ToArray();
        Assert.Equal(new[] { expectedSlot }, added);
        Assert.Equal(expectedAfter, g.ActiveSlots());
        Assert.Equal(expectedAfter.Length - 1, g.Pack.sharkNum);
    }

    // A loss, a gate or an add in the middle of another one's aftermath (a hole left by a
    // loss, a shark still leaving through a gate, a shark swimming over to a vacated slot).
    // Steps: "add N", "kill SLOT", "remove", "wait SECONDS".
    [Theory]
    [InlineData("add 2; kill 1; wait 2; remove", 1)]          // the remove takes a swimming shark, not the hole's filler
    [InlineData("add 2; remove; wait 0.5; add", 3)]           // the add turns the leaving shark back
    [InlineData("add 4; kill 3; wait 1; remove", 3)]          // during the swim over
    [InlineData("add 3; kill 1; wait 1; add", 4)]             // during the swim over
    [InlineData("add 1; remove; kill 0", 0)]                  // the leaving shark does not take the lead
    public void The_count_always_equals_the_sharks_swimming_and_the_run_fails_only_when_none_is_left(string steps, int expected)
    {
        using var g = new PackGame();
        foreach (var step in steps.Split(';', StringSplitOptions.TrimEntries))
        {
            var w = step.Split(' ');
            switch (w[0])
            {
                case "add": g.Add(w.Length > 1 ? int.Parse(w[1]) : 1); break;
                case "kill": g.Pack.OnSharkRIP(g.Pack.sharks[int.Parse(w[1])]!); break;
                case "remove": g.Pack.RemoveSharks(); break;
                case "wait": g.Host.RunSeconds(float.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture)); break;
            }
            // Swimming: shown, and still able to touch things (a shark leaving through a gate is not).
            int swimming = g.Pack.sharks.Count(e => e is { IsDestroyed: false } && e.gameObject.ActiveSelf && e.boxCollider!.Enabled);
            Assert.True(swimming == g.Pack.sharkNum + 1, $"after \"{step}\": {swimming} sharks swim, the count says {g.Pack.sharkNum + 1}");
        }
        g.Host.RunSeconds(2.5f);
        Assert.Equal(expected, g.ActiveSlots().Length);
        Assert.Equal(expected, g.Pack.sharkNum + 1);

        // Then mines take the leader until nobody swims: the run fails with the last one, not before.
        for (int left = expected; left > 0; left--)
        {
            Assert.DoesNotContain("level_failed", g.Trace.ToString());
            g.Pack.OnSharkRIP(g.Pack.sharks[0]!);
            g.Host.RunSeconds(2.5f);
            Assert.Equal(left - 1, g.ActiveSlots().Length);
            Assert.Equal(left - 1, g.Pack.sharkNum + 1);
        }
        Assert.Single(g.Trace.ToString().Split('\n'), l => l.Contains("\"ev\":\"level_failed\""));
        // Nobody comes back after Game Over, not even through a +1 gate.
        g.Pack.AddSharks();
        g.Host.RunSeconds(2.5f);
        Assert.Empty(g.ActiveSlots());
        Assert.Equal(-1, g.Pack.sharkNum);
    }

    [Fact]
    public void A_full_pack_meeting_an_add_three_gate_gives_three_feedbacks_and_no_change()
    {
        using var g = new PackGame();
        var label = new SceneObject("MaxLabel").AddComponent<Text>();
        label.gameObject.SetActive(false);
        UIManager.Instance!.inGameUI!.maxSharkText = label;
        g.Add(4);
        g.Effects.Played.Clear();
        var ids = g.Pack.sharks.ToArray();

        for (int i = 0; i < 3; i++) g.Pack.AddSharks();
        g.Host.Step();

        Assert.Equal(4, g.Pack.sharkNum);
        Assert.Equal(ids, g.Pack.sharks);
        Assert.Equal(15, g.Effects.Played.Count);
        Assert.All(g.Effects.Played, p => Assert.Equal((1, new Vector3(2)), p));
        Assert.True(label.gameObject.ActiveSelf);
        g.Host.RunSeconds(2.2f);
        Assert.False(label.gameObject.ActiveSelf);
        Assert.Equal(Vector3.One, label.transform.LocalScale);
    }

    [Fact]
    public void Two_sharks_through_a_remove_two_gate_lose_the_second_then_the_leader_and_the_run_fails()
    {
        using var g = new PackGame();
        g.Motion.SetSharkSpeed(10);
        g.Host.RunSeconds(2.1f);
        g.Add();
        var second = g.Pack.sharks[1]!;
        g.Pack.RemoveSharks();
        g.Pack.RemoveSharks();
        g.Host.Step();
        Assert.Contains("\"ev\":\"level_failed\"", g.Trace.ToString());
        Assert.Null(g.Pack.sharks[0]);
        Assert.True(second.gameObject.ActiveSelf, "the second shark is still on its way out");
        g.Host.RunSeconds(1.05f);
        Assert.False(second.gameObject.ActiveSelf);
        g.Host.RunSeconds(1.5f);
        Assert.Equal(0f, g.Motion.splinefollower!.FollowSpeed, 3);
    }

    [Fact]
    public void The_leaders_death_sends_the_highest_occupied_slot_to_the_lead()
    {
        using var g = new PackGame();
        g.Add(3);
        var leader = g.Pack.sharks[0]!;
        var mover = g.Pack.sharks[3]!;
        g.Pack.OnSharkRIP(leader);
        Assert.Equal(2, g.Pack.sharkNum);
        // The mover holds the lead's entry at once; only its swim over takes time.
        Assert.Same(mover, g.Pack.sharks[0]);

        g.Host.RunSeconds(0.6f + 0.4f);
        float halfway = Vector3.Distance(mover.transform.Position, g.Pack.transforms[0].Position);
        float start = Vector3.Distance(g.Pack.transforms[3].Position, g.Pack.transforms[0].Position);
        Assert.InRange(halfway, 0.01f, start * 0.9f);

        g.Host.RunSeconds(0.5f);
        Assert.True(mover.IsDestroyed);
        Assert.Equal(new[] { 0, 1, 2 }, g.ActiveSlots());
        Assert.False(g.Pack.sharks[3]!.gameObject.ActiveSelf);
        Assert.True(leader.IsDestroyed || leader.transform.Parent == g.Game.Level.trash);
    }

    [Fact]
    public void A_shark_killed_twice_counts_once()
    {
        using var g = new PackGame();
        g.Add(2);
        var s = g.Pack.sharks[2]!;
        g.Pack.OnSharkRIP(s);
        g.Pack.OnSharkRIP(s);
        Assert.Equal(1, g.Pack.sharkNum);
        Assert.Single(g.Trace.ToString().Split('\n'), l => l.Contains("shark_killed"));
    }

    [Fact]
    public void A_shark_added_back_before_its_gate_leave_ends_stays_in_the_pack()
    {
        using var g = new PackGame();
        g.Add(3);
        g.Pack.RemoveSharks();
        g.Host.RunSeconds(0.3f);
        g.Add(); // slot 3 again: the shark still on its way out turns back
        g.Host.RunSeconds(1.5f);
        Assert.Equal(new[] { 0, 1, 2, 3 }, g.ActiveSlots());
    }

    [Theory]
    [InlineData(0.9f, 25f, 1.0f)]
    [InlineData(0.1f, -50f, 0f)]
    [InlineData(0f, 150f, 1f)]
    [InlineData(0.2f, 30f, 0.5f)]
    public void Booster_charge_stays_within_empty_and_full(float start, float change, float expected)
    {
        using var g = new PackGame();
        g.Pack.currentBoosterValue = start;
        if (change >= 0) g.Pack.AddBooster(change); else g.Pack.RemoveBooster(-change);
        Assert.Equal(expected, g.Pack.currentBoosterValue, 4);
        Assert.Contains("\"ev\":\"booster\"", g.Trace.ToString());
    }

    [Fact]
    public void A_bite_holds_the_prey_in_the_sharks_mouth()
    {
        using var g = new PackGame();
        var shark = g.Pack.sharks[0]!;
        var prey = new SceneObject("Swimmer").Transform;
        prey.Position = new Vector3(30, 0, 30);
        g.Pack.OnSharkEatAttack(prey, shark);
        Assert.Same(shark.mouth, prey.Parent);
        Assert.True(Vector3.Distance(shark.mouth!.Position, prey.Position) < 1e-3f);
    }

    [Fact]
    public void Each_fish_grows_the_carrier_and_lowers_it()
    {
        using var g = new PackGame();
        var carrier = g.Motion.sharkTransform!;
        g.Pack.OnSharkEatingBonu();
        g.Host.RunSeconds(0.6f);
        Assert.Equal(1.1f, carrier.LocalScale.X, 3);
        Assert.Equal(-0.1f, carrier.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData(1, 1.5f, false)]
    [InlineData(2, 1.3333f, true)]
    [InlineData(5, 3.3333f, true)]
    public void Merging_grows_the_leader_with_the_pack(int size, float scale, bool lowered)
    {
        using var g = new PackGame();
        // With the finish taken away, the dash has nowhere to go and says so.
        g.Game.Allow("no pack carrier or no finish");
        g.Add(size - 1);
        var leader = g.Pack.sharks[0]!;
        var others = g.Pack.sharks.Skip(1).ToArray();
        var carrier = g.Motion.sharkTransform!;
        // The merge grows the leader from 0.5 s to 1.7 s, but the dash starts at 1.5 s and takes
        // the leader on to its dash size; with no finish to dash along, the merged size holds.
        SceneObject.Destroy(EndTriggerManager.Instance!.gameObject);
        g.Host.World.Clear<EndTriggerManager>();
        g.Pack.MergeShark();
        g.Host.RunSeconds(1.8f);
        Assert.All(others, s => Assert.True(s!.IsDestroyed));
        Assert.Equal(scale, leader.transform.LocalScale.X, 3);
        if (lowered) Assert.Equal(carrier.LocalPosition.Y - size * 0.5f, leader.transform.LocalPosition.Y, 3);
        var follow = CameraManager.Instance!.thirdPersonFollowCash!;
        Assert.Same(g.Pack.virtualCamera!.Body, follow);
        g.Host.RunSeconds(3.3f);
        Assert.Equal(20f, follow.ShoulderOffset.Y, 3);
    }
}
