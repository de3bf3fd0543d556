/*
 * Checks how raw pointer, touch, key and wheel reports become per-frame input. Each test feeds
 * reports in, runs frames on a TestEngine and compares what the getters then return. Press, MoveTo
 * and Release run a frame themselves, so their result can be read straight away, while reports
 * made directly on the InputState are followed here by a Step before they are read. One-frame
 * facts such as a press, a release, a wheel turn or a touch's movement must be gone again one Step
 * later.
 */
using System.Numerics;
using Glassfall.Engine.Input;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Engine;

public class InputTests
{
    /// <summary>
    /// Packs down, held and up of button 0 into one string, so a whole frame compares as one value:
    /// "DH-" is a press frame, "--U" a release frame.
    /// </summary>
    private static string Edges(InputState i) =>
        (i.GetMouseButtonDown(0) ? "D" : "-") + (i.GetMouseButton(0) ? "H" : "-") + (i.GetMouseButtonUp(0) ? "U" : "-");

    [Fact]
    public void Press_hold_and_release_are_seen_on_their_own_frames()
    {
        using var t = TestEngine.InScene();
        var input = t.Engine.Input;
        var seen = new List<string>();

        t.Press(new Vector2(100, 200));
        seen.Add(Edges(input));
        t.MoveTo(new Vector2(110, 210));
        seen.Add(Edges(input));
        t.Step();
        seen.Add(Edges(input));
        t.Release();
        seen.Add(Edges(input));
        t.Step();
        seen.Add(Edges(input));

        // The move and the idle frame both read "-H-": the press edge lasts one frame, while held
        // stays until the release.
        Assert.Equal(["DH-", "-H-", "-H-", "--U", "---"], seen);
        Assert.Equal(new Vector2(110, 210), input.PointerPosition);
        Assert.False(input.GetMouseButton(1));
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_a_press_then_a_release_next_frame()
    {
        using var t = TestEngine.InScene();
        var input = t.Engine.Input;
        var seen = new List<string>();

        input.SetPointer(new Vector2(5, 5), true);
        // Both reports arrive before any frame runs. The release has to wait for the second frame,
        // or the tap would be lost to code that polls once per frame.
        input.SetPointer(new Vector2(5, 5), false);
        for (var i = 0; i < 3; i++)
        {
            t.Step();
            seen.Add(Edges(input));
        }

        Assert.Equal(["DH-", "--U", "---"], seen);
    }

    [Fact]
    public void Input_read_in_update_is_the_snapshot_of_that_frame()
    {
        using var t = TestEngine.InScene();
        var seen = new List<string>();
        var p = t.Create<Probe>("P");
        p.LogFrames = false;
        p.OnUpdate = q => seen.Add(Edges(q.Engine.Input));
        p.OnLateUpdate = q => q.Engine.Input.SetPointer(Vector2.Zero, false); // reported mid-frame: next frame's input

        // This frame's LateUpdate already reports the release, yet its Update has logged "DH-";
        // the release is only seen in the Step below.
        t.Press(new Vector2(1, 1));
        t.Step();

        Assert.Equal(["DH-", "--U"], seen);
    }

    [Fact]
    public void A_touch_that_ended_is_reported_once()
    {
        using var t = TestEngine.InScene();
        var input = t.Engine.Input;
        input.SetTouches([new Touch(0, new Vector2(10, 10), Vector2.Zero, 0f, TouchPhase.Began)]);
        t.Step();
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);

        // Without a new report the finger still counts as down, but its phase turns from Began to
        // Stationary.
        t.Step();
        Assert.Equal(TouchPhase.Stationary, Assert.Single(input.Touches).Phase);

        input.SetTouches([new Touch(0, new Vector2(30, 10), new Vector2(20, 0), 1f / 60f, TouchPhase.Moved)]);
        t.Step();
        Assert.Equal(new Vector2(20, 0), input.GetTouch(0).DeltaPosition);
        // The delta of 20 belongs to the frame that reported it. With no further report it falls
        // to zero, while the position stays at (30, 10).
        t.Step();
        Assert.Equal(Vector2.Zero, input.GetTouch(0).DeltaPosition);
        Assert.Equal(new Vector2(30, 10), input.GetTouch(0).Position);

        input.SetTouches([new Touch(0, new Vector2(30, 10), Vector2.Zero, 1f / 60f, TouchPhase.Ended)]);
        t.Step();
        Assert.Equal(TouchPhase.Ended, Assert.Single(input.Touches).Phase);
        // An ended touch needs no further report to vanish; it drops out of the list one frame
        // after Ended was shown.
        t.Step();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Keys_are_down_on_their_press_frame_and_held_until_released()
    {
        using var t = TestEngine.InScene();
        var input = t.Engine.Input;

        input.PressKey(Key.Escape);
        t.Step();
        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetKey(Key.Escape));
        Assert.False(input.GetKeyDown(Key.Space));

        t.Step();
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetKey(Key.Escape));

        input.ReleaseKey(Key.Escape);
        t.Step();
        Assert.False(input.GetKey(Key.Escape));

        // A tap of the back key between two frames still counts once.
        input.PressKey(Key.Escape);
        input.ReleaseKey(Key.Escape);
        t.Step();
        Assert.True(input.GetKeyDown(Key.Escape));
        t.Step();
        Assert.False(input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void Wheel_notches_add_up_within_a_frame_and_reset_after_it()
    {
        using var t = TestEngine.InScene();
        t.Engine.Input.AddWheel(1);
        t.Engine.Input.AddWheel(2);
        t.Step();
        Assert.Equal(3, t.Engine.Input.Wheel);
        t.Step();
        Assert.Equal(0, t.Engine.Input.Wheel);
    }

    [Fact]
    public void A_scripted_drag_moves_in_even_steps_and_taps_hit_world_points()
    {
        using var t = TestEngine.InScene();
        var cam = t.AddMainCamera(new Vector2(0, 0));
        var positions = new List<Vector2>();
        var p = t.Create<Probe>("P");
        p.LogFrames = false;
        p.OnUpdate = q =>
        {
            // Held is already false on the release frame, so that frame adds nothing: the press
            // point and four moves of (25, 12.5) make five entries.
            if (q.Engine.Input.GetMouseButton(0)) positions.Add(q.Engine.Input.PointerPosition);
        };

        t.Drag(new Vector2(0, 0), new Vector2(100, 50), moveFrames: 4);
        Assert.Equal([new(0, 0), new(25, 12.5f), new(50, 25), new(75, 37.5f), new(100, 50)], positions);
        Assert.True(t.Engine.Input.GetMouseButtonUp(0));

        t.TapAtWorld(new Vector2(2, 1));
        // The pointer stays where the tap left it, so mapping it back through the camera must give
        // the world point again, to three decimals.
        var world = cam.ScreenToWorldPoint(t.Engine.Input.PointerPosition);
        Assert.Equal(2f, world.X, 3);
        Assert.Equal(1f, world.Y, 3);
    }
}
