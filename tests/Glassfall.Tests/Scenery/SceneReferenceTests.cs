/*
 * Checks how the scenery movers cope when an object they refer to is unset or destroyed.
 * SceneryRig.Build makes a mover of a named kind and returns it with the transforms it moves and
 * its markers. The tests then omit a reference, or destroy objects before or after the mover's
 * start, and compare positions over many frames. A marker matters only up to the start, whereas a
 * moved object that is destroyed stops where it is.
 */
using System.Numerics;
using Glassfall.Scenery;

namespace Glassfall.Tests.Scenery;

public class SceneReferenceTests
{
    [Theory]
    [InlineData(nameof(MoveLeftandRight), "childTransf")]
    [InlineData(nameof(MoveLeftandRight), "transfB")]
    [InlineData(nameof(MoveUpandDown), "transfB")]
    [InlineData(nameof(cBigMove), "transfB")]
    [InlineData(nameof(cSmall1Move), "transfB")]
    [InlineData(nameof(moveClouds), "transfB")]
    [InlineData(nameof(cSmallMove), "transfB")]
    [InlineData(nameof(cSmallMove), "nextLoopObj")]
    [InlineData(nameof(MovePlanks11), "positionB")]
    [InlineData(nameof(MovePlanks11), "positionC")]
    [InlineData(nameof(moveClouds1), "childTransf")]
    [InlineData(nameof(moveClouds1), "cloudSmall")]
    [InlineData(nameof(moveClouds1), "transfB")]
    [InlineData(nameof(moveToRight), "targetPosObj")]
    public void Without_its_moved_object_or_a_marker_a_mover_moves_nothing(string kind, string missing)
    {
        var rig = new SceneryRig();
        var (_, movers, markers) = rig.Build(kind, omit: missing);
        // Markers are compared as well, so a mover that shifted one of them would fail too.
        var all = movers.Concat(markers).ToList();
        var before = all.Select(t => t.LocalPosition).ToList();
        // Thirty seconds, past the last of the bottle releases.
        rig.Frames(1800);
        Assert.Equal(before, all.Select(t => t.LocalPosition));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Markers_removed_before_the_scene_starts_count_as_missing(string kind)
    {
        var rig = new SceneryRig();
        var (mover, movers, markers) = rig.Build(kind);
        // Held back until the markers are gone, so that its start finds them removed.
        mover.GameObject.SetActive(false);
        foreach (var t in markers) rig.Engine.Destroy(t.GameObject);
        // This frame passes with the mover still inactive, so the markers are already gone when it
        // is switched on and starts.
        rig.Frames(1);
        mover.GameObject.SetActive(true);
        var before = movers.Select(t => t.LocalPosition).ToList();
        rig.Frames(1800);
        Assert.Equal(before, movers.Select(t => t.LocalPosition));
    }

    [Fact]
    public void Without_one_bottle_the_row_still_moves_the_other_three()
    {
        var rig = new SceneryRig();
        var (_, movers, _) = rig.Build(nameof(moveToRight), omit: "bottle2");
        var before = movers.Select(t => t.LocalPosition).ToList();
        rig.Frames(1800);
        // The omitted bottle is not among the movers returned, so each one listed has to have
        // moved; 30 seconds is past the last release at 24.
        Assert.All(movers.Select((t, i) => t.LocalPosition != before[i]), Assert.True);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_object_removed_while_moving_is_left_where_it_was(string kind)
    {
        var rig = new SceneryRig();
        var (_, movers, _) = rig.Build(kind);
        // Long enough for the row's first bottle to be on its way.
        rig.Frames(150);
        foreach (var t in movers) rig.Engine.Destroy(t.GameObject);
        rig.Frames(1);
        // The positions are taken one frame after the removal, so only movement in later frames
        // would fail the test.
        var left = movers.Select(t => t.LocalPosition).ToList();
        rig.Frames(200);
        Assert.All(movers, t => Assert.False(t.GameObject.IsAlive));
        Assert.Equal(left, movers.Select(t => t.LocalPosition));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_marker_removed_after_the_start_changes_nothing(string kind)
    {
        // Two identical scenes run in lockstep, one keeping its markers as the reference. Five
        // frames pass before the other loses its own, so its mover has already started and read
        // them.
        var plain = new SceneryRig();
        var plainMovers = plain.Build(kind).Movers;
        var rig = new SceneryRig();
        var (_, movers, markers) = rig.Build(kind);
        rig.Frames(5);
        plain.Frames(5);
        foreach (var t in markers) rig.Engine.Destroy(t.GameObject);
        for (var i = 0; i < 1800; i++)
        {
            rig.Frames(1);
            plain.Frames(1);
            Assert.Equal(plainMovers.Select(t => t.LocalPosition), movers.Select(t => t.LocalPosition));
        }
        // Equal tracks alone would also fit two scenes in which nothing ever left the origin,
        // which this rules out for the first mover.
        Assert.NotEqual(Vector3.Zero, movers[0].LocalPosition);
    }

    /// <summary>
    /// Feeds the three theories above from the rig's own list, so a kind added to SteppingKinds is
    /// run through them as well.
    /// </summary>
    public static TheoryData<string> Kinds => new(SceneryRig.SteppingKinds);
}
