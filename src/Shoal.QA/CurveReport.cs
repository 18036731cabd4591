using System.Globalization;
using System.Text;

namespace Shoal.QA;

/// <summary>
/// Reads a saved sweep table (the output of --autoplay --levels all) and checks it against the
/// curve: every level complete, the difficulty rising over the list with a rest after each bonus
/// level, and enough finishes at the big multipliers. Draws the difficulty as a small chart.
/// </summary>
public static class CurveReport
{
    public sealed record Row(string Level, bool Completed, int Lost, float Multiplier, float Difficulty, int Number);

    /// <summary>Share of levels that should end at x3 or more.</summary>
    public const float BigFinishShare = 1f / 3f;
    /// <summary>Levels compared when checking the rise: the average of each block of this many normal levels must beat the block before.</summary>
    public const int Block = 10;

    public const long MaxTableBytes = 4 << 20;

    public static int Run(string path, TextWriter output, TextWriter errors)
    {
        string text;
        try
        {
            // A sweep table of a few hundred levels is tens of kB; anything far larger is no table.
            if (new FileInfo(path).Length > MaxTableBytes) { errors.WriteLine($"ShoalRush: {path}: larger than {MaxTableBytes >> 20} MB, not a sweep table"); return 2; }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { errors.WriteLine($"ShoalRush: {path}: cannot be read: {e.Message}"); return 2; }
        var rows = Parse(text);
        if (rows.Count == 0) { errors.WriteLine($"ShoalRush: {path}: no rows of a level sweep table"); return 2; }
        output.Write(Chart(rows));
        var faults = Check(rows);
        foreach (var f in faults) output.WriteLine($"{path}: {f}");
        output.WriteLine(faults.Count == 0 ? "Curve check: all good." : $"Curve check: {faults.Count} fault(s).");
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>The table's rows; the header and the closing line are skipped, as is anything that is no row.</summary>
    public static List<Row> Parse(string table)
    {
        var rows = new List<Row>();
        var lines = table.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int diff = -1, lost = -1, mult = -1;
        foreach (var line in lines)
        {
            var cells = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cells.Length > 0 && cells[0] == "level") { diff = Array.IndexOf(cells, "diff"); lost = Array.IndexOf(cells, "lost"); mult = Array.IndexOf(cells, "multiplier"); continue; }
            if (diff < 0 || cells.Length <= Math.Max(diff, Math.Max(lost, mult))) continue;
            if (!float.TryParse(cells[diff], NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) continue;
            float m = cells[mult].StartsWith('x') && float.TryParse(cells[mult][1..], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ? x : 0;
            int.TryParse(cells[lost], NumberStyles.Integer, CultureInfo.InvariantCulture, out var l);
            rows.Add(new Row(cells[0], cells[1] == LevelResult.Complete, l, m, d, rows.Count + 1));
        }
        return rows;
    }

    public static List<string> Check(IReadOnlyList<Row> rows)
    {
        var faults = new List<string>();
        foreach (var r in rows.Where(r => !r.Completed)) faults.Add($"{r.Level} was not completed");
        // The rest after a bonus level: easier than the level before the bonus (the first levels bring in a new idea each instead).
        for (int i = Difficulty.IntroLevels + 1; i < rows.Count; i++)
            if (Difficulty.IsAfterBonus(i + 1) && rows[i].Difficulty >= rows[i - 2].Difficulty)
                faults.Add($"{rows[i].Level} (after the bonus level {rows[i - 1].Level}) is no easier than {rows[i - 2].Level} before it ({rows[i].Difficulty:0.0} >= {rows[i - 2].Difficulty:0.0})");
        // The rise: each block of levels harder on average than the one before, bonus levels left out.
        var normal = rows.Where(r => !Difficulty.IsBonusPlace(r.Number)).ToList();
        float? last = null;
        for (int b = 0; b * Block < normal.Count; b++)
        {
            var block = normal.Skip(b * Block).Take(Block).ToList();
            float mean = block.Average(r => r.Difficulty);
            if (last is float l && mean <= l) faults.Add($"levels {block[0].Level}..{block[^1].Level} average {mean:0.0}, no harder than the {Block} before ({l:0.0})");
            last = mean;
        }
        int big = rows.Count(r => r.Multiplier >= 3f);
        if (big < BigFinishShare * rows.Count) faults.Add($"{big} of {rows.Count} levels end at x3 or more; at least a third should");
        return faults;
    }

    /// <summary>One line per level: its difficulty as a bar (B for a bonus level), the sharks the bot lost and the multiplier.</summary>
    public static string Chart(IReadOnlyList<Row> rows)
    {
        var sb = new StringBuilder();
        foreach (var r in rows)
        {
            int n = (int)MathF.Round(r.Difficulty * 4);
            char c = Difficulty.IsBonusPlace(r.Number) ? 'B' : '#';
            sb.Append(string.Create(CultureInfo.InvariantCulture, $"{r.Number,3} {r.Level,-10} {r.Difficulty,4:0.0} {new string(c, n),-40} lost {r.Lost} x{r.Multiplier:0.#}\n"));
        }
        return sb.ToString();
    }
}
