using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Glassfall.Desktop.Platform;

namespace Glassfall.Desktop;

/// <summary>
/// Finds out before the window opens whether it can: on Linux, whether an X server or a Wayland compositor
/// answers where DISPLAY and WAYLAND_DISPLAY point, and then whether SDL's video starts. Without a display SDL
/// goes on with no window at all, and the game would run unseen, as fast as it can, until killed.
/// </summary>
public static class DisplayProbe
{
    /// <summary>How long one connection attempt or SDL's start may take before the display counts as gone.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    /// <summary>Why no window can be opened, or null when one can (or when there is nothing to check).</summary>
    public static string? WhyNoWindow(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux()) return null;
        // A driver chosen by hand (offscreen, kmsdrm, ...) is the user's call.
        if (!string.IsNullOrEmpty(env("SDL_VIDEODRIVER"))) return null;
        var display = env("DISPLAY");
        var wayland = env("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
        {
            return "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are not set); "
                   + "run under a desktop session or xvfb-run, or use --headless.";
        }

        var missing = new List<string>();
        var answered = false;
        if (!string.IsNullOrEmpty(display))
        {
            if (XServerAnswers(display)) answered = true;
            else missing.Add($"no X server answers on DISPLAY '{Hosting.SafeText.Escape(display)}'");
        }
        if (!answered && !string.IsNullOrEmpty(wayland))
        {
            if (CompositorAnswers(wayland, env("XDG_RUNTIME_DIR"))) answered = true;
            else missing.Add($"no Wayland compositor answers on WAYLAND_DISPLAY '{Hosting.SafeText.Escape(wayland)}'");
        }
        if (!answered) return $"cannot open a window: {string.Join(" and ", missing)}; start one, run under xvfb-run, or use --headless.";

        return SdlVideoStarts(out var why) ? null : $"cannot open a window: the display answers but SDL's video does not start ({why}).";
    }

    /// <summary>
    /// DISPLAY is [host]:number[.screen]. An empty host (or "unix") means the local socket, which Linux servers
    /// also offer in the abstract namespace; any other host is reached over TCP on port 6000 + number.
    /// </summary>
    public static bool XServerAnswers(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number > 59_535) return false;
        if (host.Length == 0 || host == "unix")
        {
            var path = $"/tmp/.X11-unix/X{number}";
            return (File.Exists(path) && UnixSocketAnswers(path)) || UnixSocketAnswers("\0" + path);
        }
        // A path before the colon (launchd style) names the socket itself.
        if (host.StartsWith('/')) return UnixSocketAnswers(host + ":" + rest);
        return TcpAnswers(host, 6000 + number);
    }

    public static bool CompositorAnswers(string wayland, string? runtimeDir)
    {
        var path = wayland.StartsWith('/') ? wayland : string.IsNullOrEmpty(runtimeDir) ? null : Path.Combine(runtimeDir, wayland);
        return path != null && File.Exists(path) && UnixSocketAnswers(path);
    }

    private static bool UnixSocketAnswers(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            using var cancel = new CancellationTokenSource(Patience);
            socket.ConnectAsync(new UnixDomainSocketEndPoint(path), cancel.Token).AsTask().GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ArgumentException or IOException)
        {
            return false;
        }
    }

    private static bool TcpAnswers(string host, int port)
    {
        try
        {
            using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            using var cancel = new CancellationTokenSource(Patience);
            socket.ConnectAsync(host, port, cancel.Token).AsTask().GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ArgumentException or IOException)
        {
            return false;
        }
    }

    private const uint SdlInitVideo = 0x20;

    /// <summary>How many times SDL's video is started before the display counts as unusable, and the pause between.</summary>
    private const int Attempts = 6;

    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(150);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SdlInitSubSystem(uint flags);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SdlQuitSubSystem(uint flags);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr SdlText();

    /// <summary>The check's own start of SDL's video, kept until the window has started its own on top of it.</summary>
    private static bool _videoHeld;

    /// <summary>
    /// Lets go of the video the check started, once the window's own start has counted itself in: SDL counts its
    /// starts, so this only drops the check's count and leaves the window's video as it is.
    /// </summary>
    public static void LetGo()
    {
        if (!_videoHeld) return;
        _videoHeld = false;
        if (SdlLibrary.Function<SdlQuitSubSystem>("SDL_QuitSubSystem") is { } quit) quit(SdlInitVideo);
    }

    /// <summary>
    /// Why the window that has just been made shows nowhere: SDL's video runs on a driver that shows nothing
    /// (offscreen, dummy). Null when it shows, when the user chose the driver, or when there is nothing to check.
    /// </summary>
    public static string? WhyUnseen(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(env("SDL_VIDEODRIVER"))) return null;
        if (SdlLibrary.Function<SdlText>("SDL_GetCurrentVideoDriver") is not { } current) return null;
        var driver = Marshal.PtrToStringUTF8(current()) ?? "";
        return driver is "" or "x11" or "wayland"
            ? null
            : $"cannot open a window: SDL's video started on its '{Hosting.SafeText.Escape(driver)}' driver, which shows nothing.";
    }

    /// <summary>
    /// Starts SDL's video as the window is about to, and asks which driver it took, on a thread of its own so that
    /// a display that accepts a connection and then says nothing cannot hold the game up. SDL that can't be loaded
    /// is not this check's business: the window's own start reports it.
    /// <para>
    /// An X server that has just lost its last client starts afresh, and SDL starting while it does finds no usable
    /// screen and settles for its offscreen driver: so the start is tried again a few times. Once it has started, it
    /// is kept until the window starts too (see <see cref="LetGo"/>): stopping it would close the server's only
    /// connection and start that reset just as the window connects.
    /// </para>
    /// </summary>
    private static bool SdlVideoStarts(out string why)
    {
        var result = "";
        var started = false;
        var probe = new Thread(() =>
        {
            if (SdlLibrary.Function<SdlInitSubSystem>("SDL_InitSubSystem") is not { } init || SdlLibrary.Function<SdlQuitSubSystem>("SDL_QuitSubSystem") is not { } quit
                || SdlLibrary.Function<SdlText>("SDL_GetCurrentVideoDriver") is not { } current || SdlLibrary.Function<SdlText>("SDL_GetError") is not { } error)
            {
                started = true;
                return;
            }
            for (var attempt = 1; attempt <= Attempts; attempt++)
            {
                if (attempt > 1) Thread.Sleep(RetryPause);
                if (init(SdlInitVideo) != 0)
                {
                    result = Marshal.PtrToStringUTF8(error()) ?? "no reason given";
                    continue;
                }
                var driver = Marshal.PtrToStringUTF8(current()) ?? "";
                // With no display to talk to SDL settles for its offscreen driver, which shows nothing.
                if (driver is "x11" or "wayland")
                {
                    _videoHeld = true;
                    started = true;
                    return;
                }
                quit(SdlInitVideo);
                result = $"it found only its '{driver}' driver";
            }
        }) { IsBackground = true, Name = "display probe" };
        probe.Start();
        var wait = Patience + RetryPause * Attempts;
        if (!probe.Join(wait))
        {
            why = string.Create(CultureInfo.InvariantCulture, $"no answer within {wait.TotalSeconds:0.#} s");
            return false;
        }
        why = Hosting.SafeText.Escape(result);
        return started;
    }
}
