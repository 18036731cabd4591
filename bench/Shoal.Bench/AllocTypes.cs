using System.Diagnostics.Tracing;
using Shoal.Platform;

namespace Shoal.Bench;

/// <summary>Names the types the steady stretch of a run allocates, from the runtime's sampled allocation events.</summary>
public static class AllocTypes
{
    private sealed class Listener : EventListener
    {
        public readonly Dictionary<string, long> Bytes = new();
        public bool On;
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
            lock (Bytes) Bytes[name] = Bytes.GetValueOrDefault(name) + 100_000;
        }
    }

    public static void Run(int rounds)
    {
        using var l = new Listener();
        var lines = new Dictionary<string, int>();
        Action<LogLevel, string> sink = (_, m) => { if (l.On) lines[m.Length > 40 ? m[..40] : m] = lines.GetValueOrDefault(m.Length > 40 ? m[..40] : m) + 1; };
        Log.AddSink(sink);
        for (int r = 0; r < rounds; r++)
        {
            var host = Scenarios.Boot(out int frames);
            host.RunFrames(frames / 3);
            l.On = true;
            host.RunFrames(frames / 3);
            l.On = false;
            host.Dispose();
        }
        Log.RemoveSink(sink);
        foreach (var (k, v) in l.Bytes.OrderByDescending(p => p.Value).Take(25)) Console.WriteLine($"{v / 1000,8} kB  {k}");
        foreach (var (k, v) in lines.OrderByDescending(p => p.Value).Take(10)) Console.WriteLine($"{v,8} log lines  {k}");
    }
}

/// <summary>Bytes each component type allocates in its Update and LateUpdate, called once more beside the frame (a diagnostic only).</summary>
public static class AllocByComponent
{
    public static void Run()
    {
        var host = Scenarios.Boot(out int frames);
        host.RunFrames(frames / 3);
        var update = typeof(Component).GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        var late = typeof(Component).GetMethod("LateUpdate", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        var bytes = new Dictionary<string, long>();
        var comps = new List<Component>();
        int n = 200;
        for (int f = 0; f < n; f++)
        {
            host.Step();
            comps.Clear();
            foreach (var o in host.World.Objects)
                if (!o.IsDestroyed && o.ActiveInHierarchy) o.GetComponents<Component>(comps);
            foreach (var c in comps)
            {
                if (c.IsDestroyed || !c.Enabled) continue;
                long before = GC.GetAllocatedBytesForCurrentThread();
                update.Invoke(c, null);
                late.Invoke(c, null);
                long d = GC.GetAllocatedBytesForCurrentThread() - before;
                var k = c.GetType().Name;
                bytes[k] = bytes.GetValueOrDefault(k) + d;
            }
        }
        foreach (var (k, v) in bytes.OrderByDescending(p => p.Value).Take(15)) Console.WriteLine($"{v / (double)n,10:F1} B/frame  {k}");
    }
}
