using System.Diagnostics;
using Shoal.Platform;

namespace Shoal.Bench;

/// <summary>Steps a host headless and reports the cost of a frame and what it allocates.</summary>
public static class FrameBench
{
    public sealed record Result(string Name, int Frames, double MedianUs, double P99Us, double MaxUs, double BytesPerFrame);

    public static Result Measure(string name, GameHost host, int warmupFrames, int frames)
    {
        host.RunFrames(warmupFrames);
        var samples = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step();
            sw.Stop();
            samples[i] = sw.Elapsed.TotalMilliseconds * 1000.0;
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Array.Sort(samples);
        return new Result(name, frames, samples[frames / 2], samples[Math.Min(frames - 1, (int)(frames * 0.99))],
            samples[^1], (after - before) / (double)frames);
    }

    public static void Print(Result r)
        => Console.WriteLine($"{r.Name,-34} frames {r.Frames,6}  median {r.MedianUs,9:0.0} us  p99 {r.P99Us,9:0.0} us  max {r.MaxUs,9:0.0} us  alloc {r.BytesPerFrame,8:0.0} B/frame");
}
