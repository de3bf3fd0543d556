/*
 * Checks how a web address reaches the desktop's link opener: which program is chosen, where it is
 * looked for, and that the address arrives whole. The tests hand SystemOpener an explicit system
 * and search path and inspect the start information it returns, so no process is started. FakeBin
 * supplies the temporary folders to search, and the last test passes an address through
 * CheckedLinkOpener before it goes to StartInfo.
 */
using Glassfall.Desktop.Platform;
using Glassfall.Engine.Platform;

namespace Glassfall.Desktop.Tests;

public class SystemOpenerTests
{
    /// <summary>Characters a shell would act on; handed over as one argument they are only part of the address.</summary>
    private const string Url = "https://example.org/a?b=1&c=$(id);d='x'|e";

    [Theory]
    [InlineData(SystemOpener.Os.Linux, "xdg-open")]
    [InlineData(SystemOpener.Os.MacOs, "open")]
    public void The_opener_is_started_directly_with_the_address_as_its_only_argument(SystemOpener.Os os, string program)
    {
        // The fake folder is the whole search path, so the result does not depend on what is
        // installed on the machine.
        using var bin = new FakeBin(program);
        var start = SystemOpener.StartInfo(Url, os, bin.Folder)!;

        Assert.Equal(Path.Join(bin.Folder, program), start.FileName);
        Assert.Equal([Url], start.ArgumentList);
        // ProcessStartInfo takes either ArgumentList or the single Arguments string; starting a
        // process with both filled throws.
        Assert.Equal("", start.Arguments);
        Assert.False(start.UseShellExecute);
    }

    [Fact]
    public void An_opener_in_the_working_folder_or_on_a_relative_path_entry_is_never_run()
    {
        // The working folder holds an executable xdg-open, as a downloaded archive might.
        var here = Directory.GetCurrentDirectory();
        // The file lands in the real working folder of the test process, so the finally block has
        // to remove it even when an assertion fails.
        var planted = Path.Join(here, "xdg-open");
        File.WriteAllText(planted, "#!/bin/sh\ntouch \"$0.ran\"\n");
        FakeBin.MakeExecutable(planted);
        using var real = new FakeBin("xdg-open");
        try
        {
            // Empty and relative entries mean the working folder to the system; here they are skipped.
            Assert.Null(SystemOpener.FindOnPath("xdg-open", $"{Path.PathSeparator}.{Path.PathSeparator}bin"));
            // With no usable entry the answer is null, not the bare program name, which the system
            // would search for by itself.
            Assert.Null(SystemOpener.StartInfo(Url, SystemOpener.Os.Linux, "."));
            // The two skipped entries come first, which also shows that the search goes on past
            // them to the absolute folder.
            Assert.Equal(Path.Join(real.Folder, "xdg-open"),
                SystemOpener.FindOnPath("xdg-open", $".{Path.PathSeparator}{Path.PathSeparator}{real.Folder}"));
            // A plain file that is not executable, or a folder of that name, is no program.
            using var notExecutable = new FakeBin("xdg-open", executable: false);
            // Folders normally carry execute bits on Unix, so a look at the mode alone would take
            // this one for a program.
            Directory.CreateDirectory(Path.Join(real.Folder, "open"));
            Assert.Null(SystemOpener.FindOnPath("xdg-open", notExecutable.Folder));
            Assert.Null(SystemOpener.FindOnPath("open", real.Folder));
        }
        finally
        {
            File.Delete(planted);
        }
    }

    /// <summary>A temporary folder holding one stand-in program.</summary>
    private sealed class FakeBin : IDisposable
    {
        public FakeBin(string program, bool executable = true)
        {
            Folder = Directory.CreateTempSubdirectory("glassfall-bin-").FullName;
            var path = Path.Join(Folder, program);
            File.WriteAllText(path, "#!/bin/sh\nexit 0\n");
            if (executable) MakeExecutable(path);
        }

        public static void MakeExecutable(string path)
        {
            // Setting a Unix mode throws on Windows, so there the file stays as it was written.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        public string Folder { get; }

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }

    [Fact]
    public void On_windows_the_shell_is_handed_the_address_and_nothing_else()
    {
        var start = SystemOpener.StartInfo(Url, SystemOpener.Os.Windows)!;

        Assert.Equal(Url, start.FileName);
        Assert.Empty(start.ArgumentList);
        Assert.Equal("", start.Arguments);
        Assert.True(start.UseShellExecute);
    }

    [Fact]
    public void A_store_link_reaches_the_opener_as_the_stores_web_page()
    {
        // The list's Add stands where the launch would be, so it records each address that gets
        // through.
        var launched = new List<string>();
        var opener = new CheckedLinkOpener(Glassfall.Menus.StoreSettings.StoreWebHost, launched.Add, new Log(() => 0));

        opener.Open("market://details?id=com.tumblevax.bottle.game");
        opener.Open("mailto:someone@example.org");

        // Two links went in and one came out: the mailto link was dropped, and the market link
        // kept its query.
        var page = Assert.Single(launched);
        Assert.Equal($"https://{Glassfall.Menus.StoreSettings.StoreWebHost}/store/apps/details?id=com.tumblevax.bottle.game", page);
        using var bin = new FakeBin("xdg-open");
        Assert.Equal([page], SystemOpener.StartInfo(page, SystemOpener.Os.Linux, bin.Folder)!.ArgumentList);
    }
}
