using System.Runtime.InteropServices;
using Glassfall.Desktop.Platform;

namespace Glassfall.Desktop.Rendering;

/// <summary>
/// What the window system says of the window between frames: whether it is minimised or hidden (then nothing is
/// drawn), and whether part of it was uncovered, shown or resized since the last frame (then the picture is drawn
/// again even when the game's own picture did not change, since the system may have thrown the old one away).
/// Read through SDL, which the window runs on; without it the window counts as always visible and never exposed,
/// and the host's own periodic redraw covers the rest.
/// </summary>
public sealed class WindowVisibility : IDisposable
{
    private const uint WindowHidden = 0x8;
    private const uint WindowMinimized = 0x40;
    private const int WindowEventType = 0x200;

    // The window events that leave the window's contents to be drawn again: shown, exposed, resized, size changed,
    // maximised, restored.
    private static readonly byte[] RedrawEvents = [1, 3, 5, 6, 8, 9];

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetWindowFlags(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void EventWatch(IntPtr filter, IntPtr userData);

    private readonly IntPtr _window;
    private readonly GetWindowFlags? _flags;
    private readonly EventWatch? _remove;
    private readonly EventFilter? _filter;
    private IntPtr _filterAddress;
    private int _exposed;

    public WindowVisibility(IntPtr window)
    {
        _window = window;
        if (window == IntPtr.Zero) return;
        _flags = SdlLibrary.Function<GetWindowFlags>("SDL_GetWindowFlags");
        if (SdlLibrary.Function<EventWatch>("SDL_AddEventWatch") is { } add && SdlLibrary.Function<EventWatch>("SDL_DelEventWatch") is { } remove)
        {
            // The delegate is kept in a field for as long as SDL holds its address.
            _filter = OnEvent;
            _filterAddress = Marshal.GetFunctionPointerForDelegate(_filter);
            add(_filterAddress, IntPtr.Zero);
            _remove = remove;
        }
    }

    /// <summary>Minimised or hidden: nothing of it can be seen.</summary>
    public bool Hidden => _flags is { } flags && (flags(_window) & (WindowHidden | WindowMinimized)) != 0;

    /// <summary>Whether the window system asked for the picture since the last call, and forgets it.</summary>
    public bool TakeExposed() => Interlocked.Exchange(ref _exposed, 0) != 0;

    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        // SDL_WindowEvent: type (4 bytes), timestamp (4), window id (4), then the event's kind (1).
        if (Marshal.ReadInt32(sdlEvent, 0) == WindowEventType && Array.IndexOf(RedrawEvents, Marshal.ReadByte(sdlEvent, 12)) >= 0)
        {
            Interlocked.Exchange(ref _exposed, 1);
        }
        return 1;
    }

    public void Dispose()
    {
        if (_filterAddress == IntPtr.Zero) return;
        _remove?.Invoke(_filterAddress, IntPtr.Zero);
        _filterAddress = IntPtr.Zero;
    }
}
