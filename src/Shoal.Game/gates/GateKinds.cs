using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Gates;

/// <summary>The level-file kinds of gates and pick-ups: "gate", "coin", "diamond", "fish".</summary>
public static class GateKinds
{
    public static readonly string[] GateFields = { "gateType", "isMoveingGate", "pointsValues", "time" };
    public static readonly string[] DiamondFields = { "isBonusLevel" };

    public static void Register()
    {
        LevelObjectKinds.Register("gate", GateFields, BuildGate, ValidateGate);
        LevelObjectKinds.Register("coin", Array.Empty<string>(), (_, obj) => GatesAndPickupsModels.BuildCoin(obj));
        LevelObjectKinds.Register("diamond", DiamondFields, (e, obj) => GatesAndPickupsModels.BuildDiamond(obj).isBonusLevel = e.Bool("isBonusLevel", false));
        LevelObjectKinds.Register("fish", Array.Empty<string>(), (_, obj) => GatesAndPickupsModels.BuildFish(obj));
    }

    private static void ValidateGate(LevelObjectEntry e)
    {
        e.Enum<GateType>("gateType");
        bool moving = e.Bool("isMoveingGate", false);
        if (e.Has("pointsValues") && e.Floats("pointsValues").Length != 2) throw e.Fail("\"pointsValues\" must be [x, y]: the two local x positions of the slide");
        if (moving && !e.Has("pointsValues")) throw e.Fail("a sliding gate needs \"pointsValues\": [x, y]");
        if (moving && !(e.Float("time", 0f) > 0f)) throw e.Fail("a sliding gate needs \"time\" above 0 (seconds per slide)");
    }

    private static void BuildGate(LevelObjectEntry e, SceneObject holder)
    {
        var row = GateTypes.Row(e.Enum<GateType>("gateType"));
        var gate = row.Build(holder, row);
        gate.gateType = row.Type;
        gate.value = row.Value;
        gate.isMoveingGate = e.Bool("isMoveingGate", false);
        if (e.Has("pointsValues")) { var p = e.Floats("pointsValues"); gate.pointsValues = new Vector2(p[0], p[1]); }
        gate.time = e.Float("time", 0f);

        // One gates system per level, on the level's root.
        var root = holder.Transform.Parent?.SceneObject ?? holder;
        var system = root.GetComponent<GatesSystem>() ?? root.AddComponent<GatesSystem>();
        system._gatesData ??= GatesData.Default;
        system.AddGate(holder);
    }
}
