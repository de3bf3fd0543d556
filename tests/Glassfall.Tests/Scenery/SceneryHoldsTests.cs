using System.Numerics;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Play;
using Glassfall.Scenery;
using Glassfall.Scenes;
using Glassfall.Tests.Game;
using Glassfall.Tests.TestSupport;
using Glassfall.Tests.Tools;

namespace Glassfall.Tests.Scenery;

/// <summary>
/// Scenery reads as held: in every level as it opens, nothing fixed floats in the air, every rope hangs from
/// something drawn, and every moving blade or platform shows the rail it runs along. The drawn holds are
/// pictures only: they add no body.
/// </summary>
public class SceneryHoldsTests
{
    private const float Touch = 0.07f;

    private static bool Touches((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X <= b.Max.X + Touch && a.Max.X >= b.Min.X - Touch && a.Min.Y <= b.Max.Y + Touch && a.Max.Y >= b.Min.Y - Touch;

    private static bool IsHold(GameObject o) =>
        o.GetComponent<SpriteRenderer>()?.Sprite?.Key is "post" or "beam";

    /// <summary>What a fixed piece may rest on: anything solid but bottles, balls and moving scenery, or a drawn hold.</summary>
    private static bool Bears(GameObject o) =>
        IsHold(o)
        || (o.GetComponent<Collider2D>() is { IsTrigger: false } && o.Tag != Tags.Pig && o.Tag != Tags.Bird
            && o.GetComponent<Rigidbody2D>() is not { BodyType: RigidbodyType2D.Kinematic });

    [Theory]
    [MemberData(nameof(OpeningViewTests.Levels), MemberType = typeof(OpeningViewTests))]
    public void Nothing_fixed_floats_and_every_rope_hangs_from_a_frame(int level)
    {
        using var s = LevelSession.Open(level);
        s.Frames(1);
        var objects = s.Engine.LiveObjects.Where(o => o.ActiveInHierarchy && o.GetComponent<SpriteRenderer>() != null).ToList();
        var outline = objects.ToDictionary(o => o, o => OpeningViewTests.Outline(o.GetComponent<SpriteRenderer>()!));
        var bearers = objects.Where(Bears).ToList();

        // A fixed piece: a collider with no body of its own (a static one has none), not the ground.
        foreach (var o in objects.Where(o => o.GetComponent<Collider2D>() is { IsTrigger: false } && o.GetComponent<Rigidbody2D>() == null && o.Tag != Tags.Ground))
        {
            var box = outline[o];
            var held = bearers.Any(b => b != o && Touches(outline[b], box)
                && (outline[b].Max.Y <= box.Min.Y + 2 * Touch || outline[b].Min.Y < box.Min.Y - Touch));
            // A post may stand in a pond, on its floor.
            held |= objects.Any(w => w.Tag == Tags.Water && box.Min.Y >= outline[w].Min.Y && box.Min.Y <= outline[w].Max.Y && Touches(outline[w], box));
            Assert.True(held, $"level {level}: {o.Name} at {box.Min}..{box.Max} floats with nothing under or beside it");
        }

        bool Hooked(Vector3 from) =>
            bearers.Any(b => b.GetComponent<Rigidbody2D>() == null && Touches(outline[b], (new Vector2(from.X, from.Y), new Vector2(from.X, from.Y))));
        foreach (var rope in s.Engine.LiveObjects.Select(o => o.GetComponent<RopeLine>()).OfType<RopeLine>())
        {
            Assert.True(Hooked(rope.From), $"level {level}: the rope of {rope.To?.GameObject.Name} hangs from {rope.From} in the open sky");
        }

        // A crate waiting to drop hangs by a drawn cord from a beam.
        var cords = s.Engine.LiveObjects.Select(o => o.GetComponent<HangingRope>()).OfType<HangingRope>().ToList();
        foreach (var box in objects.Where(o => o.GetComponent<Rigidbody2D>() is { BodyType: RigidbodyType2D.Dynamic, GravityScale: 0f }))
        {
            var cord = cords.SingleOrDefault(c => c.Box == box.Transform);
            Assert.True(cord?.GameObject.GetComponent<LineRenderer>() is { IsDrawn: true }, $"level {level}: {box.Name} hangs in the sky with no cord");
            Assert.True(Hooked(cord!.From), $"level {level}: the cord of {box.Name} hangs from {cord.From} in the open sky");
        }
    }

    [Theory]
    [MemberData(nameof(OpeningViewTests.Levels), MemberType = typeof(OpeningViewTests))]
    public void Every_moving_blade_and_platform_runs_along_a_drawn_rail(int level)
    {
        var data = LevelLoader.Load(level);
        using var s = LevelSession.Open(level);
        var rails = s.Engine.LiveObjects.Select(o => o.GetComponent<SpriteRenderer>()).OfType<SpriteRenderer>()
            .Where(r => r.Sprite?.Key == "rail")
            .Select(r =>
            {
                var rad = r.Transform.Rotation * MathF.PI / 180f;
                var half = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * (r.Size.X / 2f);
                var c = new Vector2(r.Transform.Position.X, r.Transform.Position.Y);
                return (From: c - half, To: c + half);
            }).ToList();
        static float Distance(Vector2 p, (Vector2 From, Vector2 To) rail)
        {
            var d = rail.To - rail.From;
            var t = Math.Clamp(Vector2.Dot(p - rail.From, d) / d.LengthSquared(), 0f, 1f);
            return Vector2.Distance(rail.From + d * t, p);
        }
        foreach (var o in data.Objects.Where(o => o.Prefab != PrefabKinds.Decor.Name && o.Motion is { To: not null }))
        {
            // The rail runs through the piece or just under it, from end to end of its run.
            var reach = (o.Size ?? Vector2.One).Y / 2f + SceneryHolds.RailWidth;
            bool OnOneRail(Vector2 a, Vector2 b) => rails.Any(r => Distance(a, r) <= reach && Distance(b, r) <= reach);
            var m = o.Motion!;
            if (MotionKinds.Find(m.Kind)!.Shape != MotionShape.Travel) continue;
            Assert.True(OnOneRail(o.Position, m.To!.Value), $"level {level}: {o.Name} runs from {o.Position} to {m.To} with no rail");
            if (m.Then is { } then) Assert.True(OnOneRail(m.To!.Value, then), $"level {level}: {o.Name} runs on to {then} with no rail");
        }
    }

    [Fact]
    public void The_holds_are_pictures_behind_the_play_with_no_body()
    {
        // Level 80's roof over a bottle, level 9's swing and level 32's lifts.
        foreach (var level in new[] { 9, 32, 80 })
        {
            using var s = LevelSession.Open(level);
            var holds = s.Engine.LiveObjects.Where(o => o.GetComponent<SpriteRenderer>()?.Sprite?.Key is "post" or "beam" or "rail").ToList();
            Assert.NotEmpty(holds);
            Assert.All(holds, h =>
            {
                Assert.Empty(h.GetComponents<Collider2D>());
                Assert.Null(h.GetComponent<Rigidbody2D>());
                Assert.Equal("Background", h.GetComponent<SpriteRenderer>()!.SortingLayerName);
            });
            Assert.Equal(SceneryHolds.Derive(LevelLoader.Load(level)).Count, holds.Count);
        }
    }

    [Fact]
    public void A_crate_s_cord_is_gone_once_it_drops()
    {
        using var s = LevelSession.Open(80);
        var cords = s.Engine.LiveObjects.Select(o => o.GetComponent<HangingRope>()).OfType<HangingRope>().ToList();
        s.Frames(1);
        Assert.Equal(6, cords.Count(c => c.GameObject.GetComponent<LineRenderer>()!.IsDrawn));
        // The first crate drops 3.5 s after the start, the next at 8 s.
        s.Seconds(4.5f);
        var drawn = cords.Where(c => c.GameObject.GetComponent<LineRenderer>()!.IsDrawn).Select(c => c.Box!.GameObject.Name).ToList();
        Assert.Equal(5, drawn.Count);
        Assert.DoesNotContain("Hanging box 1", drawn);
    }

    /// <summary>What a small level on the usual ground (its top at -4.2) with one bottle at x 9 calls for.</summary>
    private static IReadOnlyList<HoldPiece> Holds(string objects) => SceneryHolds.Derive(LevelLoader.Parse(
        LevelFixtures.Level(7, 1, "{ \"prefab\": \"bottle\", \"name\": \"Only\", \"position\": [9, -3.4] }, " + objects), "level7.json"));

    [Fact]
    public void A_short_shelf_stands_on_one_post_and_a_roof_over_a_bottle_on_two_clear_of_it()
    {
        var shelf = Assert.Single(Holds("""{ "prefab": "stone", "name": "Shelf", "position": [2, 0], "size": [1.4, 0.3], "body": "static" }"""));
        Assert.Equal((HoldKind.Post, "Shelf"), (shelf.Kind, shelf.Holds));
        // From the shelf's underside down to the top of the ground.
        Assert.Equal(2f, shelf.Position.X, 3);
        Assert.Equal(-0.15f - -4.2f, shelf.Size.Y, 3);

        var roof = Holds("""{ "prefab": "stone", "name": "Roof", "position": [9, -1.5], "size": [1.6, 0.3], "body": "static" }""");
        Assert.Equal(2, roof.Count);
        Assert.All(roof, p => Assert.True(Math.Abs(p.Position.X - 9f) > 0.3f + SceneryHolds.PostWidth, $"a post at {p.Position} runs through the bottle"));

        // Held already: on the ground, on a loose pier, against a wall.
        Assert.Empty(Holds("""{ "prefab": "stone", "position": [2, -3.7], "body": "static" }"""));
        Assert.Empty(Holds("""{ "prefab": "stone", "position": [2, -3.7] }, { "prefab": "plank", "position": [2, -3.05], "size": [3, 0.3], "body": "static" }"""));
        Assert.Empty(Holds("""{ "prefab": "wall", "position": [0, -1.2], "size": [0.4, 6] }, { "prefab": "plank", "position": [0.7, 0], "size": [1, 0.3], "body": "static" }"""));
    }

    [Fact]
    public void A_swing_hangs_from_a_gallows_on_its_open_side_and_a_windmill_turns_on_a_tower()
    {
        const string swing = """{ "prefab": "block", "name": "Swing", "position": [3, -1], "size": [0.9, 0.9], "motion": { "kind": "swing", "pivot": [3, 2], "degrees": 40, "zone": 0.15 } }""";
        var open = Holds(swing);
        Assert.Equal(3, open.Count);
        Assert.All(open, p => Assert.Equal(HoldKind.Beam, p.Kind));
        var post = open[0];
        Assert.True(post.Position.X < 3f - 2f, $"the post at {post.Position} stands in the swing's way");
        Assert.Equal(-4.2f, post.Position.Y - post.Size.Y / 2f, 3);
        // The arm reaches over the pivot.
        Assert.True(open[1].Position.X + open[1].Size.X / 2f > 3f);

        // Something stands where the post would go: it goes to the other side.
        var blocked = Holds(swing + """, { "prefab": "plank", "position": [-0.4, -2], "size": [0.4, 4] }""");
        Assert.True(blocked[0].Position.X > 3f + 2f, $"the post at {blocked[0].Position} did not move to the open side");

        // A swing already hooked on fixed scenery needs no gallows.
        var hooked = swing.Replace("[3, -1]", "[5, -1]").Replace("[3, 2]", "[5, 2]") + """, { "prefab": "wall", "position": [5, 2.3], "size": [2, 0.3] }""";
        Assert.DoesNotContain(Holds(hooked), p => p.Holds == "Swing");

        var tower = Assert.Single(Holds("""{ "prefab": "plank", "name": "Mill", "position": [2, 0.5], "size": [3, 0.3], "body": "kinematic", "motion": { "kind": "Rotate", "degrees": 45 } }"""));
        Assert.Equal(HoldKind.Beam, tower.Kind);
        Assert.Equal(2f, tower.Position.X, 3);
        Assert.Equal(-4.2f, tower.Position.Y - tower.Size.Y / 2f, 3);
        Assert.Equal(0.5f, tower.Position.Y + tower.Size.Y / 2f, 3);
    }
}
