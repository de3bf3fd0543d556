/*
 * Each update turns device snapshots into engine input by comparing them with what the previous
 * update left behind. The Feed that takes a window samples the devices and hands the readings to
 * the other Feed, which does the comparing; the pad goes through its own reader afterwards. Keys
 * are reported only when they change, the wheel as a difference, and the pointer as it stands.
 * Both overloads therefore rely on one call per update, with FullscreenToggled read before the
 * next.
 */
using Glassfall.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Glassfall.Desktop.Input;

/// <summary>Reads the mouse, the touch panel, the keyboard and a game pad once per update and reports them to the engine.</summary>
public sealed class DesktopInput
{
    /// <summary>
    /// Feed reports just the keys paired here, plus Shift, which it handles apart because two
    /// device keys share it.
    /// </summary>
    private static readonly (XnaKeys Device, Key Game)[] KeyMap =
    [
        (XnaKeys.Escape, Key.Escape),
        (XnaKeys.F11, Key.F11),
        (XnaKeys.Enter, Key.Enter),
        (XnaKeys.Space, Key.Space),
        (XnaKeys.Left, Key.Left),
        (XnaKeys.Right, Key.Right),
        (XnaKeys.Up, Key.Up),
        (XnaKeys.Down, Key.Down),
        (XnaKeys.P, Key.P),
        (XnaKeys.R, Key.R),
        (XnaKeys.Tab, Key.Tab),
        (XnaKeys.PageUp, Key.PageUp),
        (XnaKeys.PageDown, Key.PageDown),
    ];

    private readonly TouchTracker _touches = new();
    private readonly PadReader _pad = new();
    private KeyboardState _previousKeys;
    /// <summary>
    /// Null until the first reading, which only sets the baseline, so a total already on the wheel
    /// is not taken for a scroll.
    /// </summary>
    private int? _previousWheel;

    /// <summary>F11 or Alt+Enter went down this update.</summary>
    public bool FullscreenToggled { get; private set; }

    /// <summary>Reads the devices of <paramref name="window"/>.</summary>
    public void Feed(InputState input, GameWindow window, float deltaTime)
    {
        var raw = new List<RawTouch>();
        foreach (var t in TouchPanel.GetState(window).GetState())
        {
            var state = t.State switch
            {
                TouchLocationState.Pressed => RawTouchState.Pressed,
                TouchLocationState.Moved => RawTouchState.Moved,
                TouchLocationState.Released => RawTouchState.Released,
                _ => RawTouchState.Invalid,
            };
            raw.Add(new RawTouch(t.Id, new System.Numerics.Vector2(t.Position.X, t.Position.Y), state));
        }
        Feed(input, Mouse.GetState(window), Keyboard.GetState(), raw, deltaTime);
        _pad.Feed(input);
    }

    public void Feed(InputState input, MouseState mouse, KeyboardState keys, IEnumerable<RawTouch> touches, float deltaTime)
    {
        input.SetPointer(new System.Numerics.Vector2(mouse.X, mouse.Y), mouse.LeftButton == ButtonState.Pressed);
        // The wheel value is a running total: going from 240 to 120 adds -1 notch.
        if (_previousWheel is { } before && mouse.ScrollWheelValue != before)
        {
            // 120 units per notch, as on every platform MonoGame runs on.
            input.AddWheel((mouse.ScrollWheelValue - before) / 120f);
        }
        _previousWheel = mouse.ScrollWheelValue;

        // Needed even when the list is empty, since the tracker cancels a finger by noticing that
        // it is missing.
        input.SetTouches(_touches.Update(touches, deltaTime));

        var alt = keys.IsKeyDown(XnaKeys.LeftAlt) || keys.IsKeyDown(XnaKeys.RightAlt);
        foreach (var (device, game) in KeyMap)
        {
            var down = keys.IsKeyDown(device);
            var was = _previousKeys.IsKeyDown(device);
            // Alt+Enter is the fullscreen switch, not a press of the screen's main button.
            if (down && !was && !(alt && game == Key.Enter)) input.PressKey(game);
            else if (!down && was) input.ReleaseKey(game);
        }
        // Either shift key is the one Shift of the game.
        var shift = keys.IsKeyDown(XnaKeys.LeftShift) || keys.IsKeyDown(XnaKeys.RightShift);
        // Both sides are joined before comparing, so moving from one shift key to the other while
        // either is down reports nothing.
        var shiftWas = _previousKeys.IsKeyDown(XnaKeys.LeftShift) || _previousKeys.IsKeyDown(XnaKeys.RightShift);
        if (shift && !shiftWas) input.PressKey(Key.Shift);
        else if (!shift && shiftWas) input.ReleaseKey(Key.Shift);
        FullscreenToggled = Pressed(keys, XnaKeys.F11) || (alt && Pressed(keys, XnaKeys.Enter));
        // Must come last: the key comparisons above, and Pressed, still need the earlier snapshot.
        _previousKeys = keys;
    }

    private bool Pressed(KeyboardState now, XnaKeys key) => now.IsKeyDown(key) && !_previousKeys.IsKeyDown(key);
}
