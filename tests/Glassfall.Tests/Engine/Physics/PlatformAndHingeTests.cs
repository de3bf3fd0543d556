/*
 * Checks kinematic platforms that are moved through their transform, and bodies held by a hinge.
 * Each test builds boxes in a new engine and runs frames of 1/60 second, a different length from
 * the physics step, so transforms and bodies must stay in line across uneven steps. The platform
 * tests set the transform between frames; the hinge tests leave the motion to gravity.
 */
using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Scenes;

namespace Glassfall.Tests.Engine.Physics;

public class PlatformAndHingeTests
{
    private static GameObject Box(GameEngine e, string name, Vector2 at, Vector2 size, RigidbodyType2D? type)
    {
        var go = e.CreateObject(name, new Vector3(at, 0));
        // A null type leaves the object without a `Rigidbody2D`, as plain scenery.
        if (type is { } t) go.AddComponent<Rigidbody2D>().BodyType = t;
        var col = go.AddComponent<BoxCollider2D>();
        col.Size = size;
        col.Friction = 1f;
        return go;
    }

    [Fact]
    public void A_platform_moved_by_its_transform_carries_what_rests_on_it()
    {
        var e = new GameEngine();
        var platform = Box(e, "platform", new Vector2(0, 0), new Vector2(6, 0.4f), RigidbodyType2D.Kinematic);
        var crate = Box(e, "crate", new Vector2(0, 0.7f), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        // The crate starts exactly on the platform's top face, 0.2 plus its half height of 0.5,
        // and gets a second to settle before its position is taken.
        for (var i = 0; i < 60; i++) e.Frame(1f / 60f);
        var start = crate.Transform.Position.X;
        // Slide the platform 2 units to the right over two seconds, as a mover does, frame by frame.
        for (var i = 1; i <= 120; i++)
        {
            // Each frame moves the platform 1/60 unit, a speed of 1 unit per second, slow enough
            // for friction to pull the crate along.
            platform.Transform.Position = new Vector3(2f * i / 120f, 0, 0);
            e.Frame(1f / 60f);
        }
        for (var i = 0; i < 10; i++) e.Frame(1f / 60f);
        // It rides along by friction (a little slip as the platform starts); a teleported platform would leave it behind.
        Assert.InRange(crate.Transform.Position.X - start, 1.5f, 2.05f);
        Assert.Equal(2f, platform.Transform.Position.X, 3);
    }

    [Fact]
    public void A_long_jump_of_a_platform_is_a_teleport_not_a_sweep()
    {
        var e = new GameEngine();
        var platform = Box(e, "platform", new Vector2(0, 0), new Vector2(2, 0.4f), RigidbodyType2D.Kinematic);
        var bystander = Box(e, "bystander", new Vector2(3f, 0), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        // Without gravity the bystander moves only if something pushes it.
        bystander.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        e.Frame(1f / 60f);
        // The platform jumps from one side of the bystander to the other and overlaps it at
        // neither end. Treating the jump as motion would sweep through x = 3 and push it away.
        platform.Transform.Position = new Vector3(6f, 0, 0);
        for (var i = 0; i < 5; i++) e.Frame(1f / 60f);
        Assert.Equal(3f, bystander.Transform.Position.X, 3);
        Assert.Equal(6f, platform.GetComponent<Rigidbody2D>()!.Position.X, 3);
    }

    [Fact]
    public void A_hinged_body_swings_about_its_pin_and_keeps_its_distance()
    {
        var e = new GameEngine();
        var bob = Box(e, "bob", new Vector2(2f, 0f), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        var hinge = bob.AddComponent<HingeJoint2D>();
        // The anchor is local to the bob at (2, 0), so the pin sits at the world origin and the
        // distance to it is 2.
        hinge.Anchor = new Vector2(-2f, 0f);
        var lowest = 0f;
        for (var i = 0; i < 120; i++)
        {
            e.Frame(1f / 60f);
            var p = bob.Transform.Position;
            Assert.Equal(2f, new Vector2(p.X, p.Y).Length(), 1);
            lowest = Math.Min(lowest, p.Y);
        }
        Assert.True(hinge.IsConnected);
        Assert.Equal(Vector2.Zero, hinge.WorldAnchor);
        // Released level with the pin, the bob must swing almost to the bottom at -2.
        Assert.True(lowest < -1.9f);
    }

    [Fact]
    public void A_hinge_with_limits_stops_the_turn()
    {
        var e = new GameEngine();
        var bob = Box(e, "bob", new Vector2(2f, 0f), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        var hinge = bob.AddComponent<HingeJoint2D>();
        hinge.Anchor = new Vector2(-2f, 0f);
        hinge.UseLimits = true;
        hinge.LowerAngle = -30f;
        hinge.UpperAngle = 30f;
        for (var i = 0; i < 120; i++) e.Frame(1f / 60f);
        Assert.InRange(hinge.JointAngle, -32f, 32f);
        // At the 30 degree limit the bob hangs at -2·sin 30 = -1; the bound leaves room for a
        // little give, while a free swing would pass -1.9.
        Assert.True(bob.Transform.Position.Y > -1.2f);
    }
}
