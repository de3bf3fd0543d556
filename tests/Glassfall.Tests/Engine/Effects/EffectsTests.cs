/*
 * Covers breaking an object into glass and pushing bodies with a blast. Shatter replaces its
 * object by one fragment object whose ShardBurst holds and moves all the shards, while
 * Fracture.Cut, tested directly, does the geometry. Most tests build a bottle in a fresh
 * GameEngine, run a frame, call ShatterNow and then step the engine to watch the shards fly, land
 * and fade. The expected ranges follow from the sizes and positions in the helpers, so a change
 * there moves the limits in the tests.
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
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Position is the centre and rotation is in degrees. A bottle at (3, 2) covers x 2.7 to 3.3
    /// and y 1.2 to 2.8; turned by 90 at height 0.3 it lies with its lower side at y = 0. It starts
    /// with a velocity of 2 to the right, which tests that need a still bottle set to zero.
    /// </summary>
    private static GameObject Bottle(GameEngine e, Vector2 at, float rotation = 0f)
    {
        var go = e.CreateObject("bottle", new Vector3(at, 0));
        go.Transform.Rotation = rotation;
        go.AddComponent<SpriteRenderer>().Sprite = new Sprite("bottle", new Vector2(0.6f, 1.6f));
        go.AddComponent<Rigidbody2D>().Velocity = new Vector2(2f, 0f);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 1.6f);
        return go;
    }

    /// <summary>A fixed floor whose top is at y = 0.</summary>
    private static GameObject Ground(GameEngine e)
    {
        // Centre at -1 and height 2 put the top at 0; the floor reaches 20 to either side. It has
        // no Rigidbody2D, so nothing moves it.
        var go = e.CreateObject("ground", new Vector3(0, -1, 0));
        go.AddComponent<BoxCollider2D>().Size = new Vector2(40, 2);
        return go;
    }

    private static void Run(GameEngine e, float seconds)
    {
        // Adds up floats, so rounding can make a run one frame longer than seconds divided by
        // Frame; limits in the tests need some slack.
        for (var t = 0f; t < seconds; t += Frame) e.Frame(Frame);
    }

    /// <summary>
    /// Single throws unless there is exactly one fragment, so each use also checks that the whole
    /// object became one burst.
    /// </summary>
    private static ShardBurst GlassOf(Shatter s) => s.Fragments.Single().GetComponent<ShardBurst>()!;

    [Fact]
    public void Shattering_replaces_the_object_by_one_tagged_burst_of_many_shards_inside_its_outline_until_swept()
    {
        var e = new GameEngine();
        var bottle = Bottle(e, new Vector2(3f, 2f));
        var shatter = bottle.AddComponent<Shatter>();
        shatter.FragmentTag = "pig";
        // The outline limits below assume the bottle is still at (3, 2). A single 0.02 s physics
        // step at speed 2 would shift it by 0.04, far beyond the 0.001 tolerance, so adding frames
        // here breaks them.
        e.Frame(Frame);
        shatter.ShatterNow();
        // The repeated call must not make a second burst; GlassOf would throw on two.
        shatter.ShatterNow();
        var glass = GlassOf(shatter);
        Assert.Equal("pig", shatter.Fragments[0].Tag);
        Assert.True(glass.Shards.Count >= 20, $"{glass.Shards.Count} shards");
        Assert.Single(glass.Shards, s => s.Kind == PieceKind.Neck);
        Assert.Single(glass.Shards, s => s.Kind == PieceKind.Base);
        // Every corner of every shard must lie in the bottle's box, and its texture coordinates in
        // 0 to 1, so that the pieces together still show the bottle's own picture.
        Assert.All(glass.Shards, s =>
        {
            for (var i = 0; i < s.Points.Length; i++)
            {
                var p = s.WorldPoint(i);
                Assert.InRange(p.X, 2.7f - 1e-3f, 3.3f + 1e-3f);
                Assert.InRange(p.Y, 1.2f - 1e-3f, 2.8f + 1e-3f);
                Assert.InRange(s.Uv[i].X, -1e-3f, 1.001f);
                Assert.InRange(s.Uv[i].Y, -1e-3f, 1.001f);
            }
        });
        e.Frame(Frame);
        // The bottle goes at the end of a frame, not inside ShatterNow, hence the frame before
        // this check.
        Assert.False(bottle.IsAlive);
        var burst = shatter.Fragments[0];
        shatter.RemoveFragments();
        e.Frame(Frame);
        Assert.False(burst.IsAlive);
        // Sweeping again, when the burst is already dead, must do nothing and not throw.
        shatter.RemoveFragments();
    }

    /// <summary>
    /// The impact is given relative to the bottle's centre, whose half size is 0.3 by 0.8. The
    /// cases are a hit near the base, one near the right side, one inside and one far outside the
    /// glass, which must still give a full set of pieces.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.78f)]
    [InlineData(0.25f, 0.1f)]
    [InlineData(-0.2f, -0.3f)]
    [InlineData(5f, 5f)]
    public void The_pieces_fill_the_bottle_exactly_wherever_it_struck(float x, float y)
    {
        var size = new Vector2(0.6f, 1.6f);
        // Passed by ref so that the cut advances this generator; the fixed seed makes each case
        // repeatable.
        var random = new SeededRandom(42);
        var pieces = Fracture.Cut(GlassShape.Bottle, size, new Vector2(x, y), 11, ref random);
        // The outline is stored for a unit-sized shape, so it is scaled to the bottle before its
        // area is taken.
        var whole = Fracture.Area(GlassShape.Bottle.Outline.Select(p => p * size).ToArray());
        // Only slivers too small to see go up as dust.
        Assert.InRange(pieces.Sum(p => Fracture.Area(p.Points)), whole * 0.99f, whole * 1.0001f);
        // 0.48 of the height is 0.768 of a possible 0.8: the neck piece has to reach almost to the
        // very top, and the base piece almost to the bottom.
        Assert.Contains(pieces, p => p.Kind == PieceKind.Neck && p.Points.Any(q => q.Y > 0.48f * size.Y));
        Assert.Contains(pieces, p => p.Kind == PieceKind.Base && p.Points.Any(q => q.Y < -0.48f * size.Y));
        // Splinters near the impact, larger shards away from it.
        var shards = pieces.Where(p => p.Kind == PieceKind.Shard).Select(p => Fracture.Area(p.Points)).Order().ToArray();
        Assert.True(shards.Length >= 20);
        // Areas are sorted upwards, so this compares the largest shard with the smallest.
        Assert.True(shards[^1] > shards[0] * 20);
    }

    [Fact]
    public void The_same_object_shatters_the_same_way_every_time_and_its_seed_decides_how()
    {
        // This local function hides the class's Run helper, which is why the helper is called by
        // its full name inside. Each call builds a new engine, so nothing carries over between
        // runs.
        Vector2[] Run(int seed)
        {
            var e = new GameEngine();
            Ground(e);
            var shatter = Bottle(e, new Vector2(0, 0.3f), rotation: 90f).AddComponent<Shatter>();
            shatter.Seed = seed;
            e.Frame(Frame);
            shatter.ShatterNow();
            EffectsTests.Run(e, 0.8f);
            return GlassOf(shatter).Shards.Select(s => s.Position).ToArray();
        }
        // Positions are compared exactly after 0.8 s of flight and bouncing, so the motion has to
        // be repeatable as well as the cut.
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void Shards_fly_out_from_the_impact_bounce_and_come_to_rest_on_fixed_scenery_then_fade()
    {
        var e = new GameEngine();
        Ground(e);
        // Lying on its side on the ground: it struck along its lower side.
        var bottle = Bottle(e, new Vector2(0, 0.3f), rotation: 90f);
        bottle.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        var shatter = bottle.AddComponent<Shatter>();
        e.Frame(Frame);
        shatter.ShatterNow();
        var glass = GlassOf(shatter);
        // The underside is at y = 0, so the impact lies just inside the glass above it.
        Assert.InRange(glass.Impact.Y, 0.02f, 0.08f);
        var start = glass.Shards.Select(s => s.Position).ToArray();
        Run(e, 0.1f);
        // A positive dot product means that a shard has moved away from the impact, measured along
        // the line from the impact to where it began.
        var outward = glass.Shards.Where((s, i) => Vector2.Dot(s.Position - start[i], start[i] - glass.Impact) > 0).Count();
        Assert.True(outward >= glass.Shards.Count * 0.8f, $"{outward} of {glass.Shards.Count} fly away from the impact");
        // At least one shard must rise above the highest starting point of all.
        Assert.Contains(glass.Shards, s => s.Position.Y > start.Max(p => p.Y));
        Assert.True(glass.Shards.Max(s => MathF.Abs(s.Spin)) > 3f);
        Assert.Contains(glass.Glints, g => glass.GlintStrength(g) > 0);

        Assert.Equal(1f, glass.Opacity);
        // With the 0.1 s above, about 2.2 s have passed. By then all shards must be asleep and the
        // fade under way but not over, so FadeStart and FadeTime cannot change freely without
        // touching this number.
        Run(e, 2.1f);
        Assert.All(glass.Shards, s =>
        {
            Assert.True(s.Asleep, "every shard comes to rest");
            // On the ground, not in it, and not flung off the screen.
            Assert.InRange(s.Position.Y, -0.02f, 0.4f);
            Assert.InRange(s.Position.X, -6f, 6f);
        });
        Assert.True(glass.Shards.Select(s => s.Position.X).Max() - glass.Shards.Select(s => s.Position.X).Min() > 1.2f, "the glass spreads out");
        Assert.InRange(glass.Opacity, 0.01f, 0.99f);
        Assert.True(glass.IsDrawn);
        // Runs out the rest of the fade: its full length less the 2.2 s already spent, plus 0.05 s
        // of margin.
        Run(e, ShardBurst.FadeStart + ShardBurst.FadeTime - 2.2f + 0.05f);
        Assert.Equal(0f, glass.Opacity);
        Assert.False(glass.IsDrawn);
    }

    [Fact]
    public void Glass_passes_through_everything_that_moves_and_every_trigger_and_lands_on_the_static_shelf_below()
    {
        var e = new GameEngine();
        Ground(e);
        // Centre 1 and height 0.2 give a top at 1.1, from x = -3 to 3. The crate's underside (1.4
        // - 0.3) and the bottle's (1.9 - 0.8) both start exactly there.
        var shelf = e.CreateObject("shelf", new Vector3(0, 1, 0));
        shelf.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        shelf.AddComponent<BoxCollider2D>().Size = new Vector2(6, 0.2f);
        // A loose crate and a moving plank just under the bottle, and a trigger around it: the glass ignores all three.
        var crate = e.CreateObject("crate", new Vector3(0.9f, 1.4f, 0));
        crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.6f);
        var lift = e.CreateObject("lift", new Vector3(-0.9f, 1.5f, 0));
        lift.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        lift.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 0.1f);
        var area = e.CreateObject("area", new Vector3(0, 1.5f, 0));
        area.AddComponent<BoxCollider2D>().IsTrigger = true;
        area.GetComponent<BoxCollider2D>()!.Size = new Vector2(8, 0.5f);
        var bottle = Bottle(e, new Vector2(0, 1.9f));
        bottle.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        var shatter = bottle.AddComponent<Shatter>();
        // Lets the crate settle first, because its position is later compared exactly.
        Run(e, 0.5f);
        var crateAt = crate.Transform.Position;
        var crateBody = crate.GetComponent<Rigidbody2D>()!;
        shatter.ShatterNow();
        var glass = GlassOf(shatter);
        Run(e, 2.3f);
        Assert.Equal(crateAt, crate.Transform.Position);
        Assert.Equal(Vector2.Zero, crateBody.Velocity);
        // Glass lies on the shelf's top or on the ground below it, never on the crate or the lift (tops at 1.7 and
        // 1.55), or is still falling past the shelf's end.
        Assert.All(glass.Shards, s => Assert.True(
            MathF.Abs(s.Position.X) < 3f ? s.Position.Y is > 1.08f and < 1.45f : s.Position.Y < 1f,
            $"a shard at {s.Position}"));
        // Without this, the test would also pass if all the glass had missed the shelf.
        Assert.Contains(glass.Shards, s => s.Position.Y > 1.08f);
    }

    [Fact]
    public void A_blast_pushes_dynamic_bodies_near_it_away_and_harder_when_closer()
    {
        // The nested initializer sets Gravity on the engine's existing Physics object. With no
        // gravity, any velocity seen later comes from the blast.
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
        // Only 1 away from the blast and so within its radius of 2: it is left out for being
        // kinematic, not for its distance.
        var fixedOne = Ball(0f, RigidbodyType2D.Kinematic, y: 1f);
        var blast = e.CreateObject("blast").AddComponent<Blast>();
        blast.Strength = 1f;
        blast.Radius = 2f;
        e.Frame(1f / 60f);
        // Explode returns how many bodies it pushed: the balls at 0.5 and -1.2, but not the one at
        // 4 or the kinematic one.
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
