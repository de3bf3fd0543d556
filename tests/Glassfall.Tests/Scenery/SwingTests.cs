using System.Numerics;
using Glassfall.Engine.Physics;
using Glassfall.Scenery;

namespace Glassfall.Tests.Scenery;

public class SwingTests
{
    private sealed class Pendulum
    {
        public Pendulum(float threshold, float left = -0.3f, float right = 0.3f)
        {
            Rig.Engine.Physics.Gravity = Vector2.Zero;
            var bob = Rig.Place("Pendulum", 0f, -2f);
            Body = bob.GameObject.AddComponent<Rigidbody2D>();
            Body.GravityScale = 0f;
            bob.GameObject.AddComponent<CircleCollider2D>().Radius = 0.3f;
            Swing = bob.GameObject.AddComponent<swingscript>();
            Swing.leftPushRange = left;
            Swing.rightPushRange = right;
            Swing.velocityThreshold = threshold;
            Rig.Frames(1);
        }

        public SceneryRig Rig { get; } = new();

        public Rigidbody2D Body { get; }

        public swingscript Swing { get; }

        /// <summary>
        /// Puts the body at a world angle with an angular speed and runs one paused frame: the physics stands
        /// still, so what the frame does to the speed is the push rule's alone.
        /// </summary>
        public float CheckAt(float worldDegrees, float omega)
        {
            Swing.Transform.Rotation = worldDegrees;
            Body.Rotation = worldDegrees;
            Body.AngularVelocity = omega;
            Rig.Engine.Clock.TimeScale = 0f;
            Rig.Frames(1);
            return Body.AngularVelocity;
        }
    }

    [Theory]
    // Right of the middle, turning counter-clockwise: brought up to the threshold, never slowed.
    [InlineData(20f, 10f, 30f)]
    [InlineData(20f, 29.5f, 30f)]
    [InlineData(20f, 45f, 45f)]
    [InlineData(20f, 0f, 0f)]
    [InlineData(20f, -10f, -10f)] // turning the other way: left alone
    // Left of the middle, turning clockwise.
    [InlineData(-20f, -10f, -30f)]
    [InlineData(-20f, -45f, -45f)]
    [InlineData(-20f, 10f, 10f)]
    // Exactly at the middle nothing happens.
    [InlineData(0f, 10f, 10f)]
    [InlineData(0f, -10f, -10f)]
    // The zone is measured as sin(angle/2): 34 degrees gives 0.292 (inside 0.3), 36 degrees 0.309 (outside).
    [InlineData(34f, 10f, 30f)]
    [InlineData(36f, 10f, 10f)]
    [InlineData(-34f, -10f, -30f)]
    [InlineData(-36f, -10f, -10f)]
    public void Pushes_only_the_way_it_turns_only_inside_the_zone(float worldDegrees, float omega, float expected)
    {
        var p = new Pendulum(threshold: 30f);
        Assert.Equal(expected, p.CheckAt(worldDegrees, omega), 3);
    }

    [Theory]
    [InlineData(-20f, -10f, -10f)] // sin(-10 deg) = -0.17 is beyond the narrow left end
    [InlineData(-10f, -10f, -30f)] // -0.087 is inside it
    [InlineData(50f, 10f, 30f)] // 0.42 is inside the wide right end
    public void Each_side_of_the_zone_has_its_own_end(float worldDegrees, float omega, float expected)
    {
        var p = new Pendulum(threshold: 30f, left: -0.1f, right: 0.5f);
        Assert.Equal(expected, p.CheckAt(worldDegrees, omega), 3);
    }

    [Theory]
    [InlineData(20f, 10f)]
    [InlineData(-20f, -10f)]
    [InlineData(20f, -10f)]
    [InlineData(10f, 0f)]
    public void A_threshold_of_zero_never_pushes(float worldDegrees, float omega)
    {
        var p = new Pendulum(threshold: 0f);
        Assert.Equal(omega, p.CheckAt(worldDegrees, omega), 3);
    }

    [Fact]
    public void The_zone_is_tested_on_the_world_rotation()
    {
        // The level parent is turned 30 degrees; a local angle of -10 is 20 degrees in the world, on the right.
        var p = new Pendulum(threshold: 30f);
        Assert.Equal(30f, p.Rig.Level.LocalRotation);
        p.Swing.Transform.LocalRotation = -10f;
        p.Body.Rotation = 20f;
        p.Body.AngularVelocity = 10f;
        p.Rig.Engine.Clock.TimeScale = 0f;
        p.Rig.Frames(1);
        Assert.Equal(30f, p.Body.AngularVelocity, 3);
    }

    [Fact]
    public void At_start_it_takes_the_body_on_its_own_object_and_sets_it_turning_at_the_threshold()
    {
        var rig = new SceneryRig();
        var other = rig.Place("Other", 5f, 0f).GameObject.AddComponent<Rigidbody2D>();
        var bob = rig.Place("Pendulum", 0f, -2f).GameObject;
        var body = bob.AddComponent<Rigidbody2D>();
        var swing = bob.AddComponent<swingscript>();
        swing.body2d = other;
        swing.velocityThreshold = 25f;
        swing.leftPushRange = -0.3f;
        swing.rightPushRange = 0.3f;
        rig.Engine.Clock.TimeScale = 0f;
        rig.Frames(1);
        Assert.Same(body, swing.body2d);
        Assert.Equal(25f, body.AngularVelocity, 3);
        Assert.Equal(0f, other.AngularVelocity);
    }

    [Fact]
    public void While_running_a_slow_pass_through_the_middle_is_pushed_back_up()
    {
        var p = new Pendulum(threshold: 30f);
        p.Swing.Transform.Rotation = 20f;
        p.Body.Rotation = 20f;
        p.Body.AngularVelocity = 5f;
        p.Rig.Frames(3);
        Assert.Equal(30f, p.Body.AngularVelocity, 2);
    }
}
