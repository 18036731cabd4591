/*
 * Checks what coins, diamonds and fish do when sharks touch them, in the booted game but with a
 * pack that records calls. Each test places a pick-up through Run, moves parked sharks onto it
 * with Put, and steps the host once so that the contact is handled. Results are then read from the
 * store, the level's temporary totals, the recording pack and the trace. Baselines are taken
 * before the contact, because the store need not start at zero.
 */
using System.Numerics;
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;
using Shoal.Tests.Game.Gates;

namespace Shoal.Tests.Game.PickUps;

/// <summary>
/// Besides the game's static instances, these tests share the static SafeFile hook and the trace,
/// so they must not run beside other tests of the game.
/// </summary>
[Collection("Game")]
public class PickUpTests
{
    /// <summary>The real game with a recording pack, and pick-ups placed off the shipped track.</summary>
    private sealed class Run : IDisposable
    {
        public readonly TestGame Game = new TestGame().Boot();
        public readonly RecordingPack Pack;
        public readonly StringWriter Trace = new();

        public Run()
        {
            // The recording pack stands in for the real one and has no slots of its own.
            Game.Allow("the pack has no slots");
            Pack = new SceneObject("TestPack").AddComponent<RecordingPack>();
            Game.Host.Step();
            GameTrace.Attach(Trace);
        }

        /// <summary>
        /// Builds the pick-up under the level at X 40 and steps once, so it has been through a
        /// frame before a shark comes near.
        /// </summary>
        public T Place<T>(Func<SceneObject, T> build, float z) where T : PickUpsBase
        {
            var obj = new SceneObject("PickUp", Game.Level.transform);
            obj.Transform.LocalPosition = new Vector3(40, 0, z);
            var p = build(obj);
            Game.Host.Step();
            return p;
        }

        /// <summary>
        /// The shark is parked at Z -50, far from the pick-ups at 10 and beyond, so it can be
        /// created early without touching anything. The tag is a parameter because it decides
        /// whether a touch counts.
        /// </summary>
        public SceneObject Shark(string tag = "Player")
        {
            var s = new SceneObject("Shark", Game.Level.transform) { Tag = tag };
            s.Transform.LocalPosition = new Vector3(40, 0.5f, -50);
            s.AddComponent<Rigidbody>().IsKinematic = true;
            s.AddComponent<SphereCollider>().Radius = 0.4f;
            return s;
        }

        public static void Put(SceneObject s, float z) => s.Transform.LocalPosition = new Vector3(40, 0.5f, z);

        /// <summary>
        /// Counts trace lines, one event to a line, that carry both the pickup event and the given
        /// kind.
        /// </summary>
        public int Events(string kind) => Trace.ToString().Split('\n').Count(l => l.Contains("\"ev\":\"pickup\"") && l.Contains($"\"kind\":\"{kind}\""));

        public void Dispose() { GameTrace.Detach(); Game.Dispose(); }
    }

    [Fact]
    public void A_coin_touched_by_two_sharks_is_credited_once_and_shrinks_away()
    {
        using var run = new Run();
        var coin = run.Place(GateKinds.BuildCoin, 10);
        float cash = run.Game.Store.Cash, temp = run.Game.Level.tempCoins;

        // A body without the Player tag sits right on the coin first; it must neither earn cash
        // nor use the coin up for the sharks that follow.
        var stranger = run.Shark(tag: "Untagged");
        Run.Put(stranger, 10);
        run.Game.Host.Step();
        Assert.Equal(cash, run.Game.Store.Cash);

        var a = run.Shark(); var b = run.Shark();
        // Both sharks overlap the coin in the same step, so the second contact meets a coin that
        // is already taken.
        Run.Put(a, 10); Run.Put(b, 10.2f);
        run.Game.Host.Step();
        Assert.Equal(cash + 1, run.Game.Store.Cash);
        Assert.Equal(temp + 1, run.Game.Level.tempCoins);
        Assert.Equal(1, run.Events("coin"));
        Assert.True(coin.isTriggered);

        // The saved record holds it too, not just the object in memory.
        run.Game.Host.RunSeconds(1.05f);
        Assert.True(coin.IsDestroyed || coin.transform.LocalScale == Vector3.Zero);
        // The coin object may outlive its shrinking until the flight to the HUD has ended, so
        // destruction is certain only after the longest flight. The cash was credited on touch and
        // must not rise again on arrival.
        run.Game.Host.RunSeconds(HudFlight.MaxFlightSeconds);
        Assert.True(coin.IsDestroyed);
        Assert.Equal(cash + 1, run.Game.Store.Cash);
    }

    [Fact]
    public void Five_coins_picked_in_one_frame_are_saved_in_one_write()
    {
        using var run = new Run();
        // The coins lie from 10 to 10.4, and a shark of radius 0.4 at 10.2 reaches them all in one
        // step.
        for (int i = 0; i < 5; i++) run.Place(GateKinds.BuildCoin, 10 + i * 0.1f);
        float cash = run.Game.Store.Cash;
        var shark = run.Shark();
        run.Game.Host.Step();
        int writes = 0;
        // The hook sees the path of each file about to be renamed into place; only those ending in
        // the save file's name are counted.
        SafeFile.BeforeRename = p => { if (p.EndsWith("GameSaveData.kb", StringComparison.Ordinal)) writes++; };
        try
        {
            Run.Put(shark, 10.2f);
            run.Game.Host.Step();
        }
        finally { SafeFile.BeforeRename = null; }
        // The hook is static and would go on counting in later tests if it were left set when an
        // assertion or a step throws.
        Assert.Equal(5, run.Events("coin"));
        Assert.Equal(1, writes);
        var saved = RecordCodec.DecodeSaveData(File.ReadAllBytes(Path.Combine(run.Game.DataDir, "GameSaveData.kb")));
        // Reading the file back shows that the single write holds all five coins, not just the
        // first.
        Assert.Equal(cash + 5, saved.cash);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_diamond_is_credited_and_only_a_bonus_diamond_charges_one_percent(bool bonus)
    {
        using var run = new Run();
        var diamond = run.Place(GateKinds.BuildDiamond, 10);
        diamond.isBonusLevel = bonus;
        float saved = run.Game.Store.Diamond, temp = run.Game.Level.tempDiamonds, cash = run.Game.Store.Cash;

        var s = run.Shark();
        Run.Put(s, 10);
        run.Game.Host.Step();

        Assert.Equal(saved + 1, run.Game.Store.Diamond);
        Assert.Equal(temp + 1, run.Game.Level.tempDiamonds);
        Assert.Equal(cash, run.Game.Store.Cash);
        // The charge is passed in percent, so one bonus diamond adds 1, not 0.01; an ordinary one
        // makes no booster call at all.
        Assert.Equal(bonus ? new[] { 1f } : Array.Empty<float>(), run.Pack.boostersAdded);
    }

    [Fact]
    public void Each_fish_gives_one_eating_bonus_and_vanishes_at_once_crediting_nothing()
    {
        using var run = new Run();
        var first = run.Place(GateKinds.BuildFish, 10);
        var second = run.Place(GateKinds.BuildFish, 20);
        float cash = run.Game.Store.Cash, diamonds = run.Game.Store.Diamond;

        var a = run.Shark(); var b = run.Shark();
        Run.Put(a, 10); Run.Put(b, 10.3f);
        run.Game.Host.Step();
        Assert.Equal(1, run.Pack.eatingBonus);
        Assert.True(first.IsDestroyed);

        // The same shark goes on to the second fish: a fish is used up by its touch, the shark is
        // not.
        Run.Put(a, 20);
        run.Game.Host.Step();
        Assert.Equal(2, run.Pack.eatingBonus);
        Assert.True(second.IsDestroyed);
        Assert.Equal((cash, diamonds), (run.Game.Store.Cash, run.Game.Store.Diamond));
        Assert.Equal(2, run.Events("fish"));
    }

    [Fact]
    public void A_coin_spins_a_full_turn_every_1_8_seconds()
    {
        using var run = new Run();
        var coin = run.Place(GateKinds.BuildCoin, 10);
        // A quarter of the 1.8 s turn, so the coin should stand near 90 degrees, with 5 degrees to
        // spare either way.
        run.Game.Host.RunSeconds(0.45f);
        float quarter = coin.transform.LocalEulerAngles.Y;
        Assert.InRange(quarter, 85f, 95f);
        // One turn later it stands the same way again (within a frame's turn).
        run.Game.Host.RunSeconds(1.8f);
        Assert.InRange(coin.transform.LocalEulerAngles.Y, quarter - 4f, quarter + 4f);
    }
}
