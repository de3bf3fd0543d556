using System.Numerics;
using Glassfall.Engine.Input;

namespace Glassfall.Desktop.Input;

/// <summary>What the touch panel says about one finger this frame.</summary>
public enum RawTouchState
{
    Pressed,
    Moved,
    Released,
    Invalid,
}

public readonly record struct RawTouch(int Id, Vector2 Position, RawTouchState State);

/// <summary>
/// Turns the touch panel's per-frame finger list into the engine's touches: phases, movement since the
/// previous frame and the frame's length. Finger ids are renumbered from 0 in the order
/// fingers went down, as phone games expect, and reused once a finger lifts.
/// </summary>
public sealed class TouchTracker
{
    private readonly Dictionary<int, (int Finger, Vector2 Position)> _live = new();
    private readonly List<Touch> _touches = new();

    public Touch[] Update(IEnumerable<RawTouch> raw, float deltaTime)
    {
        _touches.Clear();
        var seen = new HashSet<int>();
        foreach (var t in raw)
        {
            if (!seen.Add(t.Id)) continue;
            var known = _live.TryGetValue(t.Id, out var previous);
            if (!known && t.State is RawTouchState.Released or RawTouchState.Invalid) continue;
            var finger = known ? previous.Finger : FreeFinger();
            var delta = known ? t.Position - previous.Position : Vector2.Zero;
            TouchPhase phase;
            if (t.State == RawTouchState.Invalid) phase = TouchPhase.Canceled;
            else if (t.State == RawTouchState.Released) phase = TouchPhase.Ended;
            else if (!known) phase = TouchPhase.Began;
            else phase = delta.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch(finger, t.Position, delta, known ? deltaTime : 0f, phase));
            if (phase is TouchPhase.Ended or TouchPhase.Canceled) _live.Remove(t.Id);
            else _live[t.Id] = (finger, t.Position);
        }
        // A finger the panel stopped reporting without a release was lost (window focus, device reset).
        foreach (var id in _live.Keys.Where(id => !seen.Contains(id)).ToList())
        {
            var lost = _live[id];
            _touches.Add(new Touch(lost.Finger, lost.Position, Vector2.Zero, deltaTime, TouchPhase.Canceled));
            _live.Remove(id);
        }
        return _touches.ToArray();
    }

    private int FreeFinger()
    {
        var used = _live.Values.Select(v => v.Finger).ToHashSet();
        foreach (var t in _touches) used.Add(t.FingerId);
        var n = 0;
        while (used.Contains(n)) n++;
        return n;
    }
}
