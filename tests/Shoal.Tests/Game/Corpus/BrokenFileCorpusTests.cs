/*
 * Plays the cases of cases.json through the whole game. A case's files are laid over a temporary
 * copy of the shipped content or into a new data folder, then the game boots, the bot finishes one
 * level, and the warnings, files and progress are compared with what the case expects. Names hands
 * only the case names to the theory, and the test looks its case up again by name, so two cases
 * must not share one.
 */
using System.Text.Json;
using Shoal.Game;
using Shoal.QA;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Corpus;

/// <summary>
/// The broken-file corpus (tests/Shoal.Tests/Corpus, listed in its cases.json): each case puts
/// its files in place of the shipped content or the save, starts the game headless and lets
/// the bot play a level to its end. The game must name the file in a warning, nothing good may
/// be overwritten, and the content check must see what the game saw.
/// </summary>
[Collection("Game")]
public class BrokenFileCorpusTests
{
    /// <summary>
    /// The parameter names are the JSON keys, matched with their exact case. In place, a target
    /// maps to a source file under the corpus, or to null to delete the target. A null message
    /// demands that there are no warnings at all, and a null validator skips the content check.
    /// </summary>
    private sealed record Case(string name, Dictionary<string, string?> place, string[]? message, string? validator, string[] kept, Dictionary<string, int> expect);

    private static readonly string Root = FindCorpus();

    /// <summary>
    /// Tests run from a build output folder, so the search climbs from there until a parent holds
    /// the corpus.
    /// </summary>
    private static string FindCorpus()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "tests", "Shoal.Tests", "Corpus");
            if (Directory.Exists(c)) return c;
        }
        throw new DirectoryNotFoundException("tests/Shoal.Tests/Corpus not found above " + AppContext.BaseDirectory);
    }

    private static List<Case> Cases() => JsonSerializer.Deserialize<List<Case>>(File.ReadAllText(Path.Combine(Root, "cases.json")))!;

    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        foreach (var c in Cases()) names.Add(c.name);
        return names;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_game_names_the_file_plays_a_level_to_its_end_and_overwrites_nothing_good(string name)
    {
        var c = Cases().Single(x => x.name == name);
        var content = TestGame.NewTempDir("content");
        Copy(Path.Combine(AppContext.BaseDirectory, "content"), content);
        var data = TestGame.NewTempDir("data");
        foreach (var (target, source) in c.place)
        {
            // The part before the first slash only picks the folder and is cut off:
            // "content/a/b.json" becomes a/b.json in the content copy, and any other prefix leads
            // to the data folder.
            var path = Path.Combine(target.StartsWith("content/", StringComparison.Ordinal) ? content : data, target[(target.IndexOf('/') + 1)..]);
            if (source == null) File.Delete(path);
            else File.Copy(Path.Combine(Root, source), path, overwrite: true);
        }
        // Read after the case's files are in place and before the boot, which may move or replace
        // them. The cut of five characters is the length of "data/", so kept targets must start
        // with that.
        var originals = c.kept.ToDictionary(t => t, t => File.ReadAllBytes(Path.Combine(data, t[5..])));

        if (c.validator != null)
        {
            var world = new World();
            world.Resources.ContentRoot = content;
            var faults = ContentCheck.Run(world);
            Assert.True(faults.Any(f => f.Contains(c.validator)), $"the content check did not see it:\n{string.Join("\n", faults)}");
        }

        using var game = new TestGame(content, data) { ExpectWarnings = true };
        game.Boot();
        var bot = AutoPlayer.Start(game.Host.World, keepPlaying: false);
        try
        {
            // Any result ends the wait, whatever the outcome of the level; RunUntil gives false if
            // none came within the time limit.
            Assert.True(game.Host.RunUntil(() => bot.Results.Count > 0, LevelSweep.LevelTimeLimit), $"no level came to its end; warnings:\n{string.Join("\n", game.Warnings)}");
        }
        finally { bot.Stop(); }

        // A single warning must contain all the fragments; fragments spread over several warnings
        // do not count.
        if (c.message == null) Assert.Empty(game.Warnings);
        else Assert.True(game.Warnings.Any(w => c.message.All(w.Contains)), $"no warning with {string.Join(" and ", c.message)}:\n{string.Join("\n", game.Warnings)}");

        // A file the game could not use is kept, where it was or moved aside, byte for byte.
        foreach (var (target, bytes) in originals)
        {
            var file = Path.Combine(data, target[5..]);
            // The search goes by content among all files whose names begin with the original one,
            // so a copy moved to a name such as GameData.dat.unreadable1 counts as kept.
            bool kept = Directory.EnumerateFiles(data, Path.GetFileName(file) + "*").Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));
            Assert.True(kept, $"{target} was overwritten; the folder holds {string.Join(", ", Directory.EnumerateFiles(data).Select(Path.GetFileName))}");
        }
        // A lower bound, since the level the bot has just played may have moved progress on.
        if (c.expect.TryGetValue("levelIDAtLeast", out var level))
            Assert.True(game.Store.LevelID >= level, $"progress lost: level {game.Store.LevelID}, the save had {level}");
        if (c.expect.TryGetValue("sharkSpeed", out var speed)) Assert.Equal(speed, game.Store.SharkSpeed);
    }

    private static void Copy(string from, string to)
    {
        // Folders come first because File.Copy does not create the ones it needs.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
