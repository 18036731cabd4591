using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Screens;

[Collection("Game")]
public class FirstFrameTests
{
    [Fact]
    public void The_first_drawn_frame_of_the_game_scene_shows_no_overlay()
    {
        using var game = new TestGame();
        game.Host.Boot(ShoalGame.RegisterScenes);
        // The frame on which the scene is built ends here; the host draws it before any Start runs.
        Assert.True(game.Host.RunUntil(() => game.Host.World.Scenes.ActiveScene.BuildIndex == 2, 20f));
        string[] overlays = { "SettingsPanel", "Settings", "ResetPanel", "LanguagePanel", "PrivacyPanel", "ExitGamePage", "VideoPanel", "SharkShopPanel" };
        var shown = overlays.Where(n => game.Host.World.FindIncludingInactive(n) is { ActiveInHierarchy: true }).ToArray();
        Assert.Empty(shown);
        Assert.All(overlays, n => Assert.NotNull(game.Host.World.FindIncludingInactive(n)));
    }
}
