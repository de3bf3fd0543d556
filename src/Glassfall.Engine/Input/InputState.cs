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
}

/// <summary>
/// What the player did this frame, as the host (or a script) reported it before the frame ran.
/// Pointer button 0 is the left mouse button, or the first finger on a touch screen.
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
    }
}
