/*
 * Runs the content checks against the shipped content, against level text and objects damaged on
 * purpose, and against small runways built by hand. The checks don't throw on a fault: they add
 * lines to a list of strings, and the tests compare those lines with the file, entry index and
 * kind they should name. A test that parses a level itself makes a world and registers the kinds
 * first, since kinds belong to a world. Tests that need broken content change a string, a built
 * object or a temporary copy, so the shipped folder stays as it is for the others.
 */
using Shoal.Tests.Game.Core;
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Content;

[Collection("Game")]
public class ContentCheckTests : BareWorlds
{
    private static string Shipped(string name)
        => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Levels", name + ".json"));

    /// <summary>
    /// The world comes before RegisterKinds, which takes no world argument, and the watch from
    /// Watched stays on until the base class is disposed after the test.
    /// </summary>
    private List<string> CheckText(string file, string text)
    {
        Watched(new World());
        ShoalGame.RegisterKinds();
        var faults = new List<string>();
        ContentCheck.CheckLevelText(file, text, faults);
        return faults;
    }

    [Fact]
    public void ShippedContentPasses()
    {
        var world = new World();
        using var watch = new WarningWatch(world);
        var faults = ContentCheck.Run(world);
        // The joined faults are the failure message, so a broken shipped file is named in the test
        // output.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void ValidateContentPrintsAndReturnsZeroOnShippedContent()
    {
        var output = new StringWriter();
        Assert.Equal(0, ContentCheck.ValidateContent(output));
        Assert.Contains("all good", output.ToString());
    }

    [Fact]
    public void UnknownKindIsNamedWithItsEntry()
    {
        // The entry goes in front of the shipped ones, so its index is 0. The search text must
        // match the file's spacing exactly: if it didn't, Replace would change nothing and
        // Assert.Single would fail on an empty list.
        var text = Shipped("Level2").Replace("\"objects\": [", "\"objects\": [\n    { \"kind\": \"kraken\", \"position\": [0, 0, 50] },");
        var fault = Assert.Single(CheckText("Levels/Broken.json", text));
        Assert.StartsWith("Levels/Broken.json: objects[0] (kraken): unknown kind", fault);
    }

    [Fact]
    public void GateWhoseClassDoesNotMatchItsTypeIsNamed()
    {
        using var watch = new WarningWatch(new World());
        ShoalGame.RegisterKinds();
        var def = LevelLoader.Parse("Levels/Level5.json", Shipped("Level5"));
        var root = LevelTemplates.Build(def);
        var gate = root.GetComponentsInChildren<AddSharkGate>(true)[0];
        // The type is changed after the build, so parsing and building see a valid level and the
        // mismatch exists just in the built objects.
        gate.gateType = GateType.remove1Shark;
        // && binds tighter than ||, so an entry matches if it is a gate at the position of the
        // component's parent or of the component's own object. With no match the index is -1 and
        // the expected text below can't be met.
        int index = def.objects.FindIndex(e => e.Kind == "gate" && e.Position == gate.transform.Parent!.LocalPosition || e.Kind == "gate" && e.Position == gate.transform.LocalPosition);
        var faults = new List<string>();
        ContentCheck.CheckBuiltLevel(def, root, faults);
        var fault = Assert.Single(faults);
        Assert.Equal($"Levels/Level5.json: objects[{index}] (gate): gate class AddSharkGate does not match its type remove1Shark", fault);
    }
}

[Collection("Game")]
public class CodeNamesTests
{
    [Fact]
    public void ScanFindsTheLiteralsTheGameHandsOver()
    {
        var found = CodeNames.Scan(typeof(ContentCheck).Assembly);
        Assert.Contains(found.Sounds, u => u.Name == "Merge_Shark" && u.Where.StartsWith("SwipeInputReader."));
        Assert.Contains(found.Sounds, u => u.Name == "Sea_Mine_Blast");
        Assert.DoesNotContain(found.Sounds, u => u.Name == "LevelList.json");
    }

    [Fact]
    public void The_language_check_sees_the_keys_the_screens_give_their_labels_and_names_a_missing_one()
    {
        var keys = ContentCheck.ScreenKeys(new World()).Select(u => u.Name).ToList();
        Assert.Contains("Tap to play", keys);
        Assert.Contains("Swipe to merge", keys);

        // The key is removed from a temporary copy, and the Guid keeps runs from sharing a folder.
        var root = Path.Combine(Path.GetTempPath(), "shoal-keys-" + Guid.NewGuid().ToString("N"));
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        try
        {
            var language = Path.Combine(root, global::Shoal.Game.UI.Localization.TextReader.DefaultFileName);
            // ReadAllLines holds the whole file before WriteAllLines opens it, so one path can be
            // source and target. The tab in the prefix limits the removal to this exact key and
            // spares longer keys that begin with the same words.
            File.WriteAllLines(language, File.ReadAllLines(language).Where(l => !l.StartsWith("Tap to play\t")));
            var world = new World();
            world.Resources.ContentRoot = root;
            var faults = ContentCheck.Run(world);
            Assert.Contains(faults, f => f.Contains("key \"Tap to play\"") && f.Contains("is missing"));
        }
        finally { Directory.Delete(root, true); }
    }
}

[Collection("Game")]
public class RunwayCheckTests : BareWorlds
{
    // The finish's layout: end path point 10 past the line, markers 2 deep, the first 1.5 past the path point.
    private SceneObject Runway(int markers, float spacing, float gap = 1.5f)
    {
        Watched(new World());
        var finish = new SceneObject("Finish");
        new SceneObject("EndParthPoint0", finish.Transform).Transform.LocalPosition = new(0, 0, 10);
        var row = new SceneObject("EndPoints", finish.Transform);
        for (int k = 0; k < markers; k++)
        {
            var m = new SceneObject("EndPoint" + k, row.Transform);
            // The position is the marker's centre and the box is 2 deep, hence the + 1: with gap
            // 1.5 the first centre is at 12.5 and its near face at 11.5, which is 1.5 past the
            // path point.
            m.Transform.LocalPosition = new(0, 0, 10 + gap + 1 + k * spacing);
            m.AddComponent<BoxCollider>().Size = new(12, 8, 2);
        }
        return finish;
    }

    /// <summary>
    /// The first two rows share a gap of 1.5, yet 5 markers pass and 2 fail, because the shortest
    /// dash depends on the runway and is 0.48 for the short one.
    /// </summary>
    [Theory]
    [InlineData(5, 7f, 1.5f, 5, null)]
    [InlineData(2, 7f, 1.5f, 2, "the first marker begins 1.5 past the end path point, beyond the shortest dash (0.48)")]
    [InlineData(5, 7f, 4f, 5, "the first marker begins 4 past the end path point")]
    [InlineData(5, 7f, 1.5f, 4, "4 multipliers for 5 markers")]
    public void FirstMarkerMustBeWithinTheShortestDash(int markers, float spacing, float gap, int multipliers, string? fault)
    {
        var faults = new List<string>();
        ContentCheck.CheckRunway("Levels/X.json: objects[3] (finish)", Runway(markers, spacing, gap), multipliers, faults);
        // Assert.Single also proves that one mistake doesn't bring a second fault with it.
        if (fault == null) Assert.Empty(faults);
        else Assert.StartsWith("Levels/X.json: objects[3] (finish): " + fault, Assert.Single(faults));
    }
}
