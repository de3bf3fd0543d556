/*
 * Pins down the frame, and the point within it, at which a coroutine resumes after each kind of
 * yield, and what stopping, faults and inactive objects do to it. Most tests take a warmed-up
 * engine and a Runner from Setup, start a routine, step the engine and compare journal frames with
 * the frame they started from. Steps is the shared routine: it notes "begin", then "after0",
 * "after1" and so on as it gets past each yield. The engine steps at 60 frames a second, so
 * expected frames are seconds times 60.
 */
using System.Collections;
using Glassfall.Engine.Platform;
using Glassfall.Engine.Timing;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Engine;

public class RoutineTests
{
    /// <summary>Runs whatever routine a test hands it and notes each step with its frame.</summary>
    private sealed class Runner : Glassfall.Engine.Scenes.Component
    {
        public void Note(string text) => Journal.Add(Engine, text);

        public Action? Later { get; set; }

        /// <summary>
        /// Invoke takes a method name, so this method leads from that name to whatever delegate
        /// Later holds.
        /// </summary>
        public void CallLater() => Later?.Invoke();

        protected internal override void Update() => Journal.Add(Engine, "update");

        protected internal override void LateUpdate() => Journal.Add(Engine, "late");
    }

    private sealed class Operation : IAsyncOperation
    {
        /// <summary>
        /// Set by hand, so the test picks the frame in which the wait may end.
        /// </summary>
        public bool IsDone { get; set; }
    }

    private static (TestEngine T, Runner R) Setup()
    {
        var t = TestEngine.InScene();
        var r = t.Create<Runner>("R");
        // Three frames run before the journal is cleared, so nothing from the Runner's creation or
        // first updates gets into the lists that tests compare.
        t.Step(3);
        Journal.Clear(t.Engine);
        return (t, r);
    }

    /// <summary>
    /// The line "after" + i means that the wait yields[i] is over. A single null has to be passed
    /// as (object?)null, because a bare null would become the array itself and yields.Length would
    /// throw.
    /// </summary>
    private static IEnumerator Steps(Runner r, params object?[] yields)
    {
        r.Note("begin");
        for (var i = 0; i < yields.Length; i++)
        {
            yield return yields[i];
            r.Note("after" + i);
        }
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_when_started_and_null_resumes_it_next_frame()
    {
        var (t, r) = Setup();
        using var _ = t;
        var start = t.Frame;

        // "begin" is there before any step, so the first part of a routine runs inside
        // StartCoroutine. Each null then costs one frame, and the third step shows that the
        // finished routine is no longer counted.
        r.StartCoroutine(Steps(r, null, null));
        Assert.Equal(["begin"], Journal.Texts(t.Engine));

        t.Step(3);
        Assert.Equal([start + 1], Journal.FramesOf(t.Engine, "after0"));
        Assert.Equal([start + 2], Journal.FramesOf(t.Engine, "after1"));
        Assert.Equal(0, t.Engine.Routines.RunningCount);
    }

    /// <summary>
    /// Each name needs its own case in the switch of the test below; without one nothing would
    /// start and Single would find no "begin".
    /// </summary>
    public static TheoryData<string> Phases => new() { "update", "late", "routine", "delayed call", "end of frame" };

    [Theory]
    [MemberData(nameof(Phases))]
    public void Yielding_null_never_resumes_in_the_frame_it_yielded_in(string phase)
    {
        var (t, r) = Setup();
        using var _ = t;
        var probe = t.Create<Probe>("P");
        probe.LogFrames = false;
        var started = false;
        void Begin()
        {
            // The update and late hooks fire each frame, so without this guard "begin" would be
            // logged again and Single would throw.
            if (started) return;
            started = true;
            r.StartCoroutine(Steps(r, null, null));
        }
        switch (phase)
        {
            case "update":
                probe.OnUpdate = _ => Begin();
                break;
            case "late":
                probe.OnLateUpdate = _ => Begin();
                break;
            case "routine":
                // Wrap yields once first, so Begin is called while the engine resumes a routine
                // and not from inside this StartCoroutine call.
                r.StartCoroutine(Wrap(Begin));
                break;
            case "delayed call":
                r.Later = Begin;
                // A tenth of a second is about six frames, which leaves room in the ten steps for
                // both resumes.
                r.Invoke(nameof(Runner.CallLater), 0.1f);
                break;
            case "end of frame":
                r.StartCoroutine(EndOfFrameThen(Begin));
                break;
        }
        t.Step(10);
        var begin = Journal.FramesOf(t.Engine, "begin").Single();
        Assert.Equal([begin + 1], Journal.FramesOf(t.Engine, "after0"));
        Assert.Equal([begin + 2], Journal.FramesOf(t.Engine, "after1"));

        static IEnumerator Wrap(Action a)
        {
            yield return null;
            a();
        }

        static IEnumerator EndOfFrameThen(Action a)
        {
            yield return new WaitForEndOfFrame();
            a();
        }
    }

    [Theory]
    [InlineData(false, 1f, 60)]
    [InlineData(false, 3f, 180)]
    [InlineData(true, 1f, 60)]
    [InlineData(true, 0.5f, 30)]
    public void Waits_for_seconds_resume_on_the_frame_the_time_is_up(bool realtime, float seconds, int frames)
    {
        var (t, r) = Setup();
        using var _ = t;
        var start = t.Frame;
        r.StartCoroutine(Steps(r, realtime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds)));

        // The 30 spare frames make a late resume show up as a wrong frame number instead of an
        // empty list.
        t.Step(frames + 30);

        Assert.Equal([start + frames], Journal.FramesOf(t.Engine, "after0"));
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_and_realtime_waits_do_not()
    {
        var (t, r) = Setup();
        using var _ = t;
        r.StartCoroutine(Scaled());
        r.StartCoroutine(Real());
        // Both routines are already waiting when time stops, so this covers waits in progress as
        // well as the choice of clock.
        t.Engine.Clock.TimeScale = 0;

        t.RunFor(2f);
        Assert.Equal(["real"], Journal.Texts(t.Engine).Where(x => x is "real" or "scaled"));

        t.Engine.Clock.TimeScale = 1;
        t.RunFor(1f);
        Assert.Contains("scaled", Journal.Texts(t.Engine));

        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(0.5f);
            r.Note("scaled");
        }

        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            r.Note("real");
        }
    }

    [Fact]
    public void One_cached_wait_serves_several_routines_each_on_its_own_time()
    {
        var (t, r) = Setup();
        using var _ = t;
        // Both routines yield this same object, so it must not hold the progress of either wait.
        // The second starts 30 frames later and is due at 30 + 60 = 90.
        var wait = new WaitForSeconds(1f);
        var start = t.Frame;
        r.StartCoroutine(Named("first"));
        t.Step(30);
        r.StartCoroutine(Named("second"));

        t.Step(120);

        Assert.Equal([start + 60], Journal.FramesOf(t.Engine, "first"));
        Assert.Equal([start + 90], Journal.FramesOf(t.Engine, "second"));

        IEnumerator Named(string name)
        {
            yield return wait;
            r.Note(name);
        }
    }

    [Fact]
    public void Wait_for_end_of_frame_resumes_after_late_update_of_the_same_frame()
    {
        var (t, r) = Setup();
        using var _ = t;
        var probe = t.Create<Probe>("P");
        probe.LogFrames = false;
        var once = false;
        // Starting from Update leaves the late update of the same frame still to come, which is
        // what the wait has to outlast.
        probe.OnUpdate = _ =>
        {
            if (once) return;
            once = true;
            r.StartCoroutine(Steps(r, new WaitForEndOfFrame(), new WaitForEndOfFrame()));
        };

        t.Step(2);

        var frame1 = Journal.For(t.Engine).Where(e => e.Frame == t.Frame - 1).Select(e => e.Text).ToList();
        // P.Start also falls in this frame and is left out, as its place is not under test. The
        // second wait is yielded at the end of this frame and must hold until the end of the next
        // one.
        Assert.Equal(["update", "begin", "late", "after0"], frame1.Where(x => x != "P.Start"));
        var frame2 = Journal.For(t.Engine).Where(e => e.Frame == t.Frame).Select(e => e.Text).ToList();
        Assert.Equal(["update", "late", "after1"], frame2);
    }

    [Fact]
    public void Wait_until_resumes_in_the_frame_its_condition_turns_true()
    {
        var (t, r) = Setup();
        using var _ = t;
        var open = false;
        r.StartCoroutine(Steps(r, new WaitUntil(() => open), new WaitWhile(() => open)));
        t.Step(10);
        Assert.Empty(Journal.FramesOf(t.Engine, "after0"));

        // With t.Frame at 13, open is true in frames 15, 16 and 17 and false again from 18, so
        // WaitUntil ends in 15 and WaitWhile in 18.
        var opens = t.Frame + 2;
        var closes = t.Frame + 5;
        var probe = t.Create<Probe>("P");
        probe.LogFrames = false;
        probe.OnUpdate = _ => open = t.Frame >= opens && t.Frame < closes;
        t.Step(10);

        // The condition is looked at after update, so the frame that opens it also resumes the routine.
        Assert.Equal([opens], Journal.FramesOf(t.Engine, "after0"));
        Assert.Equal([closes], Journal.FramesOf(t.Engine, "after1"));
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_its_caller_goes_on()
    {
        var (t, r) = Setup();
        using var _ = t;
        var start = t.Frame;
        r.StartCoroutine(Outer());

        t.Step(60);

        // Only the lines of these routines contain a space, so the filter drops the Runner's
        // "update" and "late".
        Assert.Equal(["outer begin", "inner begin", "inner end", "nested end", "child end", "outer end"],
            Journal.Texts(t.Engine).Where(x => x.Contains(' ')));
        var innerEnd = Journal.FramesOf(t.Engine, "inner end").Single();
        Assert.Equal(start + 30, innerEnd);
        // The caller goes on in the frame the inner routine ends, so Child starts at start + 30
        // and its 20 nulls take it to start + 50.
        Assert.Equal(start + 30 + 20, Journal.FramesOf(t.Engine, "child end").Single());
        // Only a lower bound: the test leaves open whether the caller resumes in the frame its
        // child ends or later.
        Assert.True(Journal.FramesOf(t.Engine, "outer end").Single() >= start + 50);

        IEnumerator Outer()
        {
            r.Note("outer begin");
            // Two ways to nest are covered: yielding a bare enumerator here, and yielding the
            // handle of a routine started separately below.
            yield return Inner();
            r.Note("nested end");
            yield return r.StartCoroutine(Child());
            r.Note("outer end");
        }

        IEnumerator Inner()
        {
            r.Note("inner begin");
            yield return new WaitForSeconds(0.5f);
            r.Note("inner end");
        }

        IEnumerator Child()
        {
            for (var i = 0; i < 20; i++) yield return null;
            r.Note("child end");
        }
    }

    [Fact]
    public void A_routine_waits_for_an_async_operation()
    {
        var (t, r) = Setup();
        using var _ = t;
        var op = new Operation();
        r.StartCoroutine(Steps(r, op));
        t.Step(5);
        Assert.Empty(Journal.FramesOf(t.Engine, "after0"));

        op.IsDone = true;
        // One step is enough, so the flag is looked at each frame and the routine resumes in the
        // first frame that finds it set.
        t.Step();
        Assert.Equal([t.Frame], Journal.FramesOf(t.Engine, "after0"));
    }

    [Fact]
    public void Stopped_routines_do_not_resume()
    {
        var (t, r) = Setup();
        using var _ = t;
        var one = r.StartCoroutine(Steps(r, null, null));
        r.StartCoroutine(Steps(r, new WaitForSeconds(0.1f)));
        r.StopCoroutine(one);
        Assert.False(one.IsRunning);
        t.Step();
        // Only one frame has passed of the 0.1 second wait, so the second routine is still waiting
        // when it is stopped. The full second run afterwards would have been long enough for it to
        // resume.
        r.StopAllCoroutines();

        t.RunFor(1f);

        Assert.Equal(["begin", "begin"], Journal.Texts(t.Engine).Where(x => x.StartsWith("begin") || x.StartsWith("after")));
        Assert.Equal(0, t.Engine.Routines.RunningCount);
    }

    [Fact]
    public void A_routine_that_throws_is_over_and_its_caller_does_not_go_on()
    {
        var (t, r) = Setup();
        using var _ = t;
        var outer = r.StartCoroutine(Outer());

        // The exception comes out of Step to the caller. Faulty yields once before it throws, so
        // the fault happens during a frame and not inside StartCoroutine.
        Assert.Throws<InvalidOperationException>(() => t.Step());
        // Stepping on shows that the engine survives the fault and that the outer routine is not
        // picked up again later.
        t.Step(5);

        Assert.False(outer.IsRunning);
        Assert.Empty(Journal.FramesOf(t.Engine, "after the fault"));

        IEnumerator Outer()
        {
            yield return Faulty();
            r.Note("after the fault");
        }

        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("cracked");
        }
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_logs_an_error_and_runs_nothing()
    {
        var (t, r) = Setup();
        using var _ = t;
        r.GameObject.SetActive(false);

        var routine = r.StartCoroutine(Steps(r, (object?)null));
        t.Step(3);

        Assert.False(routine.IsRunning);
        // Not even "begin" is logged, so the body is never entered, although StartCoroutine still
        // returns a handle that can be asked whether it runs.
        Assert.Empty(Journal.Texts(t.Engine));
        Assert.Contains(t.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("inactive"));
    }

    [Fact]
    public void A_builder_may_start_a_routine_on_an_object_of_the_scene_it_builds()
    {
        using var t = new TestEngine();
        t.AddScene("Test", e =>
        {
            var r = e.CreateObject("R").AddComponent<Runner>();
            // This runs inside t.Start, while the scene is still being built; the routine must
            // stay registered until frames begin.
            r.StartCoroutine(Steps(r, (object?)null));
        });
        t.Start("Test");
        t.Step(2);

        Assert.Single(Journal.FramesOf(t.Engine, "after0"));
    }
}
