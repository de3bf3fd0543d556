/*
 * Checks the 2D physics layer of the engine: point and circle queries, switching and destroying
 * colliders and bodies, the movement of bodies, and the rules for collider shapes. Each test
 * builds its own GameEngine and fills it with the Ball and Box helpers of PhysicsScene or by hand.
 * Steps advances the simulation by fixed steps of 0.02 s, so 50 steps are one second, and many
 * expected numbers rest on that. Contacts are read from the Log attached to the helper-made
 * objects. Several tests query without a step on purpose, to show that a change counts at once.
 */
using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Timing;
using static Glassfall.Tests.Engine.Physics.PhysicsScene;

namespace Glassfall.Tests.Engine.Physics;

/// <summary>
/// Covers what lies under a point or in a circle, and which collider wins when several overlap.
/// </summary>
public class QueryTests
{
    [Fact]
    public void A_ball_s_grab_circle_follows_its_radius_from_ten_to_zero_and_back()
    {
        var e = new GameEngine();
        // A waiting ball as the game has it: kinematic, drawn at half scale.
        var ball = Ball(e, new Vector2(2, 1), radius: 10f, type: RigidbodyType2D.Kinematic);
        // The grab circle scales with the object: radius 10 at scale 0.5 reaches 5 units, so 4.9
        // from the centre hits and 5.1 misses.
        ball.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var circle = ball.GetComponent<CircleCollider2D>()!;
        Steps(e, 1);
        var near = new Vector2(2 + 4.9f, 1);
        var far = new Vector2(2 + 5.1f, 1);
        Assert.Same(circle, e.Physics.OverlapPoint(near));
        Assert.Null(e.Physics.OverlapPoint(far));

        // Radius 0 is a legal value. The circle shrinks to its centre: the exact point is still
        // found, but 0.001 beside it nothing is.
        circle.Radius = 0f;
        Assert.Equal(0f, circle.Radius);
        Assert.Null(e.Physics.OverlapPoint(near));
        Assert.Null(e.Physics.OverlapPoint(new Vector2(2.001f, 1)));
        Assert.Same(circle, e.Physics.OverlapPoint(new Vector2(2, 1)));
        // Dragged somewhere at radius 0, without a step in between.
        ball.Transform.Position = new Vector3(-3, 2, 0);
        // The point is 0.1 from the new centre, so it must miss at radius 0 wherever the ball has
        // been moved to.
        Assert.False(circle.OverlapPoint(new Vector2(-2.9f, 2)));
        Steps(e, 1);

        // Restoring the radius brings back the reach of 5 units, now around the new place (-3, 2).
        circle.Radius = 10f;
        Assert.True(circle.OverlapPoint(new Vector2(-3 + 4.9f, 2)));
        Assert.Same(circle, e.Physics.OverlapPoint(new Vector2(-3, 2 - 4.9f)));
        Assert.Null(e.Physics.OverlapPoint(new Vector2(-3, 2 - 5.1f)));
    }

    [Theory]
    [InlineData(0.5f, 0f, true)]
    [InlineData(0.99f, 0f, true)]
    [InlineData(1.01f, 0f, false)]
    [InlineData(0.5f, 0.49f, true)]
    [InlineData(0.5f, 0.51f, false)]
    public void A_point_query_sees_a_turned_box(float x, float y, bool hit)
    {
        var e = new GameEngine();
        var box = Box(e, Vector2.Zero, new Vector2(2, 1));
        // The 2 by 1 box now reaches 0.5 sideways and 1 up and down. Unturned, the row with 0.99
        // would miss, so it proves that the rotation counts.
        box.Transform.Rotation = 90f;
        // Turned a quarter: the long side now runs up and down.
        var found = e.Physics.OverlapPoint(new Vector2(y, x));
        Assert.Equal(hit, found != null);
    }

    /// <summary>What lies under one point, in the order it is made: "zone" a trigger, "scenery" a collider
    /// without a body, "near" scenery nearer the camera, "kinematic" / "dynamic" a ball with that body.</summary>
    [Theory]
    [InlineData("zone kinematic", "kinematic")]
    [InlineData("scenery kinematic", "kinematic")]
    [InlineData("zone scenery dynamic", "dynamic")]
    [InlineData("kinematic dynamic", "kinematic")]
    [InlineData("dynamic kinematic", "dynamic")]
    [InlineData("scenery near", "near")]
    [InlineData("scenery zone", "scenery")]
    [InlineData("zone", "zone")]
    public void Where_colliders_overlap_a_point_query_prefers_a_solid_moving_body_then_the_nearest_then_the_first(
        string made, string found)
    {
        var e = new GameEngine();
        e.Physics.Gravity = Vector2.Zero;
        // The position in the list gives the order of creation and also makes each ball's radius
        // differ. The query point (0.2, 0.1) lies inside every one of these shapes.
        foreach (var (kind, i) in made.Split(' ').Select((k, i) => (k, i)))
        {
            // Boxes are made without a body, balls with one. Any word not named here becomes a
            // dynamic ball.
            var go = kind switch
            {
                "zone" => Box(e, Vector2.Zero, new Vector2(4, 4), kind, trigger: true),
                "scenery" => Box(e, Vector2.Zero, new Vector2(3, 3), kind),
                "near" => Box(e, Vector2.Zero, new Vector2(3, 3), kind),
                "kinematic" => Ball(e, Vector2.Zero, radius: 1f + i, type: RigidbodyType2D.Kinematic, name: kind),
                _ => Ball(e, Vector2.Zero, radius: 1f + i, name: kind),
            };
            // Smaller Z is nearer the camera. "near" is made after "scenery" and still wins, so
            // depth counts before order of creation.
            if (kind == "near") go.Transform.Position = new Vector3(0, 0, -1);
        }
        Assert.Equal(found, e.Physics.OverlapPoint(new Vector2(0.2f, 0.1f))?.Name);
        // The same answer on every call, and the next best once the chosen one is switched off.
        Assert.Equal(found, e.Physics.OverlapPoint(new Vector2(0.2f, 0.1f))?.Name);
        // Switching the winner off must uncover the next collider in the same call sequence,
        // without a step.
        e.Physics.OverlapPoint(new Vector2(0.2f, 0.1f))!.Enabled = false;
        var rest = e.Physics.OverlapPoint(new Vector2(0.2f, 0.1f));
        Assert.NotEqual(found, rest?.Name);
        // With a single collider nothing may remain; with more, another one must be found. Kinds
        // do not repeat within a row, so comparing names is enough to tell them apart.
        Assert.Equal(made.Split(' ').Length > 1, rest != null);
    }

    [Fact]
    public void A_circle_query_finds_what_touches_it_and_nothing_disabled()
    {
        var e = new GameEngine();
        e.Physics.Gravity = Vector2.Zero;
        var inside = Ball(e, new Vector2(1, 0), name: "inside");
        // Its left edge is at 2.9 - 1 = 1.9, just inside the query radius of 2, although its
        // centre is outside. Triggers are found as well as solid colliders.
        var touching = Box(e, new Vector2(2.9f, 0), new Vector2(2, 2), "touching", trigger: true);
        // Present only to be missing from the result.
        var outside = Ball(e, new Vector2(4, 0), name: "outside");
        var off = Ball(e, new Vector2(-1, 0), name: "off");
        off.GetComponent<CircleCollider2D>()!.Enabled = false;

        var found = e.Physics.OverlapCircleAll(Vector2.Zero, 2f).Select(c => c.GameObject).ToArray();
        // The comparison is ordered: the results are expected in the order the objects were made.
        Assert.Equal([inside, touching], found);
        // No hit gives an empty result, whereas a negative radius is an error.
        Assert.Empty(e.Physics.OverlapCircleAll(new Vector2(0, 10), 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => e.Physics.OverlapCircleAll(Vector2.Zero, -1f));
        _ = outside;
    }
}

/// <summary>
/// Covers what happens to colliders and bodies when they, or their objects, are disabled,
/// deactivated or destroyed.
/// </summary>
public class EnableAndLifetimeTests
{
    [Fact]
    public void A_disabled_collider_neither_collides_nor_is_found_until_enabled_again()
    {
        var e = new GameEngine();
        var ground = Box(e, new Vector2(0, 0), new Vector2(10, 1));
        var floor = ground.GetComponent<BoxCollider2D>()!;
        floor.Enabled = false;
        Assert.Null(e.Physics.OverlapPoint(Vector2.Zero));
        var ball = Ball(e, new Vector2(0, 2));
        Steps(e, 60);
        Assert.Empty(ball.Log().Collisions);
        // Well below the floor, whose lower edge is at -0.5, so the ball fell through it.
        Assert.True(ball.Transform.Position.Y < -1);

        floor.Enabled = true;
        Assert.Same(floor, e.Physics.OverlapPoint(Vector2.Zero));
        ball.Transform.Position = new Vector3(0, 2, 0);
        // Moving the transform keeps the velocity, so the speed gained in the first fall has to be
        // cleared for a fresh drop.
        ball.Body().Velocity = Vector2.Zero;
        Steps(e, 60);
        // The log was empty after the first fall, so this one entry comes from the second.
        Assert.Single(ball.Log().Collisions);
    }

    [Fact]
    public void A_disabled_trigger_reports_nothing()
    {
        var e = new GameEngine();
        var zone = Box(e, new Vector2(0, 0), new Vector2(4, 1), "zone", trigger: true);
        zone.GetComponent<BoxCollider2D>()!.Enabled = false;
        var ball = Ball(e, new Vector2(0, 2));
        Steps(e, 50);
        Assert.Empty(zone.Log().Triggers);
        // Both sides are checked, since a trigger contact could be logged by the zone or by the
        // ball.
        Assert.Empty(ball.Log().Triggers);
    }

    [Fact]
    public void Deactivating_an_object_disables_its_body_and_activation_puts_it_where_its_transform_is()
    {
        var e = new GameEngine();
        var ball = Ball(e, new Vector2(0, 10));
        var body = ball.Body();
        Steps(e, 10);
        var count = e.Physics.BodyCount;
        ball.SetActive(false);
        Assert.False(body.Body!.Enabled);
        // The body is only switched off and stays in the world, so the count does not change.
        // Being disabled, it neither falls nor is found by a query.
        Assert.Equal(count, e.Physics.BodyCount);
        var y = ball.Transform.Position.Y;
        Steps(e, 20);
        Assert.Equal(y, ball.Transform.Position.Y);
        Assert.Null(e.Physics.OverlapPoint(ball.Position()));

        // Moved while inactive: the body has to take the transform's place on activation, not
        // return to where it was switched off.
        ball.Transform.Position = new Vector3(5, 20, 0);
        ball.SetActive(true);
        Assert.True(body.Body!.Enabled);
        // Checked before any step, so activation itself must have placed the body.
        Assert.Equal(new Vector2(5, 20), body.Position);
        Steps(e, 10);
        Assert.True(ball.Transform.Position.Y < 20);
        Assert.NotNull(e.Physics.OverlapPoint(ball.Position()));
    }

    /// <summary>
    /// A collider without a Rigidbody2D also gets a body in the physics world, so both rows raise
    /// the count by one and must lower it again.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_an_object_removes_its_body(bool withRigidbody)
    {
        var e = new GameEngine();
        Box(e, new Vector2(0, -5), new Vector2(10, 1));
        var before = e.Physics.BodyCount;
        var thing = withRigidbody ? Ball(e, Vector2.Zero) : Box(e, Vector2.Zero, Vector2.One, "crate");
        Assert.Equal(before + 1, e.Physics.BodyCount);
        Assert.NotNull(e.Physics.OverlapPoint(Vector2.Zero));
        e.Destroy(thing);
        // Destroy takes effect when the engine advances, so one step is run before the counts are
        // compared.
        Steps(e, 1);
        Assert.False(thing.IsAlive);
        Assert.Equal(before, e.Physics.BodyCount);
        Assert.Null(e.Physics.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Destroying_only_the_body_leaves_its_colliders_as_static_scenery()
    {
        var e = new GameEngine();
        var crate = Ball(e, new Vector2(0, 5));
        Steps(e, 10);
        e.Destroy(crate.Body());
        // This step carries out the Destroy; the height is read only afterwards, when the object
        // should no longer move.
        Steps(e, 1);
        var y = crate.Transform.Position.Y;
        Steps(e, 20);
        Assert.Equal(y, crate.Transform.Position.Y);
        var circle = crate.GetComponent<CircleCollider2D>()!;
        Assert.Null(circle.AttachedRigidbody);
        Assert.Same(circle, e.Physics.OverlapPoint(crate.Position()));
        // The count stays at one: the circle lives on in the world without a Rigidbody2D and does
        // not fall.
        Assert.Equal(1, e.Physics.BodyCount);
    }
}

/// <summary>
/// Covers position, velocity, mass and forces of bodies, and how they stay in step with the
/// transforms.
/// </summary>
public class BodyTests
{
    [Theory]
    [InlineData(RigidbodyType2D.Dynamic)]
    [InlineData(RigidbodyType2D.Kinematic)]
    public void Moving_the_transform_teleports_the_body_and_keeps_its_velocity(RigidbodyType2D type)
    {
        var e = new GameEngine();
        e.Physics.Gravity = Vector2.Zero;
        var ball = Ball(e, Vector2.Zero, type: type);
        ball.Body().Velocity = new Vector2(1, 0);
        Steps(e, 5);
        ball.Transform.Position = new Vector3(10, 10, 3);
        Steps(e, 1);
        // The new place replaces the 0.1 units travelled so far, then one step at speed 1 adds
        // 0.02, giving 10.02. Z is no part of the 2D simulation and keeps its 3.
        Assert.Equal(10f + Clock.FixedStep, ball.Body().Position.X, 0.0001f);
        Assert.Equal(10f, ball.Body().Position.Y, 0.0001f);
        Assert.Equal(3f, ball.Transform.Position.Z);
        Assert.Equal(new Vector2(1, 0), ball.Body().Velocity);
    }

    [Fact]
    public void Settings_made_while_a_scene_is_built_apply_when_its_bodies_wake()
    {
        var e = new GameEngine();
        e.Scenes.Register("level", engine =>
        {
            engine.Physics.Gravity = Vector2.Zero;
            var ball = engine.CreateObject("ball", new Vector3(0, 0, 0));
            var body = ball.AddComponent<Rigidbody2D>();
            body.Mass = 2f;
            // Set while the scene is still being built, before the body wakes, so the impulse must
            // be remembered and applied later.
            body.AddForce(new Vector2(4, 0), ForceMode2D.Impulse);
            body.AngularVelocity = 45f;
            ball.AddComponent<CircleCollider2D>().Radius = 0.25f;
            var mover = engine.CreateObject("mover", new Vector3(0, 5, 0));
            var kinematic = mover.AddComponent<Rigidbody2D>();
            kinematic.BodyType = RigidbodyType2D.Kinematic;
            kinematic.Velocity = new Vector2(0, -1);
            mover.AddComponent<BoxCollider2D>();
        });
        e.Scenes.LoadSceneNow("level");
        var ball = e.Scenes.Find("ball")!;
        var mover = e.Scenes.Find("mover")!;
        Assert.Equal(2f, ball.Body().Mass, 0.001f);
        Steps(e, 50);
        // The impulse 4 over mass 2 gives speed 2, which is 2 units in one second. Likewise 45
        // degrees per second gives 45 degrees, and the mover goes from 5 down to 4.
        Assert.Equal(2f, ball.Transform.Position.X, 0.001f);
        Assert.Equal(45f, ball.Transform.Rotation, 0.01f);
        Assert.Equal(4f, mover.Transform.Position.Y, 0.001f);
        Assert.Equal(2, e.Physics.BodyCount);
    }

    [Fact]
    public void Setting_the_body_position_moves_body_and_transform_at_once()
    {
        var e = new GameEngine();
        var ball = Ball(e, Vector2.Zero);
        ball.Body().Position = new Vector2(4, 5);
        ball.Body().Rotation = 30f;
        // No step is run: setting the body writes the transform and is visible to queries straight
        // away.
        Assert.Equal(new Vector2(4, 5), ball.Position());
        Assert.Equal(30f, ball.Transform.Rotation, 0.001f);
        Assert.NotNull(e.Physics.OverlapPoint(new Vector2(4, 5)));
    }

    [Fact]
    public void Angular_velocity_is_in_degrees_per_second()
    {
        var e = new GameEngine();
        e.Physics.Gravity = Vector2.Zero;
        var wheel = Ball(e, Vector2.Zero);
        wheel.Body().AngularVelocity = 90f;
        // Aether works in radians, so setting and reading must convert both ways; the value comes
        // back as degrees before and after the steps.
        Assert.Equal(90f, wheel.Body().AngularVelocity, 0.001f);
        Steps(e, 50);
        Assert.Equal(90f, wheel.Transform.Rotation, 0.01f);
        Assert.Equal(90f, wheel.Body().Rotation, 0.01f);
        Assert.Equal(90f, wheel.Body().AngularVelocity, 0.001f);
    }

    [Fact]
    public void A_rotated_parent_writes_world_pose_through_the_child_s_transform()
    {
        var e = new GameEngine();
        e.Physics.Gravity = Vector2.Zero;
        var parent = e.CreateObject("frame", new Vector3(10, 0, 0));
        parent.Transform.Rotation = 90f;
        var ball = Ball(e, new Vector2(10, 2));
        // The parent is at (10, 0) and turned a quarter, so the ball at world (10, 2) has local
        // position (2, 0). Attaching keeps the world position.
        ball.Transform.SetParent(parent.Transform);
        ball.Body().Velocity = new Vector2(0, 1);
        Steps(e, 50);
        Assert.Equal(10f, ball.Transform.Position.X, 0.001f);
        Assert.Equal(3f, ball.Transform.Position.Y, 0.001f);
        // The world position rose from 2 to 3 in Y, which is local X under the turned parent.
        // Writing the world position as a local one would fail here.
        Assert.Equal(3f, ball.Transform.LocalPosition.X, 0.001f);
    }

    [Fact]
    public void Move_position_carries_a_kinematic_body_there_in_one_step_and_pushes_what_is_in_the_way()
    {
        var e = new GameEngine();
        e.Physics.Gravity = Vector2.Zero;
        var pusher = Ball(e, Vector2.Zero, type: RigidbodyType2D.Kinematic, name: "pusher");
        var pushed = Ball(e, new Vector2(1.05f, 0), name: "pushed");
        for (var i = 1; i <= 10; i++)
        {
            // Each target lies 0.1 further on. Covering that in one 0.02 s step means a speed of 5
            // units per second while the step runs, and this is what pushes the other ball.
            pusher.Body().MovePosition(new Vector2(0.1f * i, 0));
            Steps(e, 1);
            Assert.Equal(0.1f * i, pusher.Body().Position.X, 0.0001f);
            // The speed used for the move must not remain, or the body would drift on after
            // reaching its target.
            Assert.Equal(Vector2.Zero, pusher.Body().Velocity);
        }
        // Ten pushes in a row still count as one collision.
        Assert.Single(pushed.Log().Collisions);
        Assert.True(pushed.Body().Velocity.X > 0.5f);
    }

    [Fact]
    public void Mass_comes_from_density_and_area_unless_set_and_a_set_mass_survives_reshaping()
    {
        var e = new GameEngine();
        var crate = e.CreateObject("crate");
        var body = crate.AddComponent<Rigidbody2D>();
        var box = crate.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 1);
        box.Density = 2f;
        // Area 2 times density 2 gives 4, without a step after the shape was changed.
        Assert.Equal(4f, body.Mass, 0.001f);
        body.Mass = 10f;
        // By density the new shape would weigh 4 * 4 * 2 = 32, but a mass set by hand stays. It
        // also has to survive the change to kinematic and back.
        box.Size = new Vector2(4, 4);
        Assert.Equal(10f, body.Mass, 0.001f);
        body.BodyType = RigidbodyType2D.Kinematic;
        body.BodyType = RigidbodyType2D.Dynamic;
        Assert.Equal(10f, body.Mass, 0.001f);
        // Zero is refused, as forces and impulses are divided by the mass.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
    }

    [Fact]
    public void An_impulse_changes_velocity_by_impulse_over_mass()
    {
        var e = new GameEngine();
        e.Physics.Gravity = Vector2.Zero;
        var ball = Ball(e, Vector2.Zero);
        ball.Body().Mass = 2f;
        ball.Body().AddForce(new Vector2(4, 0), ForceMode2D.Impulse);
        // An impulse acts at once: 4 / 2 = 2, read before any step.
        Assert.Equal(new Vector2(2, 0), ball.Body().Velocity);
        ball.Body().AddForce(new Vector2(0, 100));
        Steps(e, 1);
        // A plain force acts over the step instead: 100 / 2 = 50 units per second squared for 0.02
        // s adds a speed of 1.
        Assert.Equal(50f * Clock.FixedStep, ball.Body().Velocity.Y, 0.0001f);
    }

    [Fact]
    public void A_bare_copy_steps_like_the_wrapped_world()
    {
        var e = new GameEngine();
        Box(e, new Vector2(0, 0), new Vector2(10, 1));
        var ball = Ball(e, new Vector2(0, 3));
        ball.Body().Velocity = new Vector2(1, 0);
        ball.GetComponent<CircleCollider2D>()!.Bounciness = 0.5f;
        Steps(e, 5);
        // Copied in mid-flight after five steps, so velocity as well as position must carry over.
        var copy = e.Physics.CreateBareCopy();
        Assert.Equal(e.Physics.BodyCount, copy.BodyList.Count);
        Assert.NotSame(e.Physics.AetherWorld, copy);

        // The ground is static, which leaves exactly one dynamic body, the ball's twin.
        var twin = copy.BodyList.Single(b => b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
        Assert.Equal(0.5f, twin.FixtureList[0].Restitution);
        for (var i = 0; i < 80; i++)
        {
            Steps(e, 1);
            // Both worlds take the same step length and the same number of steps. The ball reaches
            // the ground within these steps, so the bounce is compared as well as the fall.
            copy.Step(Clock.FixedStep);
        }
        Assert.Equal(ball.Body().Position.X, twin.Position.X, 0.0001f);
        Assert.Equal(ball.Body().Position.Y, twin.Position.Y, 0.0001f);
    }
}

/// <summary>
/// Covers which polygon outlines are accepted, how large ones are split, and how shapes follow the
/// transform.
/// </summary>
public class ShapeTests
{
    [Fact]
    public void A_concave_outline_is_refused_with_a_clear_message()
    {
        var e = new GameEngine();
        var go = e.CreateObject("arrow");
        var poly = go.AddComponent<PolygonCollider2D>();
        // The corner (1, 0.3) turns the other way from the rest and dents the outline. The message
        // has to name the object, so the bad shape can be found in a scene.
        var error = Assert.Throws<ArgumentException>(() => poly.Points = [new(0, 0), new(2, 0), new(1, 0.3f), new(1, 2)]);
        Assert.Contains("concave", error.Message);
        Assert.Contains("arrow", error.Message);
        Assert.Throws<ArgumentException>(() => poly.Points = [new(0, 0), new(1, 1)]);
    }

    /// <summary>A bottle's outline (wide base, narrow neck) scaled to a given height.</summary>
    private static Vector2[] BottleOutline(float height)
    {
        // Half the width of the base. For height 1.6 this is 0.304, with h at 0.8 and the neck
        // 0.35 of the base width. The outline is convex and runs counter-clockwise from the lower
        // left.
        var w = height * 0.19f;
        var h = height / 2f;
        return [new(-w, -h), new(w, -h), new(w, h * 0.2f), new(w * 0.35f, h), new(-w * 0.35f, h), new(-w, h * 0.2f)];
    }

    [Theory]
    [InlineData("tiny", "three distinct points")]
    [InlineData("huge", "units from its centre")]
    [InlineData("not finite", "not finite")]
    [InlineData("a line", "encloses no area")]
    [InlineData("one point thrice", "three distinct points")]
    [InlineData("two points", "three distinct points")]
    public void A_degenerate_outline_is_refused_clearly_and_the_collider_keeps_the_outline_it_had(string outline, string message)
    {
        var e = new GameEngine();
        var go = e.CreateObject("bottle");
        go.AddComponent<Rigidbody2D>();
        var poly = go.AddComponent<PolygonCollider2D>();
        // A good outline comes first, so there is something to keep when the next one is refused.
        poly.Points = BottleOutline(1.6f);
        // At a height of 1e-30 the corners are too close together to count as distinct, so "tiny"
        // fails for the same reason as a repeated point.
        Vector2[] points = outline switch
        {
            "tiny" => BottleOutline(1e-30f),
            "huge" => BottleOutline(1e30f),
            "not finite" => [new(0, 0), new(1, 0), new(float.NaN, 1)],
            "a line" => [new(0, 0), new(1, 1), new(2, 2), new(3, 3)],
            "one point thrice" => [new(1, 1), new(1, 1), new(1, 1)],
            _ => [new(0, 0), new(1, 1)],
        };
        var error = Assert.Throws<ArgumentException>(() => poly.Points = points);
        Assert.Contains("'bottle'", error.Message);
        Assert.Contains(message, error.Message);

        // The refused outline must leave no trace: the old points are still reported, the body
        // still moves to a finite height, and its centre still lies inside the shape.
        Assert.Equal(BottleOutline(1.6f), poly.Points);
        Steps(e, 5);
        Assert.True(float.IsFinite(go.Transform.Position.Y));
        Assert.True(poly.OverlapPoint(new Vector2(go.Transform.Position.X, go.Transform.Position.Y)));
    }

    [Fact]
    public void A_very_small_but_real_outline_is_taken_and_simulates()
    {
        var e = new GameEngine();
        var go = e.CreateObject("bottle", new Vector3(0, 1, 0));
        go.AddComponent<Rigidbody2D>();
        // Corners only millionths of a unit apart are still accepted. The body must fall and keep
        // a finite position, so its tiny mass may not spoil the arithmetic.
        go.AddComponent<PolygonCollider2D>().Points = BottleOutline(1e-5f);
        Steps(e, 30);
        Assert.True(go.Transform.Position.Y < 1f);
        Assert.True(float.IsFinite(go.Transform.Position.Y));
    }

    /// <summary>
    /// The flat sides are cos 15°, about 0.966, from the centre. At 45 degrees, the middle of a
    /// side, (0.65, 0.65) is 0.919 out and hits, while (0.7, 0.7) is 0.990 out and misses. On an
    /// axis a corner reaches the full 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.95f, 0f, true)]
    [InlineData(1.05f, 0f, false)]
    [InlineData(0f, -0.95f, true)]
    [InlineData(0.65f, 0.65f, true)]
    [InlineData(0.7f, 0.7f, false)]
    public void A_convex_outline_with_many_corners_is_cut_into_pieces_that_cover_it(float x, float y, bool hit)
    {
        var e = new GameEngine();
        var go = e.CreateObject("wheel");
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        var poly = go.AddComponent<PolygonCollider2D>();
        // Twelve corners, clockwise, on the unit circle: more than one Aether polygon holds.
        poly.Points = Enumerable.Range(0, 12).Select(i => new Vector2(MathF.Cos(-i * MathF.PI / 6), MathF.Sin(-i * MathF.PI / 6))).ToArray();
        // Points returns the outline as it was given, although several fixtures stand behind it.
        Assert.Equal(12, poly.Points.Count);
        Assert.True(poly.Fixtures.Count > 1);
        Assert.Equal(hit, poly.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void A_collider_cut_into_pieces_begins_one_contact_however_many_pieces_touch()
    {
        var e = new GameEngine();
        var ground = Box(e, new Vector2(0, 0), new Vector2(10, 1));
        var go = e.CreateObject("wheel", new Vector3(0, 3, 0));
        // Without rotation the wheel keeps its shared corner at the bottom and lands on it, so
        // both pieces touch the ground.
        go.AddComponent<Rigidbody2D>().FixedRotation = true;
        var poly = go.AddComponent<PolygonCollider2D>();
        // Counter-clockwise from the bottom corner, which both fan pieces share: it lands on that corner.
        poly.Points = Enumerable.Range(0, 12).Select(i => new Vector2(MathF.Cos((i * 30 - 90) * MathF.PI / 180), MathF.Sin((i * 30 - 90) * MathF.PI / 180))).ToArray();
        Assert.Equal(2, poly.Fixtures.Count);
        Steps(e, 100);
        // Aether sees two touching contacts, one for each piece, but the ground may log only one
        // collision for the pair of colliders.
        Assert.Equal(2, e.Physics.AetherWorld.ContactList.Count(c => c.IsTouching));
        Assert.Single(ground.Log().Collisions);
    }

    [Fact]
    public void Shapes_follow_the_object_s_scale_and_offset()
    {
        var e = new GameEngine();
        var go = e.CreateObject("crate");
        go.Transform.LocalScale = new Vector3(2, -3, 1);
        var box = go.AddComponent<BoxCollider2D>();
        box.Offset = new Vector2(1, 0);
        // The offset scales too: the centre is at 1 * 2 = 2 and the box spans X from 1 to 3 and Y
        // from -1.5 to 1.5. The negative scale mirrors the box but leaves it a normal area.
        Assert.True(box.OverlapPoint(new Vector2(2.9f, 1.4f)));
        Assert.False(box.OverlapPoint(new Vector2(3.1f, 0)));
        Assert.False(box.OverlapPoint(new Vector2(2, 1.6f)));

        // A scale changed by code later counts from the next query or step.
        go.Transform.LocalScale = Vector3.One;
        Assert.False(box.OverlapPoint(new Vector2(2.9f, 1.4f)));
        // At scale one the box spans X from 0.5 to 1.5 and Y from -0.5 to 0.5, so this point is
        // inside and the earlier one is not.
        Assert.True(box.OverlapPoint(new Vector2(1.4f, 0.4f)));
    }
}
