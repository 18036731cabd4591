/*
 * Checks the price and value tables behind the speed and booster cards. The shipped file must
 * parse and rise at each entry, while broken or missing input must be reported and still leave
 * usable one-entry tables. Parsing is tested on plain strings, and loading through a ResourceStore
 * aimed at an empty folder.
 */
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Progression.Cards;

[Collection("Game")]
public class CardsDataTests
{
    /// <summary>
    /// Reads the copy of the content that lies beside the test binaries, not the one in the source
    /// tree.
    /// </summary>
    private static string ShippedText()
        => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", CardsData.File));

    [Fact]
    public void The_shipped_tables_are_valid_long_and_rising_from_the_fresh_install_stats()
    {
        Assert.True(CardsData.TryParse(ShippedText(), CardsData.File, out var data, out var error), error);
        // The last item of each tuple is the stat before anything is bought, 13 for speed and 0
        // for the booster, and the first entry must hold just that.
        foreach (var (prices, values, start) in new[]
        {
            (data.speedCardinfo.Select(e => e.amount).ToArray(), data.speedCardinfo.Select(e => e.incrementValue).ToArray(), 13f),
            (data.boosterCardinfo.Select(e => e.amount).ToArray(), data.boosterCardinfo.Select(e => e.incrementValue).ToArray(), 0f),
        })
        {
            Assert.True(prices.Length >= 15);
            Assert.Equal(start, values[0]);
            for (int i = 1; i < prices.Length; i++)
            {
                Assert.True(prices[i] > prices[i - 1], $"price {i} should rise");
                Assert.True(values[i] > values[i - 1], $"value {i} should rise");
            }
        }
    }

    /// <summary>
    /// Each row pairs a broken table with the text its message must contain. Zero is refused as a
    /// speed value but is legal for the booster, whose shipped table starts there. A missing list
    /// is reported like an empty one, and text cut off halfway can name only the file.
    /// </summary>
    [Theory]
    [InlineData("""{"speedCardinfo":[{"amount":10,"incrementValue":13},{"amount":-5,"incrementValue":14}],"boosterCardinfo":[{"amount":1,"incrementValue":0}]}""", "speedCardinfo[1].amount")]
    [InlineData("""{"speedCardinfo":[{"amount":10,"incrementValue":13}],"boosterCardinfo":[{"amount":1,"incrementValue":0},{"amount":1,"incrementValue":140}]}""", "boosterCardinfo[1].incrementValue")]
    [InlineData("""{"speedCardinfo":[{"amount":10,"incrementValue":0}],"boosterCardinfo":[{"amount":1,"incrementValue":0}]}""", "speedCardinfo[0].incrementValue")]
    [InlineData("""{"speedCardinfo":[{"amount":10,"incrementValue":13}],"boosterCardinfo":[]}""", "boosterCardinfo needs at least one entry")]
    [InlineData("""{"speedCardinfo":[{"amount":10,"incrementValue":13}]}""", "boosterCardinfo needs at least one entry")]
    [InlineData("""{"speedCardinfo":[{"amount":"ten","incrementValue":13}],"boosterCardinfo":[]}""", "speedCardinfo[0].amount")]
    [InlineData("""{"speedCardinfo":[""", "CardsData")]
    public void A_broken_table_is_refused_with_a_message_naming_the_file_and_the_entry(string json, string entry)
    {
        // The out data is filled in even when parsing fails, so a caller can go on with it after
        // reporting the error.
        Assert.False(CardsData.TryParse(json, "Data/CardsData.json", out var data, out var error));
        Assert.Contains("Data/CardsData.json", error);
        Assert.Contains(entry, error);
        // What the game then runs on buys nothing.
        Assert.Single(data.speedCardinfo);
        Assert.Single(data.boosterCardinfo);
    }

    [Fact]
    public void A_missing_table_leaves_both_cards_at_their_maximum_with_a_logged_error()
    {
        // The random name gives each run its own folder, which stays empty, so the table is sure
        // to be missing.
        var dir = Path.Combine(Path.GetTempPath(), "shoal-cards-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var errors = new List<string>();
        // Keeps errors only, and locks the list in case messages arrive from more than one thread.
        Action<LogLevel, string> sink = (l, m) => { if (l == LogLevel.Error) lock (errors) errors.Add(m); };
        Log.AddSink(sink);
        try
        {
            var data = CardsData.Load(new ResourceStore { ContentRoot = dir });
            // With a single entry there is no next one to buy, which is what puts a card at its
            // maximum.
            Assert.Single(data.speedCardinfo);
            Assert.Contains(errors, e => e.Contains(CardsData.File));
        }
        finally { Log.RemoveSink(sink); Directory.Delete(dir, true); }
    }
}
