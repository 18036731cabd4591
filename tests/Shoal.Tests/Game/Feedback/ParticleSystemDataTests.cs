/*
 * Tests the table of particle effects that the game plays by index: where a copy lands, its size,
 * rotation and parent, its delayed start, and its reuse. Each test builds a seeded world and a
 * table from its resources, calls one of the PlayFXs forms, then looks the copy up in the world's
 * object list by name or as the newest root. Time moves only through world.Step, so delays and
 * lifetimes are counted in steps of 1/60 s. Warnings are watched through the base class, and a
 * test that expects one has to allow it first.
 */
using System.Numerics;
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Feedback;

[Collection("Game")]
public class ParticleSystemDataTests : BareWorlds
{
    private const float Step = 1 / 60f;
    private static readonly Vector3 Shark = new(2, 0, 40);
    private static readonly Vector3 Up = new(0, 0.5f, 0);

    private (World, ParticleSystemData) NewWorld()
    {
        var world = Watched(new World(seed: 5));
        return (world, EffectTemplates.CreateTable(world.Resources));
    }

    /// <summary>
    /// Takes the last live match in the world's list, so an earlier copy of the same name is passed
    /// over.
    /// </summary>
    private static SceneObject Newest(World world, string name) => world.Objects.Last(o => !o.IsDestroyed && o.Name == name);

    /// <summary>
    /// For tests that know an effect by its index alone. The parent check skips the child systems
    /// that belong to a copy.
    /// </summary>
    private static SceneObject NewestRoot(World world) => world.Objects.Last(o => !o.IsDestroyed && o.Transform.Parent == null);

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void An_offset_effect_lands_beside_the_shark_with_its_size_and_rotation()
    {
        var (world, fx) = NewWorld();
        fx.PlayFXs(Shark, Up, 7, new Vector3(4, 4, 4), new Vector3(-90, 0, 0));
        var copy = Newest(world, "FX_Upgrade").Transform;
        AssertNear(new Vector3(2, 0.5f, 40), copy.Position);
        AssertNear(new Vector3(4, 4, 4), copy.LocalScale);
        // Compares the angle between the rotations, because a quaternion and its negative are the
        // same rotation but differ in their components.
        Assert.True(MathX.Angle(MathX.Euler(-90, 0, 0), copy.Rotation) < 0.01f);
        // Its local up (+z, as authored) now points up the world.
        AssertNear(Vector3.UnitY, copy.TransformDirection(Vector3.UnitZ));
        Assert.True(copy.SceneObject.GetComponent<ParticleSystem>()!.IsPlaying);
    }

    [Fact]
    public void The_plain_form_has_no_rotation_and_the_parent_form_keeps_the_world_placement()
    {
        var (world, fx) = NewWorld();
        fx.PlayFXs(Shark, Up, 9, Vector3.One);
        var plain = Newest(world, "FX_MineBlast").Transform;
        AssertNear(new Vector3(2, 0.5f, 40), plain.Position);
        Assert.Equal(Quaternion.Identity, plain.Rotation);
        Assert.Null(plain.Parent);

        var holder = new SceneObject("fxHoulder");
        holder.Transform.Position = new Vector3(0, 1, 30);
        // The holder is moved and scaled on purpose. To stay at (2, 0, 40) with world size 1, the
        // child needs local position (1, -0.5, 5) and local scale 0.5.
        holder.Transform.LocalScale = new Vector3(2, 2, 2);
        fx.PlayFXs(Shark, Vector3.Zero, 12, Vector3.One, holder.Transform);
        var child = holder.Transform.Children.Single();
        AssertNear(Shark, child.Position);
        AssertNear(Vector3.One, child.LossyScale);
        Assert.True(child.SceneObject.GetComponent<ParticleSystem>()!.IsPlaying);
    }

    [Fact]
    public void The_delayed_form_creates_the_copy_at_once_and_starts_it_after_real_seconds_even_when_paused()
    {
        var (world, fx) = NewWorld();
        // With game time stopped, only a delay counted in real seconds can run out.
        world.Clock.TimeScale = 0f;
        fx.PlayFXs(Shark, Vector3.Zero, 5, new Vector3(3, 3, 3), 0.5f);
        var ps = Newest(world, "FX_PickUp").GetComponent<ParticleSystem>()!;
        Assert.False(ps.IsPlaying);
        // 24 steps are 0.4 s, short of the 0.5 s delay; the 8 after them make 32 steps, about 0.53
        // s.
        for (int i = 0; i < 24; i++) world.Step(Step);
        Assert.False(ps.IsPlaying);
        for (int i = 0; i < 8; i++) world.Step(Step);
        Assert.True(ps.IsAlive());
    }

    [Fact]
    public void Every_play_makes_a_new_copy_and_a_bad_index_only_warns()
    {
        var (world, fx) = NewWorld();
        fx.PlayFXs(Shark, Vector3.Zero, 5, Vector3.One);
        fx.PlayFXs(Shark, Vector3.Zero, 5, Vector3.One);
        world.Step(Step);
        // The first copy is still showing when the second play comes, so it can't be reused and
        // two copies exist.
        Assert.Equal(2, world.Objects.Count(o => !o.IsDestroyed && o.Name == "FX_PickUp"));
        Allow("no effect at index");
        fx.PlayFXs(Shark, Vector3.Zero, 17, Vector3.One);
        fx.PlayFXs(Shark, Vector3.Zero, -1, Vector3.One);
        Assert.Equal(2, world.Objects.Count(o => !o.IsDestroyed && o.Name == "FX_PickUp"));
        // Shortens each expected warning to its index and leaves other text whole, so a stray
        // warning fails the comparison and shows itself. The order must match the calls.
        Assert.Equal(new[] { "index 17", "index -1" }, Warnings().Select(w => w.Contains("index 17") ? "index 17" : w.Contains("index -1") ? "index -1" : w));
    }

    // Index, size and rotation as the game plays each effect; the unused ones at size 1.
    [Theory]
    [InlineData(0, 6f, 0f)]
    [InlineData(1, 3f, -90f)]
    [InlineData(2, 4f, 0f)]
    [InlineData(5, 3f, -90f)]
    [InlineData(6, 5f, 0f)]
    [InlineData(7, 4f, -90f)]
    [InlineData(9, 1f, 0f)]
    [InlineData(12, 1f, 0f)]
    [InlineData(13, 10f, 0f)]
    [InlineData(15, 1f, 0f)]
    [InlineData(16, 1f, 0f)]
    public void Every_effect_shows_particles_then_goes_and_plays_again_from_the_same_copy(int id, float size, float tilt)
    {
        var (world, fx) = NewWorld();
        fx.PlayFXs(Shark, Vector3.Zero, id, new Vector3(size), new Vector3(tilt, 0, 0));
        var copy = NewestRoot(world);
        Assert.StartsWith("FX_", copy.Name);
        var systems = copy.GetComponentsInChildren<ParticleSystem>();
        int most = 0;
        // 600 steps are 10 s; the loop ends early once the copy has switched itself off.
        for (int i = 0; i < 600 && copy.ActiveInHierarchy; i++)
        {
            world.Step(Step);
            // Keeps the peak count, since the particles have gone again by the time the loop ends.
            if (copy.ActiveInHierarchy) most = Math.Max(most, systems.Sum(s => s.ParticleCount));
        }
        Assert.False(copy.ActiveInHierarchy, $"effect {id} was still showing after 10 s");
        Assert.Equal(0, systems.Sum(s => s.ParticleCount));
        Assert.True(most >= 5, $"effect {id} showed {most} particles");

        // The next play of the effect, elsewhere, is the same copy shown again: no new objects.
        int objects = world.Objects.Count(o => !o.IsDestroyed);
        var elsewhere = Shark + new Vector3(0, 0, 25);
        fx.PlayFXs(elsewhere, Vector3.Zero, id, new Vector3(size), new Vector3(tilt, 0, 0));
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(objects, world.Objects.Count(o => !o.IsDestroyed));
        AssertNear(elsewhere, copy.Transform.Position);
        // The replay gets two steps to emit before its particles are counted.
        world.Step(Step);
        world.Step(Step);
        Assert.True(systems.Sum(s => s.ParticleCount) > 0, $"effect {id} showed nothing when played again");
    }
}
