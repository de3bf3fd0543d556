/*
 * Checks how a transform's world values follow from its parent's, in both directions, and which
 * changes of parent are allowed. The scenes are built by a disposable test engine, and positions
 * are compared to four decimals because rotation leaves rounding errors.
 */
using System.Numerics;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Engine;

public class TransformTests
{
    [Fact]
    public void World_values_compose_through_a_rotated_scaled_parent_and_back()
    {
        using var t = TestEngine.InScene();
        var parent = t.Create("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalRotation = 90;
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = t.Create("C", parent).Transform;

        // Scaling by 2 gives (2, 0), turning by 90 degrees gives (0, 2), and adding the parent's
        // position gives (10, 2).
        child.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(10f, child.Position.X, 4);
        Assert.Equal(2f, child.Position.Y, 4);
        Assert.Equal(90f, child.Rotation, 4);
        Assert.Equal(new Vector3(2, 2, 1), child.LossyScale);

        // The same steps undone: (6, 0) less (10, 0) is (-4, 0), turned back by 90 degrees it is
        // (0, 4), and halved it is (0, 2).
        child.Position = new Vector3(6, 0, 0);
        Assert.Equal(0f, child.LocalPosition.X, 4);
        Assert.Equal(2f, child.LocalPosition.Y, 4);
        child.Rotation = 30;
        Assert.Equal(-60f, child.LocalRotation, 4);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_told_otherwise()
    {
        using var t = TestEngine.InScene();
        var a = t.Create("A").Transform;
        a.Position = new Vector3(5, 5, 0);
        a.LocalRotation = 45;
        var item = t.Create("Item").Transform;
        item.Position = new Vector3(1, 2, 0);

        item.SetParent(a);
        Assert.Equal(1f, item.Position.X, 4);
        Assert.Equal(2f, item.Position.Y, 4);
        Assert.Equal(0f, item.Rotation, 4);
        Assert.Same(item, a.Find("Item"));

        // The local values are kept this time, and without a parent they are the world values.
        item.SetParent(null, keepWorldPosition: false);
        Assert.Equal(item.LocalPosition, item.Position);
        Assert.Empty(a.Children);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        using var t = TestEngine.InScene();
        var a = t.Create("A").Transform;
        var b = t.Create("B", a).Transform;

        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Null(a.Parent);
    }
}
