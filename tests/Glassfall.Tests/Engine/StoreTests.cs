using Glassfall.Engine.Platform;
using Glassfall.Engine.Storage;

namespace Glassfall.Tests.Engine;

public sealed class StoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glassfall-tests", Guid.NewGuid().ToString("N"));
    private readonly Log _log = new(() => 0);

    private string MainFile => Path.Combine(_folder, KeyValueStore.FileName);

    private string BackupFile => MainFile + ".bak";

    private KeyValueStore Open() => new(_folder, _log);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Ints_and_strings_survive_into_a_new_store_on_the_same_folder()
    {
        var store = Open();
        store.SetInt("level_reached", 42);
        store.SetInt("negative", -7);
        store.SetString("name", "زجاج ガラス");
        store.SetString("empty", "");
        store.SetInt("level_reached", 43);

        var again = Open();

        Assert.Equal(43, again.GetInt("level_reached"));
        Assert.Equal(-7, again.GetInt("negative"));
        Assert.Equal("زجاج ガラス", again.GetString("name"));
        Assert.True(again.HasKey("empty"));
        Assert.Equal("", again.GetString("empty", "fallback"));
        Assert.False(again.HasKey("never"));
        Assert.Equal(5, again.GetInt("never", 5));
        Assert.Equal("d", again.GetString("never", "d"));
        // A key read as the other kind gives the default, as the game expects.
        Assert.Equal(0, again.GetInt("name"));
        Assert.Equal("", again.GetString("level_reached"));
        Assert.Equal(["empty", "level_reached", "name", "negative"], again.Snapshot().Keys);
    }

    [Fact]
    public void A_write_goes_through_a_temporary_file_and_keeps_the_previous_copy()
    {
        var store = Open();
        store.SetInt("a", 1);
        Assert.False(File.Exists(BackupFile));
        store.SetInt("a", 2);

        Assert.False(File.Exists(MainFile + ".tmp"));
        Assert.Equal(2, new KeyValueStore(_folder).GetInt("a"));
        File.Move(BackupFile, MainFile, overwrite: true);
        Assert.Equal(1, new KeyValueStore(_folder).GetInt("a"));
    }

    [Fact]
    public void A_write_that_cannot_reach_the_disk_leaves_the_saved_file_whole()
    {
        var store = Open();
        store.SetInt("a", 1);
        var before = File.ReadAllBytes(MainFile);
        Directory.CreateDirectory(MainFile + ".tmp"); // the temporary file cannot be made

        store.SetInt("a", 2);

        Assert.Equal(before, File.ReadAllBytes(MainFile));
        Assert.Equal(2, store.GetInt("a"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error);
        Directory.Delete(MainFile + ".tmp");
        store.SetInt("b", 3);
        Assert.Equal(2, Open().GetInt("a"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"a\": 2")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupted_file_falls_back_to_the_backup(string corrupted)
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetString("s", "one");
        store.SetInt("a", 2);
        File.WriteAllText(MainFile, corrupted);

        var again = Open();

        Assert.Equal(1, again.GetInt("a"));
        Assert.Equal("one", again.GetString("s"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void With_both_copies_corrupted_the_store_starts_empty_and_still_saves()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("a", 2);
        File.WriteAllText(MainFile, "{{{{");
        File.WriteAllBytes(BackupFile, [0xFF, 0xFE, 0x00]);

        var again = Open();
        Assert.False(again.HasKey("a"));
        Assert.Empty(again.Snapshot());

        again.SetInt("b", 5);
        Assert.Equal(5, Open().GetInt("b"));
    }

    [Fact]
    public void Progress_read_from_the_backup_is_not_lost_to_a_second_corruption()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("a", 2);
        File.WriteAllText(MainFile, "not json");
        var recovered = Open();
        recovered.SetInt("b", 1); // the unreadable file must not become the backup

        File.WriteAllText(MainFile, "not json either");
        var again = Open();

        Assert.Equal(1, again.GetInt("a"));
    }

    [Fact]
    public void Odd_values_in_a_hand_edited_file_read_as_defaults_without_a_crash()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(MainFile, "{\"big\": 1e40, \"half\": 1.5, \"flag\": true, \"list\": [1], \"ok\": 3, \"s\": \"x\"}");

        var store = Open();

        Assert.Equal(0, store.GetInt("big"));
        Assert.Equal(0, store.GetInt("half"));
        Assert.Equal(3, store.GetInt("ok"));
        Assert.Equal("x", store.GetString("s"));
        Assert.Equal(new Dictionary<string, object> { ["ok"] = 3, ["s"] = "x" }, store.Snapshot());
    }

    [Fact]
    public void A_store_without_a_folder_keeps_values_in_memory_only()
    {
        var store = new KeyValueStore();
        store.SetInt("a", 1);

        Assert.Equal(1, store.GetInt("a"));
        Assert.Null(store.FilePath);
        Assert.False(Directory.Exists(_folder));
    }
}
