/*
 * Finds where the headless game makes garbage. Each of the three diagnostics boots the game
 * through Scenarios.Boot and plays a third of the run unmeasured before taking figures. AllocTypes
 * listens to the runtime's events, so it names the allocated types but only estimates their bytes.
 * AllocByComponent and AllocByPhase read the thread's allocation counter around each call, so they
 * charge the bytes to the code that ran. Each adds up per key and prints the largest rows.
 */
using System.Diagnostics.Tracing;
using Shoal.Platform;

namespace Shoal.Bench;

/// <summary>Names the types the steady stretch of a run allocates, from the runtime's sampled allocation events.</summary>
public static class AllocTypes
{
    private sealed class Listener : EventListener
    {
        /// <summary>
        /// Field initialisers run before the base constructor, which may already call
        /// OnEventSourceCreated, so the dictionary exists before the first event can arrive.
        /// </summary>
        public readonly Dictionary<string, long> Bytes = new();
        public bool On;
        protected override void OnEventSourceCreated(EventSource source)
        {
            // Keyword 0x1 is the runtime's GC group, and allocation ticks are raised only at
            // Verbose; a lower level would leave the table empty.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // The event name can carry a version suffix, hence the prefix match. On keeps out what
            // boot and warm-up allocate.
            if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
            // The runtime raises a tick about every 100 kB and names the type being allocated at
            // that moment, so each counts as 100,000 bytes: three ticks naming String show as 300
            // kB. The lock is needed because ticks can arrive on different threads.
            lock (Bytes) Bytes[name] = Bytes.GetValueOrDefault(name) + 100_000;
        }
    }

    public static void Run(int rounds)
    {
        using var l = new Listener();
        var lines = new Dictionary<string, int>();
        // Messages are counted by their first 40 characters, so lines that differ only further on
        // share a row.
        Action<LogLevel, string> sink = (_, m) => { if (l.On) lines[m.Length > 40 ? m[..40] : m] = lines.GetValueOrDefault(m.Length > 40 ? m[..40] : m) + 1; };
        Log.AddSink(sink);
        for (int r = 0; r < rounds; r++)
        {
            var host = Scenarios.Boot(out int frames);
            // With 3000 frames, 1000 pass unrecorded, the next 1000 are recorded and the rest are
            // not played.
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
            // The components were gathered first, so an Update that creates or destroys objects
            // can't disturb the walk over the world's objects.
            foreach (var c in comps)
            {
                if (c.IsDestroyed || !c.Enabled) continue;
                long before = GC.GetAllocatedBytesForCurrentThread();
                update.Invoke(c, null);
                late.Invoke(c, null);
                // Update and LateUpdate share one figure. The counter is read before the name
                // lookup and the dictionary, so their cost isn't charged to the component.
                long d = GC.GetAllocatedBytesForCurrentThread() - before;
                var k = c.GetType().Name;
                bytes[k] = bytes.GetValueOrDefault(k) + d;
            }
        }
        foreach (var (k, v) in bytes.OrderByDescending(p => p.Value).Take(15)) Console.WriteLine($"{v / (double)n,10:F1} B/frame  {k}");
    }
}

/// <summary>
/// Bytes each part of the frame allocates: every system in every phase, each component type's
/// Update and LateUpdate, the starts, the routines and the end of the frame. The frame is stepped
/// here part by part in the world's own order (a diagnostic only: it reaches in by reflection).
/// </summary>
public static class AllocByPhase
{
    private const System.Reflection.BindingFlags Any = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;

    public static void Run(int rounds)
    {
        var bytes = new Dictionary<string, long>();
        long frames = 0;
        int gcs = 0;
        for (int r = 0; r < rounds; r++)
        {
            var host = Scenarios.Boot(out int n);
            host.RunFrames(n / 3);
            var w = host.World;
            var t = typeof(World);
            var systems = (List<WorldSystem>)t.GetField("systems", Any)!.GetValue(w)!;
            var updaters = (List<Component>)t.GetField("updaters", Any)!.GetValue(w)!;
            var lates = (List<Component>)t.GetField("lateUpdaters", Any)!.GetValue(w)!;
            // Open delegates take the instance as their first argument. MethodInfo.Invoke would
            // box the phase and need an argument array on each call, and that garbage would be
            // counted.
            var step = typeof(WorldSystem).GetMethod("Step", Any)!.CreateDelegate<Action<WorldSystem, FramePhase>>();
            var update = typeof(Component).GetMethod("Update", Any)!.CreateDelegate<Action<Component>>();
            var late = typeof(Component).GetMethod("LateUpdate", Any)!.CreateDelegate<Action<Component>>();
            var starts = t.GetMethod("RunStarts", Any)!.CreateDelegate<Action<World>>();
            var end = t.GetMethod("EndOfFrame", Any)!.CreateDelegate<Action<World>>();
            var inStep = t.GetProperty("InStep")!.GetSetMethod(true)!.CreateDelegate<Action<World, bool>>();
            var routines = w.Routines;
            var routineStep = typeof(RoutineRunner).GetMethod("Step", Any)!.CreateDelegate<Action<RoutineRunner>>();
            void Measure(string key, Action a)
            {
                long b = GC.GetAllocatedBytesForCurrentThread();
                a();
                long d = GC.GetAllocatedBytesForCurrentThread() - b;
                if (d != 0) bytes[key] = bytes.GetValueOrDefault(key) + d;
            }
            var phaseKeys = new Dictionary<(FramePhase, WorldSystem), string>();
            var typeKeys = new Dictionary<(bool, Type), string>();
            void Phase(FramePhase p)
            {
                for (int i = 0; i < systems.Count; i++)
                {
                    var s = systems[i];
                    // The key string is built before the counter is read and kept for the round,
                    // so it stays out of the system's figure.
                    if (!phaseKeys.TryGetValue((p, s), out var key)) phaseKeys[(p, s)] = key = $"{p} / {s.GetType().Name}";
                    long b = GC.GetAllocatedBytesForCurrentThread();
                    step(s, p);
                    long d = GC.GetAllocatedBytesForCurrentThread() - b;
                    if (d != 0) bytes[key] = bytes.GetValueOrDefault(key) + d;
                }
            }
            void List(List<Component> list, bool isLate)
            {
                int count = list.Count;
                // Components added during the pass wait for the next one, and removals can't push
                // the index past the end: from a count of 10, three added still stops at 10, three
                // removed stops at 7.
                for (int i = 0; i < count && i < list.Count; i++)
                {
                    var c = list[i];
                    if (!c.started || !c.IsActiveAndEnabled) continue;
                    var ty = c.GetType();
                    if (!typeKeys.TryGetValue((isLate, ty), out var key)) typeKeys[(isLate, ty)] = key = $"{(isLate ? "LateUpdate" : "Update")} / {ty.Name}";
                    long b = GC.GetAllocatedBytesForCurrentThread();
                    if (isLate) late(c); else update(c);
                    long d = GC.GetAllocatedBytesForCurrentThread() - b;
                    if (d != 0) bytes[key] = bytes.GetValueOrDefault(key) + d;
                }
            }
            Action runStarts = () => starts(w), runRoutines = () => routineStep(routines), runEnd = () => end(w);
            // Collections of older generations raise this count too, so it covers them all.
            // Reading it here leaves out boot and warm-up.
            int gc0 = GC.CollectionCount(0);
            for (int f = 0; f < n / 3; f++)
            {
                // This sequence replaces host.Step and has to keep the order of the world's own
                // step, or the figures describe a frame the game doesn't run.
                w.MakeCurrent();
                inStep(w, true);
                w.Clock.Advance(host.FixedStep);
                Phase(FramePhase.Input);
                Phase(FramePhase.Contacts);
                Measure("starts", runStarts);
                List(updaters, false);
                Measure("routines", runRoutines);
                Phase(FramePhase.Tweens);
                Measure("starts", runStarts);
                List(lates, true);
                Phase(FramePhase.LateTweens);
                Phase(FramePhase.Cameras);
                Measure("end of frame (destroys, scenes)", runEnd);
                Phase(FramePhase.EndOfFrame);
                inStep(w, false);
                frames++;
            }
            gcs += GC.CollectionCount(0) - gc0;
            host.Dispose();
        }
        // Includes rows beyond the 30 printed, but not the clock's advance or the InStep changes,
        // which run outside the measured parts.
        long total = bytes.Values.Sum();
        Console.WriteLine($"{gcs} collections in the measured frames");
        Console.WriteLine($"{total / (double)frames,10:F1} B/frame  in all ({frames} frames of the steady stretch)");
        foreach (var (k, v) in bytes.OrderByDescending(p => p.Value).Take(30)) Console.WriteLine($"{v / (double)frames,10:F2} B/frame  {k}");
    }
}
