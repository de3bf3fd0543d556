using System.Collections;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.Timing;

/// <summary>Something a routine can wait for.</summary>
public abstract class YieldInstruction
{
    internal abstract bool KeepWaiting(Clock clock);

    internal virtual void Begin(Clock clock) { }
}

/// <summary>Waits this many seconds of the scaled clock (stands still while paused).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private float _until;

    public float Seconds { get; } = seconds;

    internal override void Begin(Clock clock) => _until = clock.FrameTime + Seconds;

    internal override bool KeepWaiting(Clock clock) => clock.FrameTime < _until;
}

/// <summary>Waits this many seconds of the unscaled clock (runs while paused).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private float _until;

    public float Seconds { get; } = seconds;

    internal override void Begin(Clock clock) => _until = clock.UnscaledTime + Seconds;

    internal override bool KeepWaiting(Clock clock) => clock.UnscaledTime < _until;
}

/// <summary>Resumes in the end-of-frame phase of the current frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    internal override bool KeepWaiting(Clock clock) => false;
}

public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(Clock clock) => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(Clock clock) => condition();
}

/// <summary>An operation that finishes later (an HTTP request, a scene load); a routine may wait on it.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}

internal sealed class WaitForOperation(IAsyncOperation op) : YieldInstruction
{
    internal override bool KeepWaiting(Clock clock) => !op.IsDone;
}

/// <summary>A running routine: an iterator stepped by the engine with waits between its steps.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal YieldInstruction? Wait { get; set; }

    internal long LastAdvancedFrame { get; set; } = -1;

    internal bool WaitsForEndOfFrame => Wait is WaitForEndOfFrame;
}

/// <summary>Steps routines: once when started, then in the routine phase of each frame, or at the end of
/// the frame for those that wait for it.</summary>
public sealed class Routines
{
    private readonly Clock _clock;
    private readonly List<Routine> _running = new();

    internal Routines(Clock clock) => _clock = clock;

    public int RunningCount => _running.Count(r => r.IsRunning);

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        _running.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r) => r.IsRunning = false;

    internal void StopAll(Component owner)
    {
        foreach (var r in _running)
        {
            if (r.Owner == owner) r.IsRunning = false;
        }
    }

    internal void StopAllFor(GameObject go)
    {
        foreach (var r in _running)
        {
            if (r.Owner.GameObject == go) r.IsRunning = false;
        }
    }

    internal void Run(bool endOfFrame)
    {
        if (_running.Count == 0) return;
        foreach (var r in _running.ToArray())
        {
            if (!r.IsRunning) continue;
            if (!r.Owner.IsAlive)
            {
                r.IsRunning = false;
                continue;
            }
            if (endOfFrame != r.WaitsForEndOfFrame) continue;
            // A routine that waits for the next frame never resumes in the frame it yielded in.
            if (!endOfFrame && r.LastAdvancedFrame == _clock.FrameCount) continue;
            if (r.Wait != null && r.Wait.KeepWaiting(_clock)) continue;
            Advance(r);
        }
        _running.RemoveAll(r => !r.IsRunning);
    }

    private void Advance(Routine r)
    {
        r.Wait = null;
        r.LastAdvancedFrame = _clock.FrameCount;
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            if (!top.MoveNext())
            {
                r.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    // Next frame.
                    r.Wait = null;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case YieldInstruction wait:
                    wait.Begin(_clock);
                    r.Wait = wait;
                    return;
                case IAsyncOperation op:
                    r.Wait = new WaitForOperation(op);
                    return;
                default:
                    r.Wait = null;
                    return;
            }
        }
        r.IsRunning = false;
    }
}
