/*
 * Checks movers that shuttle between two points: the TwoPointMover kinds, which go between their
 * start and a marker, and MovePlanks11, which leaves its start for B and then alternates between B
 * and C. Shuttle builds a scene for the first group, and the tests step frames and read the moved
 * object's position and the mover's nextPosition. Small steps show that arrival counts from a
 * tenth of a unit away, while very long steps show that a move never passes its destination.
 */
using System.Numerics;
using Glassfall.Engine.Scenes;
using Glassfall.Scenery;

namespace Glassfall.Tests.Scenery;

public class ReversingMoverTests
{
    /// <summary>
    /// The type must derive from TwoPointMover or the cast throws. The transform returned is the
    /// plank that gets moved, not the object that carries the mover.
    /// </summary>
    private static (SceneryRig Rig, TwoPointMover Mover, Transform Moved) Shuttle(Type type, Vector3 start, Vector3 marker, float speed)
    {
        var rig = new SceneryRig();
        var mover = (TwoPointMover)rig.Add(type);
        mover.childTransf = rig.Place("Plank", start.X, start.Y, start.Z);
        mover.transfB = rig.Place("Marker", marker.X, marker.Y, marker.Z);
        mover.speed = speed;
        return (rig, mover, mover.childTransf);
    }

    [Theory]
    [InlineData(typeof(MoveLeftandRight), 1f, 0f)]
    [InlineData(typeof(MoveLeftandRight), -1f, 0f)]
    [InlineData(typeof(MoveUpandDown), 0f, 1f)]
    [InlineData(typeof(MoveUpandDown), 0f, -1f)]
    [InlineData(typeof(MoveLeftandRight), 0.6f, 0.8f)]
    [InlineData(typeof(MoveUpandDown), 0.8f, -0.6f)]
    public void Turns_round_at_the_first_frame_within_a_tenth_of_either_end(Type type, float markerX, float markerY)
    {
        // One unit of travel at one unit per second, 60 frames a second: a frame moves 1/60 of a unit.
        var marker = new Vector3(markerX, markerY, 0f);
        var (rig, _, moved) = Shuttle(type, Vector3.Zero, marker, 1f);
        var track = rig.Track(moved, 330);
        // The start is the origin, so the projection onto the marker's direction is the distance
        // travelled from the start, whatever the direction.
        var along = track.Select(p => SceneryRig.Along(p, marker)).ToList();

        foreach (var p in track)
        {
            // It stays on the line between its start and the marker.
            var off = p - SceneryRig.Along(p, marker) * Vector3.Normalize(marker);
            Assert.True(off.Length() < 1e-5f, $"left the line at {p}");
        }

        var turns = new List<float>();
        for (var i = 1; i < along.Count - 1; i++)
        {
            // Two successive steps of opposite sign have a negative product, so along[i] is the
            // turning point. A step of zero length would not count as a turn.
            if ((along[i] - along[i - 1]) * (along[i + 1] - along[i]) < 0) turns.Add(along[i]);
        }
        // First leg 0 -> 0.9 (54 frames), then legs of 0.8 (48 frames): six turns in 330 frames.
        Assert.Equal(6, turns.Count);
        // Turns come near frames 54, 102, 150, 198, 246 and 294, and the next would be near 342,
        // past the end of the track. Even indexes are turns at the marker, odd ones at the start.
        for (var k = 0; k < turns.Count; k++)
        {
            if (k % 2 == 0)
            {
                // Arrival is noticed only after a whole step, so the turn may lie up to one
                // frame's travel, 1/60, inside the tenth.
                Assert.InRange(turns[k], 0.9f - 1e-5f, 0.9f + 1f / 60f);
            }
            else
            {
                Assert.InRange(turns[k], 0.1f - 1f / 60f, 0.1f + 1e-5f);
            }
        }
    }

    [Theory]
    [InlineData(typeof(MoveLeftandRight))]
    [InlineData(typeof(MoveUpandDown))]
    public void A_step_longer_than_the_way_left_lands_exactly_on_each_end(Type type)
    {
        var start = new Vector3(0.3f, -1.7f, 0.25f);
        var marker = new Vector3(-2.9f, 0.45f, 0f);
        // At speed 1000 a frame could cover over 16 units, while the ends are about 3.9 apart.
        // Each frame therefore ends exactly on one end, with nextPosition already switched to the
        // other.
        var (rig, mover, moved) = Shuttle(type, start, marker, 1000f);
        for (var i = 0; i < 4; i++)
        {
            rig.Frames(1);
            Assert.Equal(marker, moved.LocalPosition);
            Assert.Equal(start, mover.nextPosition);
            rig.Frames(1);
            Assert.Equal(start, moved.LocalPosition);
            Assert.Equal(marker, mover.nextPosition);
        }
    }

    [Fact]
    public void A_step_is_speed_times_frame_time_along_the_straight_line()
    {
        var (rig, _, moved) = Shuttle(typeof(MoveLeftandRight), Vector3.Zero, new Vector3(3f, 4f, 0f), 3f);
        rig.Frames(1, 0.25f);
        // 3 units a second for 0.25 s is 0.75 along the direction (0.6, 0.8), giving (0.45, 0.6).
        // The second frame adds 0.375, for 1.125 in all.
        Assert.Equal(0.45f, moved.LocalPosition.X, 5);
        Assert.Equal(0.6f, moved.LocalPosition.Y, 5);
        rig.Frames(1, 0.125f);
        Assert.Equal(0.675f, moved.LocalPosition.X, 5);
        Assert.Equal(0.9f, moved.LocalPosition.Y, 5);
    }

    [Theory]
    [InlineData(0.1f, false)] // 0.1f is a hair above a tenth
    [InlineData(0.099999994f, true)] // the float just below it
    [InlineData(0.25f, false)]
    public void Arrival_is_a_distance_of_at_most_a_tenth_in_double(float markerX, bool arrived)
    {
        // Standing still, the first frame's arrival test alone decides whether it turns round.
        var (rig, mover, _) = Shuttle(typeof(MoveLeftandRight), Vector3.Zero, new Vector3(markerX, 0f, 0f), 0f);
        rig.Frames(1);
        // nextPosition starts as posB and becomes posA on arrival. Widened to double, 0.1f is
        // about 0.1000000015 and so counts as still away, where a float comparison with 0.1f would
        // have called it arrived.
        Assert.Equal(arrived ? mover.posA : mover.posB, mover.nextPosition);
    }

    [Fact]
    public void The_marker_is_read_once_at_start_and_moving_it_later_changes_nothing()
    {
        var (rig, mover, moved) = Shuttle(typeof(MoveLeftandRight), Vector3.Zero, new Vector3(1f, 0f, 0f), 1f);
        rig.Frames(10);
        mover.transfB!.LocalPosition = new Vector3(5f, 0f, 0f);
        var track = rig.Track(moved, 100);
        // A marker followed live would have drawn the plank on to about 1.8 after 110 frames in
        // all, well beyond this range.
        Assert.InRange(track.Max(p => p.X), 0.9f, 0.9f + 1f / 60f);
        Assert.Equal(new Vector3(1f, 0f, 0f), mover.posB);
    }

    [Theory]
    [InlineData(typeof(MoveLeftandRight))]
    [InlineData(typeof(MoveUpandDown))]
    [InlineData(typeof(cBigMove))]
    [InlineData(typeof(cSmall1Move))]
    [InlineData(typeof(moveClouds))]
    public void A_marker_on_the_start_point_keeps_the_object_where_it_is(Type type)
    {
        var start = new Vector3(2f, 1f, 0f);
        // Both ends coincide, so each step has zero length; a direction found by dividing by that
        // distance would give NaN and fail the position check.
        var (rig, mover, moved) = Shuttle(type, start, start, 1f);
        for (var i = 0; i < 120; i++)
        {
            rig.Frames(1);
            Assert.Equal(start, moved.LocalPosition);
            Assert.Equal(start, mover.nextPosition);
        }
    }

    [Fact]
    public void MovePlanks11_goes_to_B_once_then_shuttles_between_B_and_C_and_never_returns_to_its_start()
    {
        var rig = new SceneryRig();
        var planks = rig.Add<MovePlanks11>();
        planks.positionA = rig.Place("Plank", 0f, 0f);
        planks.positionB = rig.Place("B", 2f, 0f);
        planks.positionC = rig.Place("C", 2f, 2f);
        planks.speed = 2f;
        var track = rig.Track(planks.positionA, 660);

        var firstArrival = track.FindIndex(p => Vector3.Distance(p, new Vector3(2f, 0f, 0f)) <= 0.1f);
        // The way to B is 2 units at 1/30 a frame, so it comes within a tenth after about 57
        // frames. FindIndex gives -1 if it never arrives, which fails the range too.
        Assert.InRange(firstArrival, 50, 60);
        var after = track.Skip(firstArrival).ToList();
        // From B it heads for C, and from then on only between the markers, far from where it started.
        Assert.All(after, p => Assert.True(p.X >= 1.9f - 1e-5f, $"back towards the start at {p}"));
        var ups = 0;
        var downs = 0;
        for (var i = 1; i < after.Count - 1; i++)
        {
            var before = after[i].Y - after[i - 1].Y;
            var next = after[i + 1].Y - after[i].Y;
            if (before > 0 && next < 0)
            {
                ups++;
                Assert.InRange(after[i].Y, 1.9f - 1e-5f, 1.9f + 2f / 60f);
            }
            if (before < 0 && next > 0)
            {
                downs++;
                Assert.InRange(after[i].Y, 0.1f - 2f / 60f, 0.1f + 1e-5f);
            }
        }
        // A leg between B and C is about 1.8 units, or 54 frames, so the 600 or so frames left
        // hold about eleven turns.
        Assert.True(ups >= 5 && downs >= 5, $"{ups} turns at C, {downs} at B");
    }

    [Fact]
    public void MovePlanks11_with_long_steps_lands_exactly_on_B_then_C_then_B()
    {
        var rig = new SceneryRig();
        var planks = rig.Add<MovePlanks11>();
        var start = new Vector3(-1.3f, 0.7f, 0f);
        var b = new Vector3(4.1f, -0.2f, 0f);
        var c = new Vector3(4.1f, 3.3f, 0f);
        planks.positionA = rig.Place("Plank", start.X, start.Y);
        planks.positionB = rig.Place("B", b.X, b.Y);
        planks.positionC = rig.Place("C", c.X, c.Y);
        planks.speed = 1000f;
        // The start is missing from the list because the first frame already ends on B.
        var expected = new[] { b, c, b, c, b, c };
        Assert.Equal(expected, rig.Track(planks.positionA, expected.Length));
    }
}
