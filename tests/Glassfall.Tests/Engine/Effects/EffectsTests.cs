/*
 * Checks the shatter and blast effects in a bare GameEngine, stepped by hand at 60 frames a
 * second. Shatter swaps an object for moving fragments that stay until they are removed, and Blast
 * pushes the rigid bodies around a point. Objects are set up and given a frame before an effect is
 * triggered, and another frame runs before the results are read.
 */
using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Effects;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;

namespace Glassfall.Tests.Engine.Effects;

public class EffectsTests
{
    /// <summary>
    /// The sprite and the collider share one size, so the outline is the same by either, and the
    /// body already moves right at 2 units a second.
    /// </summary>
    private static GameObject Pane(GameEngine e, Vector2 at)
    {
        var go = e.CreateObject("pane", new Vector3(at, 0));
        go.AddComponent<SpriteRenderer>().Sprite = new Sprite("bottle", new Vector2(0.6f, 1.6f));
        go.AddComponent<Rigidbody2D>().Velocity = new Vector2(2f, 0f);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 1.6f);
        return go;
    }

    [Fact]
    public void Shattering_replaces_the_object_by_tagged_fragments_inside_its_outline_until_they_are_swept()
    {
        var e = new GameEngine();
        var pane = Pane(e, new Vector2(3f, 2f));
        var shatter = pane.AddComponent<Shatter>();
        shatter.FragmentTag = "pig";
        shatter.FragmentCount = 6;
        e.Frame(1f / 60f);
        shatter.ShatterNow();
        // A second call before the next frame must not make another set, so the count below stays
        // at six.
        shatter.ShatterNow();
        e.Frame(1f / 60f);
        Assert.False(pane.IsAlive);
        Assert.Equal(6, shatter.Fragments.Count);
        Assert.All(shatter.Fragments, f =>
        {
            Assert.Equal("pig", f.Tag);
            // The pane covers x 2.7 to 3.3 and y 1.2 to 2.8; the ranges allow 0.2 more on each
            // side for movement during the frame.
            Assert.InRange(f.Transform.Position.X, 2.5f, 3.5f);
            Assert.InRange(f.Transform.Position.Y, 1.0f, 3.0f);
            // They carry on with the object's own speed, plus their scatter.
            Assert.True(f.GetComponent<Rigidbody2D>()!.Velocity.X > 0f);
        });
        // Copied first, so the check below does not depend on what the sweep does to the Fragments
        // list.
        var glass = shatter.Fragments.ToList();
        shatter.RemoveFragments();
        e.Frame(1f / 60f);
        Assert.All(glass, f => Assert.False(f.IsAlive));
        // Sweeping again with nothing left must do no harm.
        shatter.RemoveFragments();
    }

    [Fact]
    public void The_same_object_shatters_the_same_way_every_time_and_its_seed_decides_how()
    {
        Vector3[] Run(int seed)
        {
            var e = new GameEngine();
            var shatter = Pane(e, new Vector2(0, 0)).AddComponent<Shatter>();
            shatter.Seed = seed;
            e.Frame(1f / 60f);
            shatter.ShatterNow();
            // Half a second of flight brings the fragments' speeds into the comparison as well as
            // their starting places. Positions must match exactly, with no tolerance.
            for (var i = 0; i < 30; i++) e.Frame(1f / 60f);
            return shatter.Fragments.Select(f => f.Transform.Position).ToArray();
        }
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void A_blast_pushes_dynamic_bodies_near_it_away_and_harder_when_closer()
    {
        // Without gravity, a change in velocity can be put down to the blast.
        var e = new GameEngine { Physics = { Gravity = Vector2.Zero } };
        GameObject Ball(float x, RigidbodyType2D type = RigidbodyType2D.Dynamic, float y = 0f)
        {
            var go = e.CreateObject("ball", new Vector3(x, y, 0));
            go.AddComponent<Rigidbody2D>().BodyType = type;
            go.AddComponent<CircleCollider2D>().Radius = 0.2f;
            return go;
        }
        var near = Ball(0.5f);
        var farther = Ball(-1.2f);
        var outside = Ball(4f);
        // Lies 1 unit from the centre, well inside the radius of 2, so its body type is what
        // spares it.
        var fixedOne = Ball(0f, RigidbodyType2D.Kinematic, y: 1f);
        var blast = e.CreateObject("blast").AddComponent<Blast>();
        blast.Strength = 1f;
        blast.Radius = 2f;
        e.Frame(1f / 60f);
        // Counts the bodies pushed: those at 0.5 and 1.2 units. The one at 4 is out of reach and
        // the kinematic one is skipped.
        Assert.Equal(2, blast.Explode(Vector2.Zero));
        e.Frame(1f / 60f);
        var vNear = near.GetComponent<Rigidbody2D>()!.Velocity;
        var vFar = farther.GetComponent<Rigidbody2D>()!.Velocity;
        Assert.True(vNear.X > 0f);
        Assert.True(vFar.X < 0f);
        Assert.True(vNear.Length() > vFar.Length());
        Assert.Equal(Vector2.Zero, outside.GetComponent<Rigidbody2D>()!.Velocity);
        Assert.Equal(Vector2.Zero, fixedOne.GetComponent<Rigidbody2D>()!.Velocity);
    }
}
