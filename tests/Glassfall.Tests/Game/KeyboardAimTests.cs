/*
 * Drives a running level through simulated keys and pointer moves, then checks the sling's state,
 * the ball's position and the count of thrown balls. Tests open level 2 and wait until a ball is
 * ready, since input is only meaningful once one sits in the sling. Tap plays one key stroke and
 * runs a frame, and Offset reads how far the ball stands from its rest point. The last two tests
 * use the pointer instead, to press near or far from a ball on its way home.
 */
using System.Numerics;
using Glassfall.Engine.Input;
using Glassfall.Play;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

/// <summary>The arrow keys pull the band in steps, Space lets go; and a ball let go short can be taken again at once.</summary>
public class KeyboardAimTests
{
    /// <summary>
    /// Shift goes down before the key and up after it, so it is held at the moment the key is
    /// pressed. Press and release both come before the single frame, so a stroke must count even
    /// though the key is already up when the frame runs.
    /// </summary>
    private static void Tap(LevelSession s, Key key, bool shift = false)
    {
        if (shift) s.Engine.Input.PressKey(Key.Shift);
        s.Engine.Input.PressKey(key);
        s.Engine.Input.ReleaseKey(key);
        if (shift) s.Engine.Input.ReleaseKey(Key.Shift);
        s.Frames(1);
    }

    private static Vector2 Offset(LevelSession s)
    {
        var d = s.Sling.birdToThrow!.Transform.Position - s.Rest;
        return new Vector2(d.X, d.Y);
    }

    [Theory]
    [InlineData(false, SlingShot.KeyStep)]
    [InlineData(true, SlingShot.FineKeyStep)]
    public void Each_arrow_press_moves_the_pull_point_one_step_and_shows_the_preview(bool shift, float step)
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        Tap(s, Key.Left, shift);
        Assert.Equal(SlingshotState.UserPulling, s.Sling.slingShootState);
        Tap(s, Key.Left, shift);
        Tap(s, Key.Down, shift);

        // Two strokes left and one down must add up to (-2, -1) steps, for the plain step and for
        // the finer one with Shift.
        var o = Offset(s);
        Assert.Equal(-2 * step, o.X, 4);
        Assert.Equal(-step, o.Y, 4);
        Assert.True(s.Sling.trajectoryLineRenderer.Visible);
    }

    [Fact]
    public void The_pull_point_stays_on_the_pull_circle_and_a_step_back_moves_the_ball_at_once()
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        // Twenty strokes push against the pull circle. If the pull point ran on beyond it unseen,
        // the one stroke back to the right would only use up that excess and the ball would stay
        // where it was.
        for (var i = 0; i < 20; i++) Tap(s, Key.Left);
        var far = s.Sling.birdToThrow!.Transform.Position;
        Assert.Equal(SlingShot.PullRadius, Vector3.Distance(far, s.Sling.slingShootMiddleVector), 3);
        Tap(s, Key.Right);
        // A tenth of a step is allowed for, so the move need not be exactly one step along X.
        Assert.True(s.Sling.birdToThrow!.Transform.Position.X > far.X + SlingShot.KeyStep * 0.9f);
    }

    [Fact]
    public void A_held_arrow_repeats_its_step_after_a_moment()
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        s.Engine.Input.PressKey(Key.Down);
        s.Frames(SlingShot.KeyRepeatDelayFrames);
        Assert.Equal(-SlingShot.KeyStep, Offset(s).Y, 4);
        // The first stretch gave exactly one step. Two repeat intervals and a spare frame should
        // bring at least two more, so the total must pass 2.5 steps.
        s.Frames(SlingShot.KeyRepeatFrames * 2 + 1);
        s.Engine.Input.ReleaseKey(Key.Down);
        s.Frames(1);
        Assert.True(Offset(s).Y < -2.5f * SlingShot.KeyStep, $"only {Offset(s).Y} after holding");
    }

    [Fact]
    public void Space_throws_a_long_pull_like_a_release_of_the_mouse()
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        for (var i = 0; i < 6; i++) Tap(s, Key.Left);
        Tap(s, Key.Space);
        Assert.Equal(SlingshotState.BirdFlying, s.Sling.slingShootState);
        Assert.Equal(1, Global.birdCount);
        s.Frames(2);
        // The pull was to the left, so a real throw moves the ball to the right.
        Assert.True(s.Sling.birdToThrow!.GetComponent<Glassfall.Engine.Physics.Rigidbody2D>()!.Velocity.X > 1f);
    }

    [Fact]
    public void Space_after_a_short_pull_puts_the_ball_back_and_it_can_be_aimed_again()
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        Tap(s, Key.Left);
        Tap(s, Key.Space);
        // The ball needs some frames to travel home before the sling is idle again. The count of
        // zero then shows that the short pull used up no ball.
        s.Frames(20);
        Assert.Equal(SlingshotState.Idle, s.Sling.slingShootState);
        Assert.Equal(0, Global.birdCount);
        Tap(s, Key.Up);
        Assert.Equal(SlingshotState.UserPulling, s.Sling.slingShootState);
    }

    [Fact]
    public void Space_alone_does_nothing()
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        Tap(s, Key.Space);
        s.Frames(3);
        Assert.Equal(SlingshotState.Idle, s.Sling.slingShootState);
        Assert.Equal(0, Global.birdCount);
    }

    /// <summary>A short release sends the ball home over up to 0.1 s; a press on it meanwhile takes it again.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_second_press_on_a_ball_going_back_takes_it_again(int framesAfterRelease)
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        s.Drag(new Vector2(-0.9f, 0));
        s.Release();
        // With 1 no further frame is run after the release, with 3 two more are. Both must leave
        // the ball still on its way, which the distance check below confirms before the second
        // press.
        s.Frames(framesAfterRelease - 1);
        var ball = s.Sling.birdToThrow!.Transform.Position;
        Assert.True(Vector3.Distance(ball, s.Rest) > 0.05f, "the ball was already home");

        s.PointerAt(ball, true);
        s.Frames(1);
        // This pull is about 1.43 units long against 0.9 before, enough for the second release to
        // throw instead of sending the ball home again.
        s.PointerAt(s.Rest + new Vector3(-1.4f, -0.3f, 0), true);
        s.Frames(2);
        Assert.Equal(SlingshotState.UserPulling, s.Sling.slingShootState);
        s.Release();
        Assert.Equal(SlingshotState.BirdFlying, s.Sling.slingShootState);
    }

    [Fact]
    public void A_press_beyond_the_grab_radius_of_a_ball_going_back_does_not_take_it()
    {
        using var s = LevelSession.Open(2);
        s.WaitUntilReady();
        s.Drag(new Vector2(-0.9f, 0));
        s.Release();
        // Waiting balls are grabbed from far around them (ten units); this press is beyond that.
        s.PointerAt(s.Rest + new Vector3(GameVariables.BirdColliderRadiusBig + 0.5f, 0, 0), true);
        s.Frames(1);
        // The pointer stays down and moves to where a taken ball would have been pulled. Ten
        // frames later the ball must be at rest, so a press that began too far away does not take
        // it by dragging on.
        s.PointerAt(s.Rest + new Vector3(-1.4f, -0.3f, 0), true);
        s.Frames(10);
        Assert.Equal(SlingshotState.Idle, s.Sling.slingShootState);
        Assert.Equal(s.Rest.X, s.Sling.birdToThrow!.Transform.Position.X, 3);
    }
}
