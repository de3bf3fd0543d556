/*
 * Drives the slingshot of level 2 with a simulated gamepad and reads back the band's state and the
 * place of the ball. Ready opens a session with the pad connected and waits until a ball can be
 * pulled. Stick and Press change the pad's input and then run frames, since the game has to run
 * before an assertion can see what the input did. FromMiddle turns the ball's position into a pull
 * measured from the sling's middle, which the tests compare with fractions of
 * SlingShot.PullRadius.
 */
using System.Numerics;
using Glassfall.Engine.Input;
using Glassfall.Engine.Physics;
using Glassfall.Play;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

/// <summary>The pad's left stick pulls the band as far as it leans, the d-pad nudges, the trigger or A throws.</summary>
public class PadAimTests
{
    private static LevelSession Ready()
    {
        var s = LevelSession.Open(2);
        s.Engine.Input.SetPadConnected(true);
        s.WaitUntilReady();
        return s;
    }

    private static Vector2 FromMiddle(LevelSession s)
    {
        var d = s.Sling.birdToThrow!.Transform.Position - s.Sling.slingShootMiddleVector;
        return new Vector2(d.X, d.Y);
    }

    private static void Stick(LevelSession s, float x, float y, int frames = 2)
    {
        s.Engine.Input.SetLeftStick(new Vector2(x, y));
        s.Frames(frames);
    }

    private static void Press(LevelSession s, PadButton b)
    {
        // Down and up both come before the frame runs, so a tap shorter than one frame still has
        // to count.
        s.Engine.Input.PressPadButton(b);
        s.Engine.Input.ReleasePadButton(b);
        s.Frames(1);
    }

    [Fact]
    public void The_sticks_lean_is_the_pull_with_the_preview_and_a_stick_at_rest_takes_nothing()
    {
        using var s = Ready();
        // This lean is about 0.14 long, small enough to count as a stick at rest, so no pull
        // begins.
        Stick(s, 0.1f, -0.1f);
        Assert.Equal(SlingshotState.Idle, s.Sling.slingShootState);

        Stick(s, -0.8f, 0.3f);
        Assert.Equal(SlingshotState.UserPulling, s.Sling.slingShootState);
        var pull = FromMiddle(s);
        Assert.Equal(-0.8f * SlingShot.PullRadius, pull.X, 3);
        Assert.Equal(0.3f * SlingShot.PullRadius, pull.Y, 3);
        Assert.True(s.Sling.trajectoryLineRenderer.Visible);
        // Leaning further than the band reaches stays on the pull circle.
        Stick(s, -1f, -1f);
        // The lean (-1, -1) is about 1.41 long, so without the limit the ball would sit at 1.41
        // times the radius.
        Assert.Equal(SlingShot.PullRadius, FromMiddle(s).Length(), 3);
    }

    [Fact]
    public void A_stick_let_go_keeps_the_aim_the_d_pad_nudges_it_finely_and_the_trigger_throws()
    {
        using var s = Ready();
        Stick(s, -0.9f, 0f);
        // Let go: it springs back to the middle over a few frames.
        Stick(s, -0.5f, 0f, 1);
        // The half-way reading of -0.5 and the rest at 0 each last one frame; neither may replace
        // the aim taken at -0.9.
        Stick(s, 0f, 0f, 1);
        Assert.Equal(-0.9f * SlingShot.PullRadius, FromMiddle(s).X, 3);
        Press(s, PadButton.DPadUp);
        Assert.Equal(SlingShot.FineKeyStep, FromMiddle(s).Y, 3);
        Assert.Equal(SlingshotState.UserPulling, s.Sling.slingShootState);

        s.Engine.Input.SetRightTrigger(1f);
        s.Frames(1);
        Assert.Equal(SlingshotState.BirdFlying, s.Sling.slingShootState);
        s.Frames(2);
        Assert.True(s.Sling.birdToThrow!.GetComponent<Rigidbody2D>()!.Velocity.X > 1f);
    }

    [Fact]
    public void A_throws_and_a_short_pull_let_go_by_a_goes_back_to_rest()
    {
        using var s = Ready();
        Stick(s, -0.4f, 0f);
        Stick(s, 0f, 0f);
        Press(s, PadButton.A);
        Assert.NotEqual(SlingshotState.BirdFlying, s.Sling.slingShootState);
        Assert.Equal(0, Global.birdCount);

        // The band gets a second's worth of frames to settle after the short pull, so that the
        // next one starts from rest.
        s.Frames(60);
        Stick(s, -0.9f, 0.2f);
        Press(s, PadButton.A);
        Assert.Equal(SlingshotState.BirdFlying, s.Sling.slingShootState);
        Assert.Equal(1, Global.birdCount);
    }

    [Fact]
    public void A_pad_pulled_out_mid_pull_lets_go_of_its_stick_and_the_game_plays_on()
    {
        using var s = Ready();
        Stick(s, -0.9f, 0f);
        // Taken before the pad goes, to show below that time still runs and the game was not
        // paused.
        var clock = s.Engine.Clock.Time;
        s.Engine.Input.SetPadConnected(false);
        s.Frames(3);
        Assert.False(s.Engine.Input.PadConnected);
        Assert.Equal(Vector2.Zero, s.Engine.Input.LeftStick);
        Assert.True(s.Engine.Clock.Time > clock);
        Assert.Equal(1f, s.Engine.Clock.TimeScale);
        // The keys carry on from where the pad left the ball, and throw it.
        s.Engine.Input.PressKey(Key.Space);
        s.Engine.Input.ReleaseKey(Key.Space);
        s.Frames(1);
        Assert.Equal(SlingshotState.BirdFlying, s.Sling.slingShootState);
    }
}
