/*
 * Tests the gates on the track: what each type does to the pack, its label, the rules that stop
 * gates acting twice, sliding gates, and errors in level data. Each test hands level entries as
 * JSON to a TrackFixture, which builds the gates and records in f.Pack what they ask for. Sharks
 * are then put on a gate and the host is stepped, as a touch takes effect only in a step. Two
 * rules keep gates apart: a short lock in game time after a gate acts, and the closing of the
 * other gates in the same row.
 */
using Shoal.Tests.Game.Core;
using System.Numerics;
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Gates;

[Collection("Game")]
public class GateTests
{
    [Fact]
    public void Two_sharks_touching_one_gate_in_one_frame_act_once()
    {
        using var f = new TrackFixture("""{ "kind": "gate", "gateType": "add2Shark", "position": [0, 0, 10] }""");
        var a = f.Shark(); var b = f.Shark();
        // Both sharks are in place before the one step, so both touches fall in the same frame.
        TrackFixture.Put(a, -1, 10); TrackFixture.Put(b, 1, 10);
        f.Host.Step();
        Assert.Equal(2, f.Pack.adds);
        Assert.Equal(1, f.TraceCount("gate"));
        Assert.False(f.Find<BoxCollider>().Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    // Staggered, not one row: the lock alone keeps them apart.
    public void Neighbouring_gates_within_the_lock_act_once_and_the_second_works_once_game_time_has_passed(bool pausedMeanwhile)
    {
        using var f = new TrackFixture("""
            { "kind": "gate", "gateType": "add1Shark", "position": [-3, 0, 10] },
            { "kind": "gate", "gateType": "remove1Shark", "position": [3, 0, 12] }
            """);
        var a = f.Shark(); var b = f.Shark();
        TrackFixture.Put(a, -3, 10);
        f.Host.Step();
        f.Host.RunFrames(3);
        TrackFixture.Put(b, 3, 12);
        f.Host.Step();
        Assert.Equal((1, 0), (f.Pack.adds, f.Pack.removes));
        var second = f.Find<RemoveSharkGate>();
        // The second gate refused the touch but was not used up, so it can still work later.
        Assert.True(second.GetComponent<BoxCollider>()!.Enabled);

        if (pausedMeanwhile)
        {
            // A paused game holds the lock however much real time goes by.
            Time.timeScale = 0;
            f.Host.RunSeconds(1f);
            // Moving the shark away and back makes a new touch; one that merely stays on the gate
            // would not show whether the lock has ended.
            TrackFixture.Away(b); f.Host.Step();
            TrackFixture.Put(b, 3, 12); f.Host.Step();
            Assert.Equal(0, f.Pack.removes);
            Time.timeScale = 1;
        }

        // 0.25 s of game time outlasts the lock. In the paused case none of the earlier second
        // counted.
        f.Host.RunSeconds(0.25f);
        TrackFixture.Away(b); f.Host.Step();
        TrackFixture.Put(b, 3, 12); f.Host.Step();
        Assert.Equal((1, 1), (f.Pack.adds, f.Pack.removes));
    }

    [Theory]
    [InlineData(0.1f)]  // within the lock
    [InlineData(0.3f)]  // after it: a wide pack reaches the second gate late
    [InlineData(2f)]
    public void Gates_in_one_row_across_the_track_are_one_choice_the_first_passed_closes_the_others(float later)
    {
        // The first three gates form one row on a track turned by 5.7 degrees: 6 units sideways
        // shift z by 6 * tan(5.7°), about 0.6. So gates of one row need not share the same z.
        using var f = new TrackFixture("""
            { "kind": "gate", "gateType": "add2Shark", "position": [-6.1, 0, 10.6], "rotation": [0, 5.7, 0] },
            { "kind": "gate", "gateType": "remove2Shark", "position": [-0.1, 0, 10], "rotation": [0, 5.7, 0] },
            { "kind": "gate", "gateType": "add10Booster", "position": [6, 0, 9.4], "rotation": [0, 5.7, 0] },
            { "kind": "gate", "gateType": "remove1Shark", "position": [0, 0, 16] }
            """);
        var a = f.Shark(); var b = f.Shark();
        TrackFixture.Put(a, -6.1f, 10.6f);
        f.Host.Step();
        f.Host.RunSeconds(later);
        TrackFixture.Put(b, -0.1f, 10); f.Host.Step();
        TrackFixture.Put(b, 6, 9.4f); f.Host.Step();
        Assert.Equal((2, 0), (f.Pack.adds, f.Pack.removes));
        Assert.Empty(f.Pack.boostersAdded);
        // Find gives the first remove gate, the one in the row. No shark has used it, yet it is
        // closed.
        Assert.False(f.Find<RemoveSharkGate>().GetComponent<BoxCollider>()!.Enabled);

        // The next row down the track is a choice of its own.
        f.Host.RunSeconds(0.25f);
        // This gate stands 6 units further on and still works, so passing a row closes nothing
        // beyond it.
        TrackFixture.Put(b, 0, 16); f.Host.Step();
        Assert.Equal(1, f.Pack.removes);
    }

    [Theory]
    [InlineData(GateType.add1Shark, 1, 0, 0f, 0f)]
    [InlineData(GateType.add3Shark, 3, 0, 0f, 0f)]
    [InlineData(GateType.remove2Shark, 0, 2, 0f, 0f)]
    [InlineData(GateType.remove3Shark, 0, 3, 0f, 0f)]
    [InlineData(GateType.add5Booster, 0, 0, 5f, 0f)]
    [InlineData(GateType.add25Booster, 0, 0, 25f, 0f)]
    [InlineData(GateType.add50Booster, 0, 0, 50f, 0f)]
    [InlineData(GateType.remove10Booster, 0, 0, 0f, 10f)]
    [InlineData(GateType.remove20Booster, 0, 0, 0f, 20f)]
    public void Each_type_shows_its_label_and_applies_its_value_once(GateType type, int adds, int removes, float boosterIn, float boosterOut)
    {
        // Two gates of one type: the far one is used, and the near one stays untouched for
        // comparison.
        using var f = new TrackFixture($$"""
            { "kind": "gate", "gateType": "{{type}}", "position": [0, 0, 10] },
            { "kind": "gate", "gateType": "{{type}}", "position": [0, 0, 40] }
            """);
        var label = f.Find<GateBase>(1).textMaterial!.DrawMaterial!;
        Assert.Same(GatesData.Default.texture[(int)type], label.GetTexture(Material.BaseMap));

        var shark = f.Shark();
        TrackFixture.Put(shark, 0, 40);
        f.Host.Step();
        TrackFixture.Put(shark, 0, 40.3f);
        // The shark is still close to the gate while this runs, which gives time for the label to
        // fade and for a wrong second use to show.
        f.Host.RunSeconds(1.1f);

        Assert.Equal((adds, removes), (f.Pack.adds, f.Pack.removes));
        // A list of one entry checks the amount and also that it was applied once; types that
        // leave the booster alone expect an empty list.
        Assert.Equal(boosterIn > 0 ? new[] { boosterIn } : Array.Empty<float>(), f.Pack.boostersAdded);
        Assert.Equal(boosterOut > 0 ? new[] { boosterOut } : Array.Empty<float>(), f.Pack.boostersRemoved);
        // Shark gates fade their label; booster gates keep it.
        float expectedAlpha = GateTypes.IsBooster(type) ? 1f : GateBase.FadedLabelAlpha;
        Assert.Equal(expectedAlpha, label.GetColor(Material.BaseColor).a, 3);
        // The near gate's label must stay opaque, which would fail if both gates faded one shared
        // material.
        Assert.Equal(1f, f.Find<GateBase>(0).textMaterial!.DrawMaterial!.GetColor(Material.BaseColor).a);
    }

    [Fact]
    public void Every_type_builds_from_its_row_with_its_value_set_at_build_and_a_number_without_a_row_is_refused()
    {
        foreach (var type in Enum.GetValues<GateType>())
        {
            using var f = new TrackFixture($$"""{ "kind": "gate", "gateType": "{{type}}", "position": [0, 0, 10] }""");
            var row = GateTypes.Row(type);
            var gate = f.Find<GateBase>();
            Assert.Equal((type, row.GateClass, row.Value), (gate.gateType, gate.GetType(), gate.value));
        }
        // Types are numbered from 0, so Count is the first number without a row.
        Assert.Throws<ArgumentOutOfRangeException>(() => GateTypes.Row((GateType)GateTypes.Count));
    }

    [Fact]
    public void Every_type_has_its_own_readable_label()
    {
        var labels = GatesData.Default.texture;
        Assert.Equal(GateTypes.Count, labels.Length);
        // Pixels are compared as text, because Distinct on byte arrays would compare references
        // and find them all different.
        Assert.Equal(GateTypes.Count, labels.Select(t => Convert.ToBase64String(t.Pixels)).Distinct().Count());
        // Gains are green, losses red: the centre-left of the panel is background.
        var gain = labels[(int)GateType.add1Shark].GetPixel(30, GatesData.LabelHeight / 2);
        var loss = labels[(int)GateType.remove1Shark].GetPixel(30, GatesData.LabelHeight / 2);
        Assert.True(gain.g > gain.r && loss.r > loss.g);
    }

    [Fact]
    public void A_sliding_gate_keeps_sliding_between_its_points_after_use()
    {
        using var f = new TrackFixture("""{ "kind": "gate", "gateType": "add1Shark", "position": [0, 0, 10], "isMoveingGate": true, "pointsValues": [-3, 3], "time": 1 }""");
        var gate = f.Find<AddSharkGate>();
        f.Host.RunSeconds(0.5f);
        var shark = f.Shark();
        // The gate has been sliding for half a second, so the shark goes to where it is now.
        TrackFixture.Put(shark, gate.transform.Position.X, 10);
        f.Host.Step();
        Assert.Equal(1, f.Pack.adds);

        var xs = new List<float>();
        // 40 samples 0.1 s apart cover 4 s, enough to see it near both ends.
        for (int i = 0; i < 40; i++) { f.Host.RunSeconds(0.1f); xs.Add(gate.transform.LocalPosition.X); }
        Assert.All(xs, x => Assert.InRange(x, -3.001f, 3.001f));
        Assert.True(xs.Min() < -2.5f && xs.Max() > 2.5f, "the gate stopped sliding");
    }

    /// <summary>
    /// Each entry has one thing wrong. The last three give the type as the number 3 and fail for
    /// other reasons, so a number is accepted as well as a name.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "gate", "position": [0, 0, 1] }""", "missing \"gateType\"")]
    [InlineData("""{ "kind": "gate", "gateType": "add4Shark", "position": [0, 0, 1] }""", "\"gateType\" must be one of")]
    [InlineData("""{ "kind": "gate", "gateType": 3, "isMoveingGate": true, "time": 1, "position": [0, 0, 1] }""", "needs \"pointsValues\"")]
    [InlineData("""{ "kind": "gate", "gateType": 3, "isMoveingGate": true, "pointsValues": [-2, 2], "position": [0, 0, 1] }""", "\"time\" above 0")]
    [InlineData("""{ "kind": "gate", "gateType": 3, "pointsValues": [-2, 2, 0], "position": [0, 0, 1] }""", "must be [x, y]")]
    public void Bad_gate_entries_are_reported_with_their_entry(string entry, string expected)
    {
        using var watch = new WarningWatch(new World());
        ShoalGame.RegisterKinds();
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse("Levels/X.json", $$"""{ "levelType": 0, "track": [[0,0,0],[0,0,9]], "objects": [ {{entry}} ] }"""));
        // The message must name the entry's index and kind, so that the bad entry can be found in
        // the level file.
        Assert.Contains("objects[0] (gate)", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
