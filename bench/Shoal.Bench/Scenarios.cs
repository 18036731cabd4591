using System.Numerics;
using Shoal.Platform;

namespace Shoal.Bench;

public static class Scenarios
{
    public static readonly (string Name, Func<FrameBench.Result> Run)[] All =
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
    };

    /// <summary>The real game on its longest shipped level: five sharks, the bot steering by pointer events.</summary>
    public static GameHost Boot(out int frames) => BootRun(out frames);

    private static GameHost BootRun(out int frames)
    {
        GameFiles.DataDirectory = Path.Combine(Path.GetTempPath(), "shoal-bench-" + Environment.ProcessId);
        Log.WriteToConsole = false;
        var host = new GameHost(seed: 1).Boot(ShoalGame.RegisterScenes);
        host.RunUntil(() => LevelManager.Instance?.currenterLevelContainer != null, 10f);
        var names = ShoalGame.LevelNames(host.World);
        int longest = 0;
        float best = 0;
        for (int i = 0; i < names.Count; i++)
        {
            SaveDataHandler.Instance!.LevelID = i;
            LevelManager.Instance!.CreateLevel();
            host.Step();
            float len = LevelManager.Instance.currenterLevelContainer?.splinecomputer?.Length ?? 0;
            if (len > best) { best = len; longest = i; }
        }
        SaveDataHandler.Instance!.LevelID = longest;
        LevelManager.Instance!.CreateLevel();
        host.RunFrames(2);
        var pack = SharkController.Instance!;
        for (int i = 0; i < 4; i++) pack.AddSharks();
        var motion = SharkMovement.Instance!;
        // The bot taps Play as a player does, so the run starts with its screens and unlocked steering.
        Shoal.QA.AutoPlayer.Start(host.World, keepPlaying: false);
        host.RunUntil(() => motion.canSharkMove, 10f);
        // Frames of the run up to a little before the finish line.
        frames = Math.Clamp((int)(best / Math.Max(1f, motion.moveSpeed) * 60) - 240, 300, 2400);
        return host;
    }

    private static FrameBench.Result FullLevel()
    {
        var host = BootRun(out int frames);
        return FrameBench.Measure($"full level (5 sharks, bot, {frames} frames)", host, 30, frames - 30);
    }

    private static FrameBench.Result SteadyRun()
    {
        var host = BootRun(out int frames);
        int warm = frames / 3;
        return FrameBench.Measure("steady stretch of a run (alloc)", host, warm, frames / 3);
    }

    /// <summary>Runs <paramref name="op"/> <paramref name="n"/> times and reports its cost like a frame.</summary>
    private static FrameBench.Result Timed(string name, int n, Action op)
    {
        op();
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
        Array.Sort(samples);
        return new FrameBench.Result(name, n, samples[n / 2], samples[Math.Min(n - 1, (int)(n * 0.99))], samples[^1], (after - before) / (double)n);
    }

    private static GameHost BootGame()
    {
        GameFiles.DataDirectory = Path.Combine(Path.GetTempPath(), "shoal-bench-" + Environment.ProcessId);
        Log.WriteToConsole = false;
        var host = new GameHost().Boot(ShoalGame.RegisterScenes);
        host.RunUntil(() => LevelManager.Instance?.currenterLevelContainer != null, 10f);
        return host;
    }

    /// <summary>CreateLevel and the level's first frame.</summary>
    private static FrameBench.Result LevelBuild()
    {
        var host = BootGame();
        return Timed("level build (+ first frame)", 100, () => { LevelManager.Instance!.CreateLevel(); host.Step(); });
    }

    /// <summary>Loading the game scene until its first level stands.</summary>
    private static FrameBench.Result SceneStart()
    {
        var host = BootGame();
        return Timed("game scene start (load + 2 frames)", 40, () => { host.World.Scenes.LoadImmediately(2); host.Step(); host.Step(); });
    }

    private static FrameBench.Result SaveWrite()
    {
        BootGame();
        var store = SaveDataHandler.Instance!;
        return Timed("save write (WriteData)", 500, store.WriteData);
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
    private static FrameBench.Result PackSteering(bool clearTrack)
    {
        GameFiles.DataDirectory = Path.Combine(Path.GetTempPath(), "shoal-bench-" + Environment.ProcessId);
        Log.WriteToConsole = false;
        var host = new GameHost().Boot(ShoalGame.RegisterScenes);
        host.RunUntil(() => LevelManager.Instance?.currenterLevelContainer != null, 10f);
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

    private static FrameBench.Result EmptyWorld()
    {
        var host = new GameHost();
        for (int i = 0; i < 200; i++) new SceneObject("o" + i);
        return FrameBench.Measure("empty world (200 objects)", host, 120, 3000);
    }

    /// <summary>1,000 running tweens, 500 colliders of which 5 move with a spline follower.</summary>
    private static FrameBench.Result PlatformSynthetic()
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
