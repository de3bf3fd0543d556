/*
 * Exercises the key-value store against real files, checking what it reads back, what it leaves on
 * disk and what it logs when its files are damaged, oversized, blocked or replaced by links, pipes
 * or folders. Most tests follow one path: write through one store so that a main copy and a backup
 * exist, spoil something in the folder, then open a second store on the same folder and compare
 * values, files and log lines. They depend on each set call saving at once and on a save turning
 * the previous main copy into the backup, so the number and order of the set calls decide what the
 * backup holds.
 */
using System.Text.Json;
using Glassfall.Engine.Platform;
using Glassfall.Engine.Storage;
using Glassfall.Play;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Engine;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each case its own
    /// folder. The path is only computed here: nothing exists on disk until a store saves or a test
    /// creates it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glassfall-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by the stores opened through the two helpers below, so a log assertion covers the
    /// lines of all of them in that test, not just those of the last one opened.
    /// </summary>
    private readonly Log _log = new(() => 0);

    private string MainFile => Path.Combine(_folder, KeyValueStore.FileName);

    private string BackupFile => MainFile + ".bak";

    /// <summary>
    /// Passes no kind lookup, so tests can use keys such as "a" or "name" without declaring what
    /// they hold.
    /// </summary>
    private KeyValueStore Open() => new(_folder, _log);

    /// <summary>
    /// Passes SavedProgress.KindOf, which makes a value of the wrong kind for its key count as
    /// damage; the tests on level keys, "SOUND" and "RATED" need this one.
    /// </summary>
    private KeyValueStore OpenWithKinds() => new(_folder, _log, SavedProgress.KindOf);

    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>A backup with level1 = 3 and level2 = 2, and a newer main copy that adds level5.</summary>
    private void SeedBothCopies()
    {
        // The order matters. The second save makes {level1} the backup, and the third makes
        // {level1, level2} the backup while level5 reaches only the main copy. Dropping the third
        // call would leave level2 out of the backup that later tests read.
        var store = OpenWithKinds();
        store.SetInt("level1", 3);
        store.SetInt("level2", 2);
        store.SetInt("level5", 1);
    }

    public void Dispose()
    {
        // The check is needed because a test may finish without creating the folder, and
        // Directory.Delete throws on a missing path.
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
        // Written a second time so that the reopened store must show 43, the later value, and hold
        // the key once.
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
        // The keys went in as level_reached, negative, name, empty, so this also pins that a
        // snapshot comes out sorted by key.
        Assert.Equal(["empty", "level_reached", "name", "negative"], again.Snapshot().Keys);
    }

    [Fact]
    public void A_write_goes_through_a_temporary_file_and_keeps_the_previous_copy()
    {
        var store = Open();
        store.SetInt("a", 1);
        // The first save has no earlier copy to keep, so a backup appears only with the second.
        Assert.False(File.Exists(BackupFile));
        store.SetInt("a", 2);

        Assert.False(File.Exists(MainFile + ".tmp"));
        Assert.Equal(2, new KeyValueStore(_folder).GetInt("a"));
        // Putting the backup in place of the main copy lets a plain open read it: a = 1 shows that
        // it is exactly one save behind.
        File.Move(BackupFile, MainFile, overwrite: true);
        Assert.Equal(1, new KeyValueStore(_folder).GetInt("a"));
    }

    [Fact]
    public void A_write_that_cannot_reach_the_disk_leaves_the_saved_file_whole()
    {
        var store = Open();
        store.SetInt("a", 1);
        // Taken as bytes, so the later comparison catches a partial or reformatted write as well
        // as a changed value.
        var before = File.ReadAllBytes(MainFile);
        // The folder is taken away and a file stands in its place: nothing can be written into it.
        Directory.Move(_folder, _folder + ".away");
        File.WriteAllText(_folder, "");

        store.SetInt("a", 2);

        File.Delete(_folder);
        Directory.Move(_folder + ".away", _folder);
        Assert.Equal(before, File.ReadAllBytes(MainFile));
        // A failed save is logged but doesn't undo the change in memory, so the game goes on with
        // the new value.
        Assert.Equal(2, store.GetInt("a"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error);
        // A save writes the whole set of values, not just the changed one, so this one also
        // carries the a = 2 that failed to reach the disk earlier.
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
        // Three saves leave {a: 1, s: "one"} as the backup and a = 2 in the main copy. Reading 1
        // afterwards therefore proves that the value came from the backup.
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
        // The second save is what creates a backup; with one save there would be only a main copy
        // to corrupt.
        store.SetInt("a", 2);
        File.WriteAllText(MainFile, "{{{{");
        File.WriteAllBytes(BackupFile, [0xFF, 0xFE, 0x00]);

        var again = Open();
        Assert.False(again.HasKey("a"));
        Assert.Empty(again.Snapshot());

        // Two saves, because the second one also writes a backup, which would be the moment to
        // lose a damaged backup that had not been moved away.
        again.SetInt("b", 5);
        again.SetInt("b", 6);
        Assert.Equal(6, Open().GetInt("b"));
        // Neither copy was destroyed by the saves: both were kept aside first.
        Assert.Equal("{{{{", File.ReadAllText(MainFile + ".damaged"));
        Assert.Equal([0xFF, 0xFE, 0x00], File.ReadAllBytes(BackupFile + ".damaged"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("starting with no saved progress"));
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
        // The recovering store saved {a: 1, b: 1} as the main copy with no earlier main copy in
        // place, so the backup is still {a: 1} and can serve a second time.
        var again = Open();

        Assert.Equal(1, again.GetInt("a"));
    }

    /// <summary>Copies the store can't take whole: each one is set aside and the backup is read instead.</summary>
    public static TheoryData<string, byte[]> UnusableCopies => new()
    {
        // Values that are not what the store writes, or not the kind their key holds.
        { "stars as text", Utf8("""{"level1": "3"}""") },
        { "a whole number written as a fraction", Utf8("""{"level1": 2.0}""") },
        { "an exponent", Utf8("""{"level1": 2e0}""") },
        { "a half", Utf8("""{"level1": 1.5}""") },
        { "beyond an int", Utf8("""{"level1": 2147483648}""") },
        { "far beyond an int", Utf8("""{"level1": 1e40}""") },
        { "the rating as a number", Utf8("""{"RATED": 1}""") },
        { "a flag", Utf8("""{"SOUND": true}""") },
        { "null", Utf8("""{"level2": null}""") },
        { "a list", Utf8("""{"level2": [1]}""") },
        { "an object", Utf8("""{"level2": {"stars": 1}}""") },
        { "an odd value under an unknown key", Utf8("""{"level1": 3, "notes": false}""") },
        // Text that is not text: invalid UTF-8 and escaped lone surrogates, in a key and in a value.
        { "a stray byte in a key", [.. "{\""u8, 0xFF, .. "\": 1}"u8] },
        { "a cut-off sequence in a value", [.. "{\"RATED\": \""u8, 0xC3, .. "\"}"u8] },
        { "an overlong encoding", [.. "{\"RATED\": \""u8, 0xC0, 0xAF, .. "\"}"u8] },
        { "a surrogate encoded in UTF-8", [.. "{\"RATED\": \""u8, 0xED, 0xA0, 0x80, .. "\"}"u8] },
        { "a lone high surrogate in a value", Utf8("""{"RATED": "\ud800"}""") },
        { "a lone low surrogate in a value", Utf8("""{"RATED": "\udc00"}""") },
        { "a pair in the wrong order", Utf8("""{"RATED": "\udc00\ud800"}""") },
        { "a lone surrogate in a key", Utf8("""{"\ud800": 1}""") },
        // Not a saved copy at all.
        { "empty", [] },
        { "cut off", Utf8("""{"level1": 3""") },
        { "a list at the top", Utf8("[1, 2]") },
        { "two byte-order marks", [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. "{}"u8] },
        { "a comment", Utf8("""{"level1": 3 /* three */}""") },
    };

    [Theory]
    [MemberData(nameof(UnusableCopies))]
    public void A_copy_the_store_cannot_take_whole_is_kept_aside_and_the_backup_is_read(string what, byte[] bytes)
    {
        SeedBothCopies();
        File.WriteAllBytes(MainFile, bytes);

        var store = OpenWithKinds();

        // The case name is passed as the failure message. Some of the bad copies hold level1 = 3
        // themselves, so the level2 and "notes" checks are the ones that show nothing was taken
        // from them piecemeal.
        Assert.True(3 == store.GetInt("level1"), what);
        Assert.Equal(2, store.GetInt("level2"));
        Assert.False(store.HasKey("notes"));
        Assert.Equal(bytes, File.ReadAllBytes(MainFile + ".damaged"));
        // The damaged copy is moved, not copied, so the next save finds no main copy to turn into
        // a backup.
        Assert.False(File.Exists(MainFile));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("using the backup"));

        // Saving after it neither overwrites the good backup with the damaged copy nor loses the new value.
        store.SetInt("level3", 1);
        // The first save leaves the backup at {level1, level2}; this one replaces it with {level1,
        // level2, level3}, so both the untouched and the rewritten backup are covered.
        store.SetInt("level4", 1);
        Assert.Equal(bytes, File.ReadAllBytes(MainFile + ".damaged"));
        var again = OpenWithKinds();
        Assert.Equal([3, 2, 1, 1], new[] { 1, 2, 3, 4 }.Select(n => again.GetInt("level" + n)));
        // With no main copy at all the store must read the backup, which shows that the saves
        // above left it usable.
        File.Delete(MainFile);
        Assert.Equal(2, OpenWithKinds().GetInt("level2"));
    }

    [Theory]
    [InlineData("a byte-order mark", "\uFEFF{\"level1\": 3, \"level2\": 2}")]
    [InlineData("a trailing comma", "{\"level1\": 3, \"level2\": 2,}")]
    [InlineData("both", "\uFEFF{\n  \"level1\": 3,\n  \"level2\": 2,\n}\n")]
    [InlineData("escapes and a proper pair", "{\"level1\": 3, \"level2\": 2, \"RATED\": \"\\u0059\\ud83d\\ude00\"}")]
    [InlineData("negative zero and a negative number", "{\"level1\": 3, \"level2\": 2, \"SOUND\": -0, \"x\": -5}")]
    public void Hand_edited_files_that_are_still_sound_are_read(string what, string text)
    {
        // No store has saved yet, so the test makes the folder itself. There is no backup either,
        // so the values can only come from the edited file.
        Directory.CreateDirectory(_folder);
        File.WriteAllText(MainFile, text, new System.Text.UTF8Encoding(false));

        var store = OpenWithKinds();

        Assert.True(3 == store.GetInt("level1"), what);
        Assert.Equal(2, store.GetInt("level2"));
        Assert.DoesNotContain(_log.Lines, l => l.Level != LogLevel.Normal);
        Assert.Empty(Directory.GetFiles(_folder, "*.damaged*"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_file_over_a_mebibyte_is_damage(int over, bool loads)
    {
        // The backup has level1 = 3 and the padded file has level1 = 1, so the value read later
        // tells which of the two was used.
        SeedBothCopies();
        // A sound file padded with one long text up to exactly the limit (or one byte past it).
        var head = "{\"level1\": 1, \"level2\": 1, \"pad\": \"";
        var tail = "\"}";
        // The text is plain ASCII, one byte a character, so lengths can be subtracted from a byte
        // limit. Head is 35 and tail 2, so the padding is the limit minus 37, plus one more when
        // over is 1.
        var pad = KeyValueStore.MaxFileBytes + over - head.Length - tail.Length;
        File.WriteAllText(MainFile, head + new string('a', pad) + tail);
        // Checks the test's own arithmetic: a file off by one byte would make both cases
        // meaningless.
        Assert.Equal(KeyValueStore.MaxFileBytes + over, new FileInfo(MainFile).Length);

        var store = OpenWithKinds();

        Assert.Equal(loads ? 1 : 3, store.GetInt("level1"));
        Assert.Equal(!loads, File.Exists(MainFile + ".damaged"));
    }

    [Fact]
    public void A_huge_file_is_set_aside_by_its_size_without_being_read()
    {
        SeedBothCopies();
        // Sparse: takes no room on the disk, but reading it would take gigabytes of memory.
        using (var fs = new FileStream(MainFile, FileMode.Create)) fs.SetLength(3L << 30);

        var store = OpenWithKinds();

        Assert.Equal(3, store.GetInt("level1"));
        // The full 3 GiB length under the new name shows that the file was renamed rather than cut
        // short. The literal is a long because 3 << 30 doesn't fit an int.
        Assert.Equal(3L << 30, new FileInfo(MainFile + ".damaged").Length);
        Assert.Contains(_log.Lines, l => l.Text.Contains("larger than"));
    }

    [Fact]
    public void A_link_to_an_endless_device_is_read_only_up_to_the_limit()
    {
        if (!OperatingSystem.IsLinux()) return;
        SeedBothCopies();
        // A symbolic link can't be created over an existing file, so the main copy has to go
        // first.
        File.Delete(MainFile);
        File.CreateSymbolicLink(MainFile, "/dev/zero");

        var store = OpenWithKinds();

        Assert.Equal(3, store.GetInt("level1"));
        // The link itself was moved aside, still pointing at the device, and no content was copied
        // out of it.
        Assert.Equal("/dev/zero", new FileInfo(MainFile + ".damaged").LinkTarget);
        Assert.Contains(_log.Lines, l => l.Text.Contains("not a plain file"));
    }

    /// <summary>
    /// These names are spelled out and must stay in step with KeyValueStore.FileName and the
    /// suffixes the store adds.
    /// </summary>
    [Theory]
    [InlineData("progress.json.tmp")]
    [InlineData("progress.json.bak.tmp")]
    public void A_folder_planted_at_a_temporary_name_is_moved_aside_and_the_save_goes_on(string name)
    {
        var store = Open();
        store.SetInt("a", 1);
        // The inner folder keeps the planted one from being empty, so a plain non-recursive delete
        // can't clear it, and it also shows later that the contents moved along.
        Directory.CreateDirectory(Path.Combine(_folder, name, "inside"));

        store.SetInt("a", 2);
        store.SetInt("a", 3);

        Assert.Equal(3, Open().GetInt("a"));
        // The backup is parsed directly rather than through a store, so a fallback between the
        // copies can't hide a wrong one. After saves of 1, 2 and 3 it must hold 2.
        Assert.Equal(2, JsonDocument.Parse(File.ReadAllText(BackupFile)).RootElement.GetProperty("a").GetInt32());
        Assert.True(Directory.Exists(Path.Combine(_folder, name + ".damaged", "inside")));
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pipe_as_the_saved_file_or_its_backup_is_damage_and_never_opened(bool backupToo)
    {
        if (OperatingSystem.IsWindows()) return;
        SeedBothCopies();
        File.Delete(MainFile);
        SpecialFiles.MakeFifo(MainFile);
        if (backupToo)
        {
            File.Delete(BackupFile);
            SpecialFiles.MakeFifo(BackupFile);
        }

        // Opening a pipe that has nothing at its other end can block for good, so both the open
        // and the save run through Bounded rather than directly.
        var store = SpecialFiles.Bounded(OpenWithKinds);
        SpecialFiles.Bounded(() =>
        {
            store.SetInt("level9", 2);
            return 0;
        });

        // With both copies replaced by pipes nothing is left to read and the default 0 comes back;
        // with a good backup level1 is still 3.
        Assert.Equal(backupToo ? 0 : 3, store.GetInt("level1"));
        Assert.Equal(PathKind.Special, PathKinds.Of(MainFile + ".damaged"));
        // A sound backup must stay where it is, so its ".damaged" name exists only in the case
        // where it was a pipe too.
        Assert.Equal(backupToo ? PathKind.Special : PathKind.Missing, PathKinds.Of(BackupFile + ".damaged"));
        Assert.Contains(_log.Lines, l => l.Text.Contains("not a plain file"));
        Assert.Equal(2, OpenWithKinds().GetInt("level9"));
    }

    [Fact]
    public void The_kind_of_a_path_tells_a_plain_file_from_a_pipe_a_device_and_a_folder()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(MainFile, "{}");
        File.CreateSymbolicLink(MainFile + ".link", MainFile);
        Assert.Equal(PathKind.File, PathKinds.Of(MainFile));
        // A link is judged by what it points to, so a link to a plain file counts as a file.
        Assert.Equal(PathKind.File, PathKinds.Of(MainFile + ".link"));
        Assert.Equal(PathKind.Folder, PathKinds.Of(_folder));
        Assert.Equal(PathKind.Missing, PathKinds.Of(MainFile + ".none"));
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(PathKind.Special, PathKinds.Of("/dev/zero"));
        Assert.Equal(PathKind.Special, PathKinds.Of("/dev/null"));
        Assert.True(PathKinds.SyncFolder(_folder));
        Assert.False(PathKinds.SyncFolder(MainFile + ".none"));
    }

    [Fact]
    public void A_damaged_copy_that_cannot_be_moved_aside_is_never_written_over()
    {
        SeedBothCopies();
        File.WriteAllText(MainFile, "damaged");
        // Every name it could be kept under is taken by a folder that a file cannot replace.
        Directory.CreateDirectory(Path.Combine(MainFile + ".damaged", "x"));
        // The first name has no number and the next ones run from .2 to .20, which makes twenty in
        // all. If the store is changed to try more names, this loop must grow with it, or the copy
        // will find a free one.
        for (var i = 2; i <= 20; i++) Directory.CreateDirectory(Path.Combine(MainFile + ".damaged." + i, "x"));

        var store = OpenWithKinds();
        store.SetInt("level3", 1);

        Assert.Equal("damaged", File.ReadAllText(MainFile));
        // The value is held in memory only: the store gives up saving rather than destroy the copy
        // it could not move.
        Assert.Equal(1, store.GetInt("level3"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("nothing is written over it"));
    }

    [Fact]
    public void A_folder_in_place_of_the_saved_file_is_moved_aside_and_saving_goes_on()
    {
        SeedBothCopies();
        File.Delete(MainFile);
        Directory.CreateDirectory(Path.Combine(MainFile, "inside"));

        var store = OpenWithKinds();
        store.SetInt("level3", 3);

        Assert.Equal(3, OpenWithKinds().GetInt("level3"));
        Assert.True(Directory.Exists(Path.Combine(MainFile + ".damaged", "inside")));
    }

    [Fact]
    public void Each_damaged_copy_is_kept_under_a_name_of_its_own()
    {
        SeedBothCopies();
        File.WriteAllText(MainFile, "first");
        // Opening moves "first" aside, and the save then puts a sound main copy back, ready to be
        // spoiled again. The second open below has to do no more than move "second" aside.
        OpenWithKinds().SetInt("level3", 1);
        File.WriteAllText(MainFile, "second");
        OpenWithKinds();

        Assert.Equal("first", File.ReadAllText(MainFile + ".damaged"));
        Assert.Equal("second", File.ReadAllText(MainFile + ".damaged.2"));
    }

    /// <summary>Ways a backup can't be written that once stopped every later save.</summary>
    public static TheoryData<string> BlockedBackups => new() { "folder", "dangling link", "read-only file", "link to a file elsewhere" };

    [Theory]
    [MemberData(nameof(BlockedBackups))]
    public void A_backup_that_cannot_be_written_never_stops_the_save(string planted)
    {
        var store = Open();
        // One save gives a main copy and no backup yet, so whatever is planted next stands exactly
        // where the following save wants to put its backup.
        store.SetInt("a", 1);
        var elsewhere = Path.Combine(_folder, "elsewhere");
        switch (planted)
        {
            case "folder":
                Directory.CreateDirectory(Path.Combine(BackupFile, "inside"));
                break;
            case "dangling link":
                // The target has not been created, which is what makes the link dangling; a write
                // through it would bring the target into being.
                File.CreateSymbolicLink(BackupFile, elsewhere);
                break;
            case "read-only file":
                File.WriteAllText(BackupFile, "{}");
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(BackupFile, UnixFileMode.UserRead);
                else File.SetAttributes(BackupFile, FileAttributes.ReadOnly);
                break;
            case "link to a file elsewhere":
                File.WriteAllText(elsewhere, "precious");
                File.CreateSymbolicLink(BackupFile, elsewhere);
                break;
        }

        store.SetInt("a", 2);
        // The first of these saves meets the planted obstacle; the second shows that saving goes
        // on after it and moves the backup from a = 1 to a = 2.
        store.SetInt("a", 3);

        Assert.Equal(3, Open().GetInt("a"));
        Assert.False(File.Exists(MainFile + ".tmp"));
        Assert.False(File.Exists(BackupFile + ".tmp"));
        if (planted == "folder")
        {
            // Exactly one warning is allowed for the two saves, so a repeated complaint about the
            // same backup would fail here.
            Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("backup"));
            return;
        }
        // The link itself was replaced by a real backup holding the previous copy.
        Assert.Null(new FileInfo(BackupFile).LinkTarget);
        Assert.Equal(2, JsonDocument.Parse(File.ReadAllBytes(BackupFile)).RootElement.GetProperty("a").GetInt32());
        // The outside file may exist only in the case that planted it. For the dangling link its
        // absence shows that nothing was written through.
        Assert.Equal(planted == "link to a file elsewhere", File.Exists(elsewhere));
        if (File.Exists(elsewhere)) Assert.Equal("precious", File.ReadAllText(elsewhere));
    }

    /// <summary>Every file the game writes in its data folder, with the operation that writes it.</summary>
    public static TheoryData<string> WrittenFiles => new()
    {
        KeyValueStore.FileName, KeyValueStore.FileName + ".tmp", KeyValueStore.FileName + ".bak",
        KeyValueStore.FileName + ".bak.tmp", "analytics.jsonl", DataFolderLock.FileName,
    };

    [Theory]
    [MemberData(nameof(WrittenFiles))]
    public void A_link_planted_in_the_data_folder_is_replaced_and_never_written_through(string name)
    {
        var outside = Path.Combine(_folder, "outside");
        var missing = Path.Combine(_folder, "missing");
        var store = Open();
        store.SetInt("a", 1); // a main copy to keep as the backup
        File.WriteAllText(outside, "precious");
        // Two targets catch two different faults: an existing file would have its text changed,
        // and a missing one would be created.
        foreach (var target in new[] { outside, missing })
        {
            var link = Path.Combine(_folder, name);
            // In the second round a real file may stand at this name from the first, and a link
            // can't be created over it.
            if (File.Exists(link)) File.Delete(link);
            File.CreateSymbolicLink(link, target);

            // The two saves, the analytics event and the lock together touch each name in
            // WrittenFiles, so the same steps serve whichever one was planted.
            store.SetInt("a", 2);
            store.SetInt("a", 3);
            new Analytics(Path.Combine(_folder, "analytics.jsonl")).CustomEvent("e", new Dictionary<string, object>());
            // The lock is released at the end of this statement, so the next round can replace its
            // file and take it again.
            using (var held = DataFolderLock.Take(_folder)) Assert.True(held.IsHeld);

            Assert.Equal("precious", File.ReadAllText(outside));
            Assert.False(File.Exists(missing));
            // LinkTarget is null for a real file and also for a missing one, so this holds for the
            // temporary names too, which are gone once a save ends.
            Assert.Null(new FileInfo(link).LinkTarget);
        }
        Assert.Equal(3, Open().GetInt("a"));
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
