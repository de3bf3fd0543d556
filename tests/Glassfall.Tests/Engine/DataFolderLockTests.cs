/*
 * Checks that only one holder at a time can have a data folder, and what a host does when the lock
 * is refused. DataFolderLock.Take returns an object in every case here; IsHeld, InUse and Message
 * tell a held lock, a taken folder and an unusable folder apart. TryStart and HeadlessRunner.Run
 * sit on top of it and turn that result into a decision to run or stop. xUnit makes a new instance
 * per test, so each test works under its own root, removed in Dispose.
 */
using Glassfall.Engine.Storage;
using Glassfall.Hosting;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Engine;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _root = LevelSession.NewDataDir();

    /// <summary>
    /// The fixture does not create this folder: the first test expects Take to succeed without any
    /// set-up.
    /// </summary>
    private string Folder => Path.Combine(_root, "data");

    /// <summary>
    /// Runs after the test method, whose using locals have let go of their locks by then.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_second_lock_on_the_same_folder_is_refused_until_the_first_is_let_go()
    {
        using var first = DataFolderLock.Take(Folder);
        Assert.True(first.IsHeld);
        Assert.Null(first.Message);

        using (var second = DataFolderLock.Take(Folder))
        {
            Assert.False(second.IsHeld);
            Assert.True(second.InUse);
            Assert.Contains("already running", second.Message);
            Assert.Contains(Folder, second.Message);
        }
        // Another folder is free all the while.
        using (var other = DataFolderLock.Take(Path.Combine(_root, "other"))) Assert.True(other.IsHeld);

        // The using declaration disposes this lock again at the end of the test, so a second
        // Dispose must do no harm.
        first.Dispose();
        using var third = DataFolderLock.Take(Folder);
        Assert.True(third.IsHeld);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public void A_folder_or_a_pipe_planted_as_the_lock_is_moved_aside_and_the_lock_is_taken(string planted)
    {
        // The pipe case passes on Windows without checking anything.
        if (planted == "pipe" && OperatingSystem.IsWindows()) return;
        var path = Path.Combine(Folder, DataFolderLock.FileName);
        Directory.CreateDirectory(Folder);
        // The inner folder makes the planted one non-empty, so a plain non-recursive delete could
        // not clear the way.
        if (planted == "folder") Directory.CreateDirectory(Path.Combine(path, "inside"));
        else SpecialFiles.MakeFifo(path);

        // Opening a pipe can block while nobody holds its other end, hence the bounded call.
        using var first = SpecialFiles.Bounded(() => DataFolderLock.Take(Folder));
        using var second = DataFolderLock.Take(Folder);

        Assert.True(first.IsHeld);
        Assert.Null(first.Message);
        Assert.True(second.InUse);
        // The planted item must survive under the new name with its kind unchanged, not be
        // deleted.
        Assert.Equal(planted == "folder" ? PathKind.Folder : PathKind.Special, PathKinds.Of(path + ".damaged"));
    }

    [Fact]
    public void A_host_that_finds_its_folder_taken_says_so_on_one_line_and_must_not_start()
    {
        using var first = DataFolderLock.Take(Folder);
        var errors = new StringWriter();

        Assert.False(DataFolderLock.TryStart(Folder, errors, out var held));

        Assert.Null(held);
        // Dropping empty entries keeps the closing line break from counting as a second line.
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("Glassfall is already running", lines[0]);
    }

    [Fact]
    public void A_folder_the_lock_cannot_be_made_in_is_a_warning_and_the_run_goes_on()
    {
        // A file where the folder should be: no lock, and no saves either, so nothing can be overwritten.
        Directory.CreateDirectory(_root);
        File.WriteAllText(Folder, "");
        var errors = new StringWriter();

        Assert.True(DataFolderLock.TryStart(Folder, errors, out var held));

        // An unusable folder still yields a lock object, with both flags false; a null folder,
        // below, yields no lock at all. Both let the run start.
        Assert.False(held!.IsHeld);
        Assert.False(held.InUse);
        Assert.StartsWith("Glassfall: warning: cannot lock the data folder", errors.ToString());
        Assert.True(DataFolderLock.TryStart(null, errors, out var none));
        Assert.Null(none);
    }

    [Fact]
    public void The_headless_runner_does_not_run_on_a_folder_another_copy_holds()
    {
        using var first = DataFolderLock.Take(Folder);
        var report = Path.Combine(_root, "report.json");
        var output = new StringWriter();

        var code = HeadlessRunner.Run(new RunOptions { Level = 1, Seconds = 1, DataDir = Folder, ReportFile = report, Headless = true }, output);

        // Refusal has to come before any output: neither the report nor the key-value store may
        // appear.
        Assert.Equal(1, code);
        Assert.False(File.Exists(report));
        Assert.False(File.Exists(Path.Combine(Folder, KeyValueStore.FileName)));

        first.Dispose();
        // The same options now succeed, which shows that the lock alone caused the refusal.
        Assert.Equal(0, HeadlessRunner.Run(new RunOptions { Level = 1, Seconds = 1, DataDir = Folder, ReportFile = report, Headless = true }, output));
        Assert.True(File.Exists(report));
        // The runner lets go of the folder when it ends.
        using var after = DataFolderLock.Take(Folder);
        Assert.True(after.IsHeld);
    }
}
