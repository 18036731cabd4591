/*
 * Gives the shop loader a table that is absent, cut short, wrongly typed or not an array, and
 * checks that it still returns a shop with one unlocked shark and logs a single warning naming the
 * file and the cause.
 */
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Content;

[Collection("Game")]
public class ContentTableTests
{
    [Theory]
    [InlineData(null, "missing")]
    [InlineData("[{\"kind\": \"Blue\", \"cost\": ", "invalid JSON")]
    [InlineData("[{\"kind\": \"Blue\", \"cost\": \"cheap\"}]", "cost")]
    [InlineData("{\"kind\": \"Blue\"}", "invalid JSON")]
    public void A_missing_or_broken_shop_table_is_named_once_and_the_shop_sells_the_first_shark(string? text, string fault)
    {
        var dir = Path.Combine(Path.GetTempPath(), "shoal-table-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Data"));
        // Null writes no file, which leaves an empty Data folder for the missing case.
        if (text != null) File.WriteAllText(Path.Combine(dir, SharkShopData.TableFile), text);
        var warnings = new List<string>();
        // Other log levels are dropped so they can't upset Assert.Single, and the lock covers
        // messages logged from another thread.
        Action<LogLevel, string> sink = (l, m) => { if (l == LogLevel.Warning) lock (warnings) warnings.Add(m); };
        Log.AddSink(sink);
        try
        {
            var shop = SharkShopData.Load(new ResourceStore { ContentRoot = dir });
            Assert.Equal(1, shop.Count);
            Assert.True(shop.sharksShopSaveingINFO[0].isUnLocked);
            var w = Assert.Single(warnings);
            Assert.StartsWith(SharkShopData.TableFile + ":", w);
            Assert.Contains(fault, w);
            Assert.EndsWith("the shop sells only the first shark", w);
        }
        finally { Log.RemoveSink(sink); Directory.Delete(dir, true); }
    }
}
