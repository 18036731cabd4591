using System.Diagnostics;
using Shoal.Platform;

namespace Shoal.Bench;

/// <summary>One measured figure beside the target it is held to.</summary>
public sealed record Check(string What, double Value, string Unit, double Limit, bool AtMost = true)
{
    public bool Pass => AtMost ? Value <= Limit : Value >= Limit;
    public override string ToString()
        => $"    {What,-36} {Value,10:0.0} {Unit,-8} target {(AtMost ? "<=" : ">=")} {Limit,8:0.#} {Unit,-8} {(Pass ? "ok" : "MISSED")}";
}

/// <summary>A scenario's timings (per frame or per operation), what it allocated, and its targets.</summary>
public sealed record Result(string Name, int Frames, double MedianUs, double P99Us, double MaxUs, double BytesPerFrame)
{
    public string? Extra { get; init; }
    public List<Check> Checks { get; } = new();
    public Result With(Check c) { Checks.Add(c); return this; }
}

/// <summary>Steps a host headless and reports the cost of a frame and what it allocates.</summary>
public static class FrameBench
{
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
        var (med, p99, max) = Stats(samples);
        return new Result(name, frames, med, p99, max, (after - before) / (double)frames);
    }

    /// <summary>Median, 99th percentile (nearest rank) and worst of the samples; sorts them.</summary>
    public static (double Median, double P99, double Max) Stats(double[] samples)
    {
        if (samples.Length == 0) return (0, 0, 0);
        Array.Sort(samples);
        int n = samples.Length;
        return (samples[n / 2], samples[Math.Clamp((int)Math.Ceiling(0.99 * n) - 1, 0, n - 1)], samples[^1]);
    }

    public static void Print(Result r)
    {
        Console.WriteLine($"{r.Name,-44} n {r.Frames,6}  median {r.MedianUs,9:0.0} us  p99 {r.P99Us,9:0.0} us  max {r.MaxUs,9:0.0} us  alloc {r.BytesPerFrame,10:0.0} B");
        if (r.Extra != null) Console.WriteLine("    " + r.Extra);
        foreach (var c in r.Checks) Console.WriteLine(c);
    }
}
