/*
 * Checks that one SaveDataWriter, used several times in a row, gives the same bytes as
 * RecordCodec.Encode, and that RecordCodec can decode them. Both tests take their record from
 * Sample, which sets the item count and the list capacity separately, so the list can have more
 * room than contents.
 */
using Shoal.Game;

namespace Shoal.Tests.Game.Core;

public class SaveDataWriterTests
{
    private static SaveData Sample(int items, int capacity)
    {
        var d = new SaveData { levelID = 7, cash = 1234.5f, diamond = 3, sharkSpeed = 13, boosterValue = 0.25f, sharkSelectedID = 2, totalSetLevelCom = -1 };
        d.sharksShopINFOs = new List<SharksShopSaveingINFO>(capacity);
        // The flags depend on the index so that neighbours differ: item 0 gets true, true, true,
        // false, false, false and item 1 gets false, false, true, false, true, false.
        for (int i = 0; i < items; i++) d.sharksShopINFOs.Add(new SharksShopSaveingINFO(i % 2 == 0, i % 3 == 0, true, false, i == 1, i > 2));
        return d;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 8)]   // an emptied list: written as empty, not a crash
    [InlineData(1, 1)]
    [InlineData(5, 8)]   // spare slots hold zeroed structs
    [InlineData(40, 40)]
    public void Consecutive_writes_give_the_bytes_of_the_single_shot_encoder(int items, int capacity)
    {
        var d = Sample(items, capacity);
        var writer = new SaveDataWriter(RecordCodec.LibraryName);
        Assert.Equal(RecordCodec.Encode(d), writer.Encode(d).ToArray());

        // The same writer must pick up changed scalars and a changed list entry. The last
        // comparison repeats the write with nothing changed, so state left over from the one
        // before would show.
        d.cash += 10; d.vibrationOn = false; d.levelProgressioCountID = 99;
        if (items > 0) d.sharksShopINFOs[0] = new SharksShopSaveingINFO(true, true, true, true, true, true);
        Assert.Equal(RecordCodec.Encode(d), writer.Encode(d).ToArray());
        Assert.Equal(RecordCodec.Encode(d), writer.Encode(d).ToArray());
    }

    [Fact]
    public void What_it_writes_reads_back()
    {
        var d = Sample(3, 4);
        var back = RecordCodec.DecodeSaveData(new SaveDataWriter(RecordCodec.LibraryName).Encode(d).ToArray());
        Assert.Equal(d.cash, back.cash);
        Assert.Equal(d.totalSetLevelCom, back.totalSetLevelCom);
        Assert.Equal(d.sharksShopINFOs, back.sharksShopINFOs);
    }
}
