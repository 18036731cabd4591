using System.Numerics;
using Shoal.Platform;

namespace Shoal.Tests.Platform;

public class CoreTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        public int Value;
        protected internal override void Awake() => Calls.Add($"Awake{Value}");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Slots_belong_to_their_world_and_empty_when_the_holder_is_destroyed()
    {
        var a = new World();
        var o = new SceneObject("holder");
        var p = o.AddComponent<Probe>();
        a.Set(p);
        var b = new World();
        Assert.Null(b.Get<Probe>());
        a.MakeCurrent();
        Assert.Same(p, a.Get<Probe>());
        a.Clear<Probe>(new Probe());
        Assert.Same(p, a.Get<Probe>());
        SceneObject.Destroy(o);
        a.Step(1 / 60f);
        Assert.Null(a.Get<Probe>());
    }

    [Fact]
    public void Lifecycle_runs_in_order_and_destruction_waits_for_frame_end()
    {
        var world = new World();
        var o = new SceneObject("a");
        var p = o.AddComponent<Probe>();
        world.Step(1 / 60f);
        SceneObject.Destroy(o);
        Assert.False(o.IsDestroyed);
        world.Step(1 / 60f);
        Assert.True(o.IsDestroyed);
        Assert.Equal(new[] { "Awake0", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, p.Calls);
    }

    [Fact]
    public void Template_components_wake_after_the_factory_filled_their_fields()
    {
        var world = new World();
        var t = world.Resources.Register("Levels/x", () =>
        {
            var root = new SceneObject("root");
            var p = root.AddComponent<Probe>();
            p.Value = 7;
            return root;
        });
        var copy = t.Instantiate();
        Assert.Equal("Awake7", copy.GetComponent<Probe>()!.Calls[0]);
    }

    [Fact]
    public void Inactive_parent_holds_back_children_until_activated()
    {
        var world = new World();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent.Transform);
        var p = child.AddComponent<Probe>();
        world.Step(0.016f);
        Assert.Empty(p.Calls);
        parent.SetActive(true);
        world.Step(0.016f);
        Assert.Equal(new[] { "Awake0", "OnEnable", "Start", "Update", "LateUpdate" }, p.Calls);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_when_asked()
    {
        _ = new World();
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(10, 0, 0);
        a.Transform.EulerAngles = new Vector3(0, 90, 0);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);
        b.Transform.SetParent(a.Transform, true);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), b.Transform.Position) < 1e-4f);
        b.Transform.SetParent(null, false);
        Assert.True(Vector3.Distance(b.Transform.LocalPosition, b.Transform.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(10, 200, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        Assert.True(MathX.Angle(MathX.Euler(x, y, z), MathX.Euler(e)) < 0.01f);
        // Yaw turns forward (+z) toward right (+x).
        var f = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, 90, 0));
        Assert.True(Vector3.Distance(Vector3.UnitX, f) < 1e-5f);
    }

    private sealed class Waiter : Component
    {
        public readonly List<string> Log = new();
        public IEnumerator<Wait> Run()
        {
            Log.Add("start");
            yield return Wait.Seconds(1f);
            Log.Add("game");
            yield return Wait.RealSeconds(1f);
            Log.Add("real");
        }
    }

    [Fact]
    public void Routine_game_wait_pauses_with_time_scale_and_real_wait_does_not()
    {
        var host = new GameHost();
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Run());
        Assert.Equal(new[] { "start" }, w.Log);
        Time.timeScale = 0;
        host.RunSeconds(2);
        Assert.Equal(new[] { "start" }, w.Log);
        Time.timeScale = 1;
        host.RunSeconds(1.05f);
        Assert.Equal(new[] { "start", "game" }, w.Log);
        Time.timeScale = 0;
        host.RunSeconds(1.05f);
        Assert.Equal(new[] { "start", "game", "real" }, w.Log);
    }

    [Fact]
    public void Background_load_holds_at_point_nine_until_activation()
    {
        var host = new GameHost();
        int built = 0;
        host.Boot(w =>
        {
            w.Scenes.AddToBuild("Startup", _ => new SceneObject("keep"));
            w.Scenes.AddToBuild("Game", _ => { built++; new SceneObject("level"); });
        });
        host.World.Scenes.DontDestroyOnLoad(host.Get("keep"));
        var op = host.World.Scenes.LoadSceneAsync(1);
        op.allowSceneActivation = false;
        host.RunFrames(60);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.Equal(0, built);
        op.allowSceneActivation = true;
        host.RunFrames(1);
        Assert.True(op.isDone);
        Assert.Equal(1, built);
        Assert.Equal("Game", host.World.Scenes.ActiveScene.Name);
        Assert.NotNull(host.Find("keep"));
    }

    [Fact]
    public async Task A_muted_world_logs_nothing_not_even_from_the_work_it_starts_while_other_worlds_do()
    {
        var lines = new List<string>();
        void Sink(LogLevel level, string line) { if (line.StartsWith("mute-probe", StringComparison.Ordinal)) lock (lines) lines.Add(line); }
        Log.AddSink(Sink);
        try
        {
            var loud = new World();
            var muted = new World { LogMuted = true }; // current on this thread now
            Log.Info("mute-probe muted");
            await Task.Run(() => Log.Info("mute-probe muted task"));
            loud.MakeCurrent();
            Log.Info("mute-probe loud");
            await Task.Run(() => Log.Info("mute-probe loud task"));
        }
        finally { Log.RemoveSink(Sink); }
        Assert.Equal(new[] { "mute-probe loud", "mute-probe loud task" }, lines);
    }
}

