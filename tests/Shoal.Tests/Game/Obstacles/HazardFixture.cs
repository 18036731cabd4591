using System.Numerics;
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Obstacles;

/// <summary>A pack controller that only records what the track objects asked of it.</summary>
internal sealed class RecordingPack : SharkController
{
    public readonly List<SharkINFO> Killed = new();
    public readonly List<(Transform food, SharkINFO shark)> Bites = new();
    public override void OnSharkRIP(SharkINFO sharkINFO) => Killed.Add(sharkINFO);
    public override void OnSharkEatAttack(Transform otherFoodTransform, SharkINFO currentSharkINFO) => Bites.Add((otherFoodTransform, currentSharkINFO));
}

/// <summary>A level manager that does not build levels of its own.</summary>
internal sealed class QuietLevelManager : LevelManager
{
    protected override void Start() { }
}

/// <summary>
/// A headless world with a hand-made level of track objects, a recording pack, a level
/// manager with a coin template, and sharks to move into things.
/// </summary>
internal sealed class HazardFixture : IDisposable
{
    public readonly GameHost Host = new(seed: 7);
    public readonly RecordingPack Pack;
    public readonly LevelContainer Level;
    public readonly SceneObject LevelRoot;
    private readonly List<SharkINFO> sharks = new();
    public readonly WarningWatch Watch;

    public HazardFixture(params string[] objects)
    {
        Host.World.MakeCurrent();
        Host.World.RethrowExceptions = true;
        Watch = new WarningWatch(Host.World);
        // A bare world: no pack templates, and a recording pack without slots.
        Watch.Allow("no shark pack templates");
        Watch.Allow("the pack has no slots");
        ShoalGame.RegisterKinds();
        var json = "{\"levelType\":\"isNormalLevel\",\"track\":[[0,0,0],[0,0,100]],\"objects\":[" + string.Join(",", objects) + "]}";
        var def = LevelLoader.Parse("Fixture.json", json);
        def.Name = "Fixture";
        var manager = new SceneObject("LevelManager").AddComponent<QuietLevelManager>();
        manager.coinPF = Host.World.Resources.Register("Test/Coin", () => new SceneObject("Coin"));
        LevelRoot = LevelTemplates.Build(def);
        Level = LevelRoot.GetComponent<LevelContainer>()!;
        manager.currenterLevelContainer = Level;
        Pack = new SceneObject("Pack").AddComponent<RecordingPack>();
        Host.Step();
    }

    /// <summary>A shark as the pack makes them: tag "Player", a kinematic body and a box collider, far from everything.</summary>
    public SharkINFO Shark()
    {
        var o = new SceneObject("Shark" + sharks.Count) { Tag = "Player" };
        o.Transform.Position = new Vector3(0, 0, -500 - 10 * sharks.Count);
        o.AddComponent<Rigidbody>().IsKinematic = true;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 2);
        var info = o.AddComponent<SharkINFO>();
        info.boxCollider = box;
        info.sharkID = sharks.Count;
        sharks.Add(info);
        return info;
    }

    /// <summary>Puts the shark at <paramref name="at"/> and lets the frame's contacts run.</summary>
    public void Touch(SharkINFO shark, Vector3 at)
    {
        shark.transform.Position = at;
        Host.Step();
    }

    public SceneObject Get(string name) => Host.Get(name);

    public List<T> All<T>() where T : class => LevelRoot.GetComponentsInChildren<T>(includeInactive: true);

    public void Dispose()
    {
        Host.Dispose();
        Watch.Dispose();
    }
}
