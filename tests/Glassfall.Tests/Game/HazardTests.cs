/*
 * Tests damage, removal and timed falls by staging contacts by hand in an open level.
 * Contacts.Other makes a stray object with a given tag, and Contacts.Hit or Contacts.Enters
 * reports the touch to the component under test, with velocities given outright where they matter.
 * Removal is read from IsAlive, after the session has been stepped on.
 */
using System.Numerics;
using Glassfall.Engine.Physics;
using Glassfall.Play;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

public class HazardTests
{
    [Fact]
    public void A_block_takes_damage_from_the_speed_of_what_hits_it_and_breaks_when_health_runs_out()
    {
        using var s = LevelSession.Open(3, e => e.Store.SetInt("SOUND", 1));
        s.Frames(2);
        var brick = s.Engine.LiveObjects.Select(o => o.GetComponent<Brick>()).OfType<Brick>().First(b => b.Name == "Crate 1");
        brick.health = 70f;
        var ball = Contacts.Other(s.Engine, Tags.Bird);
        // Its own speed does not count, only the other body's.
        Contacts.Hit(brick, ball, ownVelocity: new Vector2(50, 0), otherVelocity: new Vector2(3, 4));
        // The other body's speed is the length of (3, 4), which is 5, and the health falls by 50,
        // so each unit of speed costs 10. The brick's own 50 would have cost 500.
        Assert.Equal(20f, brick.health, 3);
        Assert.Single(s.Session.Sounds.Plays("brick_hit"));
        s.Frames(1);
        Assert.True(brick.IsAlive);
        // Another speed of 5 costs 50 against the 20 left, which breaks the brick.
        Contacts.Hit(brick, ball, otherVelocity: new Vector2(0, 5));
        s.Frames(1);
        Assert.False(brick.GameObject.IsAlive);
    }

    [Fact]
    public void Static_scenery_deals_no_damage_and_a_slow_touch_is_silent()
    {
        using var s = LevelSession.Open(3, e => e.Store.SetInt("SOUND", 1));
        s.Frames(2);
        var brick = s.Engine.LiveObjects.Select(o => o.GetComponent<Brick>()).OfType<Brick>().First(b => b.Name == "Crate 1");
        var before = brick.health;
        // Speed 9 would cost 90 by the same rule, but ground without a body costs nothing.
        Contacts.Hit(brick, Contacts.Other(s.Engine, Tags.Ground, withBody: false), otherVelocity: new Vector2(9, 0));
        Assert.Equal(before, brick.health);
        Contacts.Hit(brick, Contacts.Other(s.Engine, Tags.Brick), otherVelocity: new Vector2(1, 0));
        Assert.Equal(before - 10f, brick.health, 3);
        // Neither touch may play the sound, though the second did cost 10 health.
        Assert.Empty(s.Session.Sounds.Plays("brick_hit"));
    }

    [Theory]
    [InlineData(Tags.Bird, true)]
    [InlineData(Tags.Pig, true)]
    [InlineData(Tags.Brick, true)]
    [InlineData(Tags.GlassFragment, false)]
    [InlineData(Tags.Ground, false)]
    public void A_boundary_removes_balls_bottles_and_blocks_only(string tag, bool removed)
    {
        using var s = LevelSession.Open(1);
        s.Frames(1);
        var boundary = s.Engine.CreateObject("Boundary").AddComponent<Destroyer>();
        var stray = Contacts.Other(s.Engine, tag);
        Contacts.Enters(boundary, stray);
        s.Frames(1);
        Assert.Equal(!removed, stray.IsAlive);
    }

    [Fact]
    public void A_box_removes_itself_two_seconds_after_its_first_landing()
    {
        using var s = LevelSession.Open(1);
        s.Frames(1);
        var box = s.Engine.CreateObject("Box").AddComponent<BoxDestroy>();
        var ground = Contacts.Other(s.Engine, Tags.Ground, withBody: false);
        Contacts.Hit(box, Contacts.Other(s.Engine, Tags.Brick));
        s.Seconds(2.5f);
        Assert.True(box.IsAlive);
        Contacts.Hit(box, ground);
        // The second landing comes 1 s into the wait. The box still goes between 1.9 s and 2.1 s
        // after the first one, so the wait is not restarted.
        s.Seconds(1f);
        Contacts.Hit(box, ground);
        s.Seconds(0.9f);
        Assert.True(box.IsAlive);
        s.Seconds(0.2f);
        Assert.False(box.GameObject.IsAlive);
    }

    [Fact]
    public void Falling_boxes_drop_on_their_schedule_and_paused_time_does_not_count()
    {
        using var s = LevelSession.Open(1);
        s.Frames(1);
        var group = s.Engine.CreateObject("Boxes").AddComponent<boxFall>();
        var bodies = new Rigidbody2D[7];
        for (var i = 0; i < 7; i++)
        {
            var box = s.Engine.CreateObject("Hanging box " + i, new Vector3(-20f + i, 8f, 0));
            bodies[i] = box.AddComponent<Rigidbody2D>();
            // Gravity 0 keeps a box hanging; a release shows as GravityScale 1, which Released
            // counts.
            bodies[i].GravityScale = 0f;
            box.AddComponent<BoxCollider2D>();
        }
        group.box1 = bodies[0].Transform;
        group.box2 = bodies[1].Transform;
        group.box3 = bodies[2].Transform;
        group.box4 = bodies[3].Transform;
        group.box5 = bodies[4].Transform;
        group.box6 = bodies[5].Transform;
        group.box7 = bodies[6].Transform;
        s.Frames(1);
        var start = group.time;

        int Released() => bodies.Count(b => b.GravityScale == 1f);
        // Ten paused seconds would have released two boxes, due at about 3.5 s and 8 s, if they
        // counted.
        s.Engine.Clock.TimeScale = 0f;
        s.Seconds(10f);
        Assert.Equal(0, Released());
        s.Engine.Clock.TimeScale = 1f;
        // Pairs of checks close in on a release from both sides: at 3.4 s no box has dropped and
        // at 3.6 s one has; the seventh goes between 27.9 s and 28.1 s.
        foreach (var (at, count) in new[] { (3.4f, 0), (3.6f, 1), (7.9f, 1), (8.1f, 2), (27.9f, 6), (28.1f, 7) })
        {
            s.RunUntil(() => s.Engine.Clock.Time - start >= at, 60f);
            Assert.Equal(count, Released());
        }
    }
}
