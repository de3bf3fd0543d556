using System.ComponentModel;
using System.Diagnostics;
using Glassfall.Engine.Platform;

namespace Glassfall.Desktop.Platform;

/// <summary>
/// Opens a checked web address in the system's browser: xdg-open on Linux, open on macOS, the shell's URL handler
/// on Windows. The address is handed over as one argument of a directly started program, never pasted into a
/// command line, so nothing in it can become a command or an option.
/// </summary>
public static class SystemOpener
{
    /// <summary>The link opener of the window: the game's link rules, then the system's browser.</summary>
    public static ILinkOpener Create(string storeWebHost, Func<Log> log) => new CheckedLinkOpener(storeWebHost, url => Start(url, log()), log);

    public enum Os
    {
        Linux,
        MacOs,
        Windows,
    }

    public static Os Current => OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOs : Os.Linux;

    /// <summary>How <paramref name="url"/> (already checked) is started on <paramref name="os"/>.</summary>
    public static ProcessStartInfo StartInfo(string url, Os os)
    {
        if (os == Os.Windows)
        {
            // The shell opens the address with the handler registered for its scheme; no command line is parsed.
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }
        var start = new ProcessStartInfo(os == Os.MacOs ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return start;
    }

    private static void Start(string url, Log log)
    {
        try
        {
            using var process = Process.Start(StartInfo(url, Current));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            // No browser to hand it to: the game goes on.
            log.Warning($"Could not open {url}: {e.Message}");
        }
    }
}
