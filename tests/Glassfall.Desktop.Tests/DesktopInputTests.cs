/*
 * Feeds made-up device states through the desktop input readers and checks what the engine's input
 * reports. DesktopInputTests covers mouse, wheel, keyboard, fullscreen keys and touches through
 * DesktopInput; PadReaderTests covers the gamepad through PadReader. In both classes a step first
 * feeds a device state into the engine's input and then runs one engine frame, and the asserts
 * read the result after that frame. The engine and the reader live as long as the test, because
 * presses, releases, wheel notches and touch movement come from comparing one reading with the one
 * before.
 */
using System.Numerics;
using Glassfall.Desktop.Input;
using Glassfall.Engine;
using Glassfall.Engine.Input;
using Microsoft.Xna.Framework.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Glassfall.Desktop.Tests;

public class DesktopInputTests
{
    private const float Dt = 1 / 60f;
    private readonly GameEngine _engine = new();
    private readonly DesktopInput _input = new();

    /// <summary>
    /// Builds a mouse reading with the other four buttons released. The wheel argument is a running
    /// total, as the device reports it, not the movement since the last reading.
    /// </summary>
    private static MouseState Mouse(int x, int y, bool left = false, int wheel = 0) =>
        new(x, y, wheel, left ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

    /// <summary>
    /// One step of the game as the tests see it: the reading goes in before the engine's frame, so
    /// a press fed here shows as down in the asserts that follow. Keys left out count as released,
    /// so a held key must be passed again in each call.
    /// </summary>
    private void Frame(MouseState mouse, params XnaKeys[] keys)
    {
        _input.Feed(_engine.Input, mouse, new KeyboardState(keys), [], Dt);
        _engine.Frame(Dt);
    }

    [Fact]
    public void The_mouse_is_the_pointer_and_its_left_button_the_press()
    {
        Frame(Mouse(10, 20));
        Assert.Equal(new Vector2(10, 20), _engine.Input.PointerPosition);
        Assert.False(_engine.Input.PointerHeld);

        Frame(Mouse(30, 40, left: true));
        Assert.True(_engine.Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(30, 40), _engine.Input.PointerPosition);

        // The button stays pressed over a second reading, so it is still held but no longer newly
        // down; the release in the next step is what gives the up edge.
        Frame(Mouse(35, 45, left: true));
        Assert.False(_engine.Input.GetMouseButtonDown(0));
        Assert.True(_engine.Input.GetMouseButton(0));

        Frame(Mouse(35, 45));
        Assert.True(_engine.Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void The_wheel_is_reported_in_notches_from_the_first_reading_on()
    {
        Frame(Mouse(0, 0, wheel: 960)); // where the wheel stood when the game started is no scroll
        Assert.Equal(0f, _engine.Input.Wheel);

        // A notch is 120 units of the running total: 1200 - 960 = 240, which is 2 notches. The
        // next reading gives 1080 - 1200 = -120, or -1, and an unchanged total gives 0.
        Frame(Mouse(0, 0, wheel: 1200));
        Assert.Equal(2f, _engine.Input.Wheel);

        Frame(Mouse(0, 0, wheel: 1080));
        Assert.Equal(-1f, _engine.Input.Wheel);

        Frame(Mouse(0, 0, wheel: 1080));
        Assert.Equal(0f, _engine.Input.Wheel);
    }

    [Fact]
    public void Escape_is_the_back_key_pressed_once_held_then_released()
    {
        Frame(Mouse(0, 0), XnaKeys.Escape);
        Assert.True(_engine.Input.GetKeyDown(Key.Escape));
        Assert.True(_engine.Input.GetKey(Key.Escape));

        // The second reading with the same key separates the two queries: GetKeyDown is true for
        // the frame of the press, GetKey for as long as the key is held.
        Frame(Mouse(0, 0), XnaKeys.Escape);
        Assert.False(_engine.Input.GetKeyDown(Key.Escape));
        Assert.True(_engine.Input.GetKey(Key.Escape));

        Frame(Mouse(0, 0));
        Assert.False(_engine.Input.GetKey(Key.Escape));
    }

    [Theory]
    [InlineData(XnaKeys.Left, Key.Left)]
    [InlineData(XnaKeys.Right, Key.Right)]
    [InlineData(XnaKeys.Tab, Key.Tab)]
    [InlineData(XnaKeys.PageUp, Key.PageUp)]
    [InlineData(XnaKeys.PageDown, Key.PageDown)]
    public void The_arrow_tab_and_page_keys_reach_the_game_pressed_once_held_then_released(XnaKeys device, Key key)
    {
        Frame(Mouse(0, 0), device);
        Assert.True(_engine.Input.GetKeyDown(key));

        Frame(Mouse(0, 0), device);
        Assert.False(_engine.Input.GetKeyDown(key));
        Assert.True(_engine.Input.GetKey(key));

        Frame(Mouse(0, 0));
        Assert.False(_engine.Input.GetKey(key));
        // A neighbouring key must stay untouched; Left is checked against Right, and the other
        // keys against Left.
        Assert.False(_engine.Input.GetKeyDown(key == Key.Left ? Key.Right : Key.Left));
    }

    [Theory]
    [InlineData(new[] { XnaKeys.F11 }, true)]
    [InlineData(new[] { XnaKeys.LeftAlt, XnaKeys.Enter }, true)]
    [InlineData(new[] { XnaKeys.RightAlt, XnaKeys.Enter }, true)]
    [InlineData(new[] { XnaKeys.Enter }, false)]
    [InlineData(new[] { XnaKeys.LeftAlt }, false)]
    public void F11_and_Alt_Enter_toggle_fullscreen_once_per_press(XnaKeys[] keys, bool toggles)
    {
        // An empty reading comes first, so the keys in the next one are a fresh press rather than
        // keys already down at the first reading.
        Frame(Mouse(0, 0));
        Frame(Mouse(0, 0), keys);
        Assert.Equal(toggles, _input.FullscreenToggled);

        // The same keys again are no new press, so the flag drops back by itself; otherwise
        // holding F11 would flip the window in each frame.
        Frame(Mouse(0, 0), keys); // still held
        Assert.False(_input.FullscreenToggled);
    }

    [Fact]
    public void Touches_reach_the_engine_with_their_phases()
    {
        _input.Feed(_engine.Input, Mouse(0, 0), new KeyboardState(), [new RawTouch(5, new Vector2(50, 60), RawTouchState.Pressed)], Dt);
        _engine.Frame(Dt);
        var began = Assert.Single(_engine.Input.Touches);

        // The same id, 5, ties this reading to the touch that began above, so the movement is 58 -
        // 50 = 8 across and 60 - 60 = 0 down.
        _input.Feed(_engine.Input, Mouse(0, 0), new KeyboardState(), [new RawTouch(5, new Vector2(58, 60), RawTouchState.Moved)], Dt);
        _engine.Frame(Dt);
        var moved = Assert.Single(_engine.Input.Touches);

        Assert.Equal(TouchPhase.Began, began.Phase);
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        Assert.Equal(new Vector2(8, 0), moved.DeltaPosition);
    }
}

/// <summary>The pad as the desktop reads it: buttons as presses, the stick and trigger as they stand, a pad that goes lets go.</summary>
public class PadReaderTests
{
    private const float Dt = 1 / 60f;
    private readonly GameEngine _engine = new();
    private readonly PadReader _pad = new();

    /// <summary>
    /// Builds the state of a connected pad with the right stick centred and the left trigger at
    /// rest. The buttons are joined into one flags value, while the d-pad has to be given
    /// separately, as the state takes it as its own part.
    /// </summary>
    private static GamePadState Pad(float stickX = 0, float stickY = 0, float trigger = 0, params Buttons[] buttons) =>
        new(new GamePadThumbSticks(new Microsoft.Xna.Framework.Vector2(stickX, stickY), Microsoft.Xna.Framework.Vector2.Zero),
            new GamePadTriggers(0, trigger), new GamePadButtons(buttons.Aggregate((Buttons)0, (a, b) => a | b)),
            new GamePadDPad(buttons.Contains(Buttons.DPadUp) ? ButtonState.Pressed : ButtonState.Released,
                buttons.Contains(Buttons.DPadDown) ? ButtonState.Pressed : ButtonState.Released,
                buttons.Contains(Buttons.DPadLeft) ? ButtonState.Pressed : ButtonState.Released,
                buttons.Contains(Buttons.DPadRight) ? ButtonState.Pressed : ButtonState.Released));

    /// <summary>
    /// Feeds the pad before the engine's frame, as the mouse helper does. The slot is the number
    /// the pad was found under, and the reader keeps it while the pad is connected.
    /// </summary>
    private void Frame(GamePadState state, int slot = 0)
    {
        _pad.Feed(_engine.Input, state, slot);
        _engine.Frame(Dt);
    }

    [Fact]
    public void A_pad_connects_its_buttons_press_once_and_its_stick_and_trigger_are_read_as_they_stand()
    {
        Frame(Pad(0.5f, -0.25f, 0.75f, Buttons.A, Buttons.DPadLeft));
        var input = _engine.Input;
        Assert.True(input.PadConnected);
        Assert.Equal(0, _pad.Slot);
        Assert.True(input.GetPadButtonDown(PadButton.A));
        Assert.True(input.GetPadButtonDown(PadButton.DPadLeft));
        Assert.Equal(new Vector2(0.5f, -0.25f), input.LeftStick);
        Assert.Equal(0.75f, input.RightTrigger);
        Assert.True(input.RightTriggerDown);

        // A is still held and the d-pad let go. The trigger stays at 0.75, so it gives no second
        // down edge although its value has not changed.
        Frame(Pad(0.5f, -0.25f, 0.75f, Buttons.A));
        Assert.False(input.GetPadButtonDown(PadButton.A));
        Assert.True(input.GetPadButton(PadButton.A));
        Assert.False(input.GetPadButton(PadButton.DPadLeft));
        Assert.False(input.RightTriggerDown);

        // B also arrives as the Escape key, so game code that listens for the back key needs no
        // pad code of its own.
        Frame(Pad(buttons: Buttons.B));
        Assert.True(input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void A_pad_pulled_out_lets_go_of_everything_at_once_and_another_one_is_taken_up()
    {
        Frame(Pad(-1f, 0f, 1f, Buttons.A));
        // A default state reports no connected pad. A, the stick and the trigger were all in use
        // in the frame before, so anything not let go would still show here.
        Frame(new GamePadState());
        var input = _engine.Input;
        Assert.False(input.PadConnected);
        Assert.Null(_pad.Slot);
        Assert.False(input.GetPadButton(PadButton.A));
        Assert.Equal((Vector2.Zero, 0f), (input.LeftStick, input.RightTrigger));

        // The new pad sits in slot 2, not 0, which shows that the reader follows the slot it is
        // given after a loss. Start arrives as the P key.
        Frame(Pad(buttons: Buttons.Start), slot: 2);
        Assert.True(input.PadConnected);
        Assert.Equal(2, _pad.Slot);
        Assert.True(input.GetKeyDown(Key.P));
    }
}
