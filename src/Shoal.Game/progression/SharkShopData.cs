using Shoal.Platform;

namespace Shoal.Game.Progression;

/// <summary>One shark's name, card picture and price in coins or diamonds.</summary>
public struct SharksShopINFO
{
    public string sharkName;
    public Sprite? sharkDPIMG;
    public int sharkCost;
}

/// <summary>
/// The shark shop catalogue, by shark ID: how each shark is obtained, its picture and price,
/// and the shop's own pictures. Read from content/Data/SharkShop.json.
/// </summary>
public class SharkShopData
{
    public const string TableFile = "Data/SharkShop.json";

    /// <summary>Card backgrounds: 0 normal, 1 selected.</summary>
    public Sprite[] sharkCardBGIMG = { SharkArt.Card(false), SharkArt.Card(true) };
    /// <summary>Buy-button backgrounds: 0 is the one used.</summary>
    public Sprite[] buttonIconType = { SharkArt.BuyButton };
    /// <summary>Price icons: 0 coins, 1 diamonds, 3 level reward.</summary>
    public Sprite[] coinsType = { SharkArt.Coin, SharkArt.Diamond, SharkArt.Lock, SharkArt.LevelReward };
    public List<SharksShopSaveingINFO> sharksShopSaveingINFO = new();
    public List<SharksShopINFO> sharksShopINFO = new();

    public int Count => Math.Min(sharksShopSaveingINFO.Count, sharksShopINFO.Count);

    private sealed class Row
    {
        public string? kind;
        public string? obtain;
        public int cost = 0;
        public bool owned;
    }

    /// <summary>
    /// The catalogue of the content's table, one entry per row whose shark kind exists. A missing
    /// or broken table is reported and gives a catalogue of the first kind alone, owned.
    /// </summary>
    public static SharkShopData Load(ResourceStore resources)
    {
        var data = new SharkShopData();
        var rows = ContentTable.Read<List<Row>>(resources, TableFile, "the shop sells only the first shark");
        if (rows == null || rows.Count == 0) rows = new() { new Row { kind = SharkKinds.All[0].Name, obtain = "coins", owned = true } };

        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            // Shark IDs are indices of the pack templates, so row i must describe kind i.
            if (i >= SharkKinds.All.Length)
            {
                Log.Warning($"{TableFile}: entry {i} ('{r.kind}') has no shark kind {i}; it and later entries are left out");
                break;
            }
            var kind = SharkKinds.All[i];
            if (r.kind != null && !string.Equals(r.kind, kind.Name, StringComparison.OrdinalIgnoreCase))
                Log.Warning($"{TableFile}: entry {i} names '{r.kind}' but shark {i} is '{kind.Name}'; kept as '{kind.Name}'");
            string how = (r.obtain ?? "coins").ToLowerInvariant();
            if (how is not ("coins" or "diamonds" or "levelreward"))
            {
                Log.Warning($"{TableFile}: entry {i} has obtain '{r.obtain}' (coins, diamonds or levelReward); taken as coins");
                how = "coins";
            }
            if (r.cost < 0) Log.Warning($"{TableFile}: entry {i} has a negative cost {r.cost}; taken as 0");
            data.sharksShopSaveingINFO.Add(new SharksShopSaveingINFO(
                isUnLocked: r.owned || i == 0, isDiamond: how == "diamonds", isCoins: how == "coins",
                isVIP: false, isLevelReward: how == "levelreward", inCash: how == "coins"));
            data.sharksShopINFO.Add(new SharksShopINFO { sharkName = kind.Name, sharkDPIMG = SharkArt.SharkPicture(kind), sharkCost = Math.Max(0, r.cost) });
        }
        return data;
    }
}
