/*
 * Takes the level-complete page from the end of a run to the next level: the count-up of the
 * multiplied reward, the sweep that picks a bonus multiplier, the rewarded video, the shark unlock
 * meter and the Next button. Complete sets up the run's totals, ends the level and returns the
 * page, and the tests then run the host past RevealDelay before they read the revealed parts.
 * Complete and OnNormalLevel are internal because other test classes build on them.
 * SaveDataHandlerProbe reads the saved file, which tells a stored reward from one held only in
 * memory.
 */
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Progression.LevelComplete;

[Collection("Game")]
public class LevelCompletePageTests
{
    /// <summary>A run that picked up <paramref name="coins"/> and <paramref name="diamonds"/> (already credited) and reached multiplier <paramref name="m"/>, then completed.</summary>
    internal static LevelCompletePage Complete(TestGame game, float coins, float diamonds, float m)
    {
        var level = game.Level;
        level.tempCoins = coins;
        level.tempDiamonds = diamonds;
        // The pickups go into the store before the level ends, so the page has only the difference
        // left to add: 10 coins at multiplier 2 stand at 10 here and must end at 20, not 30.
        game.Store.Cash += coins;
        game.Store.Diamond += diamonds;
        // Instance is static and may still hold a finish from an earlier game, so it is reused
        // only when it is alive and belongs to this game's world. Otherwise a new one is added
        // under the current level.
        var finish = EndTriggerManager.Instance is { IsDestroyed: false } e && e.World == game.Host.World
            ? e : new SceneObject("Finish", level.transform).AddComponent<EndTriggerManager>();
        finish.tempGetEndpointMultiplierCoins = coins * m;
        finish.tempGetEndpointMultiplierDiamonds = diamonds * m;
        game.Levels.OnLevelComplet();
        game.Host.RunSeconds(0.1f);
        return UIManager.Instance!.levelCompletePage!;
    }

    /// <summary>Moves to a normal level and lets it drop the input locker (the tutorial's intro holds it up).</summary>
    internal static void OnNormalLevel(TestGame game)
    {
        // The stored level ID takes effect when the level is rebuilt, so it is set first.
        game.Store.LevelID = 1;
        game.Rebuild();
        game.Host.RunSeconds(1.2f);
        // A locker still up would swallow the taps of the calling test, so it is caught here.
        Assert.False(UIManager.Instance!.inputLocker!.ActiveSelf);
    }

    /// <summary>
    /// The last row covers fractions: 7 coins and 1 diamond at 1.5 make 10.5 and 1.5, which are cut
    /// to 10 and 1, not rounded up.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 2, 20, 6)]
    [InlineData(0, 0, 5, 0, 0)]
    [InlineData(7, 1, 1.5f, 10, 1)]
    public void Count_up_shows_the_multiplied_reward_and_credits_the_difference_once(float coins, float diamonds, float m, float cash, float diamond)
    {
        using var game = new TestGame().Boot();
        var page = Complete(game, coins, diamonds, m);
        game.Host.RunSeconds(LevelCompletePage.RevealDelay + 2.5f);
        Assert.Equal(cash, game.Store.Cash);
        Assert.Equal(diamond, game.Store.Diamond);
        Assert.Equal(((int)(coins * m)).ToString(), page.coinText!.text);
        Assert.Equal(((int)(diamonds * m)).ToString(), page.diamondText!.text);
        Assert.True(page.multiplierPanel!.ActiveSelf);

        // Five more seconds would expose a reward that is credited again after the count-up.
        game.Host.RunSeconds(5f);
        Assert.Equal(cash, game.Store.Cash);
        Assert.Equal(cash, new SaveDataHandlerProbe(game).FileCash());
    }

    /// <summary>
    /// The multiplier climbs from 1.5 to 3 and falls back to 1.5 along the bar. A zone includes its
    /// upper edge: 0.57 still gives 3, while 0.5701 already gives 2.5.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 1.5f)]
    [InlineData(0.14f, 1.5f)]
    [InlineData(0.2f, 2f)]
    [InlineData(0.42f, 2.5f)]
    [InlineData(0.57f, 3f)]
    [InlineData(0.5701f, 2.5f)]
    [InlineData(0.85f, 2f)]
    [InlineData(0.86f, 1.5f)]
    public void Sweep_zones_give_their_multiplier(float f, float expected)
        => Assert.Equal(expected, LevelCompletePage.MultiplierAt(f));

    /// <summary>
    /// The run is worth 10 times 2, or 20 coins, and the video lifts that to the zone's multiple.
    /// At 0.5 the zone gives 3, so 60 in total and a bonus of 40; at 0.1 it gives 1.5, so 30 and a
    /// bonus of 10.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 40)]
    [InlineData(0.1f, 10)]
    [InlineData(0.8f, 20)]
    public void Video_bonus_pays_the_coins_of_the_zone_where_the_sweep_stops(float f, float bonus)
    {
        using var game = new TestGame().Boot();
        var page = Complete(game, 10, 2, 2);
        game.Host.RunSeconds(LevelCompletePage.RevealDelay + 0.5f);
        Assert.Equal(20, game.Store.Cash);
        // No step runs between setting the fill and the click, so the sweep cannot move off the
        // chosen spot.
        page.img!.fillAmount = f;
        page.OnVideoBotClick();
        Assert.Equal(20 + bonus, game.Store.Cash);
        // The video multiplies coins only: the diamonds stay at 2 times 2.
        Assert.Equal(4, game.Store.Diamond);
        // The sweep has stopped where it was read.
        game.Host.RunSeconds(0.5f);
        Assert.Equal(f, page.img.fillAmount);
    }

    [Fact]
    public void Watched_video_pays_and_toasts_an_unfinished_one_changes_nothing()
    {
        using var game = new TestGame().Boot();
        var page = Complete(game, 10, 0, 2);
        game.Host.RunSeconds(LevelCompletePage.RevealDelay + 0.5f);
        float before = game.Store.Cash;
        Assert.Equal(20, before);

        UIManager.Instance!.OnNextVideoBot();
        // Stops one second before the video ends, when nothing may have been paid yet. The 1.2
        // seconds below then carry it just past the end.
        game.Host.RunSeconds(RewardedVideoStandIn.VideoSeconds - 1f);
        Assert.Equal(before, game.Store.Cash);
        Assert.Null(GameToast.Current(game.Host.World));
        Assert.True(page.videoBot!.ActiveSelf);
        Assert.True(page.noThanksBot!.transform.GetChild(1).SceneObject.ActiveSelf);

        game.Host.RunSeconds(1.2f);
        // The sweep is not placed by hand here, so the amount depends on where it stopped and only
        // a rise can be checked.
        Assert.True(game.Store.Cash > before);
        Assert.Equal(LevelCompletePage.DoubleRewardToast, GameToast.Current(game.Host.World));
        Assert.False(page.videoBot.ActiveSelf);
        Assert.True(page.noThanksBot.transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(page.noThanksBot.transform.GetChild(1).SceneObject.ActiveSelf);
        game.Host.RunSeconds(GameToast.Seconds + 0.2f);
        Assert.Null(GameToast.Current(game.Host.World));
    }

    [Fact]
    public void Meter_fills_a_fifth_per_level_and_unlocks_the_entry_shark_at_full()
    {
        using var game = new TestGame().Boot();
        var first = UIManager.Instance!.levelCompletePage!;
        // The page's data is read before any level has been completed, so the page has to be built
        // first.
        first.EnsureBuilt();
        int shark = first._levelCompletedData!._multiplierINFO[0].ID;
        for (int level = 1; level <= 5; level++)
        {
            // A run worth nothing still moves the meter, which shows that it counts levels and not
            // rewards.
            var page = Complete(game, 0, 0, 1);
            game.Host.RunSeconds(LevelCompletePage.RevealDelay + 1f);
            if (level < 5)
            {
                Assert.Equal(level * 20, game.Store.SharkMultiplierParValue);
                Assert.Equal($"{level * 20}%", page.parText!.text);
                Assert.False(game.Store.SaveData.sharksShopINFOs[shark].isUnLocked);
            }
            else
            {
                // The page says so, and names the shark.
                Assert.Equal(LevelCompletePage.NewSharkKey + "!", page.parText!.text);
                var toast = game.Host.World.Find(GameToast.ObjectName);
                Assert.NotNull(toast);
                // The toast may spread its message over several Text components, so they are
                // joined before the name is looked for.
                Assert.Contains(SharkKinds.All[shark].Name, string.Join(" ", toast!.GetComponentsInChildren<Text>().Select(t => t.text)));
            }
            UIManager.Instance.OnNextBot();
            game.Host.RunSeconds(0.2f);
        }
        Assert.True(game.Store.SaveData.sharksShopINFOs[shark].isUnLocked);
        // After the fifth level the meter points at the next entry and starts again from 0.
        Assert.Equal(1, game.Store.SharkMultiplierUnlockID);
        Assert.Equal(0, game.Store.SharkMultiplierParValue);
        Assert.True(UIManager.Instance.sharkShopNotificationIMG!.ActiveSelf);
    }

    [Fact]
    public void Next_shows_after_the_reveal_takes_a_tap_and_builds_the_next_level()
    {
        using var game = new TestGame().Boot();
        // The tutorial level would keep the input locker up, and the taps below could not reach
        // their buttons.
        OnNormalLevel(game);
        var before = game.Level;
        Complete(game, 4, 0, 1);
        // Completing the level has already advanced LevelID, so Next must build this level without
        // advancing it again.
        int next = game.Store.LevelID;
        Assert.False(game.Host.Find("NextBot")!.ActiveInHierarchy);

        game.Host.RunSeconds(LevelCompletePage.RevealDelay + 0.7f);
        Assert.True(game.Host.Find("NextBot")!.ActiveInHierarchy);
        Assert.True(game.Host.Find("NextVideoBot")!.ActiveInHierarchy);
        // The rate panel is due after this level (the packaged configuration asks at 3); the player says later.
        if (game.Host.Find("RatePopUp")!.ActiveInHierarchy) Assert.True(game.Host.Tap("LaterBot"), "the rate panel's later button took no tap");
        Assert.True(game.Host.Tap("NextBot"), "something on top of Next took the tap");
        game.Host.RunSeconds(0.2f);

        Assert.False(UIManager.Instance!.levelCompletePanel!.ActiveSelf);
        Assert.True(UIManager.Instance.mainMenuPanel!.ActiveSelf);
        Assert.NotSame(before, game.Level);
        Assert.Equal(next, game.Store.LevelID);
        // The ID indexes the level list directly, which holds only while it is below the list's
        // count.
        Assert.Equal("Level_" + LevelManager.Instance!._levelContainerData.levelContainerss[next], game.Level.SceneObject.Name);
    }

    [Fact]
    public void Bonus_level_hides_the_bar_and_shows_the_plain_continue_look()
    {
        using var game = new TestGame().Boot();
        game.Level.levelType = LevelType.isBonusLevel;
        var page = Complete(game, 5, 0, 1);
        // This is checked before the reveal: a bonus level has the plain look from the start,
        // while a normal one gets it after the video has paid.
        Assert.True(page.noThanksBot!.transform.GetChild(0).SceneObject.ActiveSelf);
        game.Host.RunSeconds(LevelCompletePage.RevealDelay + 0.5f);
        Assert.False(page.multiplierBar!.ActiveSelf);
    }
}

/// <summary>Reads the progress file as written, so a test sees what a relaunch would.</summary>
internal readonly struct SaveDataHandlerProbe
{
    private readonly TestGame game;
    public SaveDataHandlerProbe(TestGame game) { this.game = game; }
    /// <summary>
    /// Each call reads and decodes the file again, so it shows the latest save. ReadAllBytes throws
    /// if no file has been written.
    /// </summary>
    public float FileCash() => RecordCodec.DecodeSaveData(File.ReadAllBytes(WordMapExtension.path)).cash;
}
