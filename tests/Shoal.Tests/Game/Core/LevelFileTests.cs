/*
 * Covers the path from level files on disk to the level being played: the list of names, the
 * parsing of each file, the checks on its entries and the choice of another level when one is
 * refused. Some tests call LevelLoader directly and read the exception, while others boot a game
 * on a temporary content folder and look at its warnings, its notice and the level it loaded. A
 * refused level keeps its place in the list, so the saved level number still points at the same
 * name. Object kinds belong to a world and have to be registered there before a file that uses
 * them is parsed.
 */
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Core;

[Collection("Game")]
public class LevelFileTests
{
    /// <summary>
    /// A small level that can be played to its end: the finish stands at 40 on a track 50 long, and
    /// a level without a finish, or with one past the track, is refused.
    /// </summary>
    private const string Good = """
        { "levelType": "isNormalLevel", "track": [[0,0,0],[0,0,50]], "objects": [ { "kind": "marker", "position": [0,0,10] },
          { "kind": "finish", "position": [0,0,40], "multipliers": [1.2] } ] }
        """;

    /// <summary>
    /// Writes the list and one file per pair into a new temporary folder. Names and JSON go in
    /// unescaped, so a test can pass broken text, and with no arguments the list is an empty array
    /// beside an empty Levels folder.
    /// </summary>
    private static string Content(params (string name, string json)[] levels)
    {
        var root = TestGame.NewTempDir("content");
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        File.WriteAllText(Path.Combine(root, "LevelList.json"), "{\"levelContainerss\": [" + string.Join(",", levels.Select(l => $"\"{l.name}\"")) + "]}");
        foreach (var (name, json) in levels) File.WriteAllText(Path.Combine(root, "Levels", name + ".json"), json);
        return root;
    }

    [Fact]
    public void A_broken_level_file_is_named_with_its_entry_and_the_next_good_level_is_played()
    {
        // The second marker has two coordinates instead of three, so the fault belongs to
        // objects[1] while objects[0] is good.
        const string broken = """
            { "levelType": 0, "track": [[0,0,0],[0,0,50]],
              "objects": [ { "kind": "marker", "position": [0,0,5] }, { "kind": "marker", "position": [0,0] } ] }
            """;
        using var game = new TestGame(Content(("A", Good), ("B", broken), ("C", Good))) { ExpectWarnings = true };
        game.Boot();
        // Index 1 is B, which is refused, so the search moves on to C at index 2.
        game.Store.LevelID = 1;
        game.Rebuild();
        Assert.Equal("Level_C", game.Levels.LevelLoaded!.Name);
        Assert.Contains(game.Warnings, w => w.Contains("Levels/B.json") && w.Contains("objects[1] (marker)") && w.Contains("\"position\" must be [x, y, z]"));
        // The number saved is that of the level played, so completing it moves past it.
        Assert.Equal(2, game.Store.LevelID);
        // Completion raises the number from 2 to 3, and 3 modulo 3 levels is 0, so A follows. Had
        // the number stayed at 1, completing C would have led to C again.
        game.Levels.OnLevelComplet();
        game.Rebuild();
        Assert.Equal("Level_A", game.Levels.LevelLoaded!.Name);
    }

    [Fact]
    public void Level_files_read_side_by_side_are_reported_and_kept_in_list_order()
    {
        using var game = new TestGame(Content(("A", Good), ("B", "{"), ("C", Good), ("D", """{ "levelType": 0 }"""), ("E", Good))) { ExpectWarnings = true };
        game.Boot();
        // "Level '" is 7 characters long, so the character at index 7 is the first of the quoted
        // name. This works because the names here are single letters.
        Assert.Equal(new[] { "B", "D" }, game.Warnings.Where(w => w.StartsWith("Level '")).Select(w => w.Substring(7, 1)));
        // The refused names stay in the list. Dropping B and D would shift the later places, and a
        // saved number would then mean another level.
        Assert.Equal(new[] { "A", "B", "C", "D", "E" }, game.Levels._levelContainerData.levelContainerss);
        // Index 3 is D, which has no track, so E is played.
        game.Store.LevelID = 3;
        game.Rebuild();
        Assert.Equal("Level_E", game.Levels.LevelLoaded!.Name);
    }

    /// <summary>
    /// A level type may be given by name or by number, so both an unknown name and a number out of
    /// range are tried. The row with {} before a dragon shows that the first faulty entry in file
    /// order is the one reported.
    /// </summary>
    [Theory]
    [InlineData("""{ "track": [[0,0,0],[0,0,1]] }""", "missing \"levelType\"")]
    [InlineData("""{ "levelType": "isHardLevel", "track": [[0,0,0],[0,0,1]] }""", "\"levelType\" must be one of")]
    [InlineData("""{ "levelType": 7, "track": [[0,0,0],[0,0,1]] }""", "\"levelType\" must be one of")]
    [InlineData("""{ "levelType": 0, "track": [[0,0,0]] }""", "at least two control points")]
    [InlineData("""{ "levelType": 0, "track": [[0,0,0],[0,0,0]] }""", "track[1] repeats")]
    [InlineData("""{ "levelType": 0, "track": [[0,0,0],[0,0,1]], "objects": [ { "position": [0,0,0] } ] }""", "objects[0]: missing \"kind\"")]
    [InlineData("""{ "levelType": 0, "track": [[0,0,0],[0,0,1]], "objects": [ {}, { "kind": "dragon", "position": [0,0,0] } ] }""", "objects[0]: missing \"kind\"")]
    [InlineData("""{ "levelType": 0, "track": [[0,0,0],[0,0,1]], "objects": [ { "kind": "dragon", "position": [0,0,0] } ] }""", "objects[0] (dragon): unknown kind")]
    [InlineData("""{ "levelType": 0, "track": [[0,0,0],[0,0,1]], "objects": [ { "kind": "marker", "position": [0,0,0], "value": 3 } ] }""", "objects[0] (marker): unknown field \"value\"")]
    [InlineData("""{ "levelType": 0, "track": [[0,0,0],[0,0,1]], """, "not valid JSON")]
    public void The_loader_names_the_file_the_entry_and_what_is_wrong(string json, string expected)
    {
        // RegisterKinds isn't called here, yet the marker row expects an unknown field and not an
        // unknown kind, so a new world has to know that kind by itself.
        using var watch = new WarningWatch(new World());
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse("Levels/X.json", json));
        Assert.StartsWith("Levels/X.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Replaces FIN in the rows below. At z 40 it fits a track of 50 but lies past the end of the
    /// track of 30.
    /// </summary>
    private const string Finish = """{ "kind": "finish", "position": [0,0,40], "multipliers": [1.2] }""";

    /// <summary>
    /// Two limits apply to the track: 1e308 breaks the general one of 1000000, while 3e5 passes
    /// that and breaks the narrower one of 100000. The 1e39 in a position is a valid double but
    /// larger than a float can hold. The last row has FIN plus MaxObjects coins, 4000 + 1 = 4001
    /// entries, one more than allowed.
    /// </summary>
    public static TheoryData<string, string> CannotEnd => new()
    {
        { """{ "levelType": 0, "track": [[0,0,0],[0,0,50]], "objects": [ { "kind": "coin", "position": [0,0,10] } ] }""", "no \"finish\" object; the level could never end" },
        { """{ "levelType": 0, "track": [[0,0,0],[0,0,30]], "objects": [ FIN ] }""", "objects[0] (finish): lies at or past the end of the track" },
        { """{ "levelType": 0, "track": [[0,0,0],[0,0,50]], "objects": [ { "kind": "finish", "position": [20,0,40], "multipliers": [1.2] } ] }""", "objects[0] (finish): lies 20 m from the track" },
        { """{ "levelType": 0, "track": [[0,0,0],[0,0,50]], "objects": [ FIN, FIN ] }""", "objects[1] (finish): a second finish" },
        { """{ "levelType": 0, "track": [[0,0,0],[0,0,1e308]], "objects": [ FIN ] }""", "track[1] must be [x, y, z] within ±1000000" },
        { """{ "levelType": 0, "track": [[0,0,0],[0,0,3e5]], "objects": [ FIN ] }""", "track[1] must be [x, y, z] with each number within ±100000" },
        { """{ "levelType": 0, "track": [[0,0,0],[0,0,50]], "objects": [ FIN, { "kind": "coin", "position": [1e39,0,5] } ] }""", "objects[1] (coin): \"position\" must be [x, y, z] within" },
        { """{ "levelType": 0, "bendCurvatureSizeValue": 500, "track": [[0,0,0],[0,0,50]], "objects": [ FIN ] }""", "\"bendCurvatureSizeValue\" must lie within ±10" },
        { """{ "levelType": 0, "track": [[0,0,0],[0,0,50]], "objects": [ FIN, { "kind": "coin", "position": [0,0,5], "scale": [1,0,1] } ] }""", "objects[1] (coin): \"scale\" must have each number between" },
        { """{ "levelType": 1, "tutorialCam": { "fieldOfView": 0 }, "track": [[0,0,0],[0,0,50]], "objects": [ FIN ] }""", "tutorialCam.fieldOfView must lie between" },
        { """{ "levelType": 0, "track": [[0,0,0],[0,0,50]], "objects": [ { "kind": "finish", "position": [0,0,40], "multipliers": [1e30] } ] }""", "\"multipliers\"[0] must be a number within" },
        { "{ \"levelType\": 0, \"track\": [[0,0,0],[0,0,50]], \"objects\": [ FIN" + string.Concat(Enumerable.Repeat(", { \"kind\": \"coin\", \"position\": [0,0,5] }", LevelLoader.MaxObjects)) + "] }", "\"objects\" has 4001 entries; at most 4000" },
    };

    [Theory]
    [MemberData(nameof(CannotEnd))]
    public void A_level_that_could_never_end_or_holds_numbers_past_sane_bounds_is_refused_in_one_line(string json, string expected)
    {
        ShoalGame.RegisterKinds();
        // Read asks for a finish, which Parse does not: the probe level further down has none and
        // still parses.
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Read("Levels/X.json", json.Replace("FIN", Finish)));
        Assert.StartsWith("Levels/X.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        // The message has to fit on one line even when the level text is long.
        Assert.DoesNotContain("\n", e.Message);
    }

    [Fact]
    public void A_level_of_the_list_that_could_never_end_is_skipped_for_the_next_good_one()
    {
        // Well formed in every field but without a finish, so it is the rule about ending, not the
        // JSON parser, that refuses it.
        const string endless = """{ "levelType": 0, "track": [[0,0,0],[0,0,50]], "objects": [ { "kind": "coin", "position": [0,0,10] } ] }""";
        using var game = new TestGame(Content(("A", endless), ("B", Good))) { ExpectWarnings = true };
        game.Boot();
        Assert.Equal("Level_B", game.Levels.LevelLoaded!.Name);
        Assert.Contains(game.Warnings, w => w.Contains("Levels/A.json") && w.Contains("could never end"));
    }

    /// <summary>
    /// Null stands for a deleted list file. In the last row both entries are wrong, one holding a
    /// path and one a number, and the message names the first of them.
    /// </summary>
    [Theory]
    [InlineData(null, "missing from the content folder")]
    [InlineData("", "not valid JSON")]
    [InlineData("{ \"levelContainerss\": [] }", "the list of levels is empty")]
    [InlineData("{ \"levels\": [\"A\"] }", "expected {\"levelContainerss\"")]
    [InlineData("{ \"levelContainerss\": [\"../A\", 7] }", "levelContainerss[0] must be a level name")]
    public void A_missing_empty_or_broken_level_list_is_told_in_the_game_and_the_shipped_levels_are_played(string? list, string why)
    {
        var root = Content(("Level2", Good), ("Level10", Good));
        if (list == null) File.Delete(Path.Combine(root, "LevelList.json"));
        else File.WriteAllText(Path.Combine(root, "LevelList.json"), list);
        using var game = new TestGame(root) { ExpectWarnings = true };
        game.Boot();
        // The names come from the files in the folder, ordered by their number. Plain text order
        // would put Level10 before Level2, because '1' sorts before '2'.
        Assert.Equal(new[] { "Level2", "Level10" }, ShoalGame.LevelNames(game.Host.World));
        Assert.Equal("Level_Level2", game.Levels.LevelLoaded!.Name);
        var notice = GameToast.Current(game.Host.World);
        Assert.NotNull(notice);
        Assert.Contains("LevelList.json", notice);
        Assert.Contains(why, notice);
        Assert.Contains("playing the 2 level files", notice);
    }

    [Fact]
    public void With_no_list_and_no_level_files_the_game_says_why_nothing_can_be_played()
    {
        var root = Content();
        File.Delete(Path.Combine(root, "LevelList.json"));
        using var game = new TestGame(root) { ExpectWarnings = true };
        // No level will ever load here, so the test boots the host itself and waits for the
        // notice. Comparing m.World with this host's world keeps a LevelManager of another world
        // from ending the wait early.
        game.Host.Boot(ShoalGame.RegisterScenes);
        Assert.True(game.Host.RunUntil(() => LevelManager.Instance is { } m && m.World == game.Host.World && GameToast.Current(game.Host.World) != null, 10f));
        Assert.Contains("nothing to play", GameToast.Current(game.Host.World));
        // The notice must still stand after 600 more frames, as nothing else on the screen would
        // explain the empty game.
        game.Host.RunFrames(600);
        Assert.Contains("nothing to play", GameToast.Current(game.Host.World));
    }

    [Fact]
    public void A_registered_kind_receives_its_fields_and_its_own_checks_name_the_entry()
    {
        var seen = new List<(float, string)>();
        // The block disposes of the game before the second half makes a world of its own.
        using (var game = new TestGame())
        {
            // The arguments are the kind, the fields it accepts beyond the common ones, an action
            // that runs when the level is built, and a check that runs while the file is parsed.
            LevelObjectKinds.Register("test_probe", new[] { "value", "label" },
                (entry, obj) => seen.Add((entry.Float("value"), entry.String("label", "none"))),
                entry => { if (entry.Float("value") < 0) throw entry.Fail("\"value\" must not be negative"); });

            // The level type is given by name and the sky box by number: 3 counts from zero and so
            // gives Type4.
            var def = LevelLoader.Parse("Levels/P.json", """
                { "levelType": "isBonusLevel", "skyBoxType": 3, "track": [[0,0,0],[0,0,9]],
                  "objects": [ { "kind": "test_probe", "position": [1,2,3], "rotation": [0,90,0], "value": 2.5, "label": "x" } ] }
                """);
            var root = LevelTemplates.Build(def);
            Assert.Equal(new System.Numerics.Vector3(1, 2, 3), root.Transform.Find("test_probe")!.LocalPosition);
            // One pair in the list shows that the action ran once for the one entry, with the
            // values from the file.
            Assert.Equal(new[] { (2.5f, "x") }, seen);
            Assert.Equal((LevelType.isBonusLevel, SkyBoxType.Type4), (def.levelType, def.skyBoxType));

            // The check supplies the words after the kind, and entry.Fail puts the file, the index
            // and the kind in front. A good marker comes first so that the index has to be 1 and
            // can't be right by default.
            var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse("Levels/P.json", """
                { "levelType": 0, "track": [[0,0,0],[0,0,9]], "objects": [ { "kind": "marker", "position": [0,0,0] }, { "kind": "test_probe", "position": [0,0,0], "value": -1 } ] }
                """));
            Assert.Equal("Levels/P.json: objects[1] (test_probe): \"value\" must not be negative", e.Message);
        }

        // The kind stays in the world that registered it: another world's level files do not know it.
        using var watch = new WarningWatch(new World());
        ShoalGame.RegisterKinds();
        var unknown = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse("Levels/Q.json", """
            { "levelType": 0, "track": [[0,0,0],[0,0,9]], "objects": [ { "kind": "test_probe", "position": [0,0,0], "value": 1 } ] }
            """));
        Assert.Contains("objects[0] (test_probe): unknown kind", unknown.Message);
    }

    [Fact]
    public void Every_shipped_level_reads_cleanly_and_each_level_type_is_present()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        // ExpectWarnings leaves the verdict on warnings to the Assert.Empty at the end. The game
        // isn't booted: its world just supplies the resources and holds the kinds.
        using var game = new TestGame(root) { ExpectWarnings = true };
        ShoalGame.RegisterKinds();
        var store = game.Host.World.Resources;
        var names = LevelTemplates.ReadList(store);
        Assert.NotEmpty(names);
        var defs = names.Select(n => LevelLoader.Parse(n, store.LoadText($"Levels/{n}.json")!)).ToList();
        // Both sides are sorted and the right one has no duplicates, so they are equal when each
        // enum value occurs in at least one shipped level.
        Assert.Equal(Enum.GetValues<LevelType>().OrderBy(t => t), defs.Select(d => d.levelType).Distinct().OrderBy(t => t));
        Assert.Empty(game.Warnings);
    }
}
