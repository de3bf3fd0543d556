/*
 * Holds delayed calls in one list, with the target method looked up by reflection at scheduling
 * time. Cancelling only marks entries. Run, driven by the clock's frame time, invokes the due ones
 * in order and then sweeps out what is marked.
 */
using System.Reflection;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.Timing;

/// <summary>
/// Delayed calls by method name on the scaled clock, tied to the life of their component. Several calls
/// to the same method may be pending; each runs once when its time comes.
/// </summary>
public sealed class Scheduler
{
    private readonly Clock _clock;
    private readonly List<Entry> _entries = new();
    private long _sequence;

    internal Scheduler(Clock clock) => _clock = clock;

    private sealed class Entry
    {
        public required Component Target;
        public required string Method;
        public required MethodInfo Info;
        public double Due;
        public long Sequence;
        /// <summary>
        /// Also set just before the call is made, so it means "no longer pending", whatever the
        /// reason.
        /// </summary>
        public bool Cancelled;
    }

    public int PendingCount => _entries.Count(e => !e.Cancelled);

    public void Schedule(Component target, string methodName, float delay)
    {
        var info = FindMethod(target.GetType(), methodName)
            ?? throw new MissingMethodException(target.GetType().Name, methodName);
        // A negative delay counts as zero; a NaN or infinite one becomes float.MaxValue, too far
        // off to come due in practice.
        _entries.Add(new Entry
        {
            Target = target,
            Method = methodName,
            Info = info,
            Due = _clock.FrameTimeAsDouble + (float.IsFinite(delay) ? Math.Max(0f, delay) : float.MaxValue),
            Sequence = _sequence++,
        });
    }

    /// <summary>
    /// Climbs the base types one by one because reflection on a derived type leaves out private
    /// methods of its bases. The most derived parameterless match wins.
    /// </summary>
    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }

    public bool IsScheduled(Component target, string methodName) =>
        _entries.Any(e => !e.Cancelled && e.Target == target && e.Method == methodName);

    /// <summary>Seconds until the earliest pending call of the method, or null.</summary>
    public float? TimeUntil(Component target, string methodName)
    {
        float? best = null;
        foreach (var e in _entries)
        {
            if (e.Cancelled || e.Target != target || e.Method != methodName) continue;
            var left = (float)Math.Max(0, e.Due - _clock.FrameTimeAsDouble);
            if (best == null || left < best) best = left;
        }
        return best;
    }

    public void Cancel(Component target, string methodName)
    {
        // Run may already hold the entry in its due list; the mark makes it skip the call there,
        // which removal from _entries would not.
        foreach (var e in _entries)
        {
            if (e.Target == target && e.Method == methodName) e.Cancelled = true;
        }
    }

    public void CancelAll(Component target)
    {
        foreach (var e in _entries)
        {
            if (e.Target == target) e.Cancelled = true;
        }
    }

    internal void CancelAllFor(GameObject go)
    {
        foreach (var e in _entries)
        {
            if (e.Target.GameObject == go) e.Cancelled = true;
        }
    }

    internal void Run()
    {
        if (_entries.Count == 0) return;
        var now = _clock.FrameTimeAsDouble + Clock.Tolerance;
        // The copy lets invoked methods schedule more calls while the loop runs; those wait for
        // the next Run, even with zero delay.
        var due = _entries.Where(e => !e.Cancelled && e.Due <= now).OrderBy(e => e.Due).ThenBy(e => e.Sequence).ToList();
        foreach (var e in due)
        {
            if (e.Cancelled) continue;
            // Marked before invoking, so a method that throws isn't called again and one that
            // reschedules itself adds a fresh entry.
            e.Cancelled = true;
            if (!e.Target.IsAlive) continue;
            try
            {
                e.Info.Invoke(e.Target, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                // Rethrows the method's own exception with its stack trace. This leaves the loop,
                // so the remaining due calls stay pending until the next Run.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            }
        }
        _entries.RemoveAll(e => e.Cancelled);
    }
}
