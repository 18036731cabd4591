using Shoal.Platform;

namespace Shoal.Game.Gates;

/// <summary>A gate's type; it fixes both the gate's class and its value.</summary>
public enum GateType
{
    add1Shark = 0,
    add2Shark = 1,
    add3Shark = 2,
    remove1Shark = 3,
    remove2Shark = 4,
    remove3Shark = 5,
    add5Booster = 6,
    add10Booster = 7,
    add20Booster = 8,
    add25Booster = 9,
    add50Booster = 10,
    remove5Booster = 11,
    remove10Booster = 12,
    remove20Booster = 13,
    remove25Booster = 14,
    remove50Booster = 15,
}

/// <summary>The four families of gate; each type belongs to exactly one.</summary>
public enum GateFamily { AddShark, RemoveShark, AddBooster, RemoveBooster }

/// <summary>
/// Everything one gate type fixes: its family, value and label, its colours, the factory of its
/// gate (class and model) and what passing it is worth to the bot. Adding a gate type adds a row
/// here and, for a new class, its model.
/// </summary>
public sealed class GateRow
{
    public required GateType Type { get; init; }
    public required GateFamily Family { get; init; }
    /// <summary>Sharks for a shark gate, percent of a full charge for a booster gate.</summary>
    public required float Value { get; init; }
    /// <summary>The class of gate the factory builds.</summary>
    public required Type GateClass { get; init; }
    /// <summary>Builds the gate (component and model) below its holder.</summary>
    public required Func<SceneObject, GateRow, GateBase> Build { get; init; }
    /// <summary>What passing the gate is worth to a pack of this many sharks with this charge (0..1).</summary>
    public required Func<int, float, float> BotValue { get; init; }
    public required Color FrameTint { get; init; }
    public required Color LabelFill { get; init; }
    public required Color LabelRim { get; init; }
    public required Color LabelOutline { get; init; }

    public bool IsAdd => Family is GateFamily.AddShark or GateFamily.AddBooster;
    public bool IsBooster => Family is GateFamily.AddBooster or GateFamily.RemoveBooster;
    /// <summary>Sharks the pack gains by passing it.</summary>
    public int Grow => Family == GateFamily.AddShark ? (int)Value : 0;

    /// <summary>The label text: "+2" for sharks, "-25%" for booster charge.</summary>
    public string Label => (IsAdd ? "+" : "-") + Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + (IsBooster ? "%" : "");
}

/// <summary>The gate table: one row per <see cref="GateType"/>, checked complete when first used.</summary>
public static class GateTypes
{
    public const int Count = 16;

    private static readonly Color GainTint = new(0.35f, 1f, 0.45f, 0.55f), LossTint = new(1f, 0.35f, 0.3f, 0.55f);
    private static readonly Color GainFill = new(0.12f, 0.72f, 0.3f, 0.78f), LossFill = new(0.86f, 0.18f, 0.16f, 0.78f);
    private static readonly Color GainRim = new(0.7f, 1f, 0.72f, 0.95f), LossRim = new(1f, 0.72f, 0.68f, 0.95f);
    private static readonly Color GainOutline = new(0.02f, 0.22f, 0.07f, 1f), LossOutline = new(0.32f, 0.02f, 0.02f, 1f);

    private static readonly GateRow[] rows = Check(new[]
    {
        Row<AddSharkGate>(GateType.add1Shark, GateFamily.AddShark, 1),
        Row<AddSharkGate>(GateType.add2Shark, GateFamily.AddShark, 2),
        Row<AddSharkGate>(GateType.add3Shark, GateFamily.AddShark, 3),
        Row<RemoveSharkGate>(GateType.remove1Shark, GateFamily.RemoveShark, 1),
        Row<RemoveSharkGate>(GateType.remove2Shark, GateFamily.RemoveShark, 2),
        Row<RemoveSharkGate>(GateType.remove3Shark, GateFamily.RemoveShark, 3),
        Row<AddBosterGate>(GateType.add5Booster, GateFamily.AddBooster, 5),
        Row<AddBosterGate>(GateType.add10Booster, GateFamily.AddBooster, 10),
        Row<AddBosterGate>(GateType.add20Booster, GateFamily.AddBooster, 20),
        Row<AddBosterGate>(GateType.add25Booster, GateFamily.AddBooster, 25),
        Row<AddBosterGate>(GateType.add50Booster, GateFamily.AddBooster, 50),
        Row<RemoveBosterGate>(GateType.remove5Booster, GateFamily.RemoveBooster, 5),
        Row<RemoveBosterGate>(GateType.remove10Booster, GateFamily.RemoveBooster, 10),
        Row<RemoveBosterGate>(GateType.remove20Booster, GateFamily.RemoveBooster, 20),
        Row<RemoveBosterGate>(GateType.remove25Booster, GateFamily.RemoveBooster, 25),
        Row<RemoveBosterGate>(GateType.remove50Booster, GateFamily.RemoveBooster, 50),
    });

    private static GateRow Row<T>(GateType type, GateFamily family, float v) where T : GateBase, new()
    {
        bool gain = family is GateFamily.AddShark or GateFamily.AddBooster;
        return new GateRow
        {
            Type = type, Family = family, Value = v, GateClass = typeof(T),
            Build = GateKinds.BuildGate<T>,
            BotValue = family switch
            {
                GateFamily.AddShark => (size, _) => size >= 5 ? 2f : 60f * MathF.Min(v, 5 - size),
                // Losing the last shark ends the run.
                GateFamily.RemoveShark => (size, _) => v >= size ? -1000f : -80f * v,
                GateFamily.AddBooster => (_, charge) => charge >= 1f ? 1f : 1.2f * MathF.Min(v, 100f * (1f - charge)),
                _ => (_, charge) => -1.2f * MathF.Min(v, 100f * charge) - 1f,
            },
            FrameTint = gain ? GainTint : LossTint,
            LabelFill = gain ? GainFill : LossFill,
            LabelRim = gain ? GainRim : LossRim,
            LabelOutline = gain ? GainOutline : LossOutline,
        };
    }

    // Every type has exactly one row, at its own index: a type left out stops the game at start-up.
    private static GateRow[] Check(GateRow[] table)
    {
        var types = Enum.GetValues<GateType>();
        if (table.Length != types.Length || types.Length != Count)
            throw new InvalidOperationException($"The gate table has {table.Length} rows for {types.Length} gate types.");
        for (int i = 0; i < table.Length; i++)
            if ((int)table[i].Type != i) throw new InvalidOperationException($"Gate table row {i} is {table[i].Type}; rows follow the type's number.");
        return table;
    }

    public static IReadOnlyList<GateRow> All => rows;

    public static bool IsDefined(GateType t) => (uint)t < (uint)rows.Length;

    /// <summary>The row of <paramref name="t"/>; a number without a row is a fault of the caller.</summary>
    public static GateRow Row(GateType t)
        => IsDefined(t) ? rows[(int)t] : throw new ArgumentOutOfRangeException(nameof(t), t, "no gate type has this number");

    public static float ValueOf(GateType t) => Row(t).Value;

    public static GateFamily FamilyOf(GateType t) => Row(t).Family;

    public static bool IsAdd(GateType t) => Row(t).IsAdd;

    public static bool IsBooster(GateType t) => Row(t).IsBooster;

    public static string LabelOf(GateType t) => Row(t).Label;
}
