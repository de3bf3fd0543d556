/*
 * Checks how tweens advance, finish and stop. The tests step an engine frame by frame at sixty
 * frames a second, so 30 steps are half a second. Several share MoveMadeInUpdate, which starts a
 * move from inside an object's update. A tween made there does not advance in that same frame,
 * while one made between frames advances with the next step.
 */
using System.Numerics;
using Glassfall.Engine.Tweening;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Engine;

public class TweenTests
{
    private static readonly Vector3 Target = new(6, -3, 0);

    /// <summary>An object at (1, 1) and a one-second move to <see cref="Target"/> made during an update.</summary>
    private static (TestEngine T, Probe Mover, Func<Tween?> Tween, Func<int> Completions) MoveMadeInUpdate(float duration = 1f)
    {
        var t = TestEngine.InScene();
        var mover = t.Create<Probe>("M");
        mover.LogFrames = false;
        mover.Transform.Position = new Vector3(1, 1, 0);
        t.Step(2);
        Tween? tween = null;
        var completions = 0;
        mover.OnUpdate = m =>
        {
            // The handler runs in each frame, so ??= keeps it from starting a second move.
            tween ??= m.Engine.Tweens.Move(m.Transform, Target, duration).OnCompleted(() => completions++);
        };
        t.Step();
        // The tween and the count are returned as functions because they go on changing: a plain
        // int would stay at the value it has now. The caller has to dispose the engine.
        return (t, mover, () => tween, () => completions);
    }

    [Fact]
    public void A_move_reaches_its_target_at_its_duration_and_completes_once()
    {
        var (t, mover, _, completions) = MoveMadeInUpdate();
        // A deconstruction can't be a using declaration, so the engine is handed to one here and
        // disposed when the test ends.
        using var _ = t;

        t.Step(30);
        // From (1, 1) to (6, -3) the middle is (3.5, -1).
        Assert.Equal(new Vector3(3.5f, -1f, 0), mover.Transform.Position, new Vector3Comparer(1e-3f)); // half way

        t.Step(29);
        Assert.NotEqual(Target, mover.Transform.Position);
        Assert.Equal(0, completions());

        t.Step(); // sixty frames after the frame it was made in
        Assert.Equal(Target, mover.Transform.Position);
        Assert.Equal(1, completions());

        t.Step(30);
        Assert.Equal(1, completions());
        Assert.Equal(0, t.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_calls_the_handler_once()
    {
        var (t, mover, tween, completions) = MoveMadeInUpdate();
        using var _ = t;
        t.Step(10);

        tween()!.Complete();
        Assert.Equal(Target, mover.Transform.Position);
        Assert.True(tween()!.IsComplete);
        tween()!.Complete();
        t.Step(90);

        Assert.Equal(1, completions());
    }

    [Fact]
    public void Kill_stops_where_the_tween_is_without_completing()
    {
        var (t, mover, tween, completions) = MoveMadeInUpdate();
        using var _ = t;
        t.Step(20);
        var where = mover.Transform.Position;

        tween()!.Kill();
        // Completing a killed tween must do nothing: it neither jumps to the target nor calls the
        // handler.
        tween()!.Complete();
        t.Step(90);

        Assert.Equal(where, mover.Transform.Position);
        Assert.Equal(0, completions());
        Assert.False(tween()!.IsActive);
        Assert.False(tween()!.IsComplete);
    }

    [Fact]
    public void The_tween_of_a_destroyed_object_stops_silently()
    {
        var (t, mover, tween, completions) = MoveMadeInUpdate();
        using var _ = t;
        t.Step(20);
        var valueTweenOwner = t.Create("Owner");
        var value = 0f;
        var valueDone = false;
        // This tween changes a local variable, so the owner passed first is its sole tie to an
        // object that can be destroyed.
        t.Engine.Tweens.Value(valueTweenOwner, () => value, v => value = v, 10f, 1f).OnCompleted(() => valueDone = true);
        t.Step(5);

        t.Engine.Destroy(mover.GameObject);
        t.Engine.Destroy(valueTweenOwner);
        t.Step(); // still alive until the end of this frame
        // Taken after the frame in which the objects go, since the tween may still move during it.
        var valueWhenDestroyed = value;
        t.Step(90);

        Assert.Equal(0, completions());
        Assert.False(valueDone);
        Assert.Equal(valueWhenDestroyed, value, 4);
        Assert.False(tween()!.IsActive);
        Assert.Equal(0, t.Engine.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Time_scale_zero_pauses_a_tween_unless_it_runs_on_unscaled_time(bool unscaled, bool expectDone)
    {
        using var t = TestEngine.InScene();
        var go = t.Create("G");
        var done = false;
        // Half a second fits well within the one second run below, so only the paused clock can
        // keep the scaled tween from finishing.
        t.Engine.Tweens.Scale(go.Transform, new Vector3(2, 2, 1), 0.5f).SetUpdate(unscaled).OnCompleted(() => done = true);
        t.Engine.Clock.TimeScale = 0;

        t.RunFor(1f);

        Assert.Equal(expectDone, done);
        Assert.Equal(expectDone ? new Vector3(2, 2, 1) : Vector3.One, go.Transform.LocalScale);
        t.Engine.Clock.TimeScale = 1;
        // The tween was paused and not dropped, so it finishes once time runs again.
        t.RunFor(1f);
        Assert.True(done);
    }

    /// <summary>
    /// Halfway through, OutQuad gives 1 - 0.5 * 0.5 = 0.75 and InOutQuad gives 2 * 0.5 * 0.5 = 0.5.
    /// OutBounce gives about 0.766, which is 0.77 at the two decimals compared.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.OutBounce, 0.77f)]
    public void Eases_shape_the_middle_but_all_land_on_the_end(Ease ease, float atHalf)
    {
        using var t = TestEngine.InScene();
        var value = 0f;
        var tween = t.Engine.Tweens.Value(null, () => value, v => value = v, 1f, 1f).SetEase(ease);

        t.Step(30);
        Assert.Equal(atHalf, value, 2);
        t.Step(30);
        Assert.Equal(1f, value);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_delayed_tween_writes_nothing_until_its_delay_is_over_and_ends_a_duration_later()
    {
        using var t = TestEngine.InScene();
        var value = -1f;
        var writes = 0;
        var completions = 0;
        t.Engine.Tweens.Value(null, () => 0f, v =>
        {
            value = v;
            writes++;
        }, 1f, 0.5f).SetDelay(0.25f).OnCompleted(() => completions++);

        // Fourteen frames are about 0.233 s, just short of the delay of 0.25 s.
        t.Step(14);
        Assert.Equal(0, writes);
        t.Step(16); // 0.5 s: half of the tween after its quarter-second wait
        Assert.Equal(0.5f, value, 2);
        t.Step(14);
        Assert.Equal(0, completions);
        // Frame 45, after 14 + 16 + 14 + 1 steps: the delay of 0.25 s plus the duration of 0.5 s.
        t.Step(); // 0.75 s
        Assert.Equal((1f, 1), (value, completions));

        var early = t.Engine.Tweens.Value(null, () => 0f, v => value = v, 2f, 1f).SetDelay(5f);
        // Completing a tween that is still waiting skips the rest of the delay and writes the end
        // value at once.
        early.Complete();
        Assert.Equal(2f, value);
    }

    [Fact]
    public void A_completion_handler_may_start_the_next_tween()
    {
        using var t = TestEngine.InScene();
        var go = t.Create("G");
        var steps = new List<long>();
        t.Engine.Tweens.MoveLocal(go.Transform, new Vector3(1, 0, 0), 0.25f).OnCompleted(() =>
        {
            steps.Add(t.Frame);
            t.Engine.Tweens.MoveLocal(go.Transform, new Vector3(1, 1, 0), 0.25f).OnCompleted(() => steps.Add(t.Frame));
        });

        t.RunFor(1f);

        Assert.Equal(new Vector3(1, 1, 0), go.Transform.LocalPosition);
        Assert.Equal(2, steps.Count);
        // A quarter of a second is 15 frames. The gap shows that the second tween starts from the
        // frame of the handler and neither loses nor gains one.
        Assert.Equal(15, steps[1] - steps[0]);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code, which a hash
        /// of their coordinates could not promise.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
