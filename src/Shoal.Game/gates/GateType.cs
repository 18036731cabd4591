namespace Shoal.Game;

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

public static class GateTypes
{
    public const int Count = 16;

    private static readonly float[] values = { 1, 2, 3, 1, 2, 3, 5, 10, 20, 25, 50, 5, 10, 20, 25, 50 };

    /// <summary>Sharks for a shark gate, percent of a full charge for a booster gate.</summary>
    public static float ValueOf(GateType t) => IsDefined(t) ? values[(int)t] : 0f;

    public static GateFamily FamilyOf(GateType t) => (int)t switch
    {
        <= 2 => GateFamily.AddShark,
        <= 5 => GateFamily.RemoveShark,
        <= 10 => GateFamily.AddBooster,
        _ => GateFamily.RemoveBooster,
    };

    public static bool IsDefined(GateType t) => (uint)t < Count;

    public static bool IsAdd(GateType t) => FamilyOf(t) is GateFamily.AddShark or GateFamily.AddBooster;

    public static bool IsBooster(GateType t) => FamilyOf(t) is GateFamily.AddBooster or GateFamily.RemoveBooster;

    /// <summary>The label text: "+2" for sharks, "-25%" for booster charge.</summary>
    public static string LabelOf(GateType t)
        => (IsAdd(t) ? "+" : "-") + ValueOf(t).ToString(System.Globalization.CultureInfo.InvariantCulture) + (IsBooster(t) ? "%" : "");
}
