using System.Numerics;
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Gates;

/// <summary>A pack that records what the track asks of it.</summary>
public sealed class RecordingPack : SharkController
{
    public int adds, removes, eatingBonus;
    public readonly List<float> boostersAdded = new(), boostersRemoved = new();
    public override void AddSharks() => adds++;
    public override void RemoveSharks() => removes++;
    public override void AddBooster(float value) => boostersAdded.Add(value);
    public override void RemoveBooster(float value) => boostersRemoved.Add(value);
    public override void OnSharkEatingBonu() => eatingBonus++;
}

/// <summary>
/// A small hand-made level in a bare world (no level manager, no screens), a recording pack,
/// and sharks to swim into things. Also traces the gate and pick-up events.
/// </summary>
internal sealed class TrackFixture : IDisposable
{
    public readonly GameHost Host = new();
    public readonly RecordingPack Pack;
    public readonly SceneObject Level;
    public readonly StringWriter TraceText = new();
    public readonly WarningWatch Watch;

    public TrackFixture(string objectsJson)
    {
        Log.WriteToConsole = false;
        Host.World.MakeCurrent();
        Host.World.RethrowExceptions = true;
        Watch = new WarningWatch(Host.World);
        // A bare world: no pack templates, and a recording pack without slots.
        Watch.Allow("no shark pack templates");
        Watch.Allow("the pack has no slots");
        ShoalGame.RegisterKinds();
        Pack = new SceneObject("Pack").AddComponent<RecordingPack>();
        var def = LevelLoader.Parse("Levels/Test.json", $$"""{ "levelType": "isNormalLevel", "track": [[0,0,0],[0,0,100]], "objects": [ {{objectsJson}} ] }""");
        Level = LevelTemplates.Build(def);
        GameTrace.Attach(TraceText);
        Host.Step();
    }

    /// <summary>A shark far off the track; move it with <see cref="Put"/>.</summary>
    public SceneObject Shark(string tag = "Player")
    {
        var s = new SceneObject("Shark") { Tag = tag };
        s.Transform.Position = new Vector3(0, 0.5f, -50);
        s.AddComponent<Rigidbody>().IsKinematic = true;
        s.AddComponent<SphereCollider>().Radius = 0.4f;
        return s;
    }

    public static void Put(SceneObject shark, float x, float z) => shark.Transform.Position = new Vector3(x, 0.5f, z);
    public static void Away(SceneObject shark) => shark.Transform.Position = new Vector3(0, 0.5f, -50);

    public T Find<T>(int index = 0) where T : class => Level.GetComponentsInChildren<T>(true)[index];

    public int TraceCount(string ev) => TraceText.ToString().Split('\n').Count(l => l.Contains($"\"ev\":\"{ev}\""));

    public void Dispose()
    {
        GameTrace.Detach();
        Host.Dispose();
        Watch.Dispose();
    }
}
