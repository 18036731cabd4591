/*
 * Runs the built game as a separate process on a level too long to finish, and checks that
 * autoplay gives up with exit code 1 and a reason.
 */
namespace Shoal.Tests.Desktop;

public class HeadlessAutoplayTests
{
    private static readonly string App = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "ShoalRush.exe" : "ShoalRush");

    [Fact]
    public void A_level_that_takes_longer_than_the_stuck_rule_ends_the_run_with_a_non_zero_exit()
    {
        var dir = Directory.CreateTempSubdirectory("shoal-stuck").FullName;
        try
        {
            // Ten kilometres to the finish: far past 180 game seconds at any speed the cards give.
            var level = Path.Combine(dir, "long.json");
            File.WriteAllText(level, """
                { "levelType": "isNormalLevel", "track": [[0,0,0],[0,0,5000],[0,0,10030]],
                  "objects": [ { "kind": "finish", "position": [0,0,10010], "multipliers": [1.2] } ] }
                """);
            // The timeout is 120 seconds of real time while the stuck rule waits 180 game seconds,
            // so the headless run has to go at least 1.5 times faster than real time.
            var (code, log) = WindowSmokeTests.RunProcess(App, new[] { "--headless", "--autoplay", "--level", level, "--data-dir", Path.Combine(dir, "data") }, timeoutMs: 120_000);
            Assert.True(code == 1, log);
            Assert.Contains("stuck", log);
            Assert.Contains("neither ended nor failed in 180 game seconds", log);
        }
        finally { Directory.Delete(dir, true); }
    }
}
