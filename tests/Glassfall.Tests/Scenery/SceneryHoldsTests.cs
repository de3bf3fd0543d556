using System.Numerics;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Play;
using Glassfall.Scenery;
using Glassfall.Scenes;
using Glassfall.Tests.Game;
using Glassfall.Tests.TestSupport;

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
}
