namespace Glassfall.Engine.Timing;

/// <summary>
/// The game clock. <see cref="Time"/> and <see cref="DeltaTime"/> are scaled by <see cref="TimeScale"/>
/// (0 stands the game still); the unscaled values always run. Inside a fixed step the scaled values are
/// those of the step. Nothing here reads the wall clock: hosts advance it.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>A long frame (a window drag, a breakpoint) counts as at most this much time.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>How close a deadline counts as reached: frame lengths are floats (1/60 s is not exact), and
    /// a call due in three seconds must run on the 180th frame, not the 181st.</summary>
    internal const double Tolerance = 1e-4;

    private float _timeScale = 1f;

    // Times add up in double: float sums of 1/60 s fall behind whole seconds within the first second.
    private double _frameTime;
    private double _unscaledTime;
    private long _fixedSteps;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled seconds since start; during a fixed step, the time of that step.</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary><see cref="Time"/> without the rounding of a float, for long sessions and exact comparisons.</summary>
    public double TimeAsDouble => InFixedStep ? FixedTimeAsDouble : _frameTime;

    /// <summary>Scaled seconds of this frame; during a fixed step, the step length.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : FrameDeltaTime;

    public float FixedDeltaTime => FixedStep;

    public float FrameTime => (float)_frameTime;

    internal double FrameTimeAsDouble => _frameTime;

    public float FrameDeltaTime { get; private set; }

    public float FixedTime => (float)FixedTimeAsDouble;

    private double FixedTimeAsDouble => _fixedSteps * 0.02;

    public float UnscaledTime => (float)_unscaledTime;

    public double UnscaledTimeAsDouble => _unscaledTime;

    public float UnscaledDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal double Accumulator { get; set; }

    internal void BeginFrame(float realDelta)
    {
        // A host that hands over nonsense (NaN, infinite, negative) gets a still frame rather than a dead clock.
        var dt = float.IsFinite(realDelta) ? Math.Clamp(realDelta, 0f, MaximumDeltaTime) : 0f;
        UnscaledDeltaTime = dt;
        _unscaledTime += dt;
        FrameDeltaTime = dt * _timeScale;
        _frameTime += FrameDeltaTime;
        FrameCount++;
    }

    internal void AdvanceFixed() => _fixedSteps++;
}
