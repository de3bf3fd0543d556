using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Input;
using Glassfall.Play;

namespace Glassfall.Hosting;

/// <summary>Feeds an input script into an engine frame by frame, as a player's hand would.</summary>
public sealed class ScriptPlayer
{
    /// <summary>Seconds a scripted pull takes to drag the ball out, and how long it is held before release.</summary>
    public const float PullDragTime = 0.25f;
    public const float PullHoldTime = 0.1f;

    private readonly GameEngine _engine;
    private readonly Queue<ScriptEvent> _events;
    // First in, first out, like the script itself: a long script costs the same for each of its events.
    private readonly Queue<(float Time, Vector3 World, bool Held)> _expanded = new();
    private Vector2 _pointer;
    private bool _held;
    private bool _padConnected;

    public ScriptPlayer(GameEngine engine, IEnumerable<ScriptEvent> events)
    {
        _engine = engine;
        _events = new Queue<ScriptEvent>(events);
    }

    /// <summary>Called with a scripted screenshot's name; the window keeps the picture, the headless runner has none.</summary>
    public Action<string>? Screenshot { get; set; }

    public bool Finished => _events.Count == 0 && _expanded.Count == 0;

    /// <summary>Applies every event due at or before <paramref name="time"/>; call before each frame.</summary>
    public void Apply(float time)
    {
        while (_events.Count > 0 && _events.Peek().Time <= time + 1e-4f)
        {
            Fire(_events.Dequeue(), time);
        }
        // A pull becomes pointer moves spread over the frames after it fired.
        while (_expanded.Count > 0 && _expanded.Peek().Time <= time + 1e-4f)
        {
            var step = _expanded.Dequeue();
            SetPointer(ToScreen(step.World), step.Held);
        }
    }

    private void Fire(ScriptEvent e, float now)
    {
        var input = _engine.Input;
        switch (e.Action)
        {
            case "down":
                SetPointer(Resolve(e), true);
                break;
            case "move":
                SetPointer(Resolve(e), _held);
                break;
            case "up":
                SetPointer(e.Argument == "here" ? _pointer : Resolve(e), false);
                break;
            case "key":
                var (key, shift) = InputScript.KeyOf(e.Argument);
                // Pressed and let go before the frame: the frame sees the press, and Shift with it.
                if (shift) input.PressKey(Key.Shift);
                input.PressKey(key);
                input.ReleaseKey(key);
                if (shift) input.ReleaseKey(Key.Shift);
                break;
            case "click":
                Click(e);
                break;
            case "screenshot":
                Screenshot?.Invoke(e.Argument);
                break;
            case "wheel":
                input.AddWheel(e.Point.X);
                break;
            case "focus":
                _engine.ApplicationPause(e.Argument == "lost");
                break;
            case "pull":
                SchedulePull(e, now);
                break;
            case "pad":
                Pad(e);
                break;
        }
    }

    /// <summary>A pad event. The run starts with no pad; one that is not connected takes no presses (logged and skipped).</summary>
    private void Pad(ScriptEvent e)
    {
        var input = _engine.Input;
        switch (e.Argument)
        {
            case "connect":
            case "disconnect":
                _padConnected = e.Argument == "connect";
                input.SetPadConnected(_padConnected);
                return;
        }
        if (!_padConnected)
        {
            _engine.Log.Warning($"script line {e.Line}: pad {e.Argument}, but no pad is connected ('pad connect' first).");
            return;
        }
        switch (e.Argument)
        {
            case "stick":
                input.SetLeftStick(e.Point);
                break;
            case "trigger":
                input.SetRightTrigger(e.Point.X);
                break;
            default:
                // Pressed and let go before the frame, as a key is.
                var button = InputScript.PadButtonOf(e.Argument);
                input.PressPadButton(button);
                input.ReleasePadButton(button);
                break;
        }
    }

    /// <summary>
    /// Presses a button by its object name, as a pointer pressing the middle of it would: a button that is hidden,
    /// switched off, or covered by a panel over it (a popup's backdrop) is not pressed, and the line is logged.
    /// </summary>
    private void Click(ScriptEvent e)
    {
        var named = _engine.LiveObjects.Where(o => o.Name == e.Argument && o.GetComponent<Engine.UI.Button>() != null).ToList();
        var shown = named.Where(o => o.ActiveInHierarchy).ToList();
        Engine.Scenes.GameObject? covering = null;
        foreach (var go in shown)
        {
            if (_engine.UI.PressPoint(go.GetComponent<Engine.UI.Button>()!, out var onTop) != null && _engine.UI.Click(go)) return;
            covering ??= onTop;
        }
        var why = named.Count == 0 ? "no button of that name in the scene."
            : shown.Count == 0 ? "the button is hidden."
            : covering != null ? $"the button is covered by {SafeText.Quote(covering.Name)}."
            : "the button cannot be pressed now.";
        _engine.Log.Warning($"script line {e.Line}: click {SafeText.Quote(e.Argument)}: {why}");
    }

    private void SchedulePull(ScriptEvent e, float now)
    {
        var sling = _engine.Scenes.FindObjectOfType<SlingShot>();
        if (sling == null)
        {
            _engine.Log.Warning($"script line {e.Line}: pull, but there is no slingshot.");
            return;
        }
        var rest = sling.birdWaitPosition.Position with { Z = 0 };
        SetPointer(ToScreen(rest), true);
        const int steps = 8;
        for (var i = 1; i <= steps; i++)
        {
            var p = rest + new Vector3(e.Point * (i / (float)steps), 0);
            _expanded.Enqueue((now + PullDragTime * i / steps, p, true));
        }
        _expanded.Enqueue((now + PullDragTime + PullHoldTime, rest + new Vector3(e.Point, 0), false));
    }

    private Vector2 Resolve(ScriptEvent e) =>
        e.Units == ScriptUnits.Pixels ? _engine.Screen.ReferenceToScreen(e.Point) : ToScreen(new Vector3(e.Point, 0));

    private Vector2 ToScreen(Vector3 world)
    {
        var cam = _engine.MainCamera;
        if (cam == null) return _pointer;
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private void SetPointer(Vector2 screen, bool held)
    {
        _pointer = screen;
        _held = held;
        _engine.Input.SetPointer(screen, held);
    }
}
