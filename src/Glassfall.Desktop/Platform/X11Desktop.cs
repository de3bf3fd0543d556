using System.Runtime.InteropServices;

namespace Glassfall.Desktop.Platform;

/// <summary>
/// What the X desktop the window opens on can do. SDL asks the window manager for fullscreen; with none
/// running (a bare X server, a kiosk) nobody answers, the window keeps its size while SDL reports the
/// screen's, and the game would draw for a size the window never got. Asked once, before fullscreen is
/// first wanted.
/// </summary>
internal static class X11Desktop
{
    private const string Library = "libX11.so.6";

    /// <summary>
    /// True when a window manager runs on the X display that takes fullscreen requests (it lists
    /// _NET_WM_STATE_FULLSCREEN among what it supports); false when no such manager runs; null when the window
    /// is not on X (another system, Wayland chosen for SDL) or X could not be asked.
    /// </summary>
    public static bool? ManagerDoesFullscreen(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var driver = env("SDL_VIDEODRIVER");
        if (!string.IsNullOrEmpty(driver) && driver != "x11") return null;
        var name = env("DISPLAY");
        if (string.IsNullOrEmpty(name)) return null;
        try
        {
            return Ask(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    private static bool? Ask(string name)
    {
        var display = XOpenDisplay(name);
        if (display == IntPtr.Zero) return null;
        try
        {
            var root = XDefaultRootWindow(display);
            var check = XInternAtom(display, "_NET_SUPPORTING_WM_CHECK", 0);
            var supported = XInternAtom(display, "_NET_SUPPORTED", 0);
            var fullscreen = XInternAtom(display, "_NET_WM_STATE_FULLSCREEN", 0);
            const nuint xaWindow = 33, xaAtom = 4;
            // A manager that runs names its own window on the root and again on that window; a stale name
            // left by one that has gone points at a window that is gone or does not name itself.
            var manager = ReadIds(display, root, check, xaWindow, 1);
            if (manager.Length != 1) return false;
            var self = ReadIds(display, (nuint)manager[0], check, xaWindow, 1);
            if (self.Length != 1 || self[0] != manager[0]) return false;
            return ReadIds(display, root, supported, xaAtom, 4096).Contains((ulong)fullscreen);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>A property of 32-bit items (windows, atoms), at most <paramref name="max"/> of them; empty when absent.</summary>
    private static ulong[] ReadIds(IntPtr display, nuint window, nuint property, nuint type, int max)
    {
        // BadWindow for a window that has gone would end the process through Xlib's default handler.
        var previous = XSetErrorHandler(IgnoreErrors);
        try
        {
            var status = XGetWindowProperty(display, window, property, 0, max, 0, type,
                out var actualType, out var format, out var count, out _, out var data);
            XSync(display, 0);
            if (status != 0 || data == IntPtr.Zero) return [];
            try
            {
                if (actualType != type || format != 32) return [];
                // Xlib hands 32-bit items over as C longs.
                var items = new ulong[(int)Math.Min((ulong)count, (ulong)max)];
                for (var i = 0; i < items.Length; i++) items[i] = (ulong)Marshal.ReadIntPtr(data, i * IntPtr.Size) & 0xFFFFFFFFUL;
                return items;
            }
            finally
            {
                XFree(data);
            }
        }
        finally
        {
            XRestoreErrorHandler(previous);
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(IntPtr display, IntPtr error);

    private static readonly ErrorHandler IgnoreErrors = (_, _) => 0;

    [DllImport(Library)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport(Library)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(Library)]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(Library)]
    private static extern nuint XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);

    [DllImport(Library)]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length,
        int delete, nuint requestedType, out nuint actualType, out int actualFormat, out nuint count, out nuint bytesAfter, out IntPtr data);

    [DllImport(Library)]
    private static extern int XFree(IntPtr data);

    [DllImport(Library)]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport(Library)]
    private static extern IntPtr XSetErrorHandler(ErrorHandler handler);

    [DllImport(Library, EntryPoint = "XSetErrorHandler")]
    private static extern IntPtr XRestoreErrorHandler(IntPtr handler);
}
