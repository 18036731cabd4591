/*
 * Boots the game with and without an earlier services record and counts how often the record is
 * loaded. A load is recognised by a log line containing "sharksShopINFOs", and just one may appear
 * during the boot and the half second after it.
 */
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Core;

[Collection("Game")]
public class ServicesRecordTests
{
    [Theory]
    [InlineData(false)] // first launch: a fresh record
    [InlineData(true)]  // a record from an earlier launch
    public void A_launch_loads_the_services_record_once(bool earlier)
    {
        var dir = TestGame.NewTempDir("data");
        if (earlier) File.WriteAllBytes(Path.Combine(dir, "GameData.dat"), RecordCodec.Encode(new GameData { isRated = true }));

        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, m) => { lock (lines) lines.Add(m); };
        // Added before the game exists, so that lines logged during Boot are counted.
        Log.AddSink(sink);
        try
        {
            using var game = new TestGame(dataDir: dir).Boot();
            game.Host.RunSeconds(0.5f);
            Assert.Single(lines, l => l.Contains("sharksShopINFOs"));
            // The record on disk was written with isRated true, so this tells a loaded record from
            // a fresh one.
            Assert.Equal(earlier, GameDataHandler.Instance!.GameData!.isRated);
        }
        finally { Log.RemoveSink(sink); }
    }
}
