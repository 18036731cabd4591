/*
 * Tests the display shark on a bare host, by reading its rotation and the animator's
 * "RandomValue", which leaves 0 for a moment to start an idle.
 */
using System.Numerics;
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Finale;

[Collection("Game")]
public class SharkUIControllerTests
{
    [Fact]
    public void The_display_shark_turns_once_per_rotSpeed_and_pulses_an_idle_from_1_to_4_every_3_1_s()
    {
        var host = new GameHost(seed: 3);
        host.World.MakeCurrent();
        var o = new SceneObject("DisplayShark");
        var animator = o.AddComponent<Animator>();
        animator.AddInteger("RandomValue");
        var ui = o.AddComponent<SharkUIController>();
        ui.animator = animator;
        ui.rotSpeed = 4;
        host.Step();

        host.RunSeconds(1f);
        // At 4 s per turn, one second is 90 degrees, give or take 3.
        Assert.InRange(MathX.ToEuler(o.Transform.LocalRotation).Y, 87f, 93f);
        var seen = new HashSet<int>();
        for (int cycle = 0; cycle < 12; cycle++)
        {
            // Pulses come 3.1 s apart, so 3.5 s is enough to catch the next.
            host.RunUntil(() => animator.GetInteger("RandomValue") != 0, 3.5f);
            int v = animator.GetInteger("RandomValue");
            Assert.InRange(v, 1, 4);
            Assert.Equal(v, ui.LastIdle);
            seen.Add(v);
            host.RunSeconds(0.15f);
            Assert.Equal(0, animator.GetInteger("RandomValue"));
        }
        Assert.True(seen.Count >= 3);
    }
}
