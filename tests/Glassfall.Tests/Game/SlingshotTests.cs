/*
 * Drives the slingshot with a simulated pointer and checks the grab, the pull, the throw and the
 * preview line. A session has to be ready, with a ball waiting at its rest point, before a test
 * drags. Drag takes an offset from that rest point, while pull lengths are measured from the
 * middle of the prongs, so some tests convert between the two. Throws are counted in
 * Global.birdCount, and the slingshot's state tells whether a grab took hold.
 */
using System.Numerics;
using Glassfall.Audio;
using Glassfall.Engine.Physics;
using Glassfall.Play;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

public class SlingshotTests
{
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.99f, false)]
    [InlineData(1.05f, true)]
    [InlineData(1.5f, true)]
    public void Only_a_pull_beyond_one_unit_throws(float pull, bool throws)
    {
        using var s = LevelSession.Open(1);
        s.WaitUntilReady();
        var middle = s.Sling.slingShootMiddleVector;
        var rest = s.Rest;
        // Drag to a point at exactly `pull` from the middle of the prongs, back and up from it.
        var dir = Vector3.Normalize(new Vector3(-1f, 0.25f, 0));
        // Subtracts the rest point because Drag expects an offset from it, whereas the pull is
        // measured from the middle.
        var target = middle + dir * pull - rest;
        s.Drag(new Vector2(target.X, target.Y));
        Assert.Equal(SlingshotState.UserPulling, s.Sling.slingShootState);
        s.Release();

        Assert.Equal(throws ? 1 : 0, Global.birdCount);
        // After a short pull the state is still UserPulling at the moment of release; it becomes
        // Idle only when the ball has travelled back.
        Assert.Equal(throws ? SlingshotState.BirdFlying : SlingshotState.UserPulling, s.Sling.slingShootState);
        if (!throws)
        {
            // The ball goes back to its rest point and can be grabbed again with its full grab radius.
            s.Seconds(0.5f);
            Assert.Equal(SlingshotState.Idle, s.Sling.slingShootState);
            var ball = s.Sling.birdToThrow!;
            Assert.Equal(GameVariables.BirdColliderRadiusBig, s.ColliderOf(ball).Radius);
            Assert.True(Vector3.Distance(ball.Transform.Position, rest) < 1e-3f);
            // The second pull is long enough to throw, which proves that the failed one left the
            // ball usable and did not count it.
            s.Drag(new Vector2(-1.4f, 0.3f));
            Assert.Equal(SlingshotState.UserPulling, s.Sling.slingShootState);
            s.Release();
            Assert.Equal(1, Global.birdCount);
        }
    }

    [Fact]
    public void A_full_pull_launches_at_throw_speed_times_the_radius_squared_and_is_clamped_to_the_radius()
    {
        using var s = LevelSession.Open(1);
        s.WaitUntilReady();
        // Drag far beyond the radius; the ball stops at 1.5 from the middle.
        s.Drag(new Vector2(-4f, 0.5f));
        var ball = s.Sling.birdToThrow!;
        Assert.Equal(SlingShot.PullRadius, Vector3.Distance(s.Sling.slingShootMiddleVector, ball.Transform.Position), 3);
        // The collider has no radius while the ball is held; the release gives it the normal one,
        // checked below.
        Assert.Equal(0f, s.ColliderOf(ball).Radius);
        s.Release();

        var body = ball.GetComponent<Rigidbody2D>()!;
        // 2.25 is the pull radius of 1.5 squared. The drag went about 4 units out, so a speed
        // taken from the pointer instead of the clamped ball would be far too high.
        Assert.Equal(s.Sling.throwSpeed * 2.25f, body.Velocity.Length(), 2);
        Assert.Equal(RigidbodyType2D.Dynamic, body.BodyType);
        Assert.Equal(GameVariables.BirdColliderRadiusNormal, s.ColliderOf(ball).Radius);
        Assert.Equal(BirdState.Thrown, ball.GetComponent<Bird>()!.birdState);
    }

    [Fact]
    public void A_press_that_misses_the_ball_starts_no_pull()
    {
        using var s = LevelSession.Open(1);
        s.WaitUntilReady();
        // Well beyond the grab circle of the waiting ball (10 local units at half scale = 5 world units).
        s.PointerAt(s.Rest + new Vector3(9f, 3f, 0), true);
        s.Frames(3);
        Assert.Equal(SlingshotState.Idle, s.Sling.slingShootState);
    }

    [Fact]
    public void Dragging_below_the_prongs_keeps_the_ball_at_rest_and_releasing_there_does_not_throw()
    {
        using var s = LevelSession.Open(1);
        s.WaitUntilReady();
        var right = s.Sling.rightSlingShootOrigin.Position;
        var left = s.Sling.leftSlingShootOrigin.Position;
        // Halfway between the prongs and 1.2 units under the right one. The pointer is here while
        // the ball must not follow it.
        var below = new Vector3((left.X + right.X) / 2f, right.Y - 1.2f, 0);
        s.Drag(new Vector2(below.X - s.Rest.X, below.Y - s.Rest.Y));
        Assert.True(Vector3.Distance(s.Sling.birdToThrow!.Transform.Position, s.Rest) < 1e-4f);
        s.Release();
        Assert.Equal(0, Global.birdCount);
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(5, 4)]
    [InlineData(8, 4)]
    [InlineData(22, 6)]
    [InlineData(26, 3)]
    [InlineData(32, 3)]
    [InlineData(40, 5)]
    public void The_preview_has_the_level_s_number_of_points_on_the_throw_s_path(int level, int points)
    {
        // Level 1 is opened directly and the other numbers through OpenAs.
        using var s = level == 1 ? LevelSession.Open(1) : LevelSession.OpenAs(level);
        s.WaitUntilReady();
        s.Drag(new Vector2(-1.3f, -0.4f));
        var line = s.Sling.trajectoryLineRenderer;
        Assert.True(line.Visible);
        Assert.Equal(points, line.PositionCount);

        // Each point lies where a body launched like the throw would be after i tenths of a second.
        var p0 = line.GetPosition(0);
        var v = s.Sling.slingShootMiddleVector - p0;
        // The direction is from the ball to the middle. Multiplying the vector by its own length
        // as well as by the throw speed makes the launch speed grow with the square of the pull.
        var u = new Vector2(v.X, v.Y) * s.Sling.throwSpeed * v.Length();
        var g = s.Engine.Physics.Gravity;
        for (var i = 1; i < points; i++)
        {
            var t = i * 0.1f;
            // The usual path under constant gravity: for i = 2, t is 0.2 and the gravity term is
            // 0.02 times g. Point 0 is the ball itself, so the loop starts at 1.
            var expected = new Vector2(p0.X, p0.Y) + u * t + 0.5f * g * t * t;
            var actual = line.GetPosition(i);
            Assert.Equal(expected.X, actual.X, 3);
            Assert.Equal(expected.Y, actual.Y, 3);
        }
        s.Release();
        Assert.False(line.Visible);
    }

    [Fact]
    public void The_waiting_ball_has_the_small_grab_radius_in_crowded_levels()
    {
        // Level 28 stands for the crowded levels; its waiting ball must have the smaller radius
        // before any pull.
        using var crowded = LevelSession.OpenAs(28);
        crowded.WaitUntilReady();
        Assert.Equal(GameVariables.BirdColliderRadiusLev18, crowded.ColliderOf(crowded.Sling.birdToThrow!).Radius);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_band_creaks_once_per_throw_on_a_fast_drag_and_only_with_sound_on(bool soundOn, int creaks)
    {
        // The setting is stored before the level starts, so the sound is on or off from the first
        // frame.
        using var s = LevelSession.Open(1, e => e.Store.SetInt(SavedProgress.SoundKey, soundOn ? 1 : 0));
        s.WaitUntilReady();
        // Two fast drags in the same pull: one creak.
        s.Drag(new Vector2(-1.0f, 0.2f), frames: 3);
        s.Drag(new Vector2(-1.4f, -0.2f), frames: 3);
        Assert.Equal(creaks, s.Session.Sounds.Plays(Clips.SlingPull.Name).Count());
        if (soundOn) Assert.Equal(1.5f, AudioManager.Instance!.SlingPull.Pitch);
    }

    /// <summary>Level objects are made before the balls, so each of these lies under the rest point first.</summary>
    [Theory]
    [InlineData("""{ "prefab": "water", "position": [-4, -1.25], "size": [3, 3] },""")]
    [InlineData("""{ "prefab": "plank", "body": "static", "position": [-4, -1.25], "size": [2, 0.4] },""")]
    [InlineData("""{ "prefab": "wall", "position": [-4, -1.25], "size": [1, 1] }, { "prefab": "water", "position": [-4, -1], "size": [2, 2] },""")]
    public void A_press_on_the_rest_point_grabs_the_ball_over_a_trigger_or_scenery_made_before_it(string under)
    {
        // Puts the extra objects at the head of the list. Each text must end in a comma, because
        // the level's first own object follows it directly.
        using var s = LevelSession.OpenAs(20, edit: json => json.Replace("\"objects\": [", "\"objects\": [\n    " + under));
        s.WaitUntilReady();
        var rest = s.Rest;
        // Makes sure the case is real: at least two colliders must cover the rest point, or the
        // press would have nothing but the ball to find.
        Assert.True(s.Engine.Physics.OverlapCircleAll(new Vector2(rest.X, rest.Y), 0.01f).Length >= 2);
        s.Drag(new Vector2(-1.2f, -0.3f));
        Assert.Equal(SlingshotState.UserPulling, s.Sling.slingShootState);
        s.Release();
        Assert.Equal(1, Global.birdCount);
    }

    [Theory]
    [InlineData(1e37f, -1e37f)]
    [InlineData(-3e38f, 3e38f)]
    [InlineData(float.MaxValue, float.MaxValue)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(float.NaN, 100f)]
    public void A_pointer_beyond_any_screen_keeps_the_pulled_ball_finite_and_on_the_pull_circle(float x, float y)
    {
        using var s = LevelSession.Open(1);
        s.WaitUntilReady();
        // The ball is grabbed by an ordinary drag first; only then does the pointer jump to the
        // extreme position, so the clamping of a held ball is what gets tested.
        s.Drag(new Vector2(-1.2f, 0.2f));
        s.Engine.Input.SetPointer(new Vector2(x, y), true);
        s.Frames(2);
        var ball = s.Sling.birdToThrow!;
        var p = ball.Transform.Position;

        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"ball at {p}");
        // The lower limit of 0.5 leaves room for input with no usable direction, such as NaN,
        // where the ball need not lie on the circle itself. The upper one is the radius plus a
        // rounding margin.
        Assert.InRange(Vector3.Distance(s.Sling.slingShootMiddleVector, p), 0.5f, SlingShot.PullRadius + 1e-3f);
        s.Release();
        s.Frames(10);
        var body = ball.GetComponent<Rigidbody2D>()!;
        Assert.True(float.IsFinite(body.Velocity.X) && float.IsFinite(body.Velocity.Y), $"velocity {body.Velocity}");
        // Coordinates in the session's report must be numbers as well, so no x or y line may
        // contain null.
        Assert.DoesNotContain("null", s.Session.Report().Split('\n').Where(l => l.Contains("\"x\"") || l.Contains("\"y\"")));
    }

    [Theory]
    [InlineData(1e19f, 2e19f)]
    [InlineData(1e30f, -1e30f)]
    [InlineData(-3.4e38f, 3.4e38f)]
    public void A_point_far_off_is_pulled_in_to_the_circle_in_its_own_direction(float x, float y)
    {
        using var s = LevelSession.Open(1);
        // The clamp is called directly, without waiting for the ball or dragging it.
        var middle = s.Sling.slingShootMiddleVector;
        var p = s.Sling.ClampToPullRadius(new Vector3(x, y, 0));

        // Squaring such coordinates overflows a float: 2e19 squared is 4e38, above the largest
        // value of about 3.4e38. A plain length would be infinite and lose the direction, yet the
        // point must still land on the circle.
        Assert.Equal(SlingShot.PullRadius, Vector3.Distance(middle, p), 3);
        var direction = Vector3.Normalize(p - middle);
        // Comparing signs is enough to show that the point stayed in its own quadrant and was not
        // mirrored or flattened onto an axis.
        Assert.Equal(Math.Sign(x), Math.Sign(direction.X));
        Assert.Equal(Math.Sign(y), Math.Sign(direction.Y));
    }
}
