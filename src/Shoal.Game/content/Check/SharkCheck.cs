/*
 * Checks that the shark kinds agree with the shop table, the level-reward meter, the display
 * models and the finale sets. CheckShop loads both tables while a log sink collects what their
 * loaders report, then lets CheckShopEntries compare the loaded data. After that it builds each
 * display model and finale set once and destroys it again. Everything found goes into the shared
 * fault list, and one bad entry does not stop the others from being checked.
 */
using Shoal.Platform;

namespace Shoal.Game.Content;

public static partial class ContentCheck
{
    /// <summary>
    /// Every shark kind can be had and shown: the shop table sells each kind one way (shark 0
    /// owned from the start, bought sharks priced), every level-reward shark is on the meter once,
    /// each kind has a display model, and every finale set offers the kind's finale model.
    /// </summary>
    private static void CheckShop(World world, List<string> faults)
    {
        var warnings = new List<string>();
        void Sink(LogLevel level, string msg)
        {
            // Keeps only warnings and errors that begin with one of the two table names, so
            // unrelated log lines do not become content faults.
            if (level != LogLevel.Info && (msg.StartsWith(SharkShopData.TableFile, StringComparison.Ordinal) || msg.StartsWith(LevelCompletedData.TableFile, StringComparison.Ordinal)))
                warnings.Add(msg);
        }
        SharkShopData shop;
        LevelCompletedData meter;
        Log.AddSink(Sink);
        try
        {
            shop = SharkShopData.Load(world.Resources);
            // The meter is loaded with the shop as an argument, so the shop has to come first.
            meter = LevelCompletedData.Load(world.Resources, shop);
        }
        finally { Log.RemoveSink(Sink); }
        faults.AddRange(warnings);
        CheckShopEntries(shop, meter, faults);

        var display = SharkDisplayModels.All(world.Resources);
        for (int i = 0; i < SharkKinds.All.Length; i++)
        {
            var name = SharkKinds.All[i].Name;
            // Building is the test, and the object is destroyed at once. The lookup display[i] is
            // inside the try too, so an exception from it is reported as the same fault.
            try { SceneObject.DestroyImmediate(display[i].Instantiate()); }
            catch (Exception e) when (e is not OutOfMemoryException) { faults.Add($"Sharks: display model \"{SharkDisplayModels.PathPrefix}{i}\" of shark {i} ({name}) does not build: {e.Message}"); }
        }

        var sets = FinaleSets.Templates(world.Resources);
        for (int s = 0; s < sets.Length; s++)
        {
            // The array counts from 0 but the paths count from 1, hence s + 1 in the messages.
            if (sets[s] is not { } template) { faults.Add($"Sharks: finale set {FinaleSets.PathPrefix}{s + 1} is missing"); continue; }
            var root = template.Instantiate();
            try
            {
                var set = root.GetComponent<EndPointObstaclesSetBase>();
                for (int i = 0; i < SharkKinds.All.Length; i++)
                {
                    int id = SharkKinds.All[i].FinaleModel;
                    // FinaleModel indexes three parallel arrays, so id 3 needs at least four items
                    // in each and a value in each slot. A set without the component is reported
                    // for every kind.
                    if (set == null || id < 0 || id >= set.sharkMeshs.Length || id >= set.sharkScales.Length || id >= set.skinnedMeshRenderers.Length
                        || set.sharkMeshs[id] == null || set.sharkScales[id] == null || set.skinnedMeshRenderers[id] == null)
                        faults.Add($"Sharks: shark {i} ({SharkKinds.All[i].Name}) has finale model {id}, which {FinaleSets.PathPrefix}{s + 1} lacks");
                }
            }
            finally { SceneObject.DestroyImmediate(root); }
        }
    }

    /// <summary>The shop table against the kinds, and the meter against the shop's level-reward sharks.</summary>
    public static void CheckShopEntries(SharkShopData shop, LevelCompletedData meter, List<string> faults)
    {
        const string file = SharkShopData.TableFile;
        if (shop.Count != SharkKinds.All.Length) faults.Add($"{file}: {shop.Count} entries for {SharkKinds.All.Length} shark kinds; every kind needs one");
        // Kept as a list with its repeats, because the duplicate test below counts them.
        var onMeter = meter._multiplierINFO.Select(m => m.ID).ToList();
        foreach (var dup in onMeter.GroupBy(id => id).Where(g => g.Count() > 1))
            faults.Add($"{LevelCompletedData.TableFile}: shark {dup.Key} is on the meter {dup.Count()} times");
        for (int i = 0; i < shop.Count; i++)
        {
            var how = shop.sharksShopSaveingINFO[i];
            var name = shop.sharksShopINFO[i].sharkName;
            // Coins and diamonds together give 2, no flag gives 0; both are faults.
            int ways = (how.isCoins ? 1 : 0) + (how.isDiamond ? 1 : 0) + (how.isLevelReward ? 1 : 0);
            if (ways != 1) faults.Add($"{file}: entry {i} ({name}) is obtained {ways} ways; it needs exactly one of coins, diamonds or levelReward");
            if (i == 0)
            {
                if (!how.isUnLocked) faults.Add($"{file}: entry 0 ({name}) must be owned from the start: a fresh game leads with it");
                // The starting shark must still have one way of being obtained, but its price and
                // place on the meter are not checked.
                continue;
            }
            if ((how.isCoins || how.isDiamond) && shop.sharksShopINFO[i].sharkCost <= 0)
                faults.Add($"{file}: entry {i} ({name}) is sold for {(how.isCoins ? "coins" : "diamonds")} but costs {shop.sharksShopINFO[i].sharkCost}");
            if (how.isLevelReward && !onMeter.Contains(i))
                faults.Add($"{file}: entry {i} ({name}) is a level reward, but {LevelCompletedData.TableFile} never unlocks it");
        }
    }
}
