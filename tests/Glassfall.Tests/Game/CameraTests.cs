/*
 * Drives the level camera through headless play sessions and checks its size and position after a
 * chosen number of frames. The tests open a level, mostly wait until a ball sits in the slingshot,
 * feed touches, wheel turns or drags through the engine's input, run frames and read the camera
 * again. Input therefore has to be set before the frames that should see it. Where a test adds its
 * own camera component, it first disables the one already there, so that two do not drive one
 * camera.
 */
using System.Numerics;
using Glassfall.Engine.Input;
using Glassfall.GameCamera;
using Glassfall.Play;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

public class CameraTests
{
    [Theory]
    [InlineData(1, 1.2f)]
    [InlineData(3, 1.2f)]
    [InlineData(5, 0.8f)]
    [InlineData(7, 1.2f)]
    [InlineData(15, 1.2f)]
    [InlineData(18, 0.8f)]
    public void A_level_opens_zoomed_out_by_its_default_amount(int level, float extra)
    {
        using var s = level == 1 ? LevelSession.Open(1) : LevelSession.OpenAs(level);
        var cam = s.Engine.MainCamera!;
        // Read before any frame has run, so this is the scene's own size. Level 5, for example,
        // must then stand at start + 0.8 after one frame.
        var start = cam.OrthographicSize;
        // Already in the level's first frame, the first one drawn.
        s.Frames(1);
        Assert.Equal(start + extra, cam.OrthographicSize, 4);
        // Two more frames show that the extra is added once and not again on each frame.
        s.Frames(2);
        Assert.Equal(start + extra, cam.OrthographicSize, 4);
        Assert.Equal(start, s.Find<Reset>().defaultSize);
    }

    [Fact]
    public void The_camera_starts_at_x_one_and_a_followed_ball_beyond_the_limit_leaves_it_at_the_limit()
    {
        using var s = LevelSession.Open(1);
        var follow = s.Find<CameraFollow>();
        Assert.Equal(1f, follow.Transform.Position.X, 4);
        Assert.Equal(-10f, follow.startingPosition.Z);
        s.WaitUntilReady();
        // The target stands at x = 30, past maxCameraX, so the camera has to stop at the limit
        // instead of reaching it.
        var far = s.Engine.CreateObject("far", new Vector3(30f, 2f, 0));
        follow.birdToFollow = far.Transform;
        follow.isFollowing = true;
        s.Frames(1);
        Assert.Equal(follow.maxCameraX, follow.Transform.Position.X, 4);
        Assert.Equal(follow.startingPosition.Y, follow.Transform.Position.Y, 4);
        // With its target destroyed, the follow has to switch itself off; nothing here resets
        // isFollowing.
        s.Engine.Destroy(far);
        s.Frames(2);
        Assert.False(follow.isFollowing);
    }

    /// <summary>
    /// Reports two fingers on a level line around (640, 360), already at their final gap, with
    /// deltas that tell where they came from. From 400 to 300, half is -50: the left finger is at x
    /// = 490 having moved +50, the right at 790 having moved -50, so they were 400 apart before.
    /// </summary>
    private static void Pinch(LevelSession s, float fromGap, float toGap)
    {
        var c = new Vector2(640, 360);
        var half = (toGap - fromGap) / 2f;
        // The zoom reads the fingers in physics steps; a 1/60 s frame does not always hold one, so the move is
        // reported until a step has seen it.
        var steps = s.Engine.Clock.FixedTime;
        // The loop ends only once FixedTime changes, so the session's clock must be running when
        // this is called.
        while (s.Engine.Clock.FixedTime == steps)
        {
            s.Engine.Input.SetTouches(
            [
                new Touch(0, c - new Vector2(toGap / 2f, 0), new Vector2(-half, 0), 1f / 60f, TouchPhase.Moved),
                new Touch(1, c + new Vector2(toGap / 2f, 0), new Vector2(half, 0), 1f / 60f, TouchPhase.Moved),
            ]);
            s.Frames(1);
        }
        // The fingers are lifted for one frame, so each call leaves no touch behind for the next
        // pinch or drag.
        s.Engine.Input.SetTouches([]);
        s.Frames(1);
    }

    [Fact]
    public void Pinching_zooms_within_the_scene_size_and_ten_only_while_a_ball_waits()
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        var cam = s.Engine.MainCamera!;
        var zoom = s.Find<Reset>();
        var size = cam.OrthographicSize;
        Pinch(s, 400, 300); // fingers closing: zoom out by |100 px| × 0.01 per step
        Assert.True(cam.OrthographicSize > size);
        // One such pinch changes the gap by 700 px, which at 0.01 per pixel is 7 units, so forty
        // of them run far into the limit and only the clamp decides the final size.
        for (var i = 0; i < 40; i++) Pinch(s, 800, 100);
        Assert.Equal(Reset.MaxSize, cam.OrthographicSize, 4);
        for (var i = 0; i < 40; i++) Pinch(s, 100, 800);
        // The lower limit is the scene's size kept in defaultSize, not the larger size the level
        // opened with.
        Assert.Equal(zoom.defaultSize, cam.OrthographicSize, 4);

        // Pulling the ball shuts the gate.
        s.Drag(new Vector2(-1.2f, 0));
        // Taken after the drag, so whatever the pull itself does to the size is left out of the
        // comparison.
        var pulled = cam.OrthographicSize;
        Pinch(s, 800, 100);
        Assert.Equal(pulled, cam.OrthographicSize);
    }

    [Fact]
    public void Three_fingers_do_not_zoom()
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        var cam = s.Engine.MainCamera!;
        var size = cam.OrthographicSize;
        // Fingers 0 and 1 close on each other by 100 px, which alone would be a pinch; the third
        // finger is what must stop the zoom.
        s.Engine.Input.SetTouches(
        [
            new Touch(0, new Vector2(100, 100), new Vector2(50, 0), 0.016f, TouchPhase.Moved),
            new Touch(1, new Vector2(600, 100), new Vector2(-50, 0), 0.016f, TouchPhase.Moved),
            new Touch(2, new Vector2(300, 300), new Vector2(0, 10), 0.016f, TouchPhase.Moved),
        ]);
        s.Frames(2);
        Assert.Equal(size, cam.OrthographicSize);
    }

    [Fact]
    public void The_mouse_wheel_zooms_by_the_same_rule_and_limits()
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        var cam = s.Engine.MainCamera!;
        var zoom = s.Find<Reset>();
        var size = cam.OrthographicSize;
        // A negative turn zooms out: -2 makes the size grow by two wheel steps.
        s.Engine.Input.AddWheel(-2);
        s.Frames(1);
        Assert.Equal(size + 2 * Reset.WheelStep, cam.OrthographicSize, 4);
        // A turn this large overshoots in a single frame, so the size has to be clamped and not
        // merely stepped until it passes the limit.
        s.Engine.Input.AddWheel(-100);
        s.Frames(1);
        Assert.Equal(Reset.MaxSize, cam.OrthographicSize, 4);
        s.Engine.Input.AddWheel(100);
        s.Frames(1);
        Assert.Equal(zoom.defaultSize, cam.OrthographicSize, 4);
        // Not while the ball flies.
        s.Drag(new Vector2(-1.4f, -0.4f));
        // The ball is now in flight. The size was left at defaultSize by the last clamp, so a
        // wheel turn that still worked would show as growth.
        s.Release();
        s.Engine.Input.AddWheel(-2);
        s.Frames(1);
        Assert.Equal(zoom.defaultSize, cam.OrthographicSize, 4);
    }

    [Fact]
    public void The_simple_zoom_works_unless_its_ball_state_says_thrown()
    {
        using var s = LevelSession.Open(1);
        s.Frames(3);
        var cam = s.Engine.MainCamera!;
        // Reset answers the same pinches, so it is switched off to leave ZoomInOut as the one
        // under test.
        s.Find<Reset>().Enabled = false;
        var simple = cam.GameObject.AddComponent<ZoomInOut>();
        s.Frames(1);
        var size = cam.OrthographicSize;
        Pinch(s, 400, 300);
        Assert.True(cam.OrthographicSize > size);
        // The state is set by hand on the component; no ball is thrown in this test.
        simple.birdState = BirdState.Thrown;
        var held = cam.OrthographicSize;
        Pinch(s, 400, 300);
        Assert.Equal(held, cam.OrthographicSize);
        simple.birdState = BirdState.BeforeThrown;
        for (var i = 0; i < 60; i++) Pinch(s, 800, 100);
        Assert.Equal(ZoomInOut.MaxSize, cam.OrthographicSize, 4);
    }

    [Fact]
    public void Screen_fixed_objects_keep_their_place_while_the_zoom_changes()
    {
        using var s = LevelSession.Open(1);
        s.WaitUntilReady();
        // The badge needs one frame to record its place in posOrg, which is compared below with
        // viewport coordinates, not world ones.
        var badge = s.Engine.CreateObject("badge", new Vector3(3f, 2f, 0)).AddComponent<NoZoomMove>();
        s.Frames(1);
        var cam = s.Engine.MainCamera!;
        cam.OrthographicSize += 2f;
        s.Frames(1);
        var v = cam.WorldToViewportPoint(badge.Transform.Position);
        Assert.Equal(badge.posOrg.X, v.X, 4);
        Assert.Equal(badge.posOrg.Y, v.Y, 4);
    }

    [Fact]
    public void The_smooth_follow_moves_part_of_the_way_each_frame_towards_the_target()
    {
        using var s = LevelSession.Open(1);
        s.WaitUntilReady();
        s.Find<CameraFollow>().Enabled = false;
        var cam = s.Engine.MainCamera!;
        var follow = cam.GameObject.AddComponent<CameraFollow2D>();
        follow.Target = s.Engine.CreateObject("target", new Vector3(8f, 3f, 0)).Transform;
        // The target lies at z = 0, but distance is measured to z = -10 because the camera has to
        // keep its own depth while following.
        var before = Vector3.Distance(cam.Transform.Position, new Vector3(8f, 3f, -10f));
        s.Frames(1);
        var after = Vector3.Distance(cam.Transform.Position, new Vector3(8f, 3f, -10f));
        Assert.True(after < before);
        // An approach by fractions need not land exactly on the target, so after ten seconds a
        // remainder under 0.05 is accepted.
        s.Seconds(10f);
        Assert.True(Vector3.Distance(cam.Transform.Position, new Vector3(8f, 3f, -10f)) < 0.05f);
    }

    [Fact]
    public void The_ball_in_the_slingshot_stays_on_its_rest_point_in_every_frame_of_a_zoom()
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        var ball = s.Sling.birdToThrow!;
        // One notch per frame with a check after each, so a ball that trails the zoom by even one
        // frame fails.
        for (var i = 0; i < 6; i++)
        {
            s.Engine.Input.AddWheel(-1);
            s.Frames(1);
            Assert.True(System.Numerics.Vector3.Distance(ball.Transform.Position, s.Rest) < 1e-4f);
        }
    }
}
