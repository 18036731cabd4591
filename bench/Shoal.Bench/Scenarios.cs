using System.Numerics;
using Shoal.Platform;

namespace Shoal.Bench;

public static class Scenarios
{
    public static readonly (string Name, Func<Result> Run)[] All =
    {
        ("empty world", EmptyWorld),
        ("platform synthetic", PlatformSynthetic),
        ("pack steering", () => PackSteering(clearTrack: false)),
        ("steering only", () => PackSteering(clearTrack: true)),
        ("full level", FullLevel),
        ("steady run alloc", SteadyRun),
        ("level build", LevelBuild),
        ("scene start", SceneStart),
        ("save write", SaveWrite),
        ("start", ProgramRuns.Start),
        ("sweep", ProgramRuns.Sweep),
    };

    /// <summary>The real game on Level30 (the longest shipped level), five sharks, the bot playing; for the diagnostics.</summary>
    public static GameHost Boot(out int frames)
    {
        var play = Play.Start("diagnostic");
        frames = play.Frames;
        return play.Host;
    }

    // Before a figure is taken its whole workload runs once on a throwaway game, so the
    // compiler has settled whether the scenario runs alone or after the others.
    // The runtime compiles hot code again, optimised, in the background and only after a quiet
    // spell, so throwaway runs are repeated until two in a row agree on the logic's median.
    private static void WarmUp(string? levelFile = null, int frames = 3600)
    {
        double last = double.NaN;
        for (int round = 0; round < 6; round++)
        {
            double median;
            using (var warm = Play.Start("warm-up", levelFile, maxFrames: frames)) median = FrameBench.Stats(warm.Measure(warm.Frames).LogicUs).Median;
            Thread.Sleep(250);
            if (Math.Abs(median - last) <= 0.1 * last) return;
            last = median;
        }
    }

    /// <summary>The game's logic on a whole run of Level30 (or a level file), the bot's time apart.</summary>
    public static Result FullLevel() => LevelRun("full level", null);

    public static Result LevelRun(string label, string? levelFile, int maxFrames = 3600, bool warm = true)
    {
        if (warm) WarmUp(levelFile, maxFrames);
        using var play = Play.Start(label, levelFile, maxFrames: maxFrames);
        var name = levelFile == null ? "Level30" : Path.GetFileNameWithoutExtension(levelFile);
        var run = play.Measure(play.Frames);
        var (lm, lp, lx) = FrameBench.Stats(run.LogicUs);
        var (bm, bp, _) = FrameBench.Stats(run.BotUs);
        var (tm, tp, _) = FrameBench.Stats(run.TotalUs);
        var (wm, wp, _) = FrameBench.Stats(run.WriteUs);
        return new Result($"{label}: logic ({name}, 5 sharks, {play.TrackLength:0} m)", run.Frames, lm, lp, lx, run.BytesPerFrame)
        {
            Extra = $"apart: bot median {bm:0.0} us, p99 {bp:0.0} us; progress writes {run.SaveWrites} (at most {run.MostWritesInAFrame} in a frame), median {wm:0.0} us, p99 {wp:0.0} us; whole frame median {tm:0.0} us, p99 {tp:0.0} us",
        }
            .With(new Check("logic p99", lp, "us", 1000))
            .With(new Check("allocation per frame", run.BytesPerFrame, "B", 0))
            .With(new Check("progress writes in one frame", run.MostWritesInAFrame, "writes", 1));
    }

    /// <summary>What the middle third of a run allocates per frame.</summary>
    private static Result SteadyRun()
    {
        WarmUp();
        using var play = Play.Start("steady");
        play.Measure(play.Frames / 3);
        var run = play.Measure(play.Frames / 3);
        var (m, p, x) = FrameBench.Stats(run.LogicUs);
        return new Result("steady stretch of a run (logic, alloc)", run.Frames, m, p, x, run.BytesPerFrame)
            .With(new Check("allocation per frame", run.BytesPerFrame, "B", 0));
    }

    /// <summary>Runs <paramref name="op"/> <paramref name="n"/> times and reports its cost like a frame.</summary>
    private static Result Timed(string name, int n, Action op, int warm = 5)
    {
        for (int i = 0; i < warm; i++) op();
        var samples = new double[n];
        var sw = new System.Diagnostics.Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++)
        {
            sw.Restart();
            op();
            sw.Stop();
            samples[i] = sw.Elapsed.TotalMilliseconds * 1000.0;
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        var (med, p99, max) = FrameBench.Stats(samples);
        return new Result(name, n, med, p99, max, (after - before) / (double)n);
    }

    /// <summary>CreateLevel and the level's first frame, on Level30 (or a level file).</summary>
    public static Result LevelBuild() => LevelBuildOf(null);

    public static Result LevelBuildOf(string? levelFile, int n = 100)
    {
        var host = Play.BootGame(out var dir, "build", levelFile);
        try
        {
            if (levelFile == null) SaveDataHandler.Instance!.LevelID = ShoalGame.LevelNames(host.World).IndexOf("Level30");
            var name = levelFile == null ? "Level30" : Path.GetFileNameWithoutExtension(levelFile);
            var r = Timed($"level build + first frame ({name})", n, () => { LevelManager.Instance!.CreateLevel(); host.Step(); }, warm: 20);
            return r.With(new Check("build median", r.MedianUs / 1000, "ms", 10))
                .With(new Check("build p99", r.P99Us / 1000, "ms", 20))
                .With(new Check("build allocation", r.BytesPerFrame / 1e6, "MB", 4));
        }
        finally { host.Dispose(); Play.DeleteDataDir(dir); }
    }

    /// <summary>
    /// Level30's content 1 to 16 times along a 5 km track: build time, logic and allocation
    /// per size, and a table for the README. The files stay in <paramref name="dir"/> for the window bench.
    /// </summary>
    public static void Scale(string? dir)
    {
        dir ??= Path.Combine(Path.GetTempPath(), $"shoal-bench-{Environment.ProcessId}", "scale");
        var files = ScaleLevels.Write(dir);
        Console.WriteLine($"scale levels in {dir}");
        var rows = new List<string>();
        bool warm = true;
        foreach (var file in files)
        {
            var build = LevelBuildOf(file, 10);
            var run = LevelRun("scale", file, maxFrames: 1800, warm: warm);
            warm = false;
            FrameBench.Print(build);
            FrameBench.Print(run);
            int objects = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!["objects"]!.AsArray().Count;
            rows.Add($"| {Path.GetFileNameWithoutExtension(file)} | {objects} | {build.MedianUs / 1000:0.0} ms | {build.BytesPerFrame / 1e6:0.0} MB | {run.MedianUs:0} us | {run.P99Us:0} us | {run.BytesPerFrame:0} B |");
        }
        Console.WriteLine("| level | objects | build median | build alloc | logic median | logic p99 | alloc/frame |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var r in rows) Console.WriteLine(r);
    }

    /// <summary>Loading the game scene until its first level stands.</summary>
    private static Result SceneStart()
    {
        var host = Play.BootGame(out var dir, "scene");
        try { return Timed("game scene start (load + 2 frames)", 40, () => { host.World.Scenes.LoadImmediately(2); host.Step(); host.Step(); }); }
        finally { host.Dispose(); Play.DeleteDataDir(dir); }
    }

    private static Result SaveWrite()
    {
        var host = Play.BootGame(out var dir, "save");
        try
        {
            var store = SaveDataHandler.Instance!;
            return Timed("save write (one whole record)", 500, () => { store.WriteData(); store.FlushWrite(); });
        }
        finally { host.Dispose(); Play.DeleteDataDir(dir); }
    }

    /// <summary>A finger sweeping left and right on the steering surface, one move a frame.</summary>
    private sealed class SweepingFinger : Component
    {
        protected internal override void Update()
        {
            var input = InputReader.Instance;
            if (input == null) return;
            if (!input.ishold) input.PointerDown(new Vector2(540, 900));
            input.Drag(new Vector2(540 + 400 * MathF.Sin(Time.time * 1.7f), 900));
        }
    }

    /// <summary>The real game on a normal level: five sharks swimming down the track, steered every frame.</summary>
    private static Result PackSteering(bool clearTrack)
    {
        var host = Play.BootGame(out _, clearTrack ? "steering" : "pack");
        var store = SaveDataHandler.Instance!;
        store.LevelID = 1;
        LevelManager.Instance!.CreateLevel();
        host.RunFrames(2);
        if (clearTrack)
        {
            // Steering alone: nothing on the track to meet, so nothing happens but the steering.
            var w = host.World;
            foreach (var o in w.FindObjectsOfType<GateBase>()) o.gameObject.SetActive(false);
            foreach (var o in w.FindObjectsOfType<PickUpsBase>()) o.gameObject.SetActive(false);
            foreach (var o in w.FindObjectsOfType<TakeDamageObstaclBase>()) o.gameObject.SetActive(false);
            foreach (var o in w.FindObjectsOfType<IdleObstaclsBase>()) o.gameObject.SetActive(false);
            foreach (var o in w.FindObjectsOfType<EatingObstaclesBase>()) o.gameObject.SetActive(false);
            foreach (var o in w.FindObjectsOfType<EndTriggerManager>()) o.gameObject.SetActive(false);
        }
        var pack = SharkController.Instance!;
        for (int i = 0; i < 4; i++) pack.AddSharks();
        var motion = SharkMovement.Instance!;
        motion.splinefollower!.Wrap = FollowerWrap.Loop;
        motion.canSharkMove = true;
        motion.SetSharkSpeed(motion.moveSpeed);
        new SceneObject("Finger").AddComponent<SweepingFinger>();
        return FrameBench.Measure(clearTrack ? "steering only (5 sharks, empty track)" : "pack steering (5 sharks, level 2)", host, clearTrack ? 900 : 240, 3000);
    }

    private static Result EmptyWorld()
    {
        var host = new GameHost();
        for (int i = 0; i < 200; i++) new SceneObject("o" + i);
        return FrameBench.Measure("empty world (200 objects)", host, 120, 3000);
    }

    /// <summary>1,000 running tweens, 500 colliders of which 5 move with a spline follower.</summary>
    private static Result PlatformSynthetic()
    {
        var host = new GameHost();
        var trackObj = new SceneObject("track");
        var spline = trackObj.AddComponent<Spline>();
        var pts = new List<Vector3>();
        for (int i = 0; i <= 40; i++) pts.Add(new Vector3(MathF.Sin(i * 0.4f) * 8f, 0, i * 25f));
        spline.SetPoints(pts);

        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject("tw" + i);
            o.Transform.MoveTo(new Vector3(i % 10, 1, i), 1.5f + (i % 7) * 0.1f).SetLoops(-1, LoopType.Yoyo);
        }

        // 495 static triggers along the track, as gates, mines and coins would stand.
        for (int i = 0; i < 495; i++)
        {
            var o = new SceneObject("static" + i);
            o.Transform.Position = new Vector3((i % 5 - 2) * 2.5f, 0.5f, i * 2f);
            o.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1.5f, 1.5f);
        }

        // The pack: a follower carrying five moving sharks with bodies.
        var pack = new SceneObject("pack");
        var follower = pack.AddComponent<SplineFollower>();
        follower.Spline = spline;
        follower.FollowSpeed = 13f;
        follower.Wrap = FollowerWrap.Loop;
        for (int i = 0; i < 5; i++)
        {
            var s = new SceneObject("shark" + i, pack.Transform);
            s.Transform.LocalPosition = new Vector3((i - 2) * 1.5f, 0.5f, -MathF.Abs(i - 2) * 1.2f);
            s.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 2f);
            s.AddComponent<Rigidbody>().IsKinematic = true;
            s.Tag = "Player";
        }
        return FrameBench.Measure("platform synthetic (1000 tweens, 500 colliders, 5 moving)", host, 2000, 5000);
    }
}
