/*
 * Checks that calls queued before the first frame or from a worker thread are run by the game,
 * even at time scale 0.
 */
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Services;

[Collection("Game")]
public class MainThreadTests
{
    [Fact]
    public void Calls_from_a_worker_reach_the_running_game_while_it_is_paused()
    {
        using var game = new TestGame();
        // Queued before the start-up scene's first frame: kept, not lost when the hub wakes.
        var ran = new List<string>();
        MainThread.Call(() => ran.Add("early"));
        game.Boot();
        Assert.NotNull(MainThread.Instance);
        Assert.Equal(new[] { "early" }, ran);

        Time.timeScale = 0;
        Shoal.Tests.Platform.MainThreadQueueTests.OnWorker(() =>
        {
            MainThread.Call(() => ran.Add("plain"));
            MainThread.Call(p => ran.Add("with " + p), 7);
        });
        game.Host.Step();
        // The call with an argument was queued second but runs before the plain one, so order
        // across the two kinds isn't kept.
        Assert.Equal(new[] { "early", "with 7", "plain" }, ran);
    }
}
