using Shoal.Platform;

namespace Shoal.Tests.Platform;

public class ClockTests
{
    private sealed class Waiter : Component
    {
        public int Woke = -1;
        public IEnumerator<Wait> Sleep(float seconds)
        {
            yield return Wait.Seconds(seconds);
            Woke = World.Clock.FrameCount;
        }
    }

    [Fact]
    public void After_600000_seconds_every_frame_still_moves_the_clock_and_timers_keep_their_time()
    {
        var world = new World();
        world.MakeCurrent();
        world.Clock.JumpTo(600_000);
        var o = new SceneObject("waiter");
        var w = o.AddComponent<Waiter>();
        var doomed = new SceneObject("doomed");
        world.Step(1 / 60f);
        int start = world.Clock.FrameCount;
        w.StartCoroutine(w.Sleep(0.1f));
        SceneObject.Destroy(doomed, 0.05f);
        double before = world.Clock.Time;
        for (int i = 0; i < 12; i++)
        {
            double t = world.Clock.Time;
            world.Step(1 / 60f);
            Assert.True(world.Clock.Time > t, $"frame {i} did not move the clock at {t} s");
        }
        Assert.Equal(12 / 60.0, world.Clock.Time - before, 6);
        Assert.InRange(w.Woke - start, 6, 7);
        Assert.True(doomed.IsDestroyed);
    }
}
