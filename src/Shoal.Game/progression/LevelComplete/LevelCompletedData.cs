using Shoal.Platform;

namespace Shoal.Game.Progression;

/// <summary>One shark the new-shark meter unlocks, with its empty and filled pictures.</summary>
public struct MultiplierINFO
{
    public int ID;
    public Sprite? bgIMG;
    public Sprite? fillIMG;
}

/// <summary>The sharks of the new-shark meter, in unlock order. Read from content/Data/LevelCompleted.json.</summary>
public class LevelCompletedData
{
    public const string TableFile = "Data/LevelCompleted.json";

    public MultiplierINFO[] _multiplierINFO = Array.Empty<MultiplierINFO>();

    private sealed class Row
    {
        public int ID = 0;
    }

    /// <summary>
    /// The meter's entries: each must name a level-reward shark of the shop catalogue; others are
    /// reported and left out, so the meter never unlocks a shark that is sold for coins.
    /// </summary>
    public static LevelCompletedData Load(ResourceStore resources, SharkShopData shop)
    {
        var data = new LevelCompletedData();
        var rows = ContentTable.Read<List<Row>>(resources, TableFile, "the new-shark meter is hidden");
        var list = new List<MultiplierINFO>();
        foreach (var r in rows ?? new())
        {
            if (r.ID < 0 || r.ID >= shop.Count || r.ID >= SharkKinds.All.Length)
            {
                Log.Warning($"{TableFile}: shark {r.ID} is not in the shop; entry left out");
                continue;
            }
            if (!shop.sharksShopSaveingINFO[r.ID].isLevelReward)
            {
                Log.Warning($"{TableFile}: shark {r.ID} is not a level-reward shark in {SharkShopData.TableFile}; entry left out");
                continue;
            }
            var kind = SharkKinds.All[r.ID];
            list.Add(new MultiplierINFO { ID = r.ID, bgIMG = SharkArt.SharkShadow(kind), fillIMG = SharkArt.SharkPicture(kind) });
        }
        data._multiplierINFO = list.ToArray();
        return data;
    }
}
