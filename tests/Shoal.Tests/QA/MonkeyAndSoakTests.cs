/*
 * Runs the real game for long stretches under the two unattended players, the monkey with seeded
 * input and the soak with level after level, and checks their exit codes and printed reports. Both
 * are started on a booted world and then driven by stepping the host until they say they are done,
 * with a time limit that turns a hang into a failed assertion.
 */
using Shoal.Game;
using Shoal.QA;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.QA;

[Collection("Game")]
public class MonkeyTests
{
    /// <summary>
    /// The optional step runs after the boot and before the monkey starts, so whatever it adds is
    /// present for the whole run.
    /// </summary>
    private static Monkey Run(TestGame game, float seconds, int seed, Action<World>? before = null)
    {
        game.Host.World.RethrowExceptions = false; // the monkey counts what the game logs, as in a player's session
        game.Boot();
        before?.Invoke(game.Host.World);
        var monkey = Monkey.Start(game.Host.World, seconds, seed);
        // The limit leaves room past the play time for the monkey's check that the game still
        // responds, plus a minute to spare.
        Assert.True(game.Host.RunUntil(() => monkey.Done, seconds + Monkey.ResponsiveWithin + 60f), "the monkey did not finish");
        return monkey;
    }

    [Fact]
    public void A_short_seeded_run_over_the_real_game_finds_no_fault_and_the_game_still_plays()
    {
        using var game = new TestGame();
        var monkey = Run(game, 150f, 4);
        var report = monkey.Report();
        Assert.True(monkey.ExitCode == 0, report);
        Assert.True(monkey.Responsive, report);
        Assert.Contains("run", monkey.Visited);
        Assert.True(monkey.Visited.Count >= 4, report);
        Assert.Contains("monkey: no fault", report);
    }

    /// <summary>
    /// Throws on its 30th update only, so a single exception must be enough to fail the run.
    /// </summary>
    private sealed class Thrower : Component
    {
        private int frames;
        protected internal override void Update() { if (++frames == 30) throw new InvalidOperationException("boom on purpose"); }
    }

    [Fact]
    public void An_exception_in_the_game_is_a_fault_that_the_report_names()
    {
        using var game = new TestGame { ExpectWarnings = true };
        var monkey = Run(game, 5f, 1, w => new SceneObject("Thrower").AddComponent<Thrower>());
        Assert.Equal(1, monkey.ExitCode);
        Assert.Contains(monkey.Faults, f => f.Contains("boom on purpose"));
        Assert.Contains("monkey: FAULT", monkey.Report());
    }
}

[Collection("Game")]
public class SoakTests
{
    [Fact]
    public void A_soak_plays_level_after_level_and_prints_a_line_each_interval()
    {
        using var game = new TestGame();
        game.Boot();
        var w = game.Host.World;
        var output = new StringWriter();
        // The soak reads the world's own clock, so its two minutes pass as frames are stepped, not
        // in real time.
        var soak = Soak.Start(w, TimeSpan.FromMinutes(2), output, TimeSpan.FromSeconds(30), clock: () => TimeSpan.FromSeconds(w.Clock.RealtimeSinceStartup));
        Assert.True(game.Host.RunUntil(() => soak.Done, 300f), output.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("minute levels", lines[1].Trim());
        // The start, one row each half minute and the end.
        var rows = lines.Where(l => l.Length > 0 && char.IsDigit(l.TrimStart()[0])).ToList();
        // Two minutes at half-minute steps give rows at 0, 0.5, 1, 1.5 and 2, hence five.
        Assert.True(rows.Count >= 5, output.ToString());
        Assert.True(soak.LevelsPlayed >= 2, output.ToString());
        Assert.Equal(0, soak.ExitCode);
        Assert.Contains("soak ended: ", lines[^1]);
    }
}
