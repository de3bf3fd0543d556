/*
 * Checks how a web address is handed to the system's opener: as one separate argument to a program
 * on Linux and macOS, as the file name given to the shell on Windows. The tests only inspect the
 * start info, so no process runs. The last one collects what CheckedLinkOpener launches in a list,
 * then passes that page to SystemOpener.StartInfo.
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
        var start = SystemOpener.StartInfo(Url, os);

        Assert.Equal(program, start.FileName);
        Assert.Equal([Url], start.ArgumentList);
        // ProcessStartInfo allows only one of Arguments and ArgumentList to be filled; with both,
        // starting the process throws.
        Assert.Equal("", start.Arguments);
        Assert.False(start.UseShellExecute);
    }

    [Fact]
    public void On_windows_the_shell_is_handed_the_address_and_nothing_else()
    {
        var start = SystemOpener.StartInfo(Url, SystemOpener.Os.Windows);

        Assert.Equal(Url, start.FileName);
        Assert.Empty(start.ArgumentList);
        Assert.Equal("", start.Arguments);
        Assert.True(start.UseShellExecute);
    }

    [Fact]
    public void A_store_link_reaches_the_opener_as_the_stores_web_page()
    {
        var launched = new List<string>();
        var opener = new CheckedLinkOpener(Glassfall.Menus.StoreSettings.StoreWebHost, launched.Add, new Log(() => 0));

        opener.Open("market://details?id=com.tumblevax.bottle.game");
        // The mail link must add nothing to the list, or Assert.Single below fails.
        opener.Open("mailto:someone@example.org");

        var page = Assert.Single(launched);
        Assert.Equal($"https://{Glassfall.Menus.StoreSettings.StoreWebHost}/store/apps/details?id=com.tumblevax.bottle.game", page);
        Assert.Equal([page], SystemOpener.StartInfo(page, SystemOpener.Os.Linux).ArgumentList);
    }
}
