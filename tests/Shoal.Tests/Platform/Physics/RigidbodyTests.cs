/*
 * Checks rigid bodies under explosions, gravity and stopped time. Body places an object in the
 * world created just before it and can turn gravity off, so that an explosion's effect is seen
 * alone. Velocities are read directly, while positions change as the world is stepped.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Tests.Platform.Physics;

public class RigidbodyTests
{
    private static Rigidbody Body(Vector3 at, bool gravity = true)
    {
        var o = SceneObject.Create("piece", null, at);
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        return rb;
    }

    [Fact]
    public void Explosion_pushes_away_and_up_falling_off_with_distance_and_not_beyond_the_radius()
    {
        var world = new World();
        var near = Body(new Vector3(2, 0, 0), gravity: false);
        var far = Body(new Vector3(-6, 0, 0), gravity: false);
        var outside = Body(new Vector3(0, 0, 30), gravity: false);
        // The bodies lie 2, 6 and 30 from the centre with a radius of 10. All are level with it,
        // so any upward speed comes from the upwards modifier.
        foreach (var rb in new[] { near, far, outside })
            rb.AddExplosionForce(600, Vector3.Zero, 10, upwardsModifier: 1f);
        world.Step(1 / 60f);

        Assert.True(near.Velocity.X > 0 && near.Velocity.Y > 0);
        Assert.True(far.Velocity.X < 0 && far.Velocity.Y > 0);
        Assert.True(near.Velocity.Length() > far.Velocity.Length());
        Assert.Equal(Vector3.Zero, outside.Velocity);
        Assert.True(near.Transform.Position.X > 2);
    }

    [Fact]
    public void Explosion_impulse_with_no_upward_modifier_points_straight_away()
    {
        var world = new World();
        var rb = Body(new Vector3(3, 4, 0), gravity: false);
        rb.Mass = 2;
        // An impulse changes the velocity at once, so no step is needed before reading it. The
        // body is 5 away, and 10 / 2 = 5 along (0.6, 0.8) gives (3, 4).
        rb.AddExplosionForce(10, Vector3.Zero, 0, 0, ForceMode.Impulse);
        Assert.Equal(3f, rb.Velocity.X, 4);   // full strength at radius 0, divided by mass, along (0.6, 0.8)
        Assert.Equal(4f, rb.Velocity.Y, 4);
    }

    [Fact]
    public void Gravity_pulls_free_bodies_down_and_leaves_kinematic_ones_alone()
    {
        var world = new World();
        var free = Body(new Vector3(0, 10, 0));
        var held = Body(new Vector3(5, 10, 0));
        // Set before the explosion, so that neither the blast nor gravity may move this body; its
        // position is compared exactly.
        held.IsKinematic = true;
        held.AddExplosionForce(1000, new Vector3(5, 9, 0), 5);
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);

        // After 1 s the exact fall is 4.905. Moving in 60 steps shifts that slightly, and the
        // range allows for it.
        Assert.InRange(free.Transform.Position.Y, 10 - 5.1f, 10 - 4.8f);   // about g t^2 / 2
        Assert.Equal(-9.81f, free.Velocity.Y, 2);
        Assert.Equal(new Vector3(5, 10, 0), held.Transform.Position);
    }

    [Fact]
    public void Paused_time_freezes_bodies()
    {
        var world = new World();
        var rb = Body(new Vector3(0, 10, 0));
        rb.Velocity = new Vector3(3, 0, 0);
        // With time scale 0 the steps advance no game time, so neither the velocity of 3 nor
        // gravity changes the position.
        world.Clock.TimeScale = 0;
        for (int i = 0; i < 30; i++) world.Step(1 / 60f);
        Assert.Equal(new Vector3(0, 10, 0), rb.Transform.Position);
    }
}
