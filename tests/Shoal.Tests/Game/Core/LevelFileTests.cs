using Shoal.Game;

namespace Shoal.Tests.Game.Core;

[Collection("Game")]
public class LevelFileTests
{
    private const string Good = """
        { "levelType": "isNormalLevel", "track": [[0,0,0],[0,0,50]], "objects": [ { "kind": "marker", "position": [0,0,10] } ] }
        """;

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
        const string broken = """
            { "levelType": 0, "track": [[0,0,0],[0,0,50]],
              "objects": [ { "kind": "marker", "position": [0,0,5] }, { "kind": "marker", "position": [0,0] } ] }
            """;
        using var game = new TestGame(Content(("A", Good), ("B", broken), ("C", Good))) { ExpectWarnings = true };
        game.Boot();
        game.Store.LevelID = 1;
        game.Rebuild();
        Assert.Equal("Level_C", game.Levels.LevelLoaded!.Name);
        Assert.Contains(game.Warnings, w => w.Contains("Levels/B.json") && w.Contains("objects[1] (marker)") && w.Contains("\"position\" must be [x, y, z]"));
        Assert.Equal(1, game.Store.LevelID);
    }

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
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse("Levels/X.json", json));
        Assert.StartsWith("Levels/X.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_registered_kind_receives_its_fields_and_its_own_checks_name_the_entry()
    {
        var seen = new List<(float, string)>();
        LevelObjectKinds.Register("test_probe", new[] { "value", "label" },
            (entry, obj) => seen.Add((entry.Float("value"), entry.String("label", "none"))),
            entry => { if (entry.Float("value") < 0) throw entry.Fail("\"value\" must not be negative"); });

        var def = LevelLoader.Parse("Levels/P.json", """
            { "levelType": "isBonusLevel", "skyBoxType": 3, "track": [[0,0,0],[0,0,9]],
              "objects": [ { "kind": "test_probe", "position": [1,2,3], "rotation": [0,90,0], "value": 2.5, "label": "x" } ] }
            """);
        using (new TestGame())
        {
            var root = LevelTemplates.Build(def);
            Assert.Equal(new System.Numerics.Vector3(1, 2, 3), root.Transform.Find("test_probe")!.LocalPosition);
        }
        Assert.Equal(new[] { (2.5f, "x") }, seen);
        Assert.Equal((LevelType.isBonusLevel, SkyBoxType.Type4), (def.levelType, def.skyBoxType));

        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse("Levels/P.json", """
            { "levelType": 0, "track": [[0,0,0],[0,0,9]], "objects": [ { "kind": "marker", "position": [0,0,0] }, { "kind": "test_probe", "position": [0,0,0], "value": -1 } ] }
            """));
        Assert.Equal("Levels/P.json: objects[1] (test_probe): \"value\" must not be negative", e.Message);
    }

    [Fact]
    public void Every_shipped_level_reads_cleanly_and_each_level_type_is_present()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        using var game = new TestGame(root);
        var store = game.Host.World.Resources;
        var names = LevelTemplates.ReadList(store);
        Assert.NotEmpty(names);
        var defs = names.Select(n => LevelLoader.Parse(n, store.LoadText($"Levels/{n}.json")!)).ToList();
        Assert.Equal(Enum.GetValues<LevelType>().OrderBy(t => t), defs.Select(d => d.levelType).Distinct().OrderBy(t => t));
        Assert.Empty(game.Warnings);
    }
}
