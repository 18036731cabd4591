using Shoal.Game;
using Shoal.QA;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.QA;

[Collection("Game")]
public class StuckTests
{
    [Fact]
    public void The_tutorial_played_after_another_level_ends()
    {
        using var game = new TestGame();
        var trace = new StringWriter();
        var results = LevelSweep.Run(5, trace, w => ShoalGame.UseLevelList(w, new[] { "Level2", "Level1" }), game.DataDir);
        Assert.Equal(new[] { "Level2", "Level1" }, results.Select(r => r.Level));
        Assert.All(results, r => Assert.True(r.Completed, LevelSweep.Table(results)));
        var tutorial = trace.ToString()[trace.ToString().LastIndexOf("\"level_built\"", StringComparison.Ordinal)..];
        // The tutorial's run starts once, through its own prompt, never through a menu left over from the level before.
        var starts = System.Text.RegularExpressions.Regex.Matches(tutorial, "\"progression\":\"start\"").Count;
        Assert.Equal(1, starts);
    }
}
