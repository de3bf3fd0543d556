/*
 * Checks balls in a running level: when a thrown one is removed or hidden, which contacts it
 * counts and sounds, and where queued ones stay while the camera zooms. Each test opens a
 * LevelSession and takes a ball from its queue. Launch throws that ball without the slingshot, and
 * Contact hands it made-up collisions without the physics. Removal times are bracketed by one
 * check just before the limit and one just after. Broken glass is registered in the static list
 * Global.brokenBotList, not in the session.
 */
using System.Numerics;
using System.Reflection;
using Glassfall.Audio;
using Glassfall.Engine.Effects;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Scenes;
using Glassfall.Play;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

public class BallTests
{
    /// <summary>Makes a queue ball into a thrown one at a place, with a velocity, outside the turn cycle.</summary>
    private static Bird Launch(LevelSession s, GameObject ball, Vector2 at, Vector2 velocity, float gravityScale = 1f)
    {
        // A queued ball is made active and given its place and collider before OnThrow. Gravity
        // and velocity come last, so the test's values stand whatever OnThrow does to the body.
        ball.SetActive(true);
        ball.Transform.Position = new Vector3(at, 0);
        var bird = ball.GetComponent<Bird>()!;
        s.ColliderOf(ball).Enabled = true;
        bird.OnThrow();
        var body = ball.GetComponent<Rigidbody2D>()!;
        body.GravityScale = gravityScale;
        body.Velocity = velocity;
        return bird;
    }

    /// <summary>A broken bottle's glass lying off to the side, registered as the level's broken glass.</summary>
    private static GameObject GlassFragmentOf(LevelSession s, out Shatter shatter)
    {
        var bottle = s.Engine.CreateObject("BrokenBottle", new Vector3(12f, 4f, 0));
        bottle.AddComponent<Glassfall.Engine.Rendering.SpriteRenderer>().Sprite = new Glassfall.Engine.Rendering.Sprite("bottle", new Vector2(0.6f, 1.6f));
        shatter = bottle.AddComponent<Shatter>();
        shatter.FragmentTag = Tags.GlassFragment;
        // The fragments come from this call, so the sprite and the tag are set before it and
        // Fragments is read after it.
        shatter.ShatterNow();
        Global.brokenBotList.Add(shatter);
        return shatter.Fragments[0];
    }

    /// <summary>Level 1 with its slingshot switched off, so that no waiting ball sweeps the glass meanwhile.</summary>
    private static LevelSession QuietSlingshot()
    {
        var s = LevelSession.Open(1);
        s.WaitUntilReady();
        s.Sling.Enabled = false;
        return s;
    }

    [Fact]
    public void A_ball_at_rest_is_removed_two_seconds_later_with_the_glass_of_broken_bottles()
    {
        using var s = QuietSlingshot();
        var ball = s.Manager.birds[2];
        var shard = GlassFragmentOf(s, out _);
        // Resting on the ground, far from everything else.
        Launch(s, ball, new Vector2(-2f, -3.77f), Vector2.Zero);
        // 1.9 seconds lies just short of the two-second limit and the next 0.2 goes just past it,
        // leaving 0.1 either way for frame steps.
        s.Seconds(1.9f);
        Assert.True(ball.IsAlive);
        Assert.True(shard.IsAlive);
        s.Seconds(0.2f);
        Assert.False(ball.IsAlive);
        Assert.False(shard.IsAlive);
    }

    [Fact]
    public void A_ball_that_keeps_moving_is_removed_seven_seconds_after_it_started_without_sweeping_glass()
    {
        using var s = QuietSlingshot();
        var ball = s.Manager.birds[2];
        var shard = GlassFragmentOf(s, out _);
        // Floating slowly upward with no gravity: never at rest, never leaving the sides.
        Launch(s, ball, new Vector2(-2f, 0f), new Vector2(0f, 1f), gravityScale: 0f);
        // At speed 1 the ball is near y 7 by now. The shard outliving it is what separates this
        // timeout from the removal at rest, which sweeps the glass.
        s.Seconds(6.9f);
        Assert.True(ball.IsAlive);
        s.Seconds(0.2f);
        Assert.False(ball.IsAlive);
        Assert.True(shard.IsAlive);
    }

    [Theory]
    [InlineData(1, 17.5f, true)]
    [InlineData(1, -17.5f, true)]
    [InlineData(1, 16.5f, false)]
    [InlineData(9, 17.5f, false)]
    [InlineData(9, 25.5f, true)]
    [InlineData(9, -17.5f, false)]
    [InlineData(9, -18.5f, true)]
    [InlineData(88, 17.5f, true)]
    public void A_ball_beyond_the_level_s_sides_is_hidden_but_not_destroyed(int level, float x, bool hidden)
    {
        // The sides depend on the level. Level 1 hides a ball at 17.5 either way but not at 16.5;
        // level 9 reaches further, still showing one at 17.5 and hiding it at 25.5 on the right or
        // -18.5 on the left. Level 88 hides at 17.5 again.
        using var s = level == 1 ? LevelSession.Open(1) : LevelSession.OpenAs(level);
        s.Frames(1);
        var ball = s.Manager.birds[2];
        Launch(s, ball, new Vector2(x, 2f), Vector2.Zero, gravityScale: 0f);
        s.Frames(2);
        Assert.Equal(!hidden, ball.ActiveSelf);
        s.Seconds(8f);
        // Eight seconds outlast both removal limits. The ball left visible has been lying still
        // and is gone by now, while the hidden one is still alive.
        Assert.Equal(hidden, ball.IsAlive);
    }

    /// <summary>
    /// Calls the ball's private collision handler by reflection, with a new object carrying the
    /// given tag. The speed travels in OwnVelocity, so the ball itself can stand still. The handler
    /// is looked up by name: renaming it makes GetMethod return null and the call throw.
    /// </summary>
    private static void Contact(Bird bird, string otherTag, float speed, LevelSession s)
    {
        var other = s.Engine.CreateObject("other");
        other.Tag = otherTag;
        var col = other.AddComponent<BoxCollider2D>();
        var collision = new Collision2D
        {
            GameObject = other,
            Collider = col,
            OtherCollider = bird.GameObject.GetComponent<CircleCollider2D>()!,
            OwnVelocity = new Vector2(speed, 0),
        };
        typeof(Bird).GetMethod("OnCollisionEnter2D", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(bird, [collision]);
    }

    [Fact]
    public void Impact_sounds_are_capped_per_ball_and_need_speed()
    {
        using var s = LevelSession.Open(1, e => e.Store.SetInt(SavedProgress.SoundKey, 1));
        s.Frames(2);
        var bird = Launch(s, s.Manager.birds[2], new Vector2(0, 0), Vector2.Zero, gravityScale: 0f);
        var sounds = s.Session.Sounds;

        Contact(bird, Tags.Brick, 1.4f, s); // too slow, but counts
        for (var i = 0; i < 5; i++) Contact(bird, Tags.Brick, 3f, s);
        // Six brick contacts are all counted, but the slow one is silent and the five fast ones
        // give only three sounds. Note the clip names: bricks play GroundTap and the ground plays
        // WoodTap.
        Assert.Equal(3, sounds.Plays(Clips.GroundTap.Name).Count());
        Assert.Equal(6, bird.ballCollsionCount);
        // Volume from the squared speed, pitch from the speed.
        Assert.Equal(0.9f, AudioManager.Instance!.GroundTap.Volume, 3);
        Assert.Equal(3f, AudioManager.Instance.GroundTap.Pitch, 3);

        for (var i = 0; i < 8; i++) Contact(bird, Tags.Ground, 2f, s);
        // The ground has its own counter and a higher cap: eight contacts are counted and six are
        // heard.
        Assert.Equal(6, sounds.Plays(Clips.WoodTap.Name).Count());
        Assert.Equal(8, bird.groundCollisionCount);

        Contact(bird, Tags.GlassFragment, 5f, s);
        Contact(bird, Tags.BorderWall, 5f, s);
        // Glass and border walls are left out altogether, so even at speed 5 the brick count and
        // its sounds stay as they were.
        Assert.Equal(6, bird.ballCollsionCount);
        Assert.Equal(3, sounds.Plays(Clips.GroundTap.Name).Count());
    }

    [Theory]
    [InlineData(-14f)]
    [InlineData(25f)]
    [InlineData(-15f)]
    public void Contacts_far_out_at_the_sides_are_ignored(float x)
    {
        using var s = LevelSession.Open(1, e => e.Store.SetInt(SavedProgress.SoundKey, 1));
        s.Frames(2);
        var bird = Launch(s, s.Manager.birds[2], new Vector2(x, 0), Vector2.Zero, gravityScale: 0f);
        // No frame runs between the launch and the contacts, so even the ball at 25 has not been
        // hidden yet, and it is the contact handler that must ignore them. At -14 a ball is
        // ignored though still within the level's sides.
        Contact(bird, Tags.Brick, 5f, s);
        Contact(bird, Tags.Ground, 5f, s);
        Assert.Equal(0, bird.ballCollsionCount);
        Assert.Equal(0, bird.groundCollisionCount);
        Assert.Empty(s.Session.Sounds.Plays(Clips.GroundTap.Name));
    }

    [Fact]
    public void With_sound_off_impacts_count_but_stay_silent()
    {
        using var s = LevelSession.Open(1, e => e.Store.SetInt(SavedProgress.SoundKey, 0));
        s.Frames(2);
        var bird = Launch(s, s.Manager.birds[2], new Vector2(0, 0), Vector2.Zero, gravityScale: 0f);
        Contact(bird, Tags.Brick, 5f, s);
        Contact(bird, Tags.Ground, 5f, s);
        // One, not two, because the ground contact goes to the other counter.
        Assert.Equal(1, bird.ballCollsionCount);
        Assert.DoesNotContain(s.Session.Sounds.Events, e => e.Action == "play");
    }

    [Fact]
    public void Waiting_balls_keep_their_spot_on_the_screen_while_the_camera_zooms()
    {
        using var s = LevelSession.Open(1);
        s.WaitUntilReady();
        var queued = s.Manager.birds[2];
        var bird = queued.GetComponent<Bird>()!;
        var cam = s.Engine.MainCamera!;
        foreach (var grow in new[] { 1.2f, 0.7f })
        {
            // The changes add up, so the second check is made at 1.9 above the starting size. The
            // frame that follows lets the ball move to its new world position.
            cam.OrthographicSize += grow;
            s.Frames(1);
            // Back at the viewport spot it had when the scene started, whatever the zoom.
            var v = cam.WorldToViewportPoint(queued.Transform.Position);
            Assert.Equal(bird.posOrg.X, v.X, 4);
            Assert.Equal(bird.posOrg.Y, v.Y, 4);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Waiting_balls_rest_where_the_level_file_puts_them_once_the_view_has_opened(int level)
    {
        using var s = LevelSession.Open(level);
        s.WaitUntilReady();
        var data = Glassfall.Scenes.LevelLoader.Load(level);
        var queued = s.Manager.birds[^1];
        // The last ball in the queue matches the next-to-last entry of the level file, not the
        // last one.
        var resting = data.Balls[data.Balls.Count - 2];
        // On the ground exactly; sideways within the little way the camera has already moved home by then.
        Assert.Equal(resting.Y, queued.Transform.Position.Y, 2);
        Assert.InRange(queued.Transform.Position.X, resting.X - 0.3f, resting.X + 0.3f);
    }
}
