/*
 * Checks the life of particle effects by stepping a world at 60 frames per second and counting
 * what is alive. The Burst helper builds a system that emits from a burst and waits for Play.
 * Emission and particle life run on separate clocks: a system can have stopped playing while its
 * particles still live, and the stop action waits for those, including the children's.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Tests.Platform.Particles;

public class ParticleSystemTests
{
    // Built as a template would be: fields are filled before the component wakes.
    private static ParticleSystem Burst(SceneObject o, int n, float lifetime)
    {
        // The scope lasts until the method returns, which holds back waking until the fields below
        // are set.
        using var _ = o.World.Building();
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Duration = 0.5f;
        // With no steady rate the burst is the sole source, so the particle counts are exact.
        ps.RateOverTime = 0;
        ps.StartLifetime = lifetime;
        ps.Shape = ParticleShape.Sphere;
        ps.Bursts.Add(new ParticleBurst(0, n));
        return ps;
    }

    [Fact]
    public void Burst_emits_its_count_and_the_particles_die_after_their_lifetime()
    {
        var world = new World(seed: 3);
        var ps = Burst(new SceneObject("fx"), 12, 1f);
        ps.Play();
        ps.Bursts.Add(new ParticleBurst(0.2f, 0));   // added while playing: must not break emission
        world.Step(1 / 60f);
        Assert.Equal(12, ps.ParticleCount);
        // With the step above that makes 51 steps, past the 0.5 s duration but short of the 1 s
        // lifetime.
        for (int i = 0; i < 50; i++) world.Step(1 / 60f);   // 0.85 s
        Assert.Equal(12, ps.ParticleCount);
        Assert.False(ps.IsPlaying);                          // one cycle of 0.5 s, not looping
        Assert.True(ps.IsAlive());
        // 63 steps in all, or 1.05 s.
        for (int i = 0; i < 12; i++) world.Step(1 / 60f);   // past 1 s
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Stop_action_destroy_removes_the_object_and_its_children_when_done()
    {
        var world = new World();
        var root = new SceneObject("fx");
        var ps = Burst(root, 5, 0.3f);
        ps.StopAction = ParticleStopAction.Destroy;
        var child = new SceneObject("sparks", root.Transform);
        var sub = Burst(child, 3, 0.6f);
        ps.Play();                                            // plays the child too
        world.Step(1 / 60f);
        Assert.Equal(3, sub.ParticleCount);
        // 26 steps make 0.43 s, between the root's 0.3 s lifetime and the child's 0.6 s.
        for (int i = 0; i < 25; i++) world.Step(1 / 60f);   // the root's own particles are gone at 0.3 s
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(root.IsDestroyed);                      // waits for the child's sparks
        // 56 steps make 0.93 s, so the child's particles have died too and the root may go, taking
        // the child with it.
        for (int i = 0; i < 30; i++) world.Step(1 / 60f);
        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Empty(RenderWorld.Of(world).ParticleSystems.Items);
    }

    [Fact]
    public void Scale_of_the_object_sizes_the_effect_and_gravity_pulls_down()
    {
        var world = new World();
        var o = new SceneObject("fx");
        o.Transform.LocalScale = new Vector3(3);
        o.Transform.Position = new Vector3(2, 0, 40);
        var ps = Burst(o, 4, 5f);
        // No start speed and a point shape leave gravity as the one thing that moves the
        // particles, so x stays at the object's 2.
        ps.StartSpeed = 0;
        ps.StartSize = 0.5f;
        ps.GravityModifier = 1;
        ps.Shape = ParticleShape.Point;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Play();
        for (int i = 0; i < 30; i++) world.Step(1 / 60f);
        foreach (var p in ps.Particles)
        {
            // Start size 0.5 times the object's scale of 3.
            Assert.Equal(1.5f, p.WorldSize, 4);
            Assert.True(p.WorldPosition.Y < -0.5f);
            Assert.Equal(2f, p.WorldPosition.X, 4);
        }
    }
}
