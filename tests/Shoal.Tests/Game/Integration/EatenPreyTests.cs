using System.Numerics;
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Integration;

/// <summary>Prey eaten in the real game scene, nothing injected: the coin it drops pays.</summary>
[Collection("Game")]
public class EatenPreyTests
{
    [Fact]
    public void A_swimmer_eaten_on_the_run_drops_a_coin_that_flies_to_the_counter_and_raises_the_cash()
    {
        using var game = new TestGame().Boot();
        game.Store.LevelID = game.PlaceOf("Level2"); //: a swimmer that stands still (Maya_Mesh)
        game.Rebuild();
        UIManager.Instance!.OnLevelStartCalls();
        game.Host.RunSeconds(1.1f);
        Assert.True(game.Host.Tap("PlayBot"), "the play button did not take the tap");
        game.Host.RunSeconds(1f);

        var swimmer = game.Level.SceneObject.GetComponentsInChildren<Maya_Mesh>()[0];
        var leader = SharkController.Instance!.sharks[0]!;
        var ui = UIManager.Instance!.inGameUI!;
        float cash = game.Store.Cash, runCoins = game.Level.tempCoins;

        // The swimmer drifts into the leader's way.
        swimmer.transform.Position = leader.transform.Position;
        Assert.True(game.Host.RunUntil(() => swimmer.tempCoin != null, 0.2f), "the eaten swimmer dropped no coin");
        var coin = swimmer.tempCoin!;
        game.Host.Step();
        Assert.Equal(cash + 1, game.Store.Cash);
        Assert.Equal(runCoins + 1, game.Level.tempCoins);
        Assert.Equal(((int)(cash + 1)).ToString(), ui.cashText!.text);

        // It flies toward the counter and is gone once it gets there.
        var cam = CameraManager.Instance!.inGameCamera!;
        float Gap()
        {
            var c = ui.cashDisplayImag!.GetComponent<RectTransform>()!.ScreenCenter;
            return Vector3.Distance(coin.Transform.Position, cam.ScreenToWorldPoint(c.X, c.Y, 10f));
        }
        float gap0 = Gap();
        game.Host.RunSeconds(0.1f);
        Assert.True(coin.IsDestroyPending || Gap() < gap0, $"the coin did not close in on the counter ({gap0} then {Gap()})");
        Assert.True(game.Host.RunUntil(() => coin.IsDestroyed || coin.IsDestroyPending, 2.5f), "the coin never reached the counter");
        Assert.Empty(game.Warnings);
    }

    // The counter's texts for the coins ahead are made with the level; amounts the run does not
    // count up to (a fraction, a reward, a spend) still show exactly.
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(-3f)]
    [InlineData(100000f)]
    public void The_cash_counter_shows_the_cash_whatever_it_reaches_after_the_level_is_built(float change)
    {
        using var game = new TestGame().Boot();
        game.Store.Cash = 40;
        game.Rebuild();
        var ui = UIManager.Instance!.inGameUI!;
        game.Store.Cash += change;
        ui.UpdateCash();
        Assert.Equal(InGameUI.FormatAmount(40 + change), ui.cashText!.text);
    }
}
