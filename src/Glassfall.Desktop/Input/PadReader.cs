using Glassfall.Engine.Input;
using Microsoft.Xna.Framework.Input;
using XnaButtons = Microsoft.Xna.Framework.Input.Buttons;

namespace Glassfall.Desktop.Input;

/// <summary>
/// Reads a game pad once per update and reports it to the engine: its buttons as presses and releases, the left
/// stick and the right trigger as they stand. It keeps to the first pad it finds while that one stays connected;
/// when it goes, everything it held is let go at once and the next update looks for another, so a pad plugged in
/// or pulled out mid-game is picked up or let go without the game waiting for it.
/// </summary>
public sealed class PadReader
{
    /// <summary>Pads looked at for one to use.</summary>
    public const int Slots = 4;

    private static readonly (XnaButtons Device, PadButton Game)[] ButtonMap =
    [
        (XnaButtons.A, PadButton.A),
        (XnaButtons.B, PadButton.B),
        (XnaButtons.X, PadButton.X),
        (XnaButtons.Y, PadButton.Y),
        (XnaButtons.Start, PadButton.Start),
        (XnaButtons.Back, PadButton.Back),
        (XnaButtons.LeftShoulder, PadButton.LeftShoulder),
        (XnaButtons.RightShoulder, PadButton.RightShoulder),
        (XnaButtons.DPadLeft, PadButton.DPadLeft),
        (XnaButtons.DPadRight, PadButton.DPadRight),
        (XnaButtons.DPadUp, PadButton.DPadUp),
        (XnaButtons.DPadDown, PadButton.DPadDown),
    ];

    private int? _slot;
    private GamePadState _previous;

    /// <summary>The pad in use, 0 to <see cref="Slots"/> - 1, or none.</summary>
    public int? Slot => _slot;

    /// <summary>Reads the system's pads.</summary>
    public void Feed(InputState input)
    {
        if (_slot is { } slot)
        {
            Feed(input, GamePad.GetState(slot), slot);
            if (_slot != null) return;
        }
        for (var i = 0; i < Slots; i++)
        {
            var state = GamePad.GetState(i);
            if (!state.IsConnected) continue;
            Feed(input, state, i);
            return;
        }
    }

    /// <summary>Reports one reading of the pad in <paramref name="slot"/>.</summary>
    public void Feed(InputState input, GamePadState state, int slot)
    {
        if (!state.IsConnected)
        {
            if (_slot == slot) LetGo(input);
            return;
        }
        if (_slot != slot)
        {
            _slot = slot;
            _previous = default;
            input.SetPadConnected(true);
        }
        foreach (var (device, game) in ButtonMap)
        {
            var down = state.IsButtonDown(device);
            var was = _previous.IsButtonDown(device);
            if (down && !was) input.PressPadButton(game);
            else if (!down && was) input.ReleasePadButton(game);
        }
        var stick = state.ThumbSticks.Left;
        input.SetLeftStick(new System.Numerics.Vector2(stick.X, stick.Y));
        input.SetRightTrigger(state.Triggers.Right);
        _previous = state;
    }

    private void LetGo(InputState input)
    {
        _slot = null;
        _previous = default;
        input.SetPadConnected(false);
    }
}
