/*
 * Follows the level number and the loaded level through completion, failure, retry and the start
 * of play. OnLevelComplet moves the saved number on, while NextLevel and RetryLevel build the
 * level that number points to, so a test calls them in that order and then steps the host before
 * it looks at the result. The timed tests run the host to just before and just after a deadline to
 * see when input is released and when the camera joins the pack.
 */
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Core;

[Collection("Game")]
public class LevelLifecycleTests
{
    [Theory]
    [InlineData(0, 4, 0)]
    [InlineData(3, 4, 3)]
    [InlineData(4, 4, 0)]
    [InlineData(11, 4, 3)] // 2C + 3
    [InlineData(7, 1, 0)]
    public void Level_index_follows_the_list_then_wraps(int levelID, int count, int expected)
        => Assert.Equal(expected, LevelManager.LevelIndexFor(levelID, count));

    [Fact]
    public void Completions_wrap_the_list_and_count_passes_only_at_each_full_pass()
    {
        using var game = new TestGame().Boot();
        var names = game.Levels._levelContainerData.levelContainerss;
        int c = names.Count;
        // Runs two full passes and one level more. With 4 levels, i = 4 gives one pass and
        // names[0], and i = 9 gives 9 / 4 = 2 passes and names[1].
        for (int i = 1; i <= 2 * c + 1; i++)
        {
            game.Levels.OnLevelComplet();
            Assert.Equal(i, game.Store.LevelID);
            Assert.Equal(i / c, game.Store.TotalSetLevelCom);
            game.Levels.NextLevel();
            game.Host.Step();
            Assert.Equal("Level_" + names[i % c], game.Levels.LevelLoaded!.Name);
        }
    }

    [Fact]
    public void A_failure_changes_no_number_and_reports_the_level_played_while_a_completion_reports_the_next()
    {
        using var game = new TestGame().Boot();
        var trace = new StringWriter();
        // The trace is attached for the whole process, so it must be detached even if an assertion
        // fails.
        GameTrace.Attach(trace);
        try
        {
            game.Store.LevelID = 2;
            game.Levels.OnLevelFaild();
            Assert.Equal(2, game.Store.LevelID);
            Assert.Equal(0, game.Store.TotalSetLevelCom);
            game.Levels.OnLevelComplet();
        }
        finally { GameTrace.Detach(); }
        var lines = trace.ToString();
        // The saved number counts from 0 and N from 1: number 2 is reported as 3 on failure.
        // Completion raises it to 3 first and so reports 4.
        Assert.Contains("\"ev\":\"level_failed\",\"N\":3", lines);
        Assert.Contains("\"ev\":\"level_complete\",\"N\":4", lines);
    }

    [Fact]
    public void Retry_and_next_build_the_same_level_without_a_completion()
    {
        using var game = new TestGame().Boot();
        game.Store.LevelID = 1;
        game.Levels.RetryLevel(); game.Host.Step();
        var first = game.Levels.LevelLoaded!.Name;
        game.Levels.NextLevel(); game.Host.Step();
        Assert.Equal(first, game.Levels.LevelLoaded!.Name);
        // A replaced level can still hang under the spawn point until its destruction is carried
        // out, so children marked for it aren't counted.
        Assert.Single(game.Levels.levelSpawnPoint.Children, c => !c.SceneObject.IsDestroyPending);
    }

    [Fact]
    public void A_tutorial_level_releases_input_and_attaches_the_camera_seven_seconds_after_it_starts()
    {
        using var game = new TestGame().Boot();
        Assert.Equal(LevelType.isTutorialLevel, game.Level.levelType);
        var level = game.Level;
        var pack = level.SpawnedPack!;
        var camera = CameraManager.Instance!.inGameCamera!;
        var locker = UIManager.Instance!.inputLocker!;
        Assert.True(pack.Transform.Parent == level.playerSpown, "the pack is spawned at once");

        // 6.8 seconds is just short of the seven, and the 0.4 added below makes 7.2, just past
        // them.
        game.Host.RunSeconds(6.8f);
        Assert.True(locker.ActiveSelf);
        Assert.False(camera.Transform.IsChildOf(pack.Transform));
        Assert.Equal(0f, game.Levels.curvedWorldController.bendCurvatureSize);

        game.Host.RunSeconds(0.4f);
        Assert.False(locker.ActiveSelf);
        Assert.True(camera.Transform.IsChildOf(pack.Transform));
        Assert.Same(pack.Transform, game.Levels.curvedWorldController.bendPivotPoint);
        Assert.Equal(level.bendCurvatureSizeValue, game.Levels.curvedWorldController.bendCurvatureSize);
        Assert.False(level.tutorialCam!.gameObject.ActiveSelf);
        Assert.True(UIManager.Instance.tutorialPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("Level2", 0f)]   // normal
    [InlineData("Level3", 1.5f)] // bonus
    public void Normal_and_bonus_levels_attach_the_camera_at_once_and_release_input_after_a_second_of_real_time(string level, float extraSpeed)
    {
        using var game = new TestGame().Boot();
        // Looks up the level's place in the list by name, so the test doesn't depend on the order
        // of the shipped levels.
        game.Store.LevelID = game.PlaceOf(level);
        game.Rebuild();
        Time.timeScale = 0; // real time: a paused game still releases the blocker
        var locker = UIManager.Instance!.inputLocker!;
        locker.SetActive(true);
        Assert.True(CameraManager.Instance!.inGameCamera!.Transform.IsChildOf(game.Level.SpawnedPack!.Transform));
        Assert.Equal(extraSpeed, game.Level.tempMoveSpeed);
        // 0.9 seconds and then 0.2 more bracket the one second. With the time scale at 0, a timer
        // on game time would never reach it.
        game.Host.RunSeconds(0.9f);
        Assert.True(locker.ActiveSelf);
        game.Host.RunSeconds(0.2f);
        Assert.False(locker.ActiveSelf);
    }
}
