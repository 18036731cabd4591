/*
 * Checks the table of shark kinds, the shop and level-reward tables built on it, and one purchase
 * played through the real UI. The kinds are tested in a bare World with only their templates
 * registered, while the tables and the purchase need a TestGame. The index of a kind ties it all
 * together: it picks the pack template, the shop entry, the meter ID and the selected shark in the
 * store. Reordering one table without the others therefore breaks these tests.
 */
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Sharks;

[Collection("Game")]
public class SharkKindsTests
{
    /// <summary>
    /// Feeds each index of the table to the theory, so a newly added kind is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<int> Kinds()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < SharkKinds.All.Length; i++) d.Add(i);
        return d;
    }

    [Fact]
    public void There_are_eight_kinds_with_their_own_names_and_looks()
    {
        // Eight is the minimum; more kinds may be added. The look check below blanks the names and
        // relies on value equality, so two kinds differing only by name count as one.
        Assert.True(SharkKinds.All.Length >= 8);
        Assert.Equal(SharkKinds.All.Length, SharkKinds.All.Select(k => k.Name).Distinct().Count());
        // Two kinds may share a build or a back colour, never both.
        Assert.Equal(SharkKinds.All.Length, SharkKinds.All.Select(k => k with { Name = "" }).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_kinds_pack_leads_with_that_kind_and_names_its_finale_model(int id)
    {
        var world = new World();
        using var watch = new WarningWatch(world);
        ShoalGame.RegisterKinds();
        // Templates are registered in this world's Resources, so the world must exist first and
        // Load must come after.
        PackTemplates.Register(world.Resources);
        var kind = SharkKinds.All[id];
        var pack = world.Resources.Load(PackTemplates.PathPrefix + id)!.Instantiate();
        world.Step(0.02f);
        var leader = pack.GetComponent<SharkController>()!.sharks[0]!;
        // Instantiated copies carry a "(Clone)" suffix, which is stripped before comparing.
        Assert.Equal("Shark_" + kind.Name, leader.gameObject.Name.Replace("(Clone)", ""));
        Assert.Equal(kind.FinaleModel, leader.endPointCutSceanID);
        Assert.InRange(kind.FinaleModel, 0, FinaleSets.ModelCount - 1);
        // Its body wears the kind's own skin, which the finale model copies.
        Assert.Same(SharkSkins.Skin(kind), leader.skinnedMeshRenderer!.sharedMaterial!.mainTexture);
        // Five of them swim at once under a software renderer.
        Assert.InRange(SharkModel.TriangleCount(kind), 150, 650);
    }
}

[Collection("Game")]
public class SharkTablesTests
{
    /// <summary>
    /// Loads the tables from a new TestGame on each call and disposes it before returning, so
    /// callers use the data without a running game. The meter is loaded against the shop, hence the
    /// order.
    /// </summary>
    private static (SharkShopData Shop, LevelCompletedData Meter) Shipped()
    {
        var game = new TestGame();
        using (game)
        {
            var shop = SharkShopData.Load(game.Host.World.Resources);
            return (shop, LevelCompletedData.Load(game.Host.World.Resources, shop));
        }
    }

    [Fact]
    public void Shipped_shop_mixes_coin_diamond_and_level_reward_sharks_and_the_meter_unlocks_the_rewards_in_shop_order()
    {
        var (shop, meter) = Shipped();
        var flags = shop.sharksShopSaveingINFO;
        Assert.True(flags[0].isUnLocked);
        // Entry 0 is left out because it is owned from the start.
        var coins = Enumerable.Range(1, shop.Count - 1).Where(i => flags[i].isCoins).Select(i => shop.sharksShopINFO[i].sharkCost).ToList();
        Assert.True(coins.Count >= 3);
        // Comparing the costs with their sorted copy requires shop order to be price order; equal
        // prices pass.
        Assert.Equal(coins.OrderBy(c => c), coins);
        Assert.True(Enumerable.Range(0, shop.Count).Count(i => flags[i].isDiamond) >= 2);
        var rewards = Enumerable.Range(0, shop.Count).Where(i => flags[i].isLevelReward).ToList();
        Assert.True(rewards.Count >= 2);
        // The IDs must match in order as well as in content, since the meter unlocks sharks in its
        // own sequence.
        Assert.Equal(rewards, meter._multiplierINFO.Select(m => m.ID));
    }

    [Theory]
    [InlineData("shark 0 not owned", "entry 0 (Reef) must be owned")]
    [InlineData("reward off the meter", "is a level reward, but")]
    [InlineData("free coin shark", "is sold for coins but costs 0")]
    [InlineData("twice on the meter", "is on the meter 2 times")]
    [InlineData("missing entry", "entries for")]
    public void Content_check_names_a_broken_shark_table(string fault, string expected)
    {
        var (shop, meter) = Shipped();
        int reward = meter._multiplierINFO[0].ID;
        int coin = Enumerable.Range(1, shop.Count - 1).First(i => shop.sharksShopSaveingINFO[i].isCoins);
        switch (fault)
        {
            // The entry is copied with one value changed and written back to its slot, because a
            // with expression does not alter the existing entry.
            case "shark 0 not owned": shop.sharksShopSaveingINFO[0] = shop.sharksShopSaveingINFO[0] with { isUnLocked = false }; break;
            case "reward off the meter": meter._multiplierINFO = meter._multiplierINFO.Where(m => m.ID != reward).ToArray(); break;
            case "free coin shark": shop.sharksShopINFO[coin] = shop.sharksShopINFO[coin] with { sharkCost = 0 }; break;
            case "twice on the meter": meter._multiplierINFO = meter._multiplierINFO.Append(meter._multiplierINFO[0]).ToArray(); break;
            case "missing entry":
                // Both lists lose their last entry, so the check cannot find the fault just by
                // comparing their two lengths.
                shop.sharksShopSaveingINFO.RemoveAt(shop.Count - 1);
                shop.sharksShopINFO.RemoveAt(shop.sharksShopINFO.Count - 1);
                break;
        }
        var clean = new List<string>();
        // Freshly loaded tables must pass after the edits above, which shows both that the fault
        // comes from the edit and that edits do not leak into later loads.
        ContentCheck.CheckShopEntries(Shipped().Shop, Shipped().Meter, clean);
        Assert.Empty(clean);
        var faults = new List<string>();
        ContentCheck.CheckShopEntries(shop, meter, faults);
        // One edit may raise several faults; only the expected one has to be among them.
        Assert.Contains(faults, f => f.Contains(expected));
    }
}

[Collection("Game")]
public class SharkPurchaseTests
{
    [Fact]
    public void A_bought_coin_shark_leads_the_pack_of_the_next_level()
    {
        using var game = new TestGame().Boot();
        UIManager.Instance!.OnSharkShopPanelBot();
        game.Host.RunSeconds(0.8f);
        var shop = SharkShopManager.Instance!;
        var data = shop._sharkShopData!;
        int id = Enumerable.Range(1, data.Count - 1).First(i => data.sharksShopSaveingINFO[i].isCoins);
        // The cash is exactly the price, so a balance of 0 afterwards proves the full cost was
        // taken.
        game.Store.Cash = data.sharksShopINFO[id].sharkCost;

        // The tap selects the card, the first press of the button buys it, and the second press,
        // on the same button, plays.
        shop.sharkCardsINFOs[id].OnCardTap();
        shop.buyButton!.onClick.Invoke();
        Assert.Equal(0, game.Store.Cash);
        Assert.Equal(id, game.Store.SharkSelectedID);
        // "PLAY" closes the shop and rebuilds the level around the new leader.
        shop.buyButton.onClick.Invoke();
        game.Host.Step();

        var kind = SharkKinds.All[id];
        var pack = game.Level.SpawnedPack!;
        Assert.Equal("SharkGroup_" + kind.Name, pack.Name);
        game.Host.Step();
        var leader = pack.GetComponent<SharkController>()!.sharks[0]!;
        // The same material instance is required, not just an equal one.
        Assert.Same(SharkModel.MaterialOf(kind), leader.skinnedMeshRenderer!.sharedMaterial);
    }
}
