/*
 * Checks calls scheduled by method name on a component: when they run, in what order, and what
 * cancels them. Tests call Invoke on a Bell, advance frames, then read the engine's Journal, where
 * its methods leave their text and frame. The scheduler's PendingCount shows whether finished or
 * dropped calls are really gone. Frames are stepped by hand, so a delay maps to an exact frame.
 */
using Glassfall.Engine.Scenes;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Engine;

public class DelayedCallTests
{
    public class Bell : Component
    {
        /// <summary>
        /// Runs after the journal entry, so a ring is on record even when this cancels, reschedules
        /// or throws.
        /// </summary>
        public Action<Bell>? Then { get; set; }

        public void Ring()
        {
            Journal.Add(Engine, "ring");
            Then?.Invoke(this);
        }

        public void Knock() => Journal.Add(Engine, "knock");

        private void Whisper() => Journal.Add(Engine, "whisper");

        /// <summary>
        /// Its name can be found but it needs an argument, so scheduling it must fail.
        /// </summary>
        public void TakesAnArgument(int n) => Journal.Add(Engine, "arg" + n);
    }

    /// <summary>
    /// Adds nothing itself. Reflection on a derived type does not return private methods of its
    /// base, so finding Whisper from here means searching the base class too.
    /// </summary>
    private sealed class DerivedBell : Bell
    {
    }

    /// <summary>
    /// The last number is the delay in frames: 3 s at 60 fps is 180, and 0.5 s at 144 fps is 72. A
    /// zero delay asked for in Update runs in that same frame.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 3f, 180)]
    [InlineData(1f / 50f, 3f, 150)]
    [InlineData(1f / 30f, 1f, 30)]
    [InlineData(1f / 144f, 0.5f, 72)]
    [InlineData(1f / 60f, 0f, 0)]
    public void A_delayed_call_runs_once_on_the_frame_its_time_comes(float frame, float delay, int frames)
    {
        using var t = TestEngine.InScene();
        var bell = t.Create<Bell>("B");
        for (var i = 0; i < 37; i++) t.Engine.Frame(frame); // start away from zero
        long? askedIn = null;
        var asker = t.Create<Probe>("Asker");
        asker.LogFrames = false;
        // Asks from inside Update, so the delay counts from a running frame, and askedIn keeps
        // later frames from asking again.
        asker.OnUpdate = _ =>
        {
            if (askedIn != null) return;
            askedIn = t.Frame;
            bell.Invoke(nameof(Bell.Ring), delay);
        };

        // The 60 extra frames would show a late call or a second one.
        for (var i = 0; i < frames + 60; i++) t.Engine.Frame(frame);

        Assert.Equal([askedIn!.Value + frames], Journal.FramesOf(t.Engine, "ring"));
    }

    [Fact]
    public void Several_calls_wait_side_by_side_and_run_in_time_order()
    {
        using var t = TestEngine.InScene();
        var bell = t.Create<Bell>("B");
        bell.Invoke(nameof(Bell.Ring), 1f);
        bell.Invoke(nameof(Bell.Knock), 0.5f);
        bell.Invoke(nameof(Bell.Ring), 0.5f);
        Assert.True(bell.IsInvoking(nameof(Bell.Ring)));
        // Two rings are waiting, at 1 s and 0.5 s; the answer is for the nearer one.
        Assert.Equal(0.5f, t.Engine.Scheduler.TimeUntil(bell, nameof(Bell.Ring))!.Value, 4);
        Assert.Equal(3, t.Engine.Scheduler.PendingCount);

        t.RunFor(0.5f);
        // Both were due at 0.5 s, and calls with equal times run in the order they were scheduled.
        Assert.Equal(["knock", "ring"], Journal.Texts(t.Engine));
        Assert.True(bell.IsInvoking(nameof(Bell.Ring)));
        t.RunFor(0.5f);
        Assert.Equal(["knock", "ring", "ring"], Journal.Texts(t.Engine));
        Assert.False(bell.IsInvoking(nameof(Bell.Ring)));
        Assert.Equal(0, t.Engine.Scheduler.PendingCount);
    }

    [Fact]
    public void Cancel_by_name_leaves_the_other_names_and_cancel_all_clears_them()
    {
        using var t = TestEngine.InScene();
        var bell = t.Create<Bell>("B");
        var other = t.Create<Bell>("O");
        bell.Invoke(nameof(Bell.Ring), 0.2f);
        bell.Invoke(nameof(Bell.Ring), 0.4f);
        bell.Invoke(nameof(Bell.Knock), 0.3f);
        other.Invoke(nameof(Bell.Ring), 0.3f);

        // Drops both of this bell's rings. Its knock and the other bell's ring stay, since a
        // cancel matches component and name together.
        bell.CancelInvoke(nameof(Bell.Ring));
        t.RunFor(1f);
        Assert.Equal(["knock", "ring"], Journal.Texts(t.Engine));

        Journal.Clear(t.Engine);
        bell.Invoke(nameof(Bell.Ring), 0.2f);
        bell.Invoke(nameof(Bell.Knock), 0.2f);
        other.Invoke(nameof(Bell.Knock), 0.2f);
        bell.CancelInvoke();
        t.RunFor(1f);
        Assert.Equal(["knock"], Journal.Texts(t.Engine));
    }

    [Fact]
    public void A_call_cancelled_by_an_earlier_call_of_the_same_frame_does_not_run()
    {
        using var t = TestEngine.InScene();
        var bell = t.Create<Bell>("B");
        // Both calls fall due in one frame and the ring goes first, so the knock is cancelled when
        // it is already due but has not run.
        bell.Then = b => b.CancelInvoke(nameof(Bell.Knock));
        bell.Invoke(nameof(Bell.Ring), 0.1f);
        bell.Invoke(nameof(Bell.Knock), 0.1f);

        t.RunFor(1f);

        Assert.Equal(["ring"], Journal.Texts(t.Engine));
    }

    [Fact]
    public void A_call_that_schedules_itself_again_repeats_and_never_loops_inside_a_frame()
    {
        using var t = TestEngine.InScene();
        var bell = t.Create<Bell>("B");
        // A zero delay asked for from within a delayed call waits for the next frame; running it
        // at once would never let the frame end.
        bell.Then = b => b.Invoke(nameof(Bell.Ring), 0f);
        bell.Invoke(nameof(Bell.Ring), 0f);
        var start = t.Frame;

        t.Step(3);

        Assert.Equal([start + 1, start + 2, start + 3], Journal.FramesOf(t.Engine, "ring"));
    }

    /// <summary>
    /// Each entry ends the bell's life another way. The parent case relies on the test having
    /// placed the bell under another object.
    /// </summary>
    public static TheoryData<string, Action<TestEngine, Bell>> Endings => new()
    {
        { "object destroyed", (t, b) => t.Engine.Destroy(b.GameObject) },
        { "component destroyed", (t, b) => t.Engine.Destroy(b) },
        { "parent destroyed", (t, b) => t.Engine.Destroy(b.Transform.Parent!.GameObject) },
        { "scene replaced", (t, _) => t.Start("Test") },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_delayed_call_dies_with_its_component(string how, Action<TestEngine, Bell> end)
    {
        using var t = TestEngine.InScene();
        var parent = t.Create("P");
        var bell = t.Create<Bell>("B", parent.Transform);
        bell.Invoke(nameof(Bell.Ring), 0.5f);
        t.Step();

        end(t, bell);
        t.RunFor(1f);

        Assert.Empty(Journal.Texts(t.Engine));
        // The case's name serves as the failure message, to tell which ending left the call
        // behind.
        Assert.False(bell.IsInvoking(nameof(Bell.Ring)), how);
        Assert.Equal(0, t.Engine.Scheduler.PendingCount);
    }

    [Fact]
    public void Private_methods_and_methods_of_a_base_class_can_be_called_by_name()
    {
        using var t = TestEngine.InScene();
        var bell = t.Create<DerivedBell>("B");
        bell.Invoke("Whisper", 0.1f);
        bell.Invoke(nameof(Bell.Knock), 0.1f);

        t.RunFor(0.5f);

        Assert.Equal(["whisper", "knock"], Journal.Texts(t.Engine));
    }

    /// <summary>
    /// The lower-case name shows that matching is case-sensitive. The failure comes at scheduling
    /// time, not when the call would fall due, and leaves nothing pending.
    /// </summary>
    [Theory]
    [InlineData("Missing")]
    [InlineData("TakesAnArgument")]
    [InlineData("ring")]
    public void A_name_without_a_parameterless_method_throws_when_scheduled(string name)
    {
        using var t = TestEngine.InScene();
        var bell = t.Create<Bell>("B");

        Assert.Throws<MissingMethodException>(() => bell.Invoke(name, 1f));
        Assert.Equal(0, t.Engine.Scheduler.PendingCount);
    }

    [Fact]
    public void An_exception_in_a_delayed_call_surfaces_unwrapped_and_the_other_calls_still_run()
    {
        using var t = TestEngine.InScene();
        var bell = t.Create<Bell>("B");
        bell.Then = _ => throw new InvalidOperationException("cracked");
        bell.Invoke(nameof(Bell.Ring), 0.1f);
        bell.Invoke(nameof(Bell.Knock), 0.1f);

        // The method's own exception type must arrive, not the TargetInvocationException that a
        // plain reflection call would wrap it in.
        var e = Assert.Throws<InvalidOperationException>(() => t.RunFor(0.5f));
        Assert.Equal("cracked", e.Message);
        t.RunFor(0.5f);

        Assert.Equal(["ring", "knock"], Journal.Texts(t.Engine));
    }
}
