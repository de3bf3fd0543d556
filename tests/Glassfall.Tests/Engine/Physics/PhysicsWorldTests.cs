/*
 * Checks 2D physics through a whole GameEngine: falling, contacts, layers, body types and
 * triggers. A test builds a small scene with Box and Ball, advances it with Steps, then reads
 * transforms, bodies and the lists behind Log(). Those lists gain an entry when a contact or
 * overlap begins, so a count of one also means it was not reported again while it lasted. The
 * expected numbers rest on a fixed step of 0.02 s and a ball radius of 0.5, which puts a ball at y
 * = 1 on a box one unit high at the origin.
 */
using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.Timing;
using static Glassfall.Tests.Engine.Physics.PhysicsScene;

namespace Glassfall.Tests.Engine.Physics;

public class FallingAndContactTests
{
    /// <summary>
    /// The centre falls from 5 to 1 in about 45 steps; the rest of the 150 let the ball settle and
    /// would reveal a repeated report.
    /// </summary>
    [Fact]
    public void A_ball_lands_on_a_static_box_once_with_its_speed_before_the_impact()
    {
        var e = new GameEngine();
        var ground = Box(e, new Vector2(0, 0), new Vector2(10, 1));
        var ball = Ball(e, new Vector2(0, 5));
        Steps(e, 150);

        var hit = Assert.Single(ball.Log().Collisions);
        var seen = Assert.Single(ground.Log().Collisions);
        // Four units of free fall: v = sqrt(2 g h), within one step's worth of gravity.
        var expected = MathF.Sqrt(2 * 9.81f * 4f);
        // The fall is downwards, so the sign is turned: sqrt(78.48) is about 8.86. One step of
        // gravity adds 9.81 * 0.02 = 0.196, which the margin of 0.25 covers.
        Assert.InRange(-hit.OwnVelocity.Y, expected - 0.25f, expected + 0.25f);
        Assert.Same(ground, hit.GameObject);
        // The ground has a collider but no Rigidbody2D, so the ball's report has none to name.
        Assert.Null(hit.Rigidbody);
        Assert.Same(ball.GetComponent<CircleCollider2D>(), hit.OtherCollider);
        Assert.Same(ball, seen.GameObject);
        Assert.Same(ball.Body(), seen.Rigidbody);
        Assert.Equal(hit.OwnVelocity, seen.OtherVelocity);
        Assert.Equal(Vector2.Zero, seen.OwnVelocity);
        Assert.InRange(hit.ContactPoint.Y, 0.4f, 0.6f);
        // At rest on the top face, and the transform shows it.
        Assert.InRange(ball.Transform.Position.Y, 0.98f, 1.02f);
        Assert.Equal(ball.Body().Position.Y, ball.Transform.Position.Y);
    }

    [Fact]
    public void Bodies_heaped_on_one_spot_hold_no_more_contacts_than_the_cap_and_say_so_once()
    {
        var e = new GameEngine();
        e.Scenes.Register("A", _ => { });
        e.Scenes.LoadSceneNow("A");
        // 150 balls on one point would make a contact for each of their 11,175 pairs.
        for (var i = 0; i < 150; i++) PhysicsScene.Ball(e, new Vector2(0, 0), name: "ball " + i);

        PhysicsScene.Steps(e, 3);

        Assert.Equal(PhysicsWorld.MaxContacts, e.Physics.ContactCount);
        // Three steps were run, so a warning written on each step would show up here as several
        // lines.
        Assert.Single(e.Log.Lines, l => l.Level == Glassfall.Engine.Platform.LogLevel.Warning && l.Text.Contains("contacts at once"));
    }

    [Fact]
    public void A_contact_begins_again_only_after_the_bodies_separated()
    {
        var e = new GameEngine();
        Box(e, new Vector2(0, 0), new Vector2(10, 1));
        var ball = Ball(e, new Vector2(0, 3));
        Steps(e, 100);
        Assert.Single(ball.Log().Collisions);

        // Moving the transform lifts the body off the box and ends the contact, so the second
        // landing counts as new. A fall of 2 units takes about 32 steps, well within each run of
        // 100.
        ball.Transform.Position = new Vector3(0, 3, 0);
        Steps(e, 100);
        Assert.Equal(2, ball.Log().Collisions.Count);
    }

    [Fact]
    public void Resizing_a_resting_ball_keeps_its_contact()
    {
        var e = new GameEngine();
        Box(e, new Vector2(0, 0), new Vector2(10, 1));
        var ball = Ball(e, new Vector2(0, 1));
        Steps(e, 50);
        // The larger shape now overlaps the box by 0.1. The ball has to be pushed up to 0.5 + 0.6
        // = 1.1 while the contact still counts as the same one.
        ball.GetComponent<CircleCollider2D>()!.Radius = 0.6f;
        Steps(e, 50);
        Assert.Single(ball.Log().Collisions);
        Assert.InRange(ball.Transform.Position.Y, 1.08f, 1.12f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(-1f)]
    public void Gravity_scale_multiplies_the_fall(float scale)
    {
        var e = new GameEngine();
        var ball = Ball(e, new Vector2(0, 100));
        ball.Body().GravityScale = scale;
        const int n = 50;
        Steps(e, n);
        // The solver integrates velocity, then position, each step.
        var h = Clock.FixedStep;
        // Velocity after step k is g * h * k, and 1 to n add up to n(n + 1) / 2. With scale 1 the
        // drop is 9.81 * 0.0004 * 1275 = 5.003; the continuous formula gives 4.905 and would miss
        // the tolerance.
        var drop = scale * 9.81f * h * h * n * (n + 1) / 2f;
        Assert.Equal(100f - drop, ball.Transform.Position.Y, 0.01f);
        Assert.Equal(-scale * 9.81f * h * n, ball.Body().Velocity.Y, 0.01f);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_moves_by_its_velocity_through_scenery()
    {
        var e = new GameEngine();
        var wall = Box(e, new Vector2(1, 0), new Vector2(0.2f, 5));
        var ball = Ball(e, new Vector2(0, 0), type: RigidbodyType2D.Kinematic);
        ball.Body().Velocity = new Vector2(2, 0);
        Steps(e, 50);
        Assert.Equal(2f, ball.Transform.Position.X, 0.001f);
        Assert.Equal(0f, ball.Transform.Position.Y, 0.0001f);
        Assert.Equal(new Vector2(2, 0), ball.Body().Velocity);
        // Kinematic against static makes no contact, so neither side logs one although the ball
        // went from x = 0 to 2 through the wall at 1.
        Assert.Empty(ball.Log().Collisions);
        Assert.Empty(wall.Log().Collisions);
    }

    [Theory]
    [InlineData(3, 5, true, false)]
    [InlineData(3, 5, false, true)]
    [InlineData(3, 3, true, false)]
    [InlineData(31, 0, true, false)]
    public void Ignored_layers_pass_through_each_other(int ballLayer, int groundLayer, bool ignore, bool lands)
    {
        var e = new GameEngine();
        var ground = Box(e, new Vector2(0, 0), new Vector2(10, 1));
        ground.Layer = groundLayer;
        var ball = Ball(e, new Vector2(0, 2));
        ball.Layer = ballLayer;
        e.Physics.IgnoreLayerCollision(ballLayer, groundLayer, ignore);
        // Asked with the layers swapped, because the setting belongs to the pair and not to an
        // order.
        Assert.Equal(ignore, e.Physics.GetIgnoreLayerCollision(groundLayer, ballLayer));
        Steps(e, 60);
        Assert.Equal(lands, ball.Log().Collisions.Count == 1);
        Assert.Equal(lands, ground.Log().Collisions.Count == 1);
        // Falling freely for 60 steps would take the ball to about y = -5, so its height tells
        // landing from passing through.
        Assert.Equal(lands, ball.Transform.Position.Y > 0.9f);
    }

    [Fact]
    public void A_layer_changed_at_run_time_counts_from_the_next_step()
    {
        var e = new GameEngine();
        e.Physics.IgnoreLayerCollision(8, 0);
        Box(e, new Vector2(0, 0), new Vector2(10, 1));
        var ball = Ball(e, new Vector2(0, 2));
        ball.Layer = 8;
        Steps(e, 40);
        Assert.Empty(ball.Log().Collisions);
        Assert.True(ball.Transform.Position.Y < 0);

        ball.Transform.Position = new Vector3(0, 2, 0);
        ball.Layer = 0;
        Steps(e, 40);
        Assert.Single(ball.Log().Collisions);
        Assert.True(ball.Transform.Position.Y > 0.9f);
    }

    [Fact]
    public void The_body_type_can_change_inside_a_contact_callback()
    {
        var e = new GameEngine();
        Box(e, new Vector2(0, 0), new Vector2(10, 1));
        var ball = Ball(e, new Vector2(0, 3));
        var body = ball.Body();
        // Called from within Steps, so the body changes type while the engine is in the middle of
        // its work. The handler stays set and runs again for the second contact below.
        ball.Log().OnHit = _ =>
        {
            body.BodyType = RigidbodyType2D.Kinematic;
            body.Velocity = Vector2.Zero;
        };
        Steps(e, 60);
        Assert.Equal(RigidbodyType2D.Kinematic, body.BodyType);
        var y = ball.Transform.Position.Y;
        Steps(e, 30);
        Assert.Equal(y, ball.Transform.Position.Y);
        body.BodyType = RigidbodyType2D.Dynamic;
        Steps(e, 5);
        // The contact ended while the body was kinematic, so turning it dynamic on the same spot
        // begins a new one and gives a second report.
        Assert.Equal(2, ball.Log().Collisions.Count);
    }

    [Fact]
    public void A_callback_that_deactivates_the_other_object_keeps_its_call_from_it()
    {
        var e = new GameEngine();
        var ground = Box(e, new Vector2(0, 0), new Vector2(10, 1));
        var ball = Ball(e, new Vector2(0, 2));
        // Each object switches off the one it hit. Whichever is called first silences the other,
        // so the sum is one without the test depending on which side that is.
        ground.Log().OnHit = c => c.GameObject.SetActive(false);
        ball.Log().OnHit = c => c.GameObject.SetActive(false);
        Steps(e, 60);
        Assert.Equal(1, ground.Log().Collisions.Count + ball.Log().Collisions.Count);
    }

    [Fact]
    public void Colliders_on_a_child_move_with_the_parent_s_body()
    {
        var e = new GameEngine();
        Box(e, new Vector2(0, 0), new Vector2(10, 1));
        var parent = e.CreateObject("cart", new Vector3(0, 3, 0));
        var child = e.CreateObject("wheel", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var wheel = child.AddComponent<CircleCollider2D>();
        child.AddComponent<ContactLog>();
        Assert.Null(wheel.AttachedRigidbody);
        var body = parent.AddComponent<Rigidbody2D>();
        Assert.Same(body, wheel.AttachedRigidbody);
        // One body for the ground and one for the cart: the wheel, added before the cart had a
        // body, must not keep one of its own.
        Assert.Equal(2, e.Physics.BodyCount);

        Steps(e, 100);
        Assert.Single(child.Log().Collisions);
        Assert.InRange(child.Transform.Position.Y, 0.98f, 1.02f);
        Assert.Same(wheel, e.Physics.OverlapPoint(new Vector2(1, child.Transform.Position.Y)));
        // The cart itself has no collider, so a point above its centre, about one unit from the
        // wheel's, hits nothing.
        Assert.Null(e.Physics.OverlapPoint(new Vector2(0, child.Transform.Position.Y + 0.3f)));
    }

    [Fact]
    public void The_same_scene_runs_the_same_twice()
    {
        static Vector3[] Run()
        {
            var e = new GameEngine();
            Box(e, new Vector2(0, 0), new Vector2(20, 1));
            var things = new List<GameObject>();
            for (var i = 0; i < 6; i++)
            {
                var block = e.CreateObject("block" + i, new Vector3(3, 1 + i * 1.01f, 0));
                block.AddComponent<Rigidbody2D>();
                block.AddComponent<BoxCollider2D>().Size = new Vector2(1.5f, 1);
                things.Add(block);
            }
            var ball = Ball(e, new Vector2(-3, 3));
            ball.Body().Velocity = new Vector2(12, 2);
            things.Add(ball);
            Steps(e, 200);
            // Z is free in a flat scene, so it carries the rotation and one exact comparison
            // covers the whole pose.
            return things.Select(t => t.Transform.Position with { Z = t.Transform.Rotation }).ToArray();
        }

        var first = Run();
        Assert.Equal(first, Run());
        // The ball did knock the stack about.
        Assert.Contains(first.Take(6), p => MathF.Abs(p.X - 3) > 0.2f);
    }
}

public class TriggerTests
{
    /// <summary>
    /// The zone spans x = 2 to 4, so the ball touches it from 1.5 to 4.5 and comes out. Ending at 3
    /// * 2 s = 6 shows that the overlap cost it no speed.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyType2D.Dynamic)]
    [InlineData(RigidbodyType2D.Kinematic)]
    public void A_static_trigger_reports_a_body_entering_it_once_and_does_not_stop_it(RigidbodyType2D type)
    {
        var e = new GameEngine();
        e.Physics.Gravity = Vector2.Zero;
        var zone = Box(e, new Vector2(3, 0), new Vector2(2, 2), "zone", trigger: true);
        var ball = Ball(e, new Vector2(0, 0), type: type);
        ball.Body().Velocity = new Vector2(3, 0);
        Steps(e, 100);

        Assert.Same(ball.GetComponent<CircleCollider2D>(), Assert.Single(zone.Log().Triggers));
        Assert.Same(zone.GetComponent<BoxCollider2D>(), Assert.Single(ball.Log().Triggers));
        Assert.Empty(ball.Log().Collisions);
        Assert.Equal(6f, ball.Transform.Position.X, 0.01f);
    }

    /// <summary>
    /// A kinematic body gets no collision from static scenery, but with a trigger on one side the
    /// overlap is reported to both.
    /// </summary>
    [Fact]
    public void A_kinematic_trigger_reports_static_scenery_it_passes()
    {
        var e = new GameEngine();
        var post = Box(e, new Vector2(3, 0), new Vector2(0.5f, 2), "post");
        var sweeper = Ball(e, new Vector2(0, 0), type: RigidbodyType2D.Kinematic);
        sweeper.GetComponent<CircleCollider2D>()!.IsTrigger = true;
        sweeper.Body().Velocity = new Vector2(3, 0);
        Steps(e, 100);
        Assert.Single(post.Log().Triggers);
        Assert.Single(sweeper.Log().Triggers);
        // Passing it again on the way back reports again.
        sweeper.Body().Velocity = new Vector2(-3, 0);
        Steps(e, 100);
        Assert.Equal(2, post.Log().Triggers.Count);
    }

    [Fact]
    public void Static_triggers_do_not_report_static_scenery()
    {
        var e = new GameEngine();
        // The two boxes overlap from the start, yet neither has a body that could move, so no step
        // may report them.
        var zone = Box(e, new Vector2(0, 0), new Vector2(4, 4), "zone", trigger: true);
        Box(e, new Vector2(0, 0), new Vector2(10, 1));
        Steps(e, 5);
        Assert.Empty(zone.Log().Triggers);
    }
}
