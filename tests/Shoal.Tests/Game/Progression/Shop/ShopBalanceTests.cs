/*
 * Opens the shark shop in a running game and checks that its coin and diamond counters match the
 * stored balances, and that the coin counter follows a purchase. The test seeds the store, taps
 * the shop open, sets up one shark card at a known price and buys it, reading each counter from
 * the scene through Shown.
 */
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Screens;

namespace Shoal.Tests.Game.Progression.Shop;

[Collection("Game")]
public class ShopBalanceTests
{
    private static string Shown(ScreenGame g, string counter)
    {
        var o = g.Host.Find(counter);
        Assert.True(o is { ActiveInHierarchy: true }, $"{counter} is not shown in the shop");
        Assert.True(o!.transform.IsChildOf(g.Ui.sharkShopPanel!.transform));
        return o!.GetComponentsInChildren<Text>().Last().text;
    }

    [Fact]
    public void The_shop_shows_the_coins_and_diamonds_and_follows_a_purchase()
    {
        using var g = new ScreenGame();
        g.Store.Cash = 600;
        g.Store.Diamond = 7;
        g.Tap("SharkShopBot");
        g.Host.RunSeconds(0.8f);
        Assert.False(g.Ui.topPanel!.ActiveInHierarchy); // the bar with the counters is hidden
        Assert.Equal(("600", "7"), (Shown(g, "ShopCashDisplay"), Shown(g, "ShopDiamondDisplay")));

        var shop = SharkShopManager.Instance!;
        const int id = 2;
        shop._sharkShopData!.sharksShopSaveingINFO[id] = new SharksShopSaveingINFO(false, false, true, false, false, false);
        // The price is fixed at 500 so that 600 coins must leave exactly 100, in the store and on
        // the counter.
        shop._sharkShopData.sharksShopINFO[id] = shop._sharkShopData.sharksShopINFO[id] with { sharkCost = 500 };
        shop.sharkCardsINFOs[id].OnCardTap();
        shop.buyButton!.onClick.Invoke();
        g.Host.Step();

        Assert.Equal(100, g.Store.Cash);
        Assert.Equal("100", Shown(g, "ShopCashDisplay"));
    }
}
