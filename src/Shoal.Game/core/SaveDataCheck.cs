using System.Globalization;
using Shoal.Platform;

namespace Shoal.Game.Core;

/// <summary>
/// The ranges a loaded progress record must keep to, taken from the card tables and the shark
/// kinds. Null tables (the content's could not be read) check only what any table allows, so a
/// broken content file never costs the player a card already bought.
/// </summary>
public sealed record SaveLimits(float[]? SpeedValues, float[]? BoosterValues, int SharkKinds)
{
    // The widest tables the card file may hold, and the first card's values.
    private const float AnySpeedMax = 200f, AnyBoosterMax = 100f, FirstSpeed = 13f;
    private const int AnyCards = 1000;

    public float SpeedMax => SpeedValues?.Max() ?? AnySpeedMax;
    public float BoosterMax => BoosterValues?.Max() ?? AnyBoosterMax;
    public int SpeedCards => SpeedValues?.Length ?? AnyCards;
    public int BoosterCards => BoosterValues?.Length ?? AnyCards;
    public float SpeedOf(int card) => SpeedValues is { } v ? v[Math.Clamp(card, 0, v.Length - 1)] : FirstSpeed;
    public float BoosterOf(int card) => BoosterValues is { } v ? v[Math.Clamp(card, 0, v.Length - 1)] : 0f;

    /// <summary>The content's own tables, read quietly (the cards screen reports a broken table itself).</summary>
    public static SaveLimits From(ResourceStore resources)
    {
        var text = resources.LoadText(CardsData.File);
        if (text == null || !CardsData.TryParse(text, CardsData.File, out var cards, out _)) return new SaveLimits(null, null, Shoal.Game.Art.SharkKinds.All.Length);
        return new SaveLimits(cards.speedCardinfo.Select(c => c.incrementValue).ToArray(),
            cards.boosterCardinfo.Select(c => c.incrementValue).ToArray(), Shoal.Game.Art.SharkKinds.All.Length);
    }
}

/// <summary>
/// Checks every number of a loaded progress record against what the game can use. A value out
/// of range is clamped or reset and reported once, naming the member; so is a member the file
/// lacks. A speed or booster charge from outside the card tables would make a level that never
/// ends (0 or NaN speed) or one that a player cannot lose.
/// </summary>
public static class SaveDataCheck
{
    // Far beyond any real play; keeps the level arithmetic (count * rounds) inside an int.
    public const int MaxLevel = 10_000_000;
    public const float MaxCurrency = 1e9f;

    private sealed record Rule(string Name, Func<SaveData, double> Get, Action<SaveData, double> Set,
        Func<SaveData, SaveLimits, (double Min, double Max)> Range, Func<SaveData, SaveLimits, double>? Reset = null);

    // Card ids come before the values they set, so a reset value reads a sound id.
    private static readonly Rule[] rules =
    {
        Whole("levelID", d => d.levelID, (d, v) => d.levelID = v, (_, _) => (0, MaxLevel)),
        Number("cash", d => d.cash, (d, v) => d.cash = v, (_, _) => (0, MaxCurrency), (_, _) => 0),
        Number("diamond", d => d.diamond, (d, v) => d.diamond = v, (_, _) => (0, MaxCurrency), (_, _) => 0),
        Whole("speedCardID", d => d.speedCardID, (d, v) => d.speedCardID = v, (_, l) => (0, l.SpeedCards - 1)),
        Whole("boosterCardID", d => d.boosterCardID, (d, v) => d.boosterCardID = v, (_, l) => (0, l.BoosterCards - 1)),
        // Reset to what the bought card gives, never clamped: a clamp of 1e30 would hand out the top card.
        Number("sharkSpeed", d => d.sharkSpeed, (d, v) => d.sharkSpeed = v, (_, l) => (1, l.SpeedMax),
            (d, l) => l.SpeedOf(d.speedCardID)),
        Number("boosterValue", d => d.boosterValue, (d, v) => d.boosterValue = v, (_, l) => (0, l.BoosterMax),
            (d, l) => l.BoosterOf(d.boosterCardID)),
        Whole("sharkSelectedID", d => d.sharkSelectedID, (d, v) => d.sharkSelectedID = v, (_, l) => (0, l.SharkKinds - 1), (_, _) => 0),
        Whole("currentSharkSelectedID", d => d.currentSharkSelectedID, (d, v) => d.currentSharkSelectedID = v, (_, l) => (0, l.SharkKinds - 1), (d, _) => d.sharkSelectedID),
        Whole("sharkMultiplierUnlockID", d => d.sharkMultiplierUnlockID, (d, v) => d.sharkMultiplierUnlockID = v, (_, l) => (0, l.SharkKinds)),
        Whole("sharkMultiplierParValue", d => d.sharkMultiplierParValue, (d, v) => d.sharkMultiplierParValue = v, (_, _) => (0, 100)),
        Whole("levelProgressioCountID", d => d.levelProgressioCountID, (d, v) => d.levelProgressioCountID = v, (_, _) => (0, MaxLevel)),
        Whole("oldLevelProgressioCountID", d => d.oldLevelProgressioCountID, (d, v) => d.oldLevelProgressioCountID = v, (_, _) => (0, MaxLevel)),
        Whole("totalSetLevelCom", d => d.totalSetLevelCom, (d, v) => d.totalSetLevelCom = v, (_, _) => (0, MaxLevel)),
    };

    /// <summary>Every member a progress record has.</summary>
    public static readonly string[] Members =
    {
        "vibrationOn", "soundOn", "bGSoundOn", "levelID", "cash", "diamond", "sharkSpeed", "boosterValue",
        "sharksShopINFOs", "sharkSelectedID", "currentSharkSelectedID", "speedCardID", "boosterCardID",
        "sharkMultiplierUnlockID", "sharkMultiplierParValue", "levelProgressioCountID", "oldLevelProgressioCountID",
        "totalSetLevelCom",
    };

    private static Rule Whole(string name, Func<SaveData, int> get, Action<SaveData, int> set, Func<SaveData, SaveLimits, (double, double)> range, Func<SaveData, SaveLimits, double>? reset = null)
        => new(name, d => get(d), (d, v) => set(d, (int)v), range, reset);

    private static Rule Number(string name, Func<SaveData, float> get, Action<SaveData, float> set, Func<SaveData, SaveLimits, (double, double)> range, Func<SaveData, SaveLimits, double>? reset = null)
        => new(name, d => get(d), (d, v) => set(d, (float)v), range, reset);

    /// <summary>
    /// Mends <paramref name="data"/> in place. <paramref name="present"/> holds the members the file
    /// had (null: all), <paramref name="firstRun"/> the values a missing member takes. Returns one
    /// line per mended member, without the file name.
    /// </summary>
    public static List<string> Mend(SaveData data, IReadOnlyCollection<string>? present, SaveData firstRun, SaveLimits limits)
    {
        var faults = new List<string>();
        if (present != null)
            foreach (var name in Members.Where(m => !present.Contains(m)))
            {
                CopyMember(name, firstRun, data);
                faults.Add($"member '{name}' is missing; {Describe(name, firstRun)}");
            }
        foreach (var r in rules)
        {
            double v = r.Get(data);
            var (min, max) = r.Range(data, limits);
            if (double.IsFinite(v) && v >= min && v <= max) continue;
            double mended = r.Reset != null ? r.Reset(data, limits) : Math.Clamp(double.IsFinite(v) ? v : min, min, max);
            r.Set(data, mended);
            faults.Add($"member '{r.Name}' is {Show(v)}, outside {Show(min)} to {Show(max)}; {(r.Reset != null ? "reset" : "clamped")} to {Show(r.Get(data))}");
        }
        return faults;
    }

    private static string Describe(string name, SaveData d)
    {
        var r = Array.Find(rules, x => x.Name == name);
        return r != null ? "taken as " + Show(r.Get(d)) : "taken as on a first run";
    }

    private static void CopyMember(string name, SaveData from, SaveData to)
    {
        switch (name)
        {
            case "vibrationOn": to.vibrationOn = from.vibrationOn; break;
            case "soundOn": to.soundOn = from.soundOn; break;
            case "bGSoundOn": to.bGSoundOn = from.bGSoundOn; break;
            case "sharksShopINFOs": to.sharksShopINFOs = new List<SharksShopSaveingINFO>(from.sharksShopINFOs); break;
            default:
                var r = Array.Find(rules, x => x.Name == name);
                r?.Set(to, r.Get(from));
                break;
        }
    }

    private static string Show(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
