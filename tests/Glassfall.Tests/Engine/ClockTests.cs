/*
 * Checks the engine clock: scaled and unscaled time, the 0.02 s fixed steps and the limits on bad
 * input. Tests put a StepCounter in a scene, advance whole frames, then compare what the component
 * recorded during its updates with what the clock reports afterwards. Fixed steps are paid out of
 * an accumulator that carries its remainder from frame to frame, so expected counts depend on the
 * frames already run.
 */
using Glassfall.Engine;
using Glassfall.Engine.Timing;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Engine;

public class ClockTests
{
    /// <summary>Counts fixed steps and notes the clock as fixed update and update see it.</summary>
    private sealed class StepCounter : Glassfall.Engine.Scenes.Component
    {
        public int FixedSteps { get; private set; }

        /// <summary>
        /// Inside a fixed step the clock's DeltaTime is the step length, not the frame length,
        /// which is why these are kept apart from UpdateDeltas.
        /// </summary>
        public List<float> FixedDeltas { get; } = new();

        public List<float> FixedTimes { get; } = new();

        public List<float> UpdateDeltas { get; } = new();

        /// <summary>
        /// Asked after the step has been recorded, so a step that throws still counts in
        /// FixedSteps.
        /// </summary>
        public Func<bool>? ThrowInFixedUpdate { get; set; }

        protected internal override void FixedUpdate()
        {
            FixedSteps++;
            FixedDeltas.Add(Clock.DeltaTime);
            FixedTimes.Add(Clock.Time);
            if (ThrowInFixedUpdate?.Invoke() == true) throw new InvalidOperationException("boom");
        }

        protected internal override void Update() => UpdateDeltas.Add(Clock.DeltaTime);

        public void Ring() => Journal.Add(Engine, "ring");
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_time_fixed_steps_and_delayed_calls_but_not_unscaled_time()
    {
        using var t = TestEngine.InScene();
        var c = t.Create<StepCounter>("C");
        t.Step();
        c.Invoke(nameof(StepCounter.Ring), 0.5f);
        var clock = t.Engine.Clock;
        // Taken after one ordinary frame, so the comparison starts from a clock that has already
        // moved.
        var (time, steps, unscaled) = (clock.Time, c.FixedSteps, clock.UnscaledTime);

        clock.TimeScale = 0;
        t.RunFor(2f);

        Assert.Equal(time, clock.Time);
        Assert.Equal(steps, c.FixedSteps);
        Assert.Empty(Journal.Texts(t.Engine));
        Assert.Equal(unscaled + 2f, clock.UnscaledTime, 3);
        Assert.Equal(0f, clock.DeltaTime);
        Assert.Equal(1f / 60f, clock.UnscaledDeltaTime, 6);

        clock.TimeScale = 1;
        // The two paused seconds did not count towards the 0.5 s delay, so the call still needs
        // this half second of scaled time.
        t.RunFor(0.5f);
        Assert.Single(Journal.Texts(t.Engine));
    }

    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 30f, 1f)]
    [InlineData(1f / 144f, 1f)]
    [InlineData(0.05f, 1f)]
    [InlineData(1f / 60f, 0.5f)]
    [InlineData(1f / 60f, 2f)]
    public void Fixed_steps_of_0_02_s_follow_the_scaled_clock_through_an_accumulator(float frame, float scale)
    {
        using var t = TestEngine.InScene();
        var c = t.Create<StepCounter>("C");
        t.Engine.Clock.TimeScale = scale;
        var frames = (int)MathF.Round(10f / frame);

        for (var i = 0; i < frames; i++) t.Engine.Frame(frame);

        // Ten seconds of real time hold 500 steps at normal speed, whatever the frame rate.
        var expected = (int)MathF.Round(500 * scale);
        // One step fewer is accepted because float rounding can leave the last step just short of
        // due in the accumulator.
        Assert.InRange(c.FixedSteps, expected - 1, expected);
        Assert.All(c.FixedDeltas, d => Assert.Equal(0.02f, d));
        Assert.All(c.UpdateDeltas, d => Assert.Equal(frame * scale, d, 5));
        Assert.Equal(c.FixedSteps * 0.02f, t.Engine.Clock.FixedTime, 3);
        // The fixed time moves on before FixedUpdate runs, so the first step sees 0.02 and not 0.
        Assert.Equal(0.02f, c.FixedTimes[0], 5);
    }

    [Fact]
    public void Steps_at_60_fps_come_in_the_pattern_of_the_accumulator()
    {
        using var t = TestEngine.InScene();
        var c = t.Create<StepCounter>("C");
        var perFrame = new List<int>();
        // The accumulator holds about 0.0167 after the first frame, too little for a step. Later
        // frames each pay for one step and leave 0.0133, 0.01, 0.0067, 0.0033 and then 0.
        for (var i = 0; i < 6; i++)
        {
            var before = c.FixedSteps;
            t.Step();
            perFrame.Add(c.FixedSteps - before);
        }

        // 1/60 s frames against 0.02 s steps: five steps in six frames, none in the first.
        Assert.Equal([0, 1, 1, 1, 1, 1], perFrame);
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_cap_and_drops_the_rest_of_the_backlog()
    {
        using var t = new TestEngine(maxFixedStepsPerFrame: 4);
        t.AddScene("Test", _ => { });
        t.Start("Test");
        var c = t.Create<StepCounter>("C");

        t.Engine.Frame(0.2f); // ten steps' worth
        Assert.Equal(4, c.FixedSteps);

        // Half a step's worth runs nothing, which shows that the six steps over the cap were not
        // kept. The second half then completes one normal step.
        t.Engine.Frame(0.01f);
        Assert.Equal(4, c.FixedSteps);
        t.Engine.Frame(0.01f);
        Assert.Equal(5, c.FixedSteps);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-1f)]
    [InlineData(5f)]
    public void A_nonsense_frame_length_does_not_poison_the_clock(float delta)
    {
        using var t = TestEngine.InScene();
        t.Create<StepCounter>("C");
        t.Step();

        t.Engine.Frame(delta);
        t.Step();

        var clock = t.Engine.Clock;
        Assert.True(float.IsFinite(clock.Time) && float.IsFinite(clock.UnscaledTime));
        Assert.InRange(clock.UnscaledDeltaTime, 0f, Clock.MaximumDeltaTime);
        // Two ordinary frames of 1/60 s plus one odd frame, which can add no more than the maximum
        // delta; 5 s is cut down to it.
        Assert.InRange(clock.Time, 0f, 2f / 60f + Clock.MaximumDeltaTime + 1e-4f);
    }

    [Fact]
    public void An_exception_in_a_fixed_step_leaves_the_clock_out_of_the_step()
    {
        using var t = TestEngine.InScene();
        var c = t.Create<StepCounter>("C");
        // After two frames the accumulator holds about 0.0133 s, so the next frame is sure to
        // contain a fixed step and reach the throw.
        t.Step(2);
        var throwOnce = true;
        // Throws on the first call only, so the engine can be run on afterwards to see whether it
        // recovered.
        c.ThrowInFixedUpdate = () =>
        {
            var now = throwOnce;
            throwOnce = false;
            return now;
        };

        Assert.Throws<InvalidOperationException>(() => t.Step());
        var clock = t.Engine.Clock;
        Assert.False(clock.InFixedStep);
        Assert.Equal(1f / 60f, clock.DeltaTime, 6);
        // Time must read as frame time again. Left in the step, it would go on reporting fixed
        // time to later updates.
        Assert.Equal(clock.FrameTime, clock.Time);

        var steps = c.FixedSteps;
        t.RunFor(1f);
        // One second holds 50 steps; the accumulator's remainder can shift that by one either way.
        Assert.InRange(c.FixedSteps - steps, 49, 51);
        Assert.All(c.UpdateDeltas, d => Assert.Equal(1f / 60f, d, 6));
    }

    /// <summary>
    /// NaN becomes 0 like a negative scale, since a NaN scale would turn the scaled time into NaN
    /// for good.
    /// </summary>
    [Theory]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Time_scale_is_never_negative(float set, float expected)
    {
        var clock = new GameEngine().Clock;
        clock.TimeScale = set;
        Assert.Equal(expected, clock.TimeScale);
    }

    [Fact]
    public void Scaled_time_stays_exact_enough_for_whole_seconds_after_an_hour()
    {
        using var t = TestEngine.InScene();
        t.RunFor(3600f);
        // Floats near 3600 lie about 0.00024 apart, so a float sum of 216000 frames would round at
        // every addition; the double total still matches to three decimals.
        Assert.Equal(3600.0, t.Engine.Clock.TimeAsDouble, 3);
        Assert.Equal(216000, t.Engine.Clock.FrameCount);
    }
}
