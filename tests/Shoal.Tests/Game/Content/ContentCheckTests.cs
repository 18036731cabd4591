using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Content;

[Collection("Game")]
public class ContentCheckTests
{
    private static string Shipped(string name)
        => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Levels", name + ".json"));

    private static List<string> CheckText(string file, string text)
    {
        new World();
        ShoalGame.RegisterKinds();
        var faults = new List<string>();
        ContentCheck.CheckLevelText(file, text, faults);
        return faults;
    }

    [Fact]
    public void ShippedContentPasses()
    {
        var faults = ContentCheck.Run(new World());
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
        var text = Shipped("Level2").Replace("\"objects\": [", "\"objects\": [\n    { \"kind\": \"kraken\", \"position\": [0, 0, 50] },");
        var fault = Assert.Single(CheckText("Levels/Broken.json", text));
        Assert.StartsWith("Levels/Broken.json: objects[0] (kraken): unknown kind", fault);
    }

    [Fact]
    public void GateWhoseClassDoesNotMatchItsTypeIsNamed()
    {
        new World();
        ShoalGame.RegisterKinds();
        var def = LevelLoader.Parse("Levels/Level5.json", Shipped("Level5"));
        var root = LevelTemplates.Build(def);
        var gate = root.GetComponentsInChildren<AddSharkGate>(true)[0];
        gate.gateType = GateType.remove1Shark;
        int index = def.objects.FindIndex(e => e.Kind == "gate" && e.Position == gate.transform.Parent!.LocalPosition || e.Kind == "gate" && e.Position == gate.transform.LocalPosition);
        var faults = new List<string>();
        ContentCheck.CheckBuiltLevel(def, root, faults);
        var fault = Assert.Single(faults);
        Assert.Equal($"Levels/Level5.json: objects[{index}] (gate): gate class AddSharkGate does not match its type remove1Shark", fault);
    }
}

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
}
