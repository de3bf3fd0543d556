/*
 * Feeds a TouchTracker frames of raw panel touches and checks the engine touches that Update
 * returns. The tracker remembers fingers between calls, so each test makes its own and the order
 * of its Update calls is the scenario. Raw ids map to small finger numbers, and movement, phase
 * and loss come from comparing a frame with what was known before.
 */
using System.Numerics;
using Glassfall.Desktop.Input;
using Glassfall.Engine.Input;

namespace Glassfall.Desktop.Tests;

public class TouchTrackerTests
{
    private const float Dt = 1 / 60f;

    [Fact]
    public void A_finger_goes_down_moves_rests_and_lifts()
    {
        var tracker = new TouchTracker();

        // The panel's id 17 comes out as finger 0, with no movement or elapsed time on its first
        // frame.
        var down = Assert.Single(tracker.Update([new RawTouch(17, new Vector2(100, 200), RawTouchState.Pressed)], Dt));
        var moved = Assert.Single(tracker.Update([new RawTouch(17, new Vector2(110, 195), RawTouchState.Moved)], Dt));
        var still = Assert.Single(tracker.Update([new RawTouch(17, new Vector2(110, 195), RawTouchState.Moved)], Dt));
        var up = Assert.Single(tracker.Update([new RawTouch(17, new Vector2(112, 190), RawTouchState.Released)], Dt));
        var after = tracker.Update([], Dt);

        Assert.Equal(new Touch(0, new Vector2(100, 200), Vector2.Zero, 0f, TouchPhase.Began), down);
        Assert.Equal(new Touch(0, new Vector2(110, 195), new Vector2(10, -5), Dt, TouchPhase.Moved), moved);
        Assert.Equal(TouchPhase.Stationary, still.Phase);
        Assert.Equal(Vector2.Zero, still.DeltaPosition);
        // A release can carry movement too: from (110, 195) to (112, 190) is (2, -5).
        Assert.Equal(new Touch(0, new Vector2(112, 190), new Vector2(2, -5), Dt, TouchPhase.Ended), up);
        Assert.Empty(after);
    }

    [Fact]
    public void Fingers_are_numbered_from_zero_in_the_order_they_went_down_and_numbers_are_reused()
    {
        var tracker = new TouchTracker();
        tracker.Update([new RawTouch(900, Vector2.Zero, RawTouchState.Pressed)], Dt);
        var two = tracker.Update([new RawTouch(900, Vector2.Zero, RawTouchState.Moved), new RawTouch(901, Vector2.One, RawTouchState.Pressed)], Dt);
        tracker.Update([new RawTouch(900, Vector2.Zero, RawTouchState.Released), new RawTouch(901, Vector2.One, RawTouchState.Moved)], Dt);
        // Finger 900 freed number 0, so 950 takes it while 901 keeps 1; the result follows the
        // input's order, not the numbers.
        var third = tracker.Update([new RawTouch(901, Vector2.One, RawTouchState.Moved), new RawTouch(950, Vector2.UnitX, RawTouchState.Pressed)], Dt);

        Assert.Equal([0, 1], two.Select(t => t.FingerId));
        Assert.Equal([1, 0], third.Select(t => t.FingerId));
        Assert.Equal(TouchPhase.Began, third[1].Phase);
    }

    [Fact]
    public void A_finger_the_panel_forgets_is_cancelled_and_a_stray_release_is_ignored()
    {
        var tracker = new TouchTracker();
        tracker.Update([new RawTouch(3, new Vector2(5, 5), RawTouchState.Pressed)], Dt);

        // Finger 3 is absent from this frame, so it is cancelled where it was last seen; id 4 was
        // never pressed, so its release adds no second touch.
        var lost = Assert.Single(tracker.Update([new RawTouch(4, new Vector2(9, 9), RawTouchState.Released)], Dt));
        var invalid = tracker.Update([new RawTouch(5, Vector2.Zero, RawTouchState.Pressed)], Dt);
        var cancelled = Assert.Single(tracker.Update([new RawTouch(5, Vector2.Zero, RawTouchState.Invalid)], Dt));

        Assert.Equal(TouchPhase.Canceled, lost.Phase);
        Assert.Equal(new Vector2(5, 5), lost.Position);
        Assert.Equal(TouchPhase.Began, Assert.Single(invalid).Phase);
        Assert.Equal(TouchPhase.Canceled, cancelled.Phase);
        // A cancelled finger is reported once and then gone.
        Assert.Empty(tracker.Update([], Dt));
    }
}
