using System.Numerics;
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Pack;

/// <summary>Effects table that remembers what it was asked to play.</summary>
internal sealed class RecordingEffects : ParticleSystemData
{
    public readonly List<(int id, Vector3 size)> Played = new();
    public override void PlayFXs(Vector3 pos, Vector3 posOffSet, int FxsId, Vector3 size, Vector3 rot) => Played.Add((FxsId, size));
    public override void PlayFXs(Vector3 pos, Vector3 posOffSet, int FxsId, Vector3 size) => Played.Add((FxsId, size));
}

/// <summary>The booted game on a normal level, with the pack at hand and the trace recorded.</summary>
internal sealed class PackGame : IDisposable
{
    public readonly TestGame Game = new();
    public readonly StringWriter Trace = new();
    public readonly RecordingEffects Effects = new();

    public PackGame(int levelID = 1)
    {
        Game.Boot();
        Game.Store.LevelID = levelID;
        Game.Rebuild();
        Game.Host.Step();
        // The screens as they stand during a run: the in-run panel up, menu and input locker gone.
        var ui = UIManager.Instance!;
        ui.mainMenuPanel?.SetActive(false);
        ui.inputLocker?.SetActive(false);
        ui.inGamePanel?.SetActive(true);
        Game.Levels._ParticleSystemData = Effects;
        GameTrace.Attach(Trace);
    }

    public GameHost Host => Game.Host;
    public SharkController Pack => SharkController.Instance!;
    public SharkMovement Motion => SharkMovement.Instance!;

    /// <summary>Slots whose shark is in the pack (entry present and shown).</summary>
    public int[] ActiveSlots()
    {
        var list = new List<int>();
        for (int i = 0; i < Pack.sharks.Count; i++)
            if (Pack.sharks[i] is { } s && !s.IsDestroyed && s.gameObject.ActiveSelf) list.Add(i);
        return list.ToArray();
    }

    public void Add(int times = 1)
    {
        for (int i = 0; i < times; i++) Pack.AddSharks();
        Host.Step();
    }

    public void Dispose()
    {
        GameTrace.Detach();
        Game.Dispose();
    }
}
