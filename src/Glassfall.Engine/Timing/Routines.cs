using System.Collections;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.Timing;

/// <summary>Something a routine can wait for.</summary>
/// <remarks>An instruction keeps no state of its own (the deadline lives in the routine), so one instance may
/// be cached and yielded by many routines at once.</remarks>
public abstract class YieldInstruction
{
    internal abstract bool KeepWaiting(Clock clock, double deadline);

    /// <summary>Called when a routine yields this; returns the deadline the routine keeps.</summary>
    internal virtual double Begin(Clock clock) => 0;
}

/// <summary>Waits this many seconds of the scaled clock (stands still while paused).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;

    internal override double Begin(Clock clock) => clock.FrameTimeAsDouble + Seconds;

    internal override bool KeepWaiting(Clock clock, double deadline) => clock.FrameTimeAsDouble + Clock.Tolerance < deadline;
}

/// <summary>Waits this many seconds of the unscaled clock (runs while paused).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;

    internal override double Begin(Clock clock) => clock.UnscaledTimeAsDouble + Seconds;

    internal override bool KeepWaiting(Clock clock, double deadline) => clock.UnscaledTimeAsDouble + Clock.Tolerance < deadline;
}

/// <summary>Resumes in the end-of-frame phase of the current frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    internal override bool KeepWaiting(Clock clock, double deadline) => false;
}

public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(Clock clock, double deadline) => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(Clock clock, double deadline) => condition();
}

/// <summary>An operation that finishes later (an HTTP request, a scene load); a routine may wait on it.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}

internal sealed class WaitForOperation(IAsyncOperation op) : YieldInstruction
{
    internal override bool KeepWaiting(Clock clock, double deadline) => !op.IsDone;
}

/// <summary>A running routine: an iterator stepped by the engine with waits between its steps. Another
/// routine may yield it to wait until it has finished.</summary>
public sealed class Routine : IAsyncOperation
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    bool IAsyncOperation.IsDone => !IsRunning;

    internal YieldInstruction? Wait { get; set; }

    internal double Deadline { get; set; }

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
        var go = owner.GameObject;
        // Deactivation stops routines, so one started on an inactive object would never be stopped by it.
        // Objects still waiting for their scene to finish building may start theirs.
        if (!owner.IsAlive || (!go.AwakePending && !go.ActiveInHierarchy))
        {
            owner.Engine.Log.Error($"Routine couldn't be started because the object '{go.Name}' is inactive or destroyed.");
            r.IsRunning = false;
            return r;
        }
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
            if (r.Wait != null && r.Wait.KeepWaiting(_clock, r.Deadline)) continue;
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
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch
            {
                // A routine that threw is over; its callers must not carry on as if it had finished.
                r.IsRunning = false;
                throw;
            }
            if (!moved)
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
                    r.Deadline = wait.Begin(_clock);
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
