/*
 * Runs the stepping movers, two rotators, a pendulum and the menu spinner in one scene, then sets
 * the time scale to zero. Positions and angles recorded before the pause must be unchanged after
 * it, except that the menu spinner must have gone on turning. Restoring the time scale then shows
 * that the movers and rotators can still move.
 */
using System.Numerics;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Scenes;
using Glassfall.Scenery;

namespace Glassfall.Tests.Scenery;

public class PauseTests
{
    [Fact]
    public void At_time_scale_zero_all_scenery_stands_still_except_the_menu_spinner()
    {
        var rig = new SceneryRig();
        rig.Engine.Physics.Gravity = Vector2.Zero;
        var moved = new List<Transform>();
        // Movers are gathered in the order of SteppingKinds. The check after the pause leaves out
        // the last three entries as the waiting bottles, so the bottle row has to stay the last
        // kind.
        foreach (var kind in SceneryRig.SteppingKinds) moved.AddRange(rig.Build(kind).Movers);
        var rotate = rig.Add<Rotate>();
        rotate.speedInDegrees = 45;
        var rotateback = rig.Add<Rotateback>();
        rotateback.speedInDegrees = 45;
        var menu = rig.Add<RotateMainmenu>();
        menu.speed = 0.25f;
        var bob = rig.Place("Pendulum", 0f, -2f).GameObject;
        bob.AddComponent<Rigidbody2D>().GravityScale = 0f;
        bob.AddComponent<CircleCollider2D>();
        var swing = bob.AddComponent<swingscript>();
        swing.velocityThreshold = 20f;
        swing.leftPushRange = -0.3f;
        swing.rightPushRange = 0.3f;
        var turners = new[] { rotate.Transform, rotateback.Transform, bob.Transform };

        // Two and a half seconds, so the first bottle of the row is under way too.
        rig.Frames(150);
        var positions = moved.Select(t => t.LocalPosition).ToList();
        var angles = turners.Select(t => t.LocalRotation).ToList();
        var menuAngle = menu.Transform.LocalRotation;

        rig.Engine.Clock.TimeScale = 0f;
        rig.Frames(120);
        Assert.Equal(positions, moved.Select(t => t.LocalPosition));
        Assert.Equal(angles, turners.Select(t => t.LocalRotation));
        // The spinner turns 0.25 degrees in each of the 120 paused frames, which makes 30.
        Assert.Equal(30f, SpinningTests.AngleBetween(menuAngle, menu.Transform.LocalRotation), 3);

        // And they were standing only because of the pause.
        rig.Engine.Clock.TimeScale = 1f;
        rig.Frames(20);
        // The three later bottles of the row are still waiting for their release.
        Assert.All(moved.Take(moved.Count - 3).Select((t, i) => t.LocalPosition != positions[i]), Assert.True);
        Assert.NotEqual(angles[0], rotate.Transform.LocalRotation);
        Assert.NotEqual(angles[1], rotateback.Transform.LocalRotation);
    }
}
