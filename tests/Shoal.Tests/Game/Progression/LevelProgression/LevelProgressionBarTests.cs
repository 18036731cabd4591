/*
 * Checks the main menu's level bar, which shows a block of ten levels with the current one
 * highlighted, completed ones ticked and bonus levels starred instead of numbered. The tests set
 * progress in the store and call OnstartCalls, which settles the block, stores its bounds in
 * OldLevelProgressioCountID and LevelProgressioCountID and rebuilds the tiles. The level list may
 * be shorter than a block, so loops over a block wrap their index by the list's count, while the
 * numbers on the tiles keep rising.
 */
using System.Numerics;
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Progression.LevelProgression;

[Collection("Game")]
public class LevelProgressionBarTests
{
    /// <summary>
    /// A missing component counts as not shown. ActiveSelf looks at the object's own switch, so a
    /// hidden parent makes no difference.
    /// </summary>
    private static bool Shown(Component? c) => c != null && c.SceneObject.ActiveSelf;

    private static List<string> Levels(MenuFixture f) => LevelManager.Instance!._levelContainerData.levelContainerss;

    /// <summary>
    /// Asks the level file itself, which gives the tests a source to compare the bar's own data
    /// with.
    /// </summary>
    private static bool IsBonusLevel(MenuFixture f, string name)
    {
        var file = $"Levels/{name}.json";
        return LevelLoader.Parse(file, f.Host.World.Resources.LoadText(file)!).levelType == LevelType.isBonusLevel;
    }

    [Fact]
    public void A_fresh_install_shows_levels_one_to_ten_with_the_first_highlighted_and_bonus_levels_starred()
    {
        using var f = new MenuFixture();
        var bar = f.Bar();
        var data = bar._levelProgressionBarData!;
        var names = Levels(f);
        // Without a bonus level in the list, the star checks below would pass without testing
        // anything.
        Assert.Contains(names, n => IsBonusLevel(f, n));

        Assert.Equal(10, bar.Tiles.Count);
        Assert.Equal(10, bar.spownPointForTilles!.ChildCount);
        for (int i = 0; i < 10; i++)
        {
            var t = bar.Tiles[i];
            // Background 1 marks the current level and 0 all others; on a fresh install the
            // current one is tile 0.
            Assert.Same(data.bgIMGS[i == 0 ? 1 : 0], t.bgIMG!.sprite);
            bool bonus = IsBonusLevel(f, names[i % names.Count]);
            Assert.Equal(bonus, data.progressionBarinfo[i % names.Count].isBonusLevel);
            Assert.Equal(!bonus, Shown(t.text));
            Assert.Equal(bonus, Shown(t.glowIMG));
            Assert.Equal(bonus, Shown(t.inerIMG));
            if (bonus) Assert.Same(data.inerIMGS[1], t.inerIMG!.sprite);
            // The number is written even on a bonus tile, where the star hides it.
            Assert.Equal((i + 1).ToString(), t.text!.text);
        }
        Assert.Equal(0, f.Store.OldLevelProgressioCountID);
        Assert.Equal(10, f.Store.LevelProgressioCountID);
    }

    [Fact]
    public void Completed_levels_are_ticked_without_glow_and_a_current_bonus_level_is_highlighted_with_its_star()
    {
        using var f = new MenuFixture();
        var names = Levels(f);
        // The index serves as level ID and as tile index, and bonus + 1 is used too, so the first
        // bonus level must be among the first nine.
        int bonus = names.FindIndex(n => IsBonusLevel(f, n));
        var bar = f.Bar();
        var data = bar._levelProgressionBarData!;

        f.Store.LevelID = bonus;
        bar.OnstartCalls();
        var current = bar.Tiles[bonus];
        Assert.Same(data.bgIMGS[1], current.bgIMG!.sprite);
        Assert.Same(data.inerIMGS[1], current.inerIMG!.sprite);
        Assert.True(Shown(current.glowIMG));
        Assert.False(Shown(current.text));

        // One level further, the bonus level is itself completed, so its star (inner image 1) must
        // give way to the tick (inner image 0).
        f.Store.LevelID = bonus + 1;
        bar.OnstartCalls();
        for (int i = 0; i <= bonus; i++)
        {
            var done = bar.Tiles[i];
            Assert.Same(data.bgIMGS[0], done.bgIMG!.sprite);
            Assert.Same(data.inerIMGS[0], done.inerIMG!.sprite);
            Assert.True(Shown(done.inerIMG));
            Assert.False(Shown(done.glowIMG));
            Assert.False(Shown(done.text));
        }
        Assert.Same(data.bgIMGS[1], bar.Tiles[bonus + 1].bgIMG!.sprite);
        f.Host.Step();
        // The bar has been built three times by now; tiles left over from earlier builds would
        // push the count above 10.
        Assert.Equal(10, bar.spownPointForTilles!.ChildCount);
    }

    [Fact]
    public void Reaching_the_end_of_a_block_moves_the_bar_one_block_and_numbers_follow_the_passes_of_the_list()
    {
        using var f = new MenuFixture();
        var bar = f.Bar();
        int c = Levels(f).Count;
        // Play through every level to 10 as the level lifecycle counts it.
        for (int i = 0; i < 10; i++) LevelManager.Instance!.OnLevelComplet();
        Assert.Equal(10, f.Store.LevelID);
        // Integer division gives the full passes through the list: with four levels, ten
        // completions make 2.
        Assert.Equal(10 / c, f.Store.TotalSetLevelCom);

        bar.OnstartCalls();

        Assert.Equal(10, f.Store.OldLevelProgressioCountID);
        Assert.Equal(20, f.Store.LevelProgressioCountID);
        Assert.Equal(10, bar.Tiles.Count);
        for (int i = 0; i < 10; i++)
        {
            // Tile i stands for level 10 + i, wrapped into the list to find its bonus flag.
            var bonus = bar._levelProgressionBarData!.progressionBarinfo[(10 + i) % c].isBonusLevel;
            Assert.Equal((11 + i).ToString(), bar.Tiles[i].text!.text);
            Assert.Equal(!bonus, Shown(bar.Tiles[i].text));
        }
        Assert.Same(bar._levelProgressionBarData!.bgIMGS[1], bar.Tiles[0].bgIMG!.sprite);

        // A second rebuild on the same level stays on the block.
        bar.OnstartCalls();
        Assert.Equal(10, f.Store.OldLevelProgressioCountID);
    }

    /// <summary>
    /// In each row the result is index + 1, reached as the level's own number plus the levels of
    /// all earlier passes: index 10 in a list of 4 lies after two passes, so 3 + 8 = 11. The second
    /// row has 0 completed passes but still adds 4, because its tile lies in the next pass.
    /// </summary>
    [Theory]
    [InlineData("6", 55, 50, 50, 1, 56)]   // fifty levels, second pass
    [InlineData("1", 4, 0, 4, 0, 5)]       // a block reaching into the second pass of four levels
    [InlineData("1", 8, 4, 4, 1, 9)]
    [InlineData("3", 10, 10, 4, 2, 11)]
    [InlineData("2", 1, 0, 4, 0, 2)]
    public void Tile_numbers_count_the_levels_of_earlier_passes(string levelNUM, int index, int levelID, int count, int passes, int expected)
        => Assert.Equal(expected, LevelProgressionSystem.Number(levelNUM, index, levelID, count, passes));

    [Fact]
    public void Stored_bounds_that_miss_the_level_are_replaced_by_the_level_s_own_block()
    {
        using var f = new MenuFixture();
        var bar = f.Bar();
        f.Store.LevelID = 37;
        // The bounds 0 to 10 do not contain level 37, whose own block is 30 to 40. It therefore
        // sits on tile 37 - 30 = 7.
        f.Store.OldLevelProgressioCountID = 0;
        f.Store.LevelProgressioCountID = 10;
        bar.OnstartCalls();
        Assert.Equal(30, f.Store.OldLevelProgressioCountID);
        Assert.Equal(40, f.Store.LevelProgressioCountID);
        Assert.Same(bar._levelProgressionBarData!.bgIMGS[1], bar.Tiles[7].bgIMG!.sprite);
    }

    [Fact]
    public void The_current_number_pulses_until_a_rebuild_removes_its_tile()
    {
        using var f = new MenuFixture();
        var bar = f.Bar();
        // Holds on to the first build's label, so its fate can be checked after the rebuild has
        // replaced the tile.
        var label = bar.Tiles[0].text!.transform;
        float biggest = 0;
        for (int i = 0; i < 80; i++) { f.Host.Step(); biggest = MathF.Max(biggest, label.LocalScale.X); }
        Assert.InRange(biggest, 1.4f, LevelProgressionSystem.PulseScale);

        bar.OnstartCalls();
        // Running on after the rebuild gives a pulse that outlived its tile time to show itself.
        f.Host.RunSeconds(1.5f);
        Assert.True(label.SceneObject.IsDestroyed);
        Assert.Equal(Vector3.One, bar.Tiles[0].text!.transform.LocalScale);
    }
}
