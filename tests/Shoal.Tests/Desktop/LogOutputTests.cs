/*
 * Checks where a headless autoplay run writes: the result table to standard output, the log to
 * ShoalRush.log in the data folder, and warnings to standard error as well. The test prepares a
 * short level and a damaged data record in a temporary folder, Run starts the game and collects
 * both streams, and the log file is read once the process has ended.
 */
using System.Diagnostics;

namespace Shoal.Tests.Desktop;

/// <summary>Runs the real program headless and reads its three outputs apart.</summary>
public class LogOutputTests
{
    private static readonly string App = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "ShoalRush.exe" : "ShoalRush");

    /// <summary>
    /// The finish at z 80 lies well before the end of the track at 140, so the run completes
    /// quickly.
    /// </summary>
    private const string ShortLevel = """
        { "levelType": "isNormalLevel", "track": [[0,0,0],[0,0,60],[0,0,140]],
          "objects": [ { "kind": "finish", "name": "Finish", "position": [0,0,80], "multipliers": [2], "markers": 1 } ] }
        """;

    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var psi = new ProcessStartInfo(App) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs. If they were read only after the wait, a
        // full pipe could block the child and the wait would time out.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(entireProcessTree: true); throw new TimeoutException($"{App} did not finish"); }
        return (p.ExitCode, output.Result, err.Result);
    }

    [Fact]
    public void Standard_output_carries_only_the_result_table_and_the_log_goes_to_the_log_file_with_warnings_also_on_stderr()
    {
        var dir = Path.Combine(Path.GetTempPath(), "shoal-test-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var level = Path.Combine(dir, "Short.json");
            File.WriteAllText(level, ShortLevel);
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "GameData.dat"), "not a record"); // a warning at start

            var (code, stdout, stderr) = Run("--headless", "--autoplay", "--level", level, "--data-dir", data);

            Assert.True(code == 0, stdout + stderr);
            var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The four lines are a heading, one row for the level, the total and the interstitial
            // count; a log line that strayed into standard output would break the count.
            Assert.Equal(4, lines.Length);
            Assert.StartsWith("level ", lines[0]);
            Assert.StartsWith("Extra_Short ", lines[1]);
            Assert.Equal("1 of 1 levels complete", lines[2]);
            Assert.StartsWith("0 interstitials between levels", lines[3]);

            var log = File.ReadAllText(Path.Combine(data, "ShoalRush.log"));
            foreach (var line in new[] { "End_Point", "MergeShark", "OnLevel Complet", "Headless run ended" })
            {
                Assert.Contains(line, log);
                // These are ordinary messages, so they may appear in the file only, unlike the
                // warning checked below.
                Assert.DoesNotContain(line, stderr);
            }
            Assert.Contains("[Warning] Services record", log);
            Assert.Contains("[Warning] Services record", stderr);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
