/*
 * Boots the real game on a prepared data folder and checks what it makes of progress and services
 * files that are out of range, incomplete, cut, broken or huge. The files are written first
 * because Boot is what reads them; afterwards the tests look at the live store, the logged
 * warnings and what lies on disk. The disk is read while the game is still alive, so mended or
 * fresh records have to be stored by the end of Boot, not at shutdown.
 */
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Core;

/// <summary>Numbers read from the progress file that the game cannot use, a lost rename and broken records.</summary>
[Collection("Game")]
public class SaveValueTests
{
    private const string Save = "GameSaveData.kb", Services = "GameData.dat";

    private static SaveData ReadBack(string dir) => RecordCodec.DecodeSaveData(File.ReadAllBytes(Path.Combine(dir, Save)));

    /// <summary>A progress record with one member changed (or left out when <paramref name="value"/> is null).</summary>
    internal static byte[] Record(string member, object? value, bool leaveOut = false)
    {
        var d = new SaveData { levelID = 2, cash = 50, sharkSpeed = 14, speedCardID = 2, boosterValue = 8, boosterCardID = 2, levelProgressioCountID = 10 };
        // The edit is made on the parsed record tree, because a SaveData object has all its fields
        // and could not be encoded with one of them missing.
        var root = Nrbf.Read(RecordCodec.Encode(d));
        // An unknown name gives -1, and both branches below then throw, so a misspelt member fails
        // the test instead of leaving the record unchanged.
        int i = root.Members.FindIndex(m => m.Name == member);
        // Removal depends on leaveOut alone; a null value without it stays in the record as a
        // member that holds null.
        if (leaveOut) root.Members.RemoveAt(i);
        else root.Members[i] = new NrbfMember(member, value);
        return Nrbf.Write(root, RecordCodec.LibraryName);
    }

    /// <summary>
    /// Mending does not follow one rule for all members: speedCardID 99 comes down to 15 and
    /// sharkMultiplierParValue 500 to 100, but sharkSelectedID 40 goes to 0. The 14 expected for
    /// sharkSpeed cannot be the one Record starts with, as the bad value has replaced it, and it is
    /// not the first-run 13 that a missing member takes.
    /// </summary>
    [Theory]
    [InlineData("sharkSpeed", float.NaN, 14f)]
    [InlineData("sharkSpeed", float.PositiveInfinity, 14f)]
    [InlineData("sharkSpeed", 0f, 14f)]
    [InlineData("sharkSpeed", -5f, 14f)]
    [InlineData("sharkSpeed", 1e30f, 14f)]
    [InlineData("boosterValue", float.NaN, 8f)]
    [InlineData("boosterValue", -1f, 8f)]
    [InlineData("boosterValue", 1e30f, 8f)]
    [InlineData("cash", float.NegativeInfinity, 0f)]
    [InlineData("cash", -20f, 0f)]
    [InlineData("diamond", float.NaN, 0f)]
    [InlineData("levelID", -4, 0)]
    [InlineData("speedCardID", 99, 15)]
    [InlineData("boosterCardID", -1, 0)]
    [InlineData("sharkSelectedID", 40, 0)]
    [InlineData("sharkMultiplierParValue", 500, 100)]
    [InlineData("totalSetLevelCom", -1, 0)]
    public void A_value_out_of_range_is_mended_with_one_warning_and_the_sound_value_is_stored(string member, object bad, object sound)
    {
        var dir = TestGame.NewTempDir("data");
        File.WriteAllBytes(Path.Combine(dir, Save), Record(member, bad));
        using var game = new TestGame(dataDir: dir) { ExpectWarnings = true }.Boot();
        // Single fails on two matches as well as on none, so a member reported twice is also an
        // error. The quotes keep the name from matching inside a longer one.
        var warning = Assert.Single(game.Warnings, w => w.Contains($"'{member}'"));
        Assert.Contains(Save, warning);
        var field = typeof(SaveData).GetField(member)!;
        Assert.Equal(sound, field.GetValue(game.Store.SaveData));
        Assert.Equal(sound, field.GetValue(ReadBack(dir)));
        // One bad number must not cost the player the rest of the record, so two neighbours are
        // checked too, each skipped in the rows where it is itself the bad member.
        if (member != "levelID") Assert.Equal(2, ReadBack(dir).levelID);
        if (member != "cash") Assert.Equal(50f, ReadBack(dir).cash);
    }

    [Fact]
    public void A_missing_member_is_reported_and_takes_its_first_run_value()
    {
        var dir = TestGame.NewTempDir("data");
        File.WriteAllBytes(Path.Combine(dir, Save), Record("sharkSpeed", null, leaveOut: true));
        using var game = new TestGame(dataDir: dir) { ExpectWarnings = true }.Boot();
        Assert.Single(game.Warnings, w => w.Contains(Save) && w.Contains("'sharkSpeed' is missing"));
        // Here 13 is the first-run value, while cash still at 50 shows that the other members were
        // read from the file and not reset.
        Assert.Equal(13f, game.Store.SharkSpeed);
        Assert.Equal(13f, ReadBack(dir).sharkSpeed);
        Assert.Equal(50f, ReadBack(dir).cash);
    }

    [Fact]
    public void A_leftover_temporary_save_that_decodes_whole_is_used_instead_of_the_older_one()
    {
        // The level numbers tell the files apart: 3 in the save, 4 in the temporary one. After the
        // boot the newer record must stand under the save's own name and the temporary file must
        // be gone.
        var dir = TestGame.NewTempDir("data");
        File.WriteAllBytes(Path.Combine(dir, Save), RecordCodec.Encode(new SaveData { levelID = 3, sharkSpeed = 13, levelProgressioCountID = 10 }));
        File.WriteAllBytes(Path.Combine(dir, Save + ".tmp"), RecordCodec.Encode(new SaveData { levelID = 4, cash = 9, sharkSpeed = 13, levelProgressioCountID = 10 }));
        using var game = new TestGame(dataDir: dir) { ExpectWarnings = true }.Boot();
        Assert.Equal((4, 9f), (game.Store.LevelID, game.Store.Cash));
        Assert.Single(game.Warnings, w => w.Contains(Save + ".tmp") && w.Contains("newer"));
        Assert.Equal(4, ReadBack(dir).levelID);
        Assert.False(File.Exists(Path.Combine(dir, Save + ".tmp")));
    }

    [Fact]
    public void A_cut_temporary_save_is_ignored_and_the_save_is_read()
    {
        var dir = TestGame.NewTempDir("data");
        File.WriteAllBytes(Path.Combine(dir, Save), RecordCodec.Encode(new SaveData { levelID = 3, sharkSpeed = 13, levelProgressioCountID = 10 }));
        var newer = RecordCodec.Encode(new SaveData { levelID = 4, sharkSpeed = 13 });
        // Half of the bytes cannot decode whole, so level 3 from the save has to win, and without
        // any warning.
        File.WriteAllBytes(Path.Combine(dir, Save + ".tmp"), newer[..(newer.Length / 2)]);
        using var game = new TestGame(dataDir: dir) { ExpectWarnings = true }.Boot();
        Assert.Equal(3, game.Store.LevelID);
        Assert.Empty(game.Warnings);
    }

    [Fact]
    public void A_broken_services_record_is_kept_aside_and_an_earlier_kept_file_is_never_overwritten()
    {
        var dir = TestGame.NewTempDir("data");
        // The first name for a kept file is taken beforehand, so the broken record has to move on
        // to ".unreadable1" and leave the earlier text alone.
        File.WriteAllText(Path.Combine(dir, Services + ".unreadable"), "earlier");
        File.WriteAllText(Path.Combine(dir, Services), "broken");
        using var game = new TestGame(dataDir: dir) { ExpectWarnings = true }.Boot();
        Assert.Equal("earlier", File.ReadAllText(Path.Combine(dir, Services + ".unreadable")));
        Assert.Equal("broken", File.ReadAllText(Path.Combine(dir, Services + ".unreadable1")));
        Assert.Single(game.Warnings, w => w.Contains(Services) && w.Contains(".unreadable1"));
        // There is no assertion on the result: this line fails the test by throwing if the record
        // now in place cannot be decoded.
        RecordCodec.DecodeGameData(File.ReadAllBytes(Path.Combine(dir, Services)));
    }

    [Fact]
    public void A_huge_save_is_not_read_but_kept_aside()
    {
        var dir = TestGame.NewTempDir("data");
        // SetLength gives the file its 300 MiB (314,572,800 bytes) without writing them from here.
        // The stream is closed before Boot, so the game can open and move the file.
        using (var fs = File.Create(Path.Combine(dir, Save))) fs.SetLength(300L << 20);
        using var game = new TestGame(dataDir: dir) { ExpectWarnings = true }.Boot();
        Assert.Single(game.Warnings, w => w.Contains(Save) && w.Contains("more than"));
        Assert.Equal(300L << 20, new FileInfo(Path.Combine(dir, Save + ".unreadable")).Length);
        Assert.Equal(0, ReadBack(dir).levelID);
        // TestGame.Dispose ignores an IOException when it deletes the folder, so the big file is
        // removed here first.
        File.Delete(Path.Combine(dir, Save + ".unreadable"));
    }
}
