using System.Diagnostics;
using System.Globalization;

namespace Glassfall.Desktop.Rendering;

/// <summary>
/// What each window frame cost, for <c>--frame-log</c>: the update, the drawing of the picture, the time in
/// Present (where a software GL does most of its work), the wall time since the frame before, and whether the
/// frame was drawn at all (an unchanged picture is not). Written as tab-separated text when the window closes.
/// </summary>
public sealed class FrameLog
{
    /// <summary>The columns, in order; <c>wall_ms</c> is Unix time in milliseconds, so a measuring script can match
    /// frames to its own clock, <c>since_start_ms</c> the time since the process started, and <c>why</c> what made a
    /// drawn frame drawn: its picture changed, art still being painted, the window (new, resized), an expose, a
    /// screenshot, or the periodic redraw.</summary>
    public const string Header = "frame\tscene\tupdate_ms\tdraw_ms\tpresent_ms\tinterval_ms\twall_ms\tdrawn\tsince_start_ms\twhy";

    private readonly record struct Row(long Frame, string Scene, double UpdateMs, double IntervalMs, double WallMs)
    {
        public double DrawMs { get; init; }
        public double PresentMs { get; init; }
        public bool Drawn { get; init; }
        public string Why { get; init; } = "";
    }

    private readonly List<Row> _rows = new();
    private long _lastStart;

    public int Count => _rows.Count;

    /// <summary>A frame's update took <paramref name="updateMs"/>, begun at the timestamp <paramref name="started"/>.</summary>
    public void Updated(long frame, string scene, long started, double updateMs)
    {
        var interval = _lastStart == 0 ? 0 : Stopwatch.GetElapsedTime(_lastStart, started).TotalMilliseconds;
        _lastStart = started;
        var wall = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds - Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        _rows.Add(new Row(frame, scene, updateMs, interval, wall));
    }

    /// <summary>The last frame's picture was drawn in <paramref name="drawMs"/>.</summary>
    public void Drew(double drawMs, string why)
    {
        if (_rows.Count == 0) return;
        _rows[^1] = _rows[^1] with { DrawMs = drawMs, Drawn = true, Why = why };
    }

    /// <summary>The last frame's picture was handed to the screen in <paramref name="presentMs"/>.</summary>
    public void Presented(double presentMs)
    {
        if (_rows.Count == 0) return;
        _rows[^1] = _rows[^1] with { PresentMs = presentMs };
    }

    public void Write(TextWriter w)
    {
        double processStart;
        using (var process = Process.GetCurrentProcess()) processStart = (process.StartTime.ToUniversalTime() - DateTime.UnixEpoch).TotalMilliseconds;
        w.WriteLine(Header);
        foreach (var r in _rows)
        {
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Frame}\t{r.Scene}\t{r.UpdateMs:F3}\t{r.DrawMs:F3}\t{r.PresentMs:F3}\t{r.IntervalMs:F3}\t{r.WallMs:F1}\t{(r.Drawn ? 1 : 0)}\t{r.WallMs - processStart:F1}\t{r.Why}"));
        }
    }
}
