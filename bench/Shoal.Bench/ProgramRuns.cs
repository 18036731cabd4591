using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Shoal.Bench;

/// <summary>Figures taken by running the game program itself: the start from launch, the headless sweep.</summary>
public static class ProgramRuns
{
    private static string GameDll()
    {
        // The bench sits at bench/Shoal.Bench/bin/<config>/<tfm>/; the game beside it in src/Shoal.Desktop.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        var cfg = dir.Parent!.Name; var tfm = dir.Name;
        for (var d = dir; d != null; d = d.Parent)
        {
            var dll = Path.Combine(d.FullName, "src", "Shoal.Desktop", "bin", cfg, tfm, "ShoalRush.dll");
            if (File.Exists(dll)) return dll;
        }
        throw new FileNotFoundException("ShoalRush.dll not found; build the solution first");
    }

    private static (string Out, double Seconds) Run(string file, IEnumerable<string> args, Dictionary<string, string>? env = null, int timeoutMs = 120_000)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException($"{file} did not end in {timeoutMs / 1000} s"); }
        return (output + err.Result, sw.Elapsed.TotalSeconds);
    }

    private static bool OnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, name)));

    /// <summary>The window from launch until the game scene stands and is drawn, as the program logs it.</summary>
    public static Result Start()
    {
        if (!OnPath("xvfb-run") && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return new Result("start from launch (window): no display, skipped", 0, 0, 0, 0, 0);
        var samples = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            var dir = Play.FreshDataDir("start");
            var game = new[] { "dotnet", GameDll(), "--frames", "150", "--data-dir", dir };
            var (output, _) = OnPath("xvfb-run")
                ? Run("xvfb-run", new[] { "-a", "-s", "-screen 0 1280x1024x24" }.Concat(game), new() { ["SHOAL_TIMING"] = "1" })
                : Run(game[0], game[1..], new() { ["SHOAL_TIMING"] = "1" });
            // Info lines go to the log file in the data folder, not to the console.
            var log = Path.Combine(dir, "ShoalRush.log");
            if (File.Exists(log)) output += File.ReadAllText(log);
            Play.DeleteDataDir(dir);
            var m = Regex.Match(output, @"Start: game scene ready and menu drawn (\d+) ms after launch");
            if (m.Success) samples.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * 1000);
        }
        if (samples.Count == 0) return new Result("start from launch (window): no start line logged", 0, 0, 0, 0, 0);
        var arr = samples.ToArray();
        var (med, p99, max) = FrameBench.Stats(arr);
        return new Result("start from launch to the game scene drawn (window)", arr.Length, med, p99, max, 0)
            .With(new Check("start median", med / 1000, "ms", 1000));
    }

    /// <summary>The headless sweep of every level: game seconds played per wall-clock second.</summary>
    public static Result Sweep()
    {
        var dir = Play.FreshDataDir("sweep");
        // The split (boot, levels, the bot, the progress writes) is logged in the data folder.
        var (output, seconds) = Run("dotnet", new[] { GameDll(), "--headless", "--autoplay", "--levels", "all", "--seed", "7", "--data-dir", dir },
            new() { ["SHOAL_TIMING"] = "1" });
        var log = Path.Combine(dir, "ShoalRush.log");
        var split = File.Exists(log) ? Regex.Match(File.ReadAllText(log), @"Sweep split: (.*)") : Match.Empty;
        Play.DeleteDataDir(dir);
        double game = 0;
        int at = -1; // the table's "seconds" column, found by its header (more columns may follow it)
        foreach (var line in output.Split('\n'))
        {
            var cols = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cols.Length > 0 && cols[0] == "level") at = Array.IndexOf(cols, "seconds");
            else if (at >= 0 && cols.Length > at && cols[0].StartsWith("Level", StringComparison.Ordinal)
                && double.TryParse(cols[at], NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) game += s;
        }
        double speed = game / Math.Max(1e-6, seconds);
        return new Result($"headless sweep of every level ({game:0} game s in {seconds:0.0} s)", 1, seconds * 1e6, seconds * 1e6, seconds * 1e6, 0)
        { Extra = split.Success ? split.Groups[1].Value.TrimEnd() : null }
            .With(new Check("times real time", speed, "x", 300, AtMost: false));
    }
}
