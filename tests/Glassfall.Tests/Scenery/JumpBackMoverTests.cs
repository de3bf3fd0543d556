using System.Numerics;
using Glassfall.Engine.Scenes;
using Glassfall.Scenery;

namespace Glassfall.Tests.Scenery;

public class JumpBackMoverTests
{
    private static readonly Vector3 Marker = new(1f, 0f, 0f);
    private static readonly Vector3 LoopStart = new(-0.5f, 0.2f, 0f);

    /// <summary>Frames at which the object moved away from the marker, that is, was sent back.</summary>
    private static List<int> Returns(List<Vector3> track, Vector3 marker)
    {
        var list = new List<int>();
        for (var i = 1; i < track.Count; i++)
        {
            if (Vector3.Distance(track[i], marker) > Vector3.Distance(track[i - 1], marker)) list.Add(i);
        }
        return list;
    }

    [Theory]
    [InlineData(typeof(cBigMove))]
    [InlineData(typeof(cSmall1Move))]
    [InlineData(typeof(moveClouds))]
    [InlineData(typeof(cSmallMove))]
    public void Runs_to_the_marker_and_is_sent_back_at_the_first_frame_within_a_tenth(Type type)
    {
        var rig = new SceneryRig();
        var mover = (TwoPointMover)rig.Add(type);
        var cloud = rig.Place("Cloud", 0f, 0f);
        mover.childTransf = cloud;
        mover.transfB = rig.Place("Marker", Marker.X, Marker.Y);
        mover.speed = 1f;
        var restart = Vector3.Zero;
        if (mover is cSmallMove small)
        {
            small.nextLoopObj = rig.Place("LoopStart", LoopStart.X, LoopStart.Y).GameObject;
            restart = LoopStart;
        }

        var track = rig.Track(cloud, 400);
        // The first run sets off from the cloud's own place.
        Assert.Equal(1f / 60f, track[0].X, 5);
        Assert.Equal(0f, track[0].Y, 5);

        var returns = Returns(track, Marker);
        Assert.True(returns.Count >= 3, $"sent back {returns.Count} times");
        Assert.Equal(54, returns[0]);
        foreach (var i in returns)
        {
            Assert.Equal(restart, track[i]);
            // The frame before it was still more than a tenth away, by less than one frame's travel.
            Assert.InRange(Vector3.Distance(track[i - 1], Marker), 0.1f, 0.1f + 1f / 60f + 1e-5f);
        }
        // It never rests near the marker; the destination stays the marker throughout.
        Assert.All(track, p => Assert.True(Vector3.Distance(p, Marker) > 0.1f));
        Assert.Equal(Marker, mover.nextPosition);
    }

    [Fact]
    public void cSmallMove_runs_after_the_first_from_the_loop_start_on_a_straight_line()
    {
        var rig = new SceneryRig();
        var mover = rig.Add<cSmallMove>();
        var cloud = rig.Place("Cloud", 0.4f, -0.3f);
        mover.childTransf = cloud;
        mover.transfB = rig.Place("Marker", Marker.X, Marker.Y);
        mover.nextLoopObj = rig.Place("LoopStart", LoopStart.X, LoopStart.Y).GameObject;
        mover.speed = 1f;
        var track = rig.Track(cloud, 300);
        var first = Returns(track, Marker)[0];
        var line = Marker - LoopStart;
        foreach (var p in track.Skip(first))
        {
            // Every later position lies on the line from the loop start to the marker.
            var rel = p - LoopStart;
            var cross = rel.X * line.Y - rel.Y * line.X;
            Assert.True(MathF.Abs(cross) < 1e-5f, $"off the loop track at {p}");
        }
        Assert.Equal(new Vector3(0.4f, -0.3f, 0f), mover.posA);
    }

    [Fact]
    public void moveClouds1_sends_each_cloud_back_to_its_own_start_independently()
    {
        var rig = new SceneryRig();
        var pair = rig.Add<moveClouds1>();
        var large = rig.Place("LargeCloud", 0f, 0f);
        var small = rig.Place("SmallCloud", 0.5f, 0.3f);
        pair.childTransf = large;
        pair.cloudSmall = small;
        pair.transfB = rig.Place("Marker", Marker.X, Marker.Y);
        pair.speed = 1f;

        var largeTrack = new List<Vector3>();
        var smallTrack = new List<Vector3>();
        for (var i = 0; i < 400; i++)
        {
            rig.Frames(1);
            largeTrack.Add(large.LocalPosition);
            smallTrack.Add(small.LocalPosition);
        }

        var largeReturns = Returns(largeTrack, Marker);
        var smallReturns = Returns(smallTrack, Marker);
        Assert.Equal(54, largeReturns[0]);
        // The small cloud is nearer, so it comes round more often and on frames of its own.
        Assert.True(smallReturns.Count > largeReturns.Count + 2, $"{smallReturns.Count} small, {largeReturns.Count} large");
        Assert.Contains(smallReturns, i => !largeReturns.Contains(i));
        Assert.All(largeReturns, i => Assert.Equal(Vector3.Zero, largeTrack[i]));
        Assert.All(smallReturns, i => Assert.Equal(new Vector3(0.5f, 0.3f, 0f), smallTrack[i]));
        // Each goes back only in the frame in which it has itself come within a tenth of the marker.
        Assert.All(largeReturns, i => Assert.InRange(Vector3.Distance(largeTrack[i - 1], Marker), 0.1f, 0.1f + 1f / 60f + 1e-5f));
        Assert.All(smallReturns, i => Assert.InRange(Vector3.Distance(smallTrack[i - 1], Marker), 0.1f, 0.1f + 1f / 60f + 1e-5f));
        foreach (var i in smallReturns.Where(i => !largeReturns.Contains(i)))
        {
            // The small cloud's return leaves the large one going on towards the marker.
            Assert.True(Vector3.Distance(largeTrack[i], Marker) < Vector3.Distance(largeTrack[i - 1], Marker));
        }
        foreach (var i in largeReturns.Where(i => !smallReturns.Contains(i)))
        {
            Assert.True(Vector3.Distance(smallTrack[i], Marker) < Vector3.Distance(smallTrack[i - 1], Marker));
        }
        Assert.All(largeTrack.Concat(smallTrack), p => Assert.True(Vector3.Distance(p, Marker) > 0.1f));
    }
}
