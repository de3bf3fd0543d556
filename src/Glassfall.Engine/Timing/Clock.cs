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

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled seconds since start; during a fixed step, the time of that step.</summary>
    public float Time => InFixedStep ? FixedTime : FrameTime;

    /// <summary>Scaled seconds of this frame; during a fixed step, the step length.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : FrameDeltaTime;

    public float FixedDeltaTime => FixedStep;

    public float FrameTime { get; private set; }

    public float FrameDeltaTime { get; private set; }

    public float FixedTime { get; private set; }

    public float UnscaledTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal float Accumulator { get; set; }

    internal void BeginFrame(float realDelta)
    {
        var dt = Math.Clamp(realDelta, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = dt;
        UnscaledTime += dt;
        FrameDeltaTime = dt * _timeScale;
        FrameTime += FrameDeltaTime;
        FrameCount++;
    }

    internal void AdvanceFixed() => FixedTime += FixedStep;
}
