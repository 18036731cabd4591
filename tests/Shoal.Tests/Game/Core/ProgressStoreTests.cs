/*
 * Checks the two save files, what goes into them and when they are written. Setting a property of
 * the store marks the data as changed, and the file follows at the end of the frame or at once
 * when focus is lost, so most tests change a value, step the host and decode the file from disk.
 * Tests of old or damaged saves put the file in a data folder before the game boots on it.
 * SafeFile.BeforeRename is shared by the whole process and serves to count or break writes, so a
 * test that sets it clears it in a finally block.
 */
using System.Formats.Nrbf;
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Core;

[Collection("Game")]
public class ProgressStoreTests
{
    private static string SaveFile(TestGame g) => Path.Combine(g.DataDir, "GameSaveData.kb");
    private static string ServicesFile(TestGame g) => Path.Combine(g.DataDir, "GameData.dat");

    /// <summary>
    /// Decodes the bytes on disk, so an assertion on the result proves a write and not just a value
    /// in memory.
    /// </summary>
    private static SaveData ReadBack(TestGame g) => RecordCodec.DecodeSaveData(File.ReadAllBytes(SaveFile(g)));

    [Fact]
    public void A_first_run_stores_the_first_run_values()
    {
        using var game = new TestGame().Boot();
        var d = ReadBack(game);
        Assert.True(d.vibrationOn && d.soundOn && d.bGSoundOn);
        Assert.Equal((0, 13f, 10, 0), (d.levelID, d.sharkSpeed, d.levelProgressioCountID, d.totalSetLevelCom));
        Assert.NotEmpty(d.sharksShopINFOs);
        Assert.True(File.Exists(ServicesFile(game)));
    }

    /// <summary>
    /// The match is exact: 12 becomes 13, while 12.5 beside it is kept.
    /// </summary>
    [Theory]
    [InlineData(12f, 13f)]
    [InlineData(12.5f, 12.5f)]
    [InlineData(14f, 14f)]
    public void A_stored_speed_of_exactly_12_loads_as_13_and_is_written_back(float stored, float loaded)
    {
        var dir = TestGame.NewTempDir("data");
        var seed = new SaveData { sharkSpeed = stored, levelID = 3 };
        File.WriteAllBytes(Path.Combine(dir, "GameSaveData.kb"), RecordCodec.Encode(seed));
        using var game = new TestGame(dataDir: dir).Boot();
        Assert.Equal(loaded, game.Store.SaveData.sharkSpeed);
        // The file is read again because the changed speed must be saved too, not just used in
        // memory.
        Assert.Equal(loaded, ReadBack(game).sharkSpeed);
        Assert.Equal(3, game.Store.LevelID);
    }

    [Fact]
    public void A_progress_file_decodes_as_a_SaveData_class_record_with_the_fields_in_order()
    {
        using var game = new TestGame().Boot();
        game.Store.Cash = 250.5f;
        game.Store.LevelID = 7;
        // The flags alternate, so two neighbouring fields written in the wrong order would show.
        game.Store.SaveData.sharksShopINFOs.Add(new SharksShopSaveingINFO(false, true, false, true, false, true));
        game.Store.WriteData();
        game.Host.Step();

        using var stream = File.OpenRead(SaveFile(game));
        var record = (ClassRecord)NrbfDecoder.Decode(stream);
        Assert.Equal("SaveData", record.TypeName.FullName);
        // The comparison covers order as well as names, so moving, renaming or adding a field of
        // SaveData fails here.
        Assert.Equal(new[]
        {
            "vibrationOn", "soundOn", "bGSoundOn", "levelID", "cash", "diamond", "sharkSpeed", "boosterValue",
            "sharksShopINFOs", "sharkSelectedID", "currentSharkSelectedID", "speedCardID", "boosterCardID",
            "sharkMultiplierUnlockID", "sharkMultiplierParValue", "levelProgressioCountID", "oldLevelProgressioCountID",
            "totalSetLevelCom",
        }, record.MemberNames);
        Assert.Equal(7, record.GetInt32("levelID"));
        Assert.Equal(250.5f, record.GetSingle("cash"));
        Assert.Equal(13f, record.GetSingle("sharkSpeed"));
        Assert.True(record.GetBoolean("vibrationOn"));

        var list = record.GetClassRecord("sharksShopINFOs")!;
        // A serialized List keeps its whole backing array in _items, which can be longer than the
        // list and end in nulls. _size gives the real count, so the last entry is at size - 1.
        int size = list.GetInt32("_size");
        Assert.Equal(game.Store.SaveData.sharksShopINFOs.Count, size);
        var items = (SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!;
        var last = (ClassRecord)items.GetArray()[size - 1]!;
        Assert.Equal("SharksShopSaveingINFO", last.TypeName.FullName);
        Assert.Equal(new[] { "isUnLocked", "isDiamond", "isCoins", "isVIP", "isLevelReward", "inCash" }, last.MemberNames);
        Assert.Equal(new[] { false, true, false, true, false, true }, last.MemberNames.Select(last.GetBoolean).ToArray());
    }

    [Fact]
    public void A_write_killed_before_the_rename_leaves_the_previous_save_readable()
    {
        using var game = new TestGame().Boot();
        game.ExpectWarnings = true;
        game.Store.Cash = 40;
        game.Host.Step();
        // The hook throws after the new data is prepared but before it takes the place of the old
        // file, which is the moment a power cut would hurt most.
        SafeFile.BeforeRename = _ => throw new IOException("power cut");
        try { game.Store.Cash = 99; game.Host.Step(); }
        finally { SafeFile.BeforeRename = null; }
        // 40 was saved by the earlier step, and the failed write of 99 must leave it alone.
        Assert.Equal(40f, ReadBack(game).cash);
    }

    [Fact]
    public void An_unreadable_progress_file_is_kept_aside_and_the_game_starts_from_first_run_values()
    {
        var dir = TestGame.NewTempDir("data");
        File.WriteAllBytes(Path.Combine(dir, "GameSaveData.kb"), "not a save"u8.ToArray());
        using var game = new TestGame(dataDir: dir).Boot();
        game.ExpectWarnings = true;
        Assert.Equal(13f, game.Store.SaveData.sharkSpeed);
        // The bytes are kept unchanged under the new name, so an unreadable save isn't lost when a
        // new one is written.
        Assert.Equal("not a save", File.ReadAllText(Path.Combine(dir, "GameSaveData.kb.unreadable")));
        Assert.Single(game.Warnings, w => w.Contains("GameSaveData.kb.unreadable"));
        Assert.Equal(13f, ReadBack(game).sharkSpeed);
    }

    [Fact]
    public void A_reset_removes_both_files_and_the_next_start_is_a_first_run()
    {
        using var game = new TestGame().Boot();
        game.Store.LevelID = 5;
        game.Store.Cash = 70;
        game.Store.OnResetBot();
        game.Host.Step();
        // LevelID and Cash were changed in this same frame, so this also shows that their pending
        // write doesn't bring the file back after the reset.
        Assert.False(File.Exists(SaveFile(game)));
        Assert.False(File.Exists(ServicesFile(game)));
        Assert.Equal(1f, Time.timeScale);

        // The reset takes several frames. The wait ends when the LevelManager of this world has an
        // active level and SampleScene is the active scene again.
        Assert.True(game.Host.RunUntil(() => LevelManager.Instance is { } m && m.World == game.Host.World && m.currenterLevelContainer != null && m.currenterLevelContainer.IsActiveAndEnabled && game.Host.World.Scenes.ActiveScene.Name == "SampleScene", 10f));
        Assert.Equal((0, 0f, 13f), (game.Store.LevelID, game.Store.Cash, game.Store.SharkSpeed));
        // One of each shows that the restart left no second copy beside the new one.
        Assert.Single(game.Host.World.FindObjectsOfType<SaveDataHandler>());
        Assert.Single(game.Host.World.FindObjectsOfType<PluginManager>());
        Assert.Equal(0, ReadBack(game).levelID);
    }

    [Fact]
    public void A_copy_of_the_store_that_a_reloaded_scene_brings_destroys_itself()
    {
        using var game = new TestGame().Boot();
        var first = game.Store;
        Assert.Single(game.Host.World.FindObjectsOfType<SaveDataHandler>());
        game.Host.World.Scenes.LoadScene(2);
        // The frames give the scene time to load and its extra store time to be destroyed.
        game.Host.RunFrames(2);
        Assert.Same(first, game.Store);
        Assert.Single(game.Host.World.FindObjectsOfType<SaveDataHandler>());
    }

    /// <summary>
    /// k is the number of entries already saved and m the number in the shop table. With 2 and 3,
    /// entries 0 and 1 stay as saved and entry 2 comes from the table; with 3 and 3 nothing is
    /// added.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    public void A_fresh_services_record_completes_the_shop_list_from_index_K(int k, int m)
    {
        var world = new World();
        using var watch = new WarningWatch(world);
        var dir = TestGame.NewTempDir("data");
        // This world's own data folder: the process's stays where it is.
        world.Set(new DataFolder(dir));
        {
            var store = new SceneObject("store").AddComponent<SaveDataHandler>();
            // These entries are unlocked and the table's are not, so an overwritten one would be
            // noticed.
            for (int i = 0; i < k; i++) store.SaveData.sharksShopINFOs.Add(new SharksShopSaveingINFO(true, false, false, false, false, false));
            var handler = new SceneObject("hub").AddComponent<GameDataHandler>();
            handler._sharkShopData = new SharkShopData();
            for (int i = 0; i < m; i++) handler._sharkShopData.sharksShopSaveingINFO.Add(new SharksShopSaveingINFO(false, i == 1, i != 1, false, false, false));

            handler.InitGameData();

            var list = store.SaveData.sharksShopINFOs;
            Assert.Equal(Math.Max(k, m), list.Count);
            for (int i = 0; i < list.Count; i++)
                Assert.Equal(i < k ? new SharksShopSaveingINFO(true, false, false, false, false, false) : handler._sharkShopData.sharksShopSaveingINFO[i], list[i]);
            Assert.True(File.Exists(Path.Combine(dir, "GameData.dat")));
        }
    }

    [Fact]
    public void SetLocalData_before_the_services_record_is_loaded_writes_nothing()
    {
        var world = new World();
        using var watch = new WarningWatch(world);
        var dir = TestGame.NewTempDir("data");
        var handler = new SceneObject("hub").AddComponent<GameDataHandler>();
        var file = Path.Combine(dir, "GameData.dat");
        // GameData is still null on this handler, and that is what stops the write. Once a record
        // is set below, the same call goes through.
        handler.SetLocalData(file, new GameData { isRated = true });
        Assert.False(File.Exists(file));
        handler.GameData = new GameData();
        handler.SetLocalData(file, new GameData { isRated = true });
        // isRated is true in the record passed in and was not set in the handler's own, so the
        // file holds the one passed.
        Assert.True(RecordCodec.DecodeGameData(File.ReadAllBytes(file)).isRated);
    }

    [Fact]
    public void UpdateSaveForSharkUnlock_changes_only_the_owned_flag_and_writes_nothing()
    {
        using var game = new TestGame().Boot();
        game.Store.SaveData.sharksShopINFOs.Add(new SharksShopSaveingINFO(false, true, false, true, false, true));
        int id = game.Store.SaveData.sharksShopINFOs.Count - 1;
        // The bytes are taken after the entry was added, and no frame is stepped before they are
        // compared, so a write made by the call itself would show.
        var before = File.ReadAllBytes(SaveFile(game));
        game.Store.UpdateSaveForSharkUnlock(id);
        Assert.Equal(new SharksShopSaveingINFO(true, true, false, true, false, true), game.Store.SaveData.sharksShopINFOs[id]);
        Assert.Equal(before, File.ReadAllBytes(SaveFile(game)));
    }

    [Fact]
    public void Changes_made_during_a_frame_reach_the_file_once_at_its_end()
    {
        using var game = new TestGame().Boot();
        int writes = 0;
        // The hook gets the path of the file being written, and the filter leaves out writes of
        // other files such as the services record.
        SafeFile.BeforeRename = p => { if (p.EndsWith("GameSaveData.kb", StringComparison.Ordinal)) writes++; };
        try
        {
            game.Store.LevelID = 4;
            game.Store.Cash = 12;
            Assert.Equal(0, writes);
            Assert.NotEqual(12f, ReadBack(game).cash);
            game.Host.Step();
            Assert.Equal(1, writes);
            Assert.Equal((4, 12f), (ReadBack(game).levelID, ReadBack(game).cash));
            // Frames without a change must not write again, so the count stays at 1.
            game.Host.RunFrames(3);
            Assert.Equal(1, writes);
        }
        finally { SafeFile.BeforeRename = null; }
    }

    [Fact]
    public void Losing_focus_writes_a_pending_change_at_once()
    {
        using var game = new TestGame().Boot();
        game.Store.Diamond = 33;
        // No frame is stepped after this, so the value can reach the file just through the focus
        // message.
        game.Host.World.SendApplicationFocus(false);
        Assert.Equal(33f, ReadBack(game).diamond);
    }
}
