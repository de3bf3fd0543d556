/*
 * Checks that an ordered list and the physics world stay consistent when their contents change
 * late. The first test works on `CreationOrderList` alone and uses a plain `List` as the model for
 * order, count, enumeration and lookup. The second builds a small hierarchy in a real engine and
 * checks collider ownership without running a frame, so attachment has to happen as components are
 * added.
 */
using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Physics;
using static Glassfall.Tests.Engine.Physics.PhysicsScene;

namespace Glassfall.Tests.Engine.Physics;

public class CreationOrderListTests
{
    [Fact]
    public void Items_keep_the_order_they_were_added_in_through_removals_and_compaction()
    {
        var list = new CreationOrderList<string>();
        var all = Enumerable.Range(0, 100).Select(i => "item" + i).ToList();
        foreach (var s in all) list.Add(s);
        // This item is already in the list. It is removed once below and must then be gone, so the
        // repeat may not store a second copy.
        list.Add(all[5]);
        // Remove most, from both ends and the middle, so the holes are closed up at least once.
        var removed = all.Where((_, i) => i % 3 != 0 || i > 90).ToList();
        foreach (var s in removed) Assert.True(list.Remove(s));
        Assert.False(list.Remove(all[1]));
        list.Add("late");

        // The multiples of three from 0 to 90 survive, 31 items, and "late" makes 32.
        var expected = all.Except(removed).Append("late").ToList();
        Assert.Equal(expected, list.ToArray());
        Assert.Equal(expected.Count, list.Count);
        var walked = new List<string>();
        foreach (var s in list) walked.Add(s);
        Assert.Equal(expected, walked);
        Assert.True(list.Contains("late"));
        Assert.False(list.Contains(all[1]));
    }

    [Fact]
    public void A_body_added_later_takes_the_colliders_of_its_whole_subtree_and_nothing_else()
    {
        var e = new GameEngine();
        var neighbour = Box(e, new Vector2(5, 0), Vector2.One, "neighbour");
        var cart = e.CreateObject("cart", new Vector3(0, 3, 0));
        var axle = e.CreateObject("axle", cart.Transform);
        var wheel = e.CreateObject("wheel", axle.Transform);
        var wheelCollider = wheel.AddComponent<CircleCollider2D>();
        var own = cart.AddComponent<BoxCollider2D>();
        // Both colliders exist before this body, so adding it must take them over, even two levels
        // down.
        var body = cart.AddComponent<Rigidbody2D>();

        Assert.Same(body, wheelCollider.AttachedRigidbody);
        Assert.Same(body, own.AttachedRigidbody);
        Assert.Null(neighbour.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        // The neighbour's static body and the cart's; the wheel's and the cart's own static bodies are gone.
        Assert.Equal(2, e.Physics.BodyCount);
    }
}
