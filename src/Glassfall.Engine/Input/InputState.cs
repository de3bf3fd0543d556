using System.Numerics;

namespace Glassfall.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen this frame. Positions are window pixels, origin top-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, float DeltaTime, TouchPhase Phase);

public enum Key
{
    Escape,
    F11,
    Enter,
    Space,
    Left,
    Right,
    Up,
    Down,
    P,
    R,
    /// <summary>Either shift key; held for fine steps of the keyboard aim.</summary>
    Shift,
    /// <summary>Moves the focus to the next button (with Shift, the one before).</summary>
    Tab,
    /// <summary>Turn the level grid's page back and on; a pad's shoulder buttons press them too.</summary>
    PageUp,
    PageDown,
}

/// <summary>The buttons of a game pad, named as on the usual layout (A below, B to its right).</summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    LeftShoulder,
    RightShoulder,
    DPadLeft,
    DPadRight,
    DPadUp,
    DPadDown,
}

/// <summary>
/// What the player did this frame, as the host (or a script) reported it before the frame ran.
/// Pointer button 0 is the left mouse button, or the first finger on a touch screen. A game pad reports its
/// buttons, its left stick and its right trigger; some of its buttons are keys of the game as well (B is the back
/// key, Escape).
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private bool _pendingDown;
    private bool _pendingUp;
    private bool _pendingHeld;
    private Vector2 _pendingPosition;
    private float _pendingWheel;
    private readonly List<Touch> _pendingTouches = new();
    private readonly HashSet<Key> _pendingKeysDown = new();
    private readonly HashSet<Key> _pendingKeysHeld = new();
    private readonly HashSet<PadButton> _padHeld = new();
    private readonly HashSet<PadButton> _padPressed = new();
    private readonly HashSet<PadButton> _pendingPadDown = new();
    private readonly HashSet<PadButton> _pendingPadHeld = new();
    private bool _pendingPadConnected;
    private Vector2 _pendingStick;
    private float _pendingTrigger;
    private bool _triggerWasDown;

    /// <summary>What some pad buttons mean beyond their own name: B is the back key, Start pauses, the shoulders turn pages.</summary>
    private static readonly (PadButton Button, Key Key)[] PadKeys =
    [
        (PadButton.B, Key.Escape),
        (PadButton.Start, Key.P),
        (PadButton.LeftShoulder, Key.PageUp),
        (PadButton.RightShoulder, Key.PageDown),
    ];

    /// <summary>The right trigger counts as pressed from this far down.</summary>
    public const float TriggerPressed = 0.5f;

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerUp { get; private set; }

    /// <summary>Wheel notches this frame; positive away from the player.</summary>
    public float Wheel { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    public bool GetKeyDown(Key key) => _pressed.Contains(key);

    public bool GetKey(Key key) => _held.Contains(key);

    /// <summary>A game pad is connected; without one the pad reads as at rest.</summary>
    public bool PadConnected { get; private set; }

    /// <summary>The pad's left stick, each axis from -1 to 1, x to the right and y up.</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>The pad's right trigger, from 0 (released) to 1 (fully down).</summary>
    public float RightTrigger { get; private set; }

    /// <summary>The right trigger went past <see cref="TriggerPressed"/> this frame.</summary>
    public bool RightTriggerDown { get; private set; }

    public bool GetPadButtonDown(PadButton button) => _padPressed.Contains(button);

    public bool GetPadButton(PadButton button) => _padHeld.Contains(button);

    public bool GetMouseButtonDown(int button) => button == 0 && PointerDown;

    public bool GetMouseButton(int button) => button == 0 && PointerHeld;

    public bool GetMouseButtonUp(int button) => button == 0 && PointerUp;

    // The host writes the next frame's input through these; the engine takes a snapshot at frame start.

    public void SetPointer(Vector2 position, bool held)
    {
        _pendingPosition = position;
        if (held && !_pendingHeld) _pendingDown = true;
        if (!held && _pendingHeld) _pendingUp = true;
        _pendingHeld = held;
    }

    public void AddWheel(float notches) => _pendingWheel += notches;

    public void SetTouches(IEnumerable<Touch> touches)
    {
        _pendingTouches.Clear();
        _pendingTouches.AddRange(touches);
    }

    public void PressKey(Key key)
    {
        _pendingKeysDown.Add(key);
        _pendingKeysHeld.Add(key);
    }

    public void ReleaseKey(Key key) => _pendingKeysHeld.Remove(key);

    /// <summary>A pad came or went. One that goes lets go of everything it held, so nothing stays pressed.</summary>
    public void SetPadConnected(bool connected)
    {
        _pendingPadConnected = connected;
        if (connected) return;
        _pendingPadHeld.Clear();
        _pendingStick = Vector2.Zero;
        _pendingTrigger = 0;
    }

    public void PressPadButton(PadButton button)
    {
        if (!_pendingPadConnected) return;
        _pendingPadDown.Add(button);
        _pendingPadHeld.Add(button);
    }

    public void ReleasePadButton(PadButton button) => _pendingPadHeld.Remove(button);

    /// <summary>Where the left stick stands; each axis is kept to -1..1 and a reading that is not a number is the middle.</summary>
    public void SetLeftStick(Vector2 stick)
    {
        if (!_pendingPadConnected) return;
        _pendingStick = new Vector2(Axis(stick.X, -1f), Axis(stick.Y, -1f));
    }

    public void SetRightTrigger(float value)
    {
        if (!_pendingPadConnected) return;
        _pendingTrigger = Axis(value, 0f);
    }

    private static float Axis(float v, float min) => float.IsFinite(v) ? Math.Clamp(v, min, 1f) : 0f;

    /// <summary>Takes a key press away from whoever would read it after the UI (the focus used it).</summary>
    internal void ConsumeKey(Key key) => _pressed.Remove(key);

    internal void ConsumePadButton(PadButton button) => _padPressed.Remove(button);

    /// <summary>Takes this frame's pointer, fingers and wheel away from the game (an advert has them).</summary>
    internal void TakePointer()
    {
        PointerDown = false;
        PointerHeld = false;
        PointerUp = false;
        Wheel = 0;
        _touches.Clear();
    }

    /// <summary>Takes the pointer and the keys pressed this frame (a full-screen advert has them all).</summary>
    internal void TakeAll()
    {
        TakePointer();
        _pressed.Clear();
        _held.Clear();
        _padPressed.Clear();
        _padHeld.Clear();
        LeftStick = Vector2.Zero;
        RightTrigger = 0;
        RightTriggerDown = false;
    }

    internal void Snapshot()
    {
        PointerPosition = _pendingPosition;
        PointerDown = _pendingDown;
        if (_pendingDown && !_pendingHeld)
        {
            // Pressed and released inside one frame: held this frame, released the next.
            PointerHeld = true;
            PointerUp = false;
            _pendingUp = true;
        }
        else
        {
            PointerHeld = _pendingHeld;
            PointerUp = _pendingUp;
            _pendingUp = false;
        }
        _pendingDown = false;
        Wheel = _pendingWheel;
        _pendingWheel = 0;
        _touches.Clear();
        _touches.AddRange(_pendingTouches);
        // A touch that ended is reported once.
        _pendingTouches.RemoveAll(t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (var i = 0; i < _pendingTouches.Count; i++)
        {
            var t = _pendingTouches[i];
            _pendingTouches[i] = t with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Stationary };
        }
        _pressed.Clear();
        foreach (var k in _pendingKeysDown) _pressed.Add(k);
        _pendingKeysDown.Clear();
        _held.Clear();
        foreach (var k in _pendingKeysHeld) _held.Add(k);

        PadConnected = _pendingPadConnected;
        _padPressed.Clear();
        foreach (var b in _pendingPadDown) _padPressed.Add(b);
        _pendingPadDown.Clear();
        _padHeld.Clear();
        foreach (var b in _pendingPadHeld) _padHeld.Add(b);
        foreach (var (button, key) in PadKeys)
        {
            if (_padPressed.Contains(button)) _pressed.Add(key);
        }
        LeftStick = _pendingStick;
        RightTrigger = _pendingTrigger;
        var triggerDown = RightTrigger >= TriggerPressed;
        RightTriggerDown = triggerDown && !_triggerWasDown;
        _triggerWasDown = triggerDown;
    }
}
