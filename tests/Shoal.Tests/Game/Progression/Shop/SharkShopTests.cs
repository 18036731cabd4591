/*
 * Opens the shark shop in a booted game and checks its cards, the preview model, paying for a
 * shark and choosing one to play. Open shows the panel and lets it settle; closing empties the
 * card list, so cards must be fetched again after each reopening. The store keeps two IDs apart:
 * CurrentSharkSelectedID follows the tapped card, while SharkSelectedID is the shark chosen for
 * play and is left alone by a tap. Level helpers come from LevelCompletePageTests.
 */
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;
using Shoal.Tests.Game.Progression.LevelComplete;

namespace Shoal.Tests.Game.Progression.Shop;

[Collection("Game")]
public class SharkShopTests
{
    private static SharkShopManager Open(TestGame game)
    {
        UIManager.Instance!.OnSharkShopPanelBot();
        game.Host.RunSeconds(0.8f);
        return SharkShopManager.Instance!;
    }

    [Fact]
    public void Shop_shows_a_card_per_shark_and_the_selected_sharks_preview()
    {
        using var game = new TestGame().Boot();
        var shop = Open(game);
        // Cards stand in the order of SharkKinds.All, so one index serves both lists.
        Assert.Equal(SharkKinds.All.Length, shop.sharkCardsINFOs.Count);
        Assert.True(shop.sharkCardsINFOs[0].isThisSelection);
        Assert.False(shop.sharkCardsINFOs[0].downPanel!.ActiveSelf);
        Assert.Equal(SharkShopManager.PlayLabel, shop.buyButtonText!.text);
        Assert.NotNull(shop.currentSharkPF!.GetComponent<SharkUIController>());
        Assert.True(UICameraManager.Instance!.sharkForUISpownPoint!.ActiveSelf);

        UIManager.Instance!.OnCloseSharkShopPanel();
        game.Host.RunSeconds(0.1f);
        Assert.Empty(shop.sharkCardsINFOs);
        Assert.False(UICameraManager.Instance.sharkForUISpownPoint.ActiveSelf);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(-1)]
    public void Tapping_a_card_shows_that_sharks_display_model_in_the_preview_window(int id)
    {
        using var game = new TestGame().Boot();
        // On the tutorial level the input locker could take the finger's press before the card
        // does.
        LevelCompletePageTests.OnNormalLevel(game);
        var shop = Open(game);
        // -1 stands for the last card, whose index is known only once the shop has built its list.
        if (id < 0) id = shop.sharkCardsINFOs.Count - 1;
        // A finger on the card, through the same hit testing as a player's: nothing may cover it.
        var at = shop.sharkCardsINFOs[id].GetComponent<RectTransform>()!.ScreenCenter;
        game.Host.PointerDown(at);
        // A step between press and release puts them in separate frames, as with a real finger.
        game.Host.Step();
        game.Host.PointerUp(at);
        game.Host.RunSeconds(0.8f);

        Assert.Equal(id, game.Store.CurrentSharkSelectedID);
        var preview = shop.currentSharkPF!;
        Assert.False(preview.IsDestroyed);
        Assert.Equal("SharkUI_" + SharkKinds.All[id].Name, preview.Name);
        // A replaced preview can stay among the children until its destruction is carried out, so
        // those pending are skipped and exactly one live model must remain.
        Assert.Single(UICameraManager.Instance!.sharkForUISpownPoint!.transform.Children, c => !c.SceneObject.IsDestroyPending && c.SceneObject.GetComponent<SharkUIController>() != null);
        // Seen through the clear window above the cards.
        var cam = CameraManager.Instance!.inGameCamera!;
        var onScreen = cam.WorldToScreenPoint(preview.transform.Position);
        // A point behind the camera could still project into the window, so the depth is checked
        // first.
        Assert.True(onScreen.Z > 0);
        Assert.True(game.Host.Get("PreviewWindow").GetComponent<RectTransform>()!.ScreenRect.Contains(new System.Numerics.Vector2(onScreen.X, onScreen.Y)));
    }

    /// <summary>
    /// The price is 500, so 500 and 499 test both sides of the limit. The fourth row shows that
    /// coins cannot stand in for diamonds, and the last that a level reward cannot be bought at any
    /// balance.
    /// </summary>
    [Theory]
    [InlineData("coins", 500, 0, true)]
    [InlineData("coins", 499, 0, false)]
    [InlineData("diamonds", 0, 500, true)]
    [InlineData("diamonds", 10000, 499, false)]
    [InlineData("levelReward", 10000, 10000, false)]
    public void Buy_button_pays_with_what_the_shark_is_sold_for(string how, float cash, float diamond, bool bought)
    {
        using var game = new TestGame().Boot();
        game.Store.Cash = cash;
        game.Store.Diamond = diamond;
        var shop = Open(game);
        const int id = 2;
        var data = shop._sharkShopData!;
        // The shark's sale terms are replaced after the shop has opened but before the tap, so the
        // tap and the purchase work from these. Only the flag named by how is set, and the shark
        // starts locked.
        data.sharksShopSaveingINFO[id] = new SharksShopSaveingINFO(false, how == "diamonds", how == "coins", false, how == "levelReward", false);
        data.sharksShopINFO[id] = data.sharksShopINFO[id] with { sharkCost = 500 };

        shop.sharkCardsINFOs[id].OnCardTap();
        Assert.Equal(id, game.Store.CurrentSharkSelectedID);
        if (how == "levelReward") Assert.False(shop.buyButtonText!.SceneObject.ActiveSelf);
        shop.buyButton!.onClick.Invoke();

        Assert.Equal(bought, game.Store.SaveData.sharksShopINFOs[id].isUnLocked);
        Assert.Equal(bought ? id : 0, game.Store.SharkSelectedID);
        // Only the currency the shark is sold for is charged, and only when the purchase goes
        // through.
        Assert.Equal(how == "coins" && bought ? cash - 500 : cash, game.Store.Cash);
        Assert.Equal(how == "diamonds" && bought ? diamond - 500 : diamond, game.Store.Diamond);
        if (bought)
        {
            Assert.Equal(SharkShopManager.PlayLabel, shop.buyButtonText!.text);
            Assert.False(shop.sharkCardsINFOs[id].downPanel!.ActiveSelf);
            // Buying leaves the shop open; pressing the button on a shark already owned closes it,
            // as the next test shows.
            Assert.True(UIManager.Instance!.sharkShopPanel!.ActiveSelf);
        }
    }

    [Fact]
    public void Five_levels_unlock_a_shark_that_the_shop_can_choose_and_the_next_level_leads_with()
    {
        using var game = new TestGame().Boot();
        var first = UIManager.Instance!.levelCompletePage!;
        first.EnsureBuilt();
        int shark = first._levelCompletedData!._multiplierINFO[0].ID;
        // Each completed level fills a fifth of the meter, so five unlock the first entry's shark.
        for (int i = 0; i < 5; i++)
        {
            LevelCompletePageTests.Complete(game, 0, 0, 1);
            game.Host.RunSeconds(LevelCompletePage.RevealDelay + 1f);
            UIManager.Instance.OnNextBot();
            game.Host.RunSeconds(0.2f);
        }
        var shop = Open(game);
        shop.sharkCardsINFOs[shark].OnCardTap();
        // The play label instead of a price shows that the shop sees the shark as unlocked.
        Assert.Equal(SharkShopManager.PlayLabel, shop.buyButtonText!.text);
        // Browsing alone changes nothing that a reopened shop shows.
        UIManager.Instance.OnCloseSharkShopPanel();
        game.Host.Step();
        Assert.Equal(0, game.Store.SharkSelectedID);
        shop = Open(game);
        Assert.True(shop.sharkCardsINFOs[0].isThisSelection);

        shop.sharkCardsINFOs[shark].OnCardTap();
        // For an unlocked shark the buy button makes the choice: it stores the ID, closes the shop
        // and gives the level a pack led by that shark.
        shop.buyButton!.onClick.Invoke();
        game.Host.Step();
        Assert.Equal(shark, game.Store.SharkSelectedID);
        Assert.False(UIManager.Instance.sharkShopPanel!.ActiveSelf);
        Assert.Equal("SharkGroup_" + SharkKinds.All[shark].Name, game.Level.SpawnedPack!.Name);
    }
}
