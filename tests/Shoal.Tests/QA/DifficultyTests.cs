/*
 * Checks the difficulty tooling from end to end: measuring one level, judging the shipped order of
 * levels, drafting new levels, and reading the sweep's printed table. Texts go through the real
 * loader or generator into a measure, and the drafts are then played by the bot, so a change to
 * the score can show up in several tests here. All the tests belong to the "Game" collection,
 * which xUnit does not run in parallel with itself.
 */
using Shoal.Game;
using Shoal.Platform;
using Shoal.QA;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.QA;

[Collection("Game")]
public class DifficultyTests
{
    // A straight track: a row of mines leaving 4.5 m on the right, a saw sliding 6 m in 2 s,
    // one row of gates that asks for a choice and one that does not.
    private const string Measured = """
    {
      "levelType": "isNormalLevel",
      "track": [[0, 0, 0], [0, 0, 500]],
      "objects": [
        { "kind": "seaMine", "position": [-5.5, 0, 100], "offsets": [0, 2, 4, 6] },
        { "kind": "verticalBlade", "position": [0, 0, 200], "isMoveingGate": true, "pointsValues": [-3, 3], "time": 2 },
        { "kind": "gate", "gateType": "add2Shark", "position": [-3, 0, 300] },
        { "kind": "gate", "gateType": "add25Booster", "position": [3, 0, 300] },
        { "kind": "gate", "gateType": "add1Shark", "position": [-3, 0, 350] },
        { "kind": "gate", "gateType": "add1Shark", "position": [3, 0, 350] },
        { "kind": "finish", "position": [0, 0, 480], "multipliers": [1.2, 1.5, 2, 3, 5] }
      ]
    }
    """;

    /// <summary>
    /// Each expected number follows from the fixture. The four mines stand at x -5.5, -3.5, -1.5
    /// and 0.5, and with the saw they make five hazards.
    /// </summary>
    [Fact]
    public void The_measure_reads_hazards_the_narrowest_opening_speeds_and_choices_from_the_file()
    {
        new World();
        ShoalGame.RegisterKinds();
        var m = Difficulty.Measure("fixture", LevelLoader.Read("fixture.json", Measured));
        // Length runs to the finish at 480, not to the track's end at 500, so the per-100 m
        // figures below divide by 480.
        Assert.Equal(480f, m.Length, 1);
        Assert.Equal(5, m.Hazards);
        Assert.Equal(100f * 5 / 480, m.HazardDensity, 2);
        Assert.Equal(4.5f, m.NarrowestGap, 0.15f);
        // The saw covers -3 to 3, which is 6 m, in 2 s, giving 3 m/s.
        Assert.Equal(3f, m.SlideSpeed, 2);
        // Only the row at 300 counts, since its two gates differ. The row at 350 offers the same
        // gate twice, so the result is one decision in 480 m, about 0.208 per 100 m.
        Assert.Equal(100f / 480, m.Decisions, 3);
        Assert.Equal(25f, m.BoosterOffered);
        Assert.InRange(m.Score, 0f, 10f);
    }

    [Fact]
    public void The_shipped_list_follows_the_curve_and_a_hard_level_moved_to_the_start_is_named()
    {
        var world = new World();
        var names = LevelTemplates.ReadList(world.Resources);
        Assert.Equal(60, names.Count);
        Assert.Empty(Difficulty.CurveFaults(world));

        // The hardest level swapped with the second: --validate-content fails and names both.
        var measures = Difficulty.MeasureList(world.Resources, names);
        // Exact float equality is sound here because Max returns one of the very scores it is
        // compared with. On a tie the first level wins.
        int hardest = measures.FindIndex(m => m.Score == measures.Max(x => x.Score));
        (names[1], names[hardest]) = (names[hardest], names[1]);
        var output = new StringWriter();
        // The lambda measures the swapped list, not the one on disk, so names[1] is now the
        // hardest level and names[hardest] the former second one. A return of 1 means faults were
        // written to the output.
        Assert.Equal(1, ContentCheck.ValidateContent(output, w => Difficulty.CheckCurve(Difficulty.MeasureList(w.Resources, names))));
        Assert.Contains($"Levels/{names[1]}.json: difficulty", output.ToString());
        Assert.Contains("above 3 for one of the first 10 levels", output.ToString());
        Assert.Contains($"Levels/{names[hardest]}.json: difficulty", output.ToString());
    }

    [Fact]
    public void Every_fifth_level_is_a_bonus_level_and_the_progression_bar_stars_them()
    {
        var world = new World();
        var names = LevelTemplates.ReadList(world.Resources);
        ShoalGame.RegisterKinds();
        var bar = LevelProgressionBarData.FromLevels(world.Resources, names);
        // The comparison groups as ((i + 1) % 5 == 0) == isBonusLevel, so it fails both on a
        // missing star and on an extra one. Index 4 is the fifth level and must be starred; index
        // 5 must not be.
        for (int i = 0; i < names.Count; i++) Assert.True((i + 1) % 5 == 0 == bar.progressionBarinfo[i].isBonusLevel, names[i]);
    }

    [Fact]
    public void The_generator_drafts_a_valid_level_of_each_difficulty_that_the_bot_completes()
    {
        var drafts = new List<(string, string)>();
        for (int d = LevelGenerator.MinDifficulty; d <= LevelGenerator.MaxDifficulty; d++)
        {
            var text = LevelGenerator.Generate(3, d);
            // The same seed and difficulty must give the same text, so a draft can be made again
            // from its two numbers.
            Assert.Equal(text, LevelGenerator.Generate(3, d));
            Assert.Empty(LevelGenerator.Check($"D{d}.json", text, out var measure));
            // The score may miss the requested difficulty by 2.5 either way: a draft for 6 passes
            // from 3.5 to 8.5.
            Assert.InRange(measure!.Score, d - 2.5f, d + 2.5f);
            drafts.Add(($"D{d}.json", text));
        }
        using var game = new TestGame();
        // The drafts are registered in the world that the sweep hands to the callback. A file
        // named D1.json comes back in the results as Extra_D1.
        var results = LevelSweep.Run(7, null, w => ExtraLevel.RegisterAll(w, drafts));
        Assert.All(results, r => Assert.True(r.Completed && r.Attempts == 1, LevelSweep.Table(results)));
        // The hard end costs the bot sharks; the easy end does not.
        Assert.Equal(10, results.Count);
        Assert.True(results.Single(r => r.Level == "Extra_D1").Lost == 0, LevelSweep.Table(results));
        Assert.True(results.Single(r => r.Level == "Extra_D10").Lost > 0, LevelSweep.Table(results));
    }

    [Fact]
    public void Each_idea_drafts_a_valid_introduction_level_within_the_first_levels_difficulty()
    {
        using var game = new TestGame();
        game.Host.World.MakeCurrent();
        foreach (var idea in LevelGenerator.Ideas)
        {
            // Drafts are made at difficulty 1, so the idea is the only input that changes between
            // passes.
            Assert.Empty(LevelGenerator.Check($"{idea}.json", LevelGenerator.Generate(5, 1, idea: idea), out var measure));
            Assert.True(measure!.Score <= Difficulty.IntroMax + 0.5f, $"{idea}: {measure.Score}");
        }
    }

    [Theory]
    [InlineData(LevelGenerator.MinDifficulty - 1)]
    [InlineData(LevelGenerator.MaxDifficulty + 1)]
    public void The_generator_refuses_a_difficulty_outside_one_to_ten(int d)
        => Assert.Throws<ArgumentOutOfRangeException>(() => LevelGenerator.Generate(1, d));

    /// <summary>
    /// Builds a sweep table in which hazard density alone carries the difficulty; the gap is the
    /// full width and the other measures are zero. Dividing by 1.1 undoes the weight the score
    /// gives to density: 2.6 goes in as about 2.36 and is read back as 2.6. The multiplier loses
    /// its leading x and is parsed with the invariant culture, so a comma locale cannot change it.
    /// </summary>
    private static string Table(params (string Level, float Difficulty, string Multiplier)[] rows)
    {
        var results = rows.Select(r => new LevelResult(r.Level, LevelResult.Complete, 3, 20, float.Parse(r.Multiplier[1..], System.Globalization.CultureInfo.InvariantCulture), 50f)
        {
            Measure = new LevelMeasure(r.Level, LevelType.isNormalLevel, 500, 0, r.Difficulty / 1.1f, Difficulty.FullWidth, 0, 0, 0, 0),
        }).ToList();
        return LevelSweep.Table(results);
    }

    [Fact]
    public void The_curve_check_reads_the_sweep_table_and_wants_a_rest_after_each_bonus_level_and_big_finishes()
    {
        // Fifteen levels: ten easy, a bonus at 15, hazard density alone setting the difficulty.
        var rising = Enumerable.Range(1, 17).Select(n => ($"L{n}", n % 5 == 0 ? 1f : n == 16 ? 2.5f : n <= 10 ? 1f + 0.1f * n : n * 0.2f, n % 2 == 0 ? "x3" : "x1.5")).ToArray();
        // L14 has 2.8, the bonus level L15 has 1 and L16 has 2.5, so L16 is a rest compared with
        // L14. Even levels end at x3, which is 8 of the 17.
        var rows = CurveReport.Parse(Table(rising));
        Assert.Equal(17, rows.Count);
        Assert.Equal(rising[12].Item2, rows[12].Difficulty, 1);
        Assert.Empty(CurveReport.Check(rows));

        // No rest after the bonus level at 15, and too few finishes at x3.
        var flat = rising.Select((r, i) => (r.Item1, i == 15 ? 3.5f : r.Item2, "x2")).ToArray();
        // Index 15 is L16, raised to 3.5 and so above the 2.8 of L14, while x2 on each row leaves
        // no finish at x3.
        var faults = CurveReport.Check(CurveReport.Parse(Table(flat)));
        Assert.Contains(faults, f => f.StartsWith("L16 (after the bonus level L15) is no easier than L14", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("levels end at x3 or more"));
    }
}
