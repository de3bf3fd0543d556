using System.ComponentModel;
using System.Diagnostics;
using Glassfall.Engine.Platform;
using Glassfall.Engine.Storage;

namespace Glassfall.Desktop.Platform;

/// <summary>
/// Opens a checked web address in the system's browser: xdg-open on Linux, open on macOS (each found by its
/// absolute path in the folders of PATH, never in the current folder), the shell's URL handler on Windows. The address is handed over as one argument of a directly started program, never pasted into a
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

    /// <summary>How <paramref name="url"/> (already checked) is started on <paramref name="os"/>; null when the
    /// opener is on no folder of <paramref name="searchPath"/> (the PATH when none is given).</summary>
    public static ProcessStartInfo? StartInfo(string url, Os os, string? searchPath = null)
    {
        if (os == Os.Windows)
        {
            // The shell opens the address with the handler registered for its scheme; no command line is parsed.
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }
        var program = FindOnPath(os == Os.MacOs ? "open" : "xdg-open", searchPath ?? Environment.GetEnvironmentVariable("PATH"));
        if (program == null) return null;
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return start;
    }

    /// <summary>
    /// The absolute path of a program in the folders of a PATH value, the first that holds it as an executable
    /// plain file. A bare name handed to the system would also be looked for in the program's folder and the
    /// current one, where anyone could have left a program of that name; so only absolute folders are searched
    /// here, and an empty entry or a relative one (which mean the current folder) is skipped.
    /// </summary>
    public static string? FindOnPath(string name, string? searchPath)
    {
        foreach (var dir in (searchPath ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0 || !Path.IsPathFullyQualified(dir)) continue;
            var candidate = Path.Join(dir, name);
            if (PathKinds.Of(candidate) != PathKind.File) continue;
            if (OperatingSystem.IsWindows()) return candidate;
            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            if ((File.GetUnixFileMode(candidate) & anyExecute) != 0) return candidate;
        }
        return null;
    }

    private static void Start(string url, Log log)
    {
        try
        {
            if (StartInfo(url, Current) is not { } start)
            {
                log.Warning($"Could not open {LogText.Escape(url)}: no {(Current == Os.MacOs ? "open" : "xdg-open")} on the PATH.");
                return;
            }
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            // No browser to hand it to: the game goes on.
            log.Warning($"Could not open {LogText.Escape(url)}: {LogText.Escape(e.Message)}");
        }
    }
}
