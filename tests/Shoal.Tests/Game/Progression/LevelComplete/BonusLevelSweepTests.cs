/*
 * Completes a bonus level worth 5 coins and checks that, once the reveal delay has passed, the
 * multiplier bar and arrow are hidden and the sweep stands still for half a second. The level type
 * is set before LevelCompletePageTests.Complete ends the run.
 */
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Progression.LevelComplete;

[Collection("Game")]
public class BonusLevelSweepTests
{
    [Fact]
    public void On_a_bonus_level_the_reward_page_shows_no_sweeping_arrow()
    {
        using var game = new TestGame().Boot();
        game.Level.levelType = LevelType.isBonusLevel;
        var page = LevelCompletePageTests.Complete(game, 5, 0, 1);
        game.Host.RunSeconds(LevelCompletePage.RevealDelay + 0.1f);
        var arrow = page.arrowIMG!.GetComponent<RectTransform>()!;
        float x = arrow.anchoredPosition.X;
        game.Host.RunSeconds(0.5f);

        Assert.False(page.multiplierBar!.ActiveInHierarchy);
        Assert.False(page.arrowIMG.ActiveInHierarchy);
        Assert.Equal(x, arrow.anchoredPosition.X);
        Assert.Equal(0f, page.img!.fillAmount);
    }
}
