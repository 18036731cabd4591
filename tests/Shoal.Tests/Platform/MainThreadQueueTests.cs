using Shoal.Platform;

namespace Shoal.Tests.Platform;

public class MainThreadQueueTests
{
    public enum Case { WorkerOrder, ThrowingCall, TimeScaleZero, BeforeFirstFrame, ParameterisedFirst, RepostNextFrame }

    // What ran after one frame, in order, per case; "x" marks a call that threw.
    [Theory]
    [InlineData(Case.WorkerOrder, "a b c")]
    [InlineData(Case.ThrowingCall, "a c")]
    [InlineData(Case.TimeScaleZero, "a")]
    [InlineData(Case.BeforeFirstFrame, "a b")]
    [InlineData(Case.ParameterisedFirst, "p:1 a")]
    [InlineData(Case.RepostNextFrame, "a")]
    public void One_frame_runs_what_was_posted_in_order(Case c, string expected)
    {
        Log.WriteToConsole = false;
        var host = new GameHost();
        var queue = host.World.FindSystem<MainThreadQueue>()!;
        var ran = new List<string>();
        void Add(string s) { lock (ran) ran.Add(s); }
        switch (c)
        {
            case Case.WorkerOrder:
                // Posted from a worker thread through the world that started it.
                OnWorker(() => { foreach (var s in new[] { "a", "b", "c" }) MainThreadQueue.ForCaller()!.Post(() => Add(s)); });
                break;
            case Case.ThrowingCall:
                queue.Post(() => Add("a"));
                queue.Post(() => throw new InvalidOperationException("a queued call that throws"));
                queue.Post(() => Add("c"));
                break;
            case Case.TimeScaleZero:
                host.World.Clock.TimeScale = 0;
                queue.Post(() => Add("a"));
                break;
            case Case.BeforeFirstFrame:
                // Nothing has stepped yet; both calls must survive the first frame.
                queue.Post(() => Add("a"));
                queue.Post(() => Add("b"));
                break;
            case Case.ParameterisedFirst:
                queue.Post(() => Add("a"));
                queue.Post(p => Add("p:" + p), 1);
                break;
            case Case.RepostNextFrame:
                queue.Post(() => { Add("a"); queue.Post(() => Add("again")); });
                break;
        }
        host.Step();
        Assert.Equal(expected, string.Join(" ", ran));
        Assert.Equal(c == Case.ThrowingCall ? 1 : 0, queue.Failures);
        // The queue goes on working after a failure, and a re-posted call runs on the next frame.
        queue.Post(() => Add("later"));
        host.Step();
        Assert.EndsWith("later", string.Join(" ", ran));
        if (c == Case.RepostNextFrame) Assert.Equal("a again later", string.Join(" ", ran));
    }

    /// <summary>Runs <paramref name="work"/> on a thread of its own and waits for it.</summary>
    internal static void OnWorker(Action work)
    {
        var t = new Thread(() => work());
        t.Start();
        t.Join();
    }

    [Fact]
    public void On_a_fixed_clock_a_tracked_task_answers_at_the_next_frame()
    {
        var host = new GameHost();
        var queue = host.World.FindSystem<MainThreadQueue>()!;
        int frameRan = -1;
        var work = Task.Run(async () =>
        {
            await Task.Delay(200);
            MainThreadQueue.ForCaller()!.Post(() => frameRan = host.World.Clock.FrameCount);
        });
        queue.Track(work);
        host.Step();
        Assert.Equal(1, frameRan);
    }
}
