using Glassfall.Desktop.Platform;
using Microsoft.Xna.Framework;

namespace Glassfall.Desktop;

/// <summary>
/// The window's size: fullscreen on and off, and the drawing that follows the size the window really has.
/// Fullscreen covers the screen at its own resolution; the picture is letterboxed to 16:9 in it like in any
/// window. Where a window manager takes fullscreen requests it is asked (it knows the panels, the monitors
/// and how to give the window back); where none does, the window makes itself borderless and covers the
/// screen on its own. Leaving fullscreen puts the window back at the size and place it had.
/// </summary>
public sealed partial class DesktopHost
{
    private bool _fullscreen;
    private bool _coveringScreen;
    private bool _resizing;
    private Rectangle _windowed;
    private bool? _managerDoesFullscreen;

    private void ToggleFullscreen() => SetFullscreen(!_fullscreen);

    /// <summary>The window's own size and look once it exists: the game's icon, and fullscreen when asked for.</summary>
    private void SetUpWindow()
    {
        WindowIcon.Set(Window.Handle);
        if (_options.Run.Fullscreen) SetFullscreen(true);
    }

    private void SetFullscreen(bool on)
    {
        if (on == _fullscreen) return;
        if (on)
        {
            _windowed = Window.ClientBounds;
            _managerDoesFullscreen ??= X11Desktop.ManagerDoesFullscreen(Environment.GetEnvironmentVariable) ?? true;
            var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
            if (_managerDoesFullscreen.Value)
            {
                _graphics.IsFullScreen = true;
                ResizeWindow(mode.Width, mode.Height);
            }
            else
            {
                _coveringScreen = true;
                Window.IsBorderless = true;
                ResizeWindow(mode.Width, mode.Height);
                Window.Position = Point.Zero;
            }
        }
        else
        {
            _graphics.IsFullScreen = false;
            if (_coveringScreen) Window.IsBorderless = false;
            _coveringScreen = false;
            ResizeWindow(_windowed.Width, _windowed.Height);
            Window.Position = _windowed.Location;
        }
        _fullscreen = on;
        _redraw = true;
        _engine?.Log.Info(on ? $"Fullscreen on, {Window.ClientBounds.Width}x{Window.ClientBounds.Height}{(_coveringScreen ? " (no window manager to ask: the window covers the screen itself)" : "")}."
            : $"Fullscreen off, back to {_windowed.Width}x{_windowed.Height} at {_windowed.X},{_windowed.Y}.");
        FollowClientSize();
    }

    private void ResizeWindow(int width, int height)
    {
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        Apply();
    }

    private void Apply()
    {
        _resizing = true;
        try
        {
            _graphics.ApplyChanges();
        }
        finally
        {
            _resizing = false;
        }
    }

    private void OnClientSizeChanged()
    {
        if (_resizing) return;
        _redraw = true;
        FollowClientSize();
    }

    /// <summary>
    /// The back buffer, and with it the letterbox and every texture size, follows the window's client size as
    /// the system reports it, whatever was asked for: a window manager may grant less than the screen, or a
    /// smaller window than the one asked for.
    /// </summary>
    private void FollowClientSize()
    {
        var bounds = Window.ClientBounds;
        var pp = GraphicsDevice.PresentationParameters;
        if (bounds.Width > 0 && bounds.Height > 0 && (bounds.Width != pp.BackBufferWidth || bounds.Height != pp.BackBufferHeight))
        {
            ResizeWindow(bounds.Width, bounds.Height);
            _redraw = true;
        }
        SyncScreenSize();
    }
}
