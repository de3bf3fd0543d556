/*
 * Checks when the row's four bottles set off towards a shared target and how they end up there.
 * Row builds the scene, and FirstMoves then steps the engine and notes when each bottle first
 * changes place. Times are measured from row.time, which the component takes from the clock in its
 * first frame, so the tests run one frame before they measure. The remaining tests cover destroyed
 * bottles, arrival, a paused clock and a clock that has already run for long.
 */
using System.Numerics;
using Glassfall.Engine.Scenes;
using Glassfall.Scenery;

namespace Glassfall.Tests.Scenery;

public class MoveToRightTests
{
    // Frames of an eighth of a second keep the clock exact, so "later than the delay" can be tested to the frame.
    private const float Step = 0.125f;

    /// <summary>
    /// Bottles start at x -2, 1.5 apart in height, and the target is some 42 units to the right. At
    /// the default speed none arrives within the 26 seconds watched, so a bottle at rest is one
    /// that has not set off.
    /// </summary>
    private static (SceneryRig Rig, moveToRight Row, Transform[] Bottles) Row(float speed = 0.5f)
    {
        var rig = new SceneryRig();
        var row = rig.Add<moveToRight>();
        var bottles = Enumerable.Range(0, 4).Select(i => rig.Place("Bottle" + (i + 1), -2f, i * 1.5f)).ToArray();
        row.bottle1 = bottles[0].GameObject;
        row.bottle2 = bottles[1].GameObject;
        row.bottle3 = bottles[2].GameObject;
        row.bottle4 = bottles[3].GameObject;
        row.targetPosObj = rig.Place("Target", 40f, 1f).GameObject;
        row.speed = speed;
        return (rig, row, bottles);
    }

    /// <summary>Game seconds after the scene start of the first frame in which each bottle moved (NaN: never).</summary>
    private static float[] FirstMoves(SceneryRig rig, moveToRight row, Transform[] bottles, float until)
    {
        // NaN marks a bottle not yet seen moving, and the check on it below keeps later moves from
        // overwriting the first time.
        var first = Enumerable.Repeat(float.NaN, bottles.Length).ToArray();
        var last = bottles.Select(b => b.LocalPosition).ToArray();
        // Needs row.time already set by a first frame. The bound is tested before each frame, so
        // the last frame run is the one that reaches or passes it.
        while (rig.Engine.Clock.Time - row.time < until)
        {
            rig.Frames(1, Step);
            for (var i = 0; i < bottles.Length; i++)
            {
                if (float.IsNaN(first[i]) && bottles[i].LocalPosition != last[i]) first[i] = rig.Engine.Clock.Time - row.time;
                last[i] = bottles[i].LocalPosition;
            }
        }
        return first;
    }

    [Fact]
    public void Bottles_set_off_in_the_first_frame_after_2_10_18_and_24_seconds()
    {
        var (rig, row, bottles) = Row();
        rig.Frames(1, Step);
        Assert.Equal(Step, row.time);
        var first = FirstMoves(rig, row, bottles, 26f);
        // Exact equality holds because these times are all multiples of an eighth. The frame at
        // exactly 2 s must not move the bottle; the one at 2.125 s must.
        Assert.Equal(new[] { 2f + Step, 10f + Step, 18f + Step, 24f + Step }, first);
    }

    [Fact]
    public void At_9_9_seconds_only_the_first_bottle_moves_and_after_24_all_four_do()
    {
        var (rig, row, bottles) = Row();
        rig.Frames(1, 0.1f);
        // Stop one frame short, so that the frame watched below is the one at 9.9 s.
        while (rig.Engine.Clock.Time - row.time < 9.75f) rig.Frames(1, 0.1f);
        var before = bottles.Select(b => b.LocalPosition).ToArray();
        rig.Frames(1, 0.1f);
        Assert.Equal(9.9f, rig.Engine.Clock.Time - row.time, 3);
        Assert.Equal(new[] { true, false, false, false }, bottles.Select((b, i) => b.LocalPosition != before[i]));

        while (rig.Engine.Clock.Time - row.time < 23.95f) rig.Frames(1, 0.1f);
        // The loop stops at about 24.0 s, its bound lying midway between two frames so that
        // rounding cannot shift it. The next frame, at 24.1 s, is past the last delay.
        before = bottles.Select(b => b.LocalPosition).ToArray();
        rig.Frames(1, 0.1f);
        Assert.Equal(24.1f, rig.Engine.Clock.Time - row.time, 3);
        Assert.All(bottles.Select((b, i) => b.LocalPosition != before[i]), Assert.True);
    }

    [Fact]
    public void A_removed_bottle_is_skipped_and_the_others_keep_their_times()
    {
        var (rig, row, bottles) = Row();
        rig.Frames(1, Step);
        rig.Engine.Destroy(bottles[1].GameObject);
        var first = FirstMoves(rig, row, bottles, 5f);
        // Break the first one on its way as well.
        rig.Engine.Destroy(bottles[0].GameObject);
        rig.Frames(1, Step);
        var stopped = bottles[0].LocalPosition;
        // The second call starts afresh with NaN, so the first bottle's time is kept from the
        // earlier call and the rest come from this one.
        first = first.Take(1).Concat(FirstMoves(rig, row, bottles, 26f).Skip(1)).ToArray();

        Assert.False(bottles[1].GameObject.IsAlive);
        Assert.Equal(2f + Step, first[0]);
        Assert.True(float.IsNaN(first[1]), "a removed bottle moved");
        Assert.Equal(18f + Step, first[2]);
        Assert.Equal(24f + Step, first[3]);
        Assert.Equal(stopped, bottles[0].LocalPosition);
    }

    [Fact]
    public void A_bottle_that_reaches_the_target_stays_exactly_on_it()
    {
        // The last bottle sets off just after 24 s, so it has under six seconds to cover its 42
        // units.
        var (rig, row, bottles) = Row(speed: 20f);
        while (rig.Engine.Clock.Time - row.time < 30f) rig.Frames(1, Step);
        Assert.All(bottles, b => Assert.Equal(new Vector3(40f, 1f, 0f), b.LocalPosition));
        rig.Frames(40, Step);
        Assert.All(bottles, b => Assert.Equal(new Vector3(40f, 1f, 0f), b.LocalPosition));
    }

    [Fact]
    public void The_delays_are_counted_in_game_time_and_stand_still_while_paused()
    {
        var (rig, row, bottles) = Row();
        rig.Frames(1, Step);
        rig.Engine.Clock.TimeScale = 0f;
        // Unpaused, these frames would make 25 seconds, enough to send off all four bottles.
        rig.Frames(200, Step);
        Assert.All(bottles, b => Assert.Equal(-2f, b.LocalPosition.X));
        rig.Engine.Clock.TimeScale = 1f;
        var first = FirstMoves(rig, row, bottles, 11f);
        Assert.Equal(2f + Step, first[0]);
        Assert.Equal(10f + Step, first[1]);
    }

    [Theory]
    // However long the game ran before the scene, at 60 frames a second: the clock's float rounds differently.
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(10_007)]
    [InlineData(216_001)]
    public void The_first_bottle_sets_off_on_the_same_frame_whatever_the_clock_read_at_the_start(int framesBefore)
    {
        var rig = new SceneryRig();
        rig.Frames(framesBefore);
        var row = rig.Add<moveToRight>();
        var bottle = rig.Place("Bottle1", -2f, 0f);
        row.bottle1 = bottle.GameObject;
        row.targetPosObj = rig.Place("Target", 40f, 0f).GameObject;
        row.speed = 1f;
        rig.Frames(1);
        var frames = 0;
        // The cap of 1000 makes a bottle that never moves fail the count below instead of looping
        // forever.
        while (bottle.LocalPosition.X == -2f && frames < 1000)
        {
            rig.Frames(1);
            frames++;
        }
        // Two seconds are 120 frames after the start's own; the first frame later than that moves it.
        Assert.Equal(121, frames);
    }
}
