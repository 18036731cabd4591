using System.Globalization;
using Shoal.Platform;

namespace Shoal.Game.Progression;

/// <summary>One level of the speed card: the price of leaving it, and the speed that holds once it is reached.</summary>
public struct SpeedCardinfo
{
    public float amount;
    public float incrementValue;

    public SpeedCardinfo(float amount, float incrementValue) { this.amount = amount; this.incrementValue = incrementValue; }
}

/// <summary>One level of the booster card: the price of leaving it, and the start charge (percent) once it is reached.</summary>
public struct BoosterCardinfo
{
    public float amount;
    public float incrementValue;

    public BoosterCardinfo(float amount, float incrementValue) { this.amount = amount; this.incrementValue = incrementValue; }
}

/// <summary>The upgrade tables of both cards; a card's level is an index into its table, the last entry its maximum.</summary>
public class CardsData
{
    public const string File = "Data/CardsData.json";

    public SpeedCardinfo[] speedCardinfo = Array.Empty<SpeedCardinfo>();
    public BoosterCardinfo[] boosterCardinfo = Array.Empty<BoosterCardinfo>();

    /// <summary>
    /// What the game uses when the content table is missing or broken: both cards at their only
    /// (maximum) level with the fresh-install stats, so nothing can be bought at a wrong price.
    /// </summary>
    public static CardsData Fallback() => new()
    {
        speedCardinfo = new[] { new SpeedCardinfo(0, 13) },
        boosterCardinfo = new[] { new BoosterCardinfo(0, 0) },
    };

    /// <summary>Reads the tables from the content folder; a missing or broken file is logged and gives <see cref="Fallback"/>.</summary>
    public static CardsData Load(ResourceStore resources)
    {
        const string consequence = "the upgrade cards start at their maximum level";
        var read = ContentTable.Read<CardsData>(resources, File, consequence, asError: true);
        if (read == null) return Fallback();
        if (Check(read, File, out var error)) return read;
        Log.Error(error + "; " + consequence);
        return Fallback();
    }

    /// <summary>Parses and checks the tables; the error names the file, the entry and what is wrong.</summary>
    public static bool TryParse(string text, string file, out CardsData data, out string error)
    {
        data = Fallback();
        if (!Json.TryRead<CardsData>(text, file, out var read, out error) || !Check(read, file, out error)) return false;
        data = read;
        return true;
    }

    private static bool Check(CardsData read, string file, out string error)
    {
        error = Check(file, "speedCardinfo", read.speedCardinfo?.Select(e => (e.amount, e.incrementValue)).ToArray(), 1f, 200f)
             ?? Check(file, "boosterCardinfo", read.boosterCardinfo?.Select(e => (e.amount, e.incrementValue)).ToArray(), 0f, 100f)
             ?? "";
        return error.Length == 0;
    }

    // Speed is a forward speed (at least 1, or the pack crawls); the booster is a percentage of a full charge.
    private static string? Check(string file, string table, (float amount, float value)[]? entries, float min, float max)
    {
        if (entries == null || entries.Length == 0) return $"{file}: {table} needs at least one entry";
        for (int i = 0; i < entries.Length; i++)
        {
            var (amount, value) = entries[i];
            if (!float.IsFinite(amount) || amount < 0)
                return $"{file}: {table}[{i}].amount must be a price of 0 coins or more, not {Show(amount)}";
            if (!float.IsFinite(value) || value < min || value > max)
                return $"{file}: {table}[{i}].incrementValue must lie between {Show(min)} and {Show(max)}, not {Show(value)}";
        }
        return null;
    }

    private static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);
}
