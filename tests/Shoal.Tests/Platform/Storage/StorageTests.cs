/*
 * Tests file storage from the bottom up: SafeFile's replace-by-rename writes, the path rules of
 * DataPaths, the KeyValueStore built on a JSON file, and the separation of data between two
 * GameHost worlds. File tests work in a TempDir that is removed when the test ends.
 * SafeFile.BeforeRename, the Log sinks and the current world are reached through static members,
 * so tests that change the hook or add a sink undo it in a finally block.
 */
using Shoal.Platform;

namespace Shoal.Tests.Platform.Storage;

public sealed class TempDir : IDisposable
{
    public TempDir() { Path = Directory.CreateTempSubdirectory("shoal-test-").FullName; }
    public string Path { get; }
    /// <summary>
    /// Combines the path and creates nothing, so a name such as sub/x starts out with its folder
    /// missing.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);
    /// <summary>
    /// A folder that cannot be deleted, for instance because a file is still open, must not turn a
    /// passing test into a failing one.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}

// SafeFile.BeforeRename is static: keep these tests out of parallel runs.
[Collection("Game")]
public class SafeFileTests
{
    [Fact]
    public void A_crash_between_temp_write_and_rename_leaves_the_old_file_intact()
    {
        using var dir = new TempDir();
        var path = dir.File("GameSaveData.kb");
        SafeFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });

        // The hook runs once the temporary file is written, so throwing here stands for a process
        // that dies before the rename.
        SafeFile.BeforeRename = _ => throw new IOException("killed");
        // The hook is reset even if the assertion fails; otherwise later writes in the same
        // process would throw too.
        try { Assert.Throws<IOException>(() => SafeFile.WriteAllBytes(path, new byte[] { 9, 9, 9, 9 })); }
        finally { SafeFile.BeforeRename = null; }

        Assert.Equal(new byte[] { 1, 2, 3 }, SafeFile.ReadAllBytes(path));
        SafeFile.WriteAllBytes(path, new byte[] { 4 }); // the stale temporary file is no obstacle
        Assert.Equal(new byte[] { 4 }, SafeFile.ReadAllBytes(path));
    }

    [Fact]
    public void A_file_written_again_after_its_folder_was_removed_still_lands()
    {
        using var dir = new TempDir();
        var path = dir.File("sub/GameSaveData.kb");
        SafeFile.WriteAllBytes(path, new byte[] { 1 });
        // Removes the folder the first write had created, so the second has to create it again.
        Directory.Delete(System.IO.Path.GetDirectoryName(path)!, true);
        SafeFile.WriteAllBytes(path, new byte[] { 2 });
        Assert.Equal(new byte[] { 2 }, SafeFile.ReadAllBytes(path));
    }

    [Fact]
    public void A_write_that_cannot_land_fails_as_an_io_error_and_the_old_file_stays()
    {
        using var dir = new TempDir();
        var path = dir.File("GameSaveData.kb");
        SafeFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        Directory.CreateDirectory(path + SafeFile.TempSuffix); // the temporary name is taken by a folder
        // ThrowsAny also accepts types derived from IOException, where Throws would demand that
        // exact type.
        Assert.ThrowsAny<IOException>(() => SafeFile.WriteAllBytes(path, new byte[] { 9 }));
        Assert.Equal(new byte[] { 1, 2, 3 }, SafeFile.ReadAllBytes(path));
    }

    [Fact]
    public void Delete_of_a_missing_file_is_no_error_and_removes_what_exists()
    {
        using var dir = new TempDir();
        var path = dir.File("sub/GameData.dat");
        // Here neither the file nor its folder exists yet.
        SafeFile.Delete(path);
        SafeFile.WriteAllText(path, "x");
        Assert.True(SafeFile.Exists(path));
        SafeFile.Delete(path);
        Assert.False(SafeFile.Exists(path));
        Assert.Null(SafeFile.TryReadAllBytes(path));
    }
}

public class DataPathsTests
{
    /// <summary>
    /// A leading slash is taken as relative to the root. Path.Combine alone would drop the root for
    /// such a name and return /GameSaveData.kb.
    /// </summary>
    [Theory]
    [InlineData("/GameSaveData.kb", "GameSaveData.kb")]
    [InlineData("AD0_I.png", "AD0_I.png")]
    [InlineData("cache/AD1.jpg", "cache/AD1.jpg")]
    public void Names_resolve_inside_the_root(string name, string relative)
    {
        var root = Path.Combine(Path.GetTempPath(), "shoal-root");
        Assert.Equal(Path.Combine(root, relative), DataPaths.Combine(root, name));
    }

    /// <summary>
    /// The option and the variable are used as they stand, while the XDG and home locations get
    /// ShoalRush appended. An empty variable counts as unset, and a relative XDG path is passed
    /// over in favour of home.
    /// </summary>
    [Theory]
    [InlineData("/opt/cli", "/srv/env", "/xdg", "/opt/cli")]
    [InlineData(null, "/srv/env", "/xdg", "/srv/env")]
    [InlineData(null, null, "/xdg", "/xdg/ShoalRush")]
    [InlineData(null, "", "relative/xdg", "/home/u/.local/share/ShoalRush")]
    [InlineData(null, null, null, "/home/u/.local/share/ShoalRush")]
    public void Data_directory_prefers_option_then_variable_then_xdg_then_home(string? option, string? shoal, string? xdg, string expected)
    {
        var env = new Dictionary<string, string?> { ["SHOAL_DATA_DIR"] = shoal, ["XDG_DATA_HOME"] = xdg };
        // The variables come in through a lookup function, so the test leaves the real process
        // environment alone.
        Assert.Equal(expected, DataPaths.Resolve(option, k => env.GetValueOrDefault(k), "/home/u"));
    }

    /// <summary>
    /// The second name goes into a, back to the root and then one level above it. The last two name
    /// no file below the root.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("a/../../escape.txt")]
    [InlineData("")]
    [InlineData("/")]
    public void Names_that_leave_the_root_are_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => DataPaths.Combine(Path.Combine(Path.GetTempPath(), "shoal-root"), name));
    }
}

public class KeyValueStoreTests
{
    [Fact]
    public void Values_survive_a_restart()
    {
        using var dir = new TempDir();
        var store = new KeyValueStore(dir.File("prefs.json"));
        store.SetInt("LanguageIndex", 3);
        store.SetFloat("volume", 0.75f);
        store.SetString("player_name", "Guest «ü»");
        // JSON has no number for NaN, so the store needs a form of its own to bring it back.
        store.SetFloat("odd", float.NaN);
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Save();

        var again = new KeyValueStore(dir.File("prefs.json"));
        Assert.Equal(3, again.GetInt("LanguageIndex"));
        Assert.Equal(0.75f, again.GetFloat("volume"));
        Assert.Equal("Guest «ü»", again.GetString("player_name"));
        Assert.True(float.IsNaN(again.GetFloat("odd")));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(-1, again.GetInt("player_name", -1)); // a string key is no int
    }

    [Fact]
    public void Unsaved_changes_do_not_reach_the_file_and_delete_all_empties_it()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var store = new KeyValueStore(path);
        store.SetInt("IsHaptic", 1);
        // Setting a value changes memory only; the file first appears with Save.
        Assert.False(File.Exists(path));
        store.Save();
        store.DeleteAll();
        store.Save();
        Assert.False(new KeyValueStore(path).HasKey("IsHaptic"));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_with_one_warning_and_the_store_starts_empty()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, "{\"ints\": {\"a\": 1,");
        var warnings = new List<string>();
        // Log is shared, so the sink keeps only warnings that mention this test's path, and it
        // locks because lines may arrive from other threads.
        void Sink(LogLevel level, string line) { if (level == LogLevel.Warning && line.Contains(path)) lock (warnings) warnings.Add(line); }
        Log.AddSink(Sink);
        try
        {
            var store = new KeyValueStore(path);
            Assert.False(store.HasKey("a"));
            Assert.Equal(0, store.GetInt("a"));
        }
        finally { Log.RemoveSink(Sink); }

        // Two lookups on the damaged store still give one warning.
        Assert.Single(warnings);
        Assert.Equal("{\"ints\": {\"a\": 1,", File.ReadAllText(path + ".corrupt"));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void An_earlier_kept_file_is_never_overwritten_and_an_oversized_one_is_not_read()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        // With .corrupt taken, the next damaged file goes to .corrupt1 and the one after that to
        // .corrupt2.
        File.WriteAllText(path + ".corrupt", "earlier");
        File.WriteAllText(path, "{ broken");
        Assert.False(new KeyValueStore(path).HasKey("a"));
        Assert.Equal("earlier", File.ReadAllText(path + ".corrupt"));
        Assert.Equal("{ broken", File.ReadAllText(path + ".corrupt1"));

        // SetLength makes a file one byte over the limit without writing content, and the using
        // block closes it before the store opens it.
        using (var fs = File.Create(path)) fs.SetLength(KeyValueStore.MaxFileBytes + 1);
        Assert.False(new KeyValueStore(path).HasKey("a"));
        Assert.Equal(KeyValueStore.MaxFileBytes + 1, new FileInfo(path + ".corrupt2").Length);
    }
}

public class WorldStorageTests
{
    [Fact]
    public void Two_hosts_with_their_own_data_directories_share_neither_saves_nor_settings()
    {
        var root = Path.Combine(Path.GetTempPath(), "shoal-worlds-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The hosts are declared inside the try block, so they are disposed before the finally
            // block deletes their folders.
            using var a = new GameHost().UseDataDirectory(Path.Combine(root, "a"));
            a.World.MakeCurrent();
            Prefs.SetInt("IsHaptic", 0);
            Assert.Equal(Path.Combine(root, "a"), DataPaths.PersistentDataPath);

            using var b = new GameHost().UseDataDirectory(Path.Combine(root, "b"));
            b.World.MakeCurrent();
            // Host b has no such key and returns the default 1. Asking host a with the same
            // default must give its stored 0, which tells a kept value from a missing one.
            Assert.Equal(1, Prefs.GetInt("IsHaptic", 1));
            Assert.Equal(Path.Combine(root, "b"), DataPaths.PersistentDataPath);

            a.World.MakeCurrent();
            Assert.Equal(0, Prefs.GetInt("IsHaptic", 1));
        }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
    }
}
