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
        LevelObjectKinds.Register("coin", Array.Empty<string>(), (_, obj) => BuildCoin(obj));
        LevelObjectKinds.Register("diamond", DiamondFields, (e, obj) => BuildDiamond(obj).isBonusLevel = e.Bool("isBonusLevel", false));
        LevelObjectKinds.Register("fish", Array.Empty<string>(), (_, obj) => BuildFish(obj));
    }

    /// <summary>
    /// Fills <paramref name="holder"/> with a gate of class <typeparamref name="T"/>: the gate
    /// itself on the child "Gate" (its trigger, its look and, for a booster gate, the spark holder
    /// "FxHolder"), so a sliding gate moves relative to where the holder was placed.
    /// </summary>
    public static T BuildGate<T>(SceneObject holder, GateRow row) where T : GateBase, new()
    {
        var obj = new SceneObject("Gate", holder.Transform);
        var gate = obj.AddComponent<T>();

        var box = obj.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, GatesAndPickupsModels.GateHeight / 2, 0);
        box.Size = new Vector3(GatesAndPickupsModels.GateWidth, GatesAndPickupsModels.GateHeight, 1f);

        gate.textMaterial = GatesAndPickupsModels.GateLook(obj, row);

        if (gate is AddBosterGate booster)
        {
            var fx = new SceneObject("FxHolder", obj.Transform);
            fx.Transform.LocalPosition = new Vector3(0, GatesAndPickupsModels.GateHeight / 2, 0);
            fx.Transform.ReserveChildren(4); // the spark is hung under it when the gate is passed
            booster.fxHoulder = fx;
        }
        return gate;
    }

    public static CoinsPickUp BuildCoin(SceneObject obj)
    {
        var c = obj.AddComponent<CoinsPickUp>();
        AddTrigger(obj, 0.9f);
        GatesAndPickupsModels.CoinLook(obj);
        return c;
    }

    public const string DroppedCoinPath = "Props/DroppedCoin";

    /// <summary>The coin an eaten character drops: a track coin that the bite has already collected.</summary>
    public static Template DroppedCoin(ResourceStore resources) => resources.Register(DroppedCoinPath, () =>
    {
        var obj = new SceneObject("Coin");
        BuildCoin(obj);
        obj.AddComponent<DroppedCoin>();
        return obj;
    });

    public static DiamondPickUp BuildDiamond(SceneObject obj)
    {
        var d = obj.AddComponent<DiamondPickUp>();
        AddTrigger(obj, 0.9f);
        GatesAndPickupsModels.DiamondLook(obj);
        return d;
    }

    public static FishPickUp BuildFish(SceneObject obj)
    {
        var f = obj.AddComponent<FishPickUp>();
        AddTrigger(obj, 0.8f);
        GatesAndPickupsModels.FishLook(obj);
        return f;
    }

    private static void AddTrigger(SceneObject obj, float radius)
    {
        var s = obj.AddComponent<SphereCollider>();
        s.Center = new Vector3(0, 0.7f, 0);
        s.Radius = radius;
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
