/*
 * Tests the list of textured triangles that WorldDrawList makes from an engine scene, with
 * positions checked in screen pixels and no window opened. DrawScene sets up an engine with one
 * tagged camera and adds sprites or lines to it; a test sets their properties, runs frames where
 * time matters, and only then calls Build, which reads the scene as it stands. The helpers in
 * WorldDrawListTests turn the flat vertex list back into quads, look up corners by texture
 * coordinate and test distance and coverage. GlassDrawTests uses the same scene to follow a bottle
 * from whole, through broken, to faded away.
 */
using System.Numerics;
using Glassfall.Desktop.Rendering;
using Glassfall.Engine;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Platform;
using Glassfall.Engine.Scenes;
using EngineColor = Glassfall.Engine.Rendering.Color;

namespace Glassfall.Desktop.Tests;

/// <summary>A scene with a main camera (orthographic size 5, at the origin) on a 1280×720 screen: 72 pixels a unit.</summary>
public sealed class DrawScene
{
    /// <summary>
    /// The culture is fixed here so that the engine's language doesn't depend on the machine
    /// running the tests. The size must be set before Build, since the scale follows from it: 720
    /// pixels over 2 × 5 units gives 72 pixels a unit.
    /// </summary>
    public DrawScene(int width = 1280, int height = 720, string culture = "en-US")
    {
        Engine = new GameEngine(new EngineOptions { Language = new FixedLanguage(System.Globalization.CultureInfo.GetCultureInfo(culture)) });
        Engine.Screen.SetSize(width, height);
        var cam = Engine.CreateObject("Main Camera", new Vector3(0, 0, -10));
        // The draw list finds its camera by this tag; without it, Build leaves HasCamera false and
        // draws nothing.
        cam.Tag = "MainCamera";
        Camera = cam.AddComponent<Camera>();
        Camera.OrthographicSize = 5f;
    }

    public GameEngine Engine { get; }

    public Camera Camera { get; }

    /// <summary>
    /// The key names both the object and its art, so a test can tell which sprite a batch came from
    /// by its Texture.Key.
    /// </summary>
    public SpriteRenderer Sprite(string key, Vector2 size, Vector2 at, string layer = "Default", int order = 0)
    {
        var go = Engine.CreateObject(key, new Vector3(at, 0));
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(key, size);
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    public LineRenderer Line(params Vector3[] points)
    {
        var r = Engine.CreateObject("line").AddComponent<LineRenderer>();
        r.SetPositions(points);
        return r;
    }

    /// <summary>
    /// Each call fills a new list from the scene's present state and runs no frame itself, so a
    /// test that needs time to pass must call Engine.Frame first.
    /// </summary>
    public WorldDrawList Build()
    {
        var list = new WorldDrawList();
        list.Build(Engine);
        return list;
    }
}

public class WorldDrawListTests
{
    /// <summary>
    /// Pixels a unit on the default 1280×720 screen only; the letterbox test has other sizes and
    /// works from the viewport's height instead.
    /// </summary>
    private const float Px = 72f;

    /// <summary>The four corners of each quad of a batch, as added: top left, top right, bottom right, bottom left of the art.</summary>
    private static List<DrawVertex[]> Quads(WorldDrawList list, DrawBatch batch)
    {
        var quads = new List<DrawVertex[]>();
        // A quad is two triangles, six vertices in a row. The first three are three of its corners
        // and the sixth is the fourth corner; the other two repeat corners already taken. This
        // holds for sprites, discs and straight lines, but not for the fans of glass shards.
        for (var i = batch.First; i < batch.First + batch.Count; i += 6)
        {
            quads.Add([list.Vertices[i], list.Vertices[i + 1], list.Vertices[i + 2], list.Vertices[i + 5]]);
        }
        return quads;
    }

    /// <summary>
    /// Finds a corner by its place in the texture rather than on screen, so it still works when the
    /// quad is turned or flipped. Single throws unless exactly one corner matches, which also
    /// checks the coordinates themselves.
    /// </summary>
    private static DrawVertex AtUv(IEnumerable<DrawVertex> quad, float u, float v) =>
        quad.Single(q => Math.Abs(q.Uv.X - u) < 1e-4f && Math.Abs(q.Uv.Y - v) < 1e-4f);

    /// <summary>
    /// Where a point of the art itself (u, v from its top left, 0 to 1) lands: art painted in one texture has a clear
    /// border round it, so its quad reaches a little beyond the art.
    /// </summary>
    private static Vector2 ArtAt(DrawVertex[] quad, TextureRequest texture, float u, float v)
    {
        // Turns a fraction of the whole art into a fraction of this texture. If the part starts a
        // border's width before the art (Left = -pad), u = 0 gives pad / (Width + 2 × pad), a
        // little inside the quad's edge.
        var tu = (u * texture.Width - texture.Part.Left) / texture.TextureWidth;
        var tv = (v * texture.Height - texture.Part.Top) / texture.TextureHeight;
        // Goes along the top and bottom edges first and then down between them, so the result
        // follows the quad however it is turned.
        var top = Vector2.Lerp(AtUv(quad, 0, 0).Position, AtUv(quad, 1, 0).Position, tu);
        var bottom = Vector2.Lerp(AtUv(quad, 0, 1).Position, AtUv(quad, 1, 1).Position, tu);
        return Vector2.Lerp(top, bottom, tv);
    }

    private const float Feather = WorldDrawList.FeatherPixels;

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row gives the screen positions of the art's top left and top right. At 90 degrees the
    /// top left corner (-1, 0.5) turns to (-0.5, -1) in the world, which is 36 pixels left of the
    /// centre and 72 below it: (604, 432).
    /// </summary>
    [Theory]
    // A 2×1 sprite at the origin. Unrotated, the art's top left is up and left on screen (world y runs up, screen y down).
    [InlineData(0f, false, 640 - Px, 360 - Px / 2, 640 + Px, 360 - Px / 2)]
    // Turned a quarter counter-clockwise: the art's top edge faces left and runs from bottom to top.
    [InlineData(90f, false, 640 - Px / 2, 360 + Px, 640 - Px / 2, 360 - Px)]
    // Flipped: the art's top left is drawn at the right.
    [InlineData(0f, true, 640 + Px, 360 - Px / 2, 640 - Px, 360 - Px / 2)]
    public void Sprites_are_placed_turned_and_flipped_as_the_camera_sees_them(float rotation, bool flip, float x00, float y00, float x10, float y10)
    {
        var scene = new DrawScene();
        var s = scene.Sprite("plank", new Vector2(2, 1), Vector2.Zero);
        s.Transform.LocalRotation = rotation;
        s.FlipX = flip;

        var list = scene.Build();

        var batch = Assert.Single(list.Batches);
        var quad = Assert.Single(Quads(list, batch));
        Near(new Vector2(x00, y00), ArtAt(quad, batch.Texture, 0, 0));
        Near(new Vector2(x10, y10), ArtAt(quad, batch.Texture, 1, 0));
    }

    [Fact]
    public void A_sprite_is_drawn_at_its_world_position_scaled_by_its_parents()
    {
        var scene = new DrawScene();
        var parent = scene.Engine.CreateObject("parent", new Vector3(1, 1, 0));
        // The parent's scale acts on the child's offset as well as its size: x = 1 + 2 × 1 = 3,
        // and 0.5 units of ball become 1 unit, or 72 pixels.
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var s = scene.Sprite("ball", new Vector2(0.5f, 0.5f), Vector2.Zero);
        s.Transform.SetParent(parent.Transform, false);
        s.Transform.LocalPosition = new Vector3(1, 0, 0); // world (3, 1)

        var list = scene.Build();

        var batch = Assert.Single(list.Batches);
        var quad = Assert.Single(Quads(list, batch));
        // The mean of the corners is the sprite's centre, because the clear border is equally wide
        // on opposite sides.
        var centre = quad.Aggregate(Vector2.Zero, (a, v) => a + v.Position) / 4f;
        var expected = scene.Camera.WorldToScreenPoint(new Vector3(3, 1, 0));
        Near(new Vector2(expected.X, expected.Y), centre);
        Assert.Equal(Px, ArtAt(quad, batch.Texture, 1, 0).X - ArtAt(quad, batch.Texture, 0, 0).X, 2);
        // The texture is drawn for the size on screen, not the sprite's nominal size, with its clear border.
        const int pad = WorldDrawList.ArtPad;
        Assert.Equal(new TextureRequest(TextureKind.Art, "ball", 72, 72, Pad: pad), batch.Texture);
        Assert.Equal((72 + 2 * pad, 72 + 2 * pad), (batch.Texture.TextureWidth, batch.Texture.TextureHeight));
        // The quad's edge lies on the border's clear texels, a border's width out from the art.
        Assert.Equal(Px + 2 * pad, AtUv(quad, 1, 0).Position.X - AtUv(quad, 0, 0).Position.X, 2);
    }

    [Fact]
    public void Art_longer_than_a_texture_is_drawn_in_parts_that_meet_without_a_gap()
    {
        var scene = new DrawScene();
        // The ground reaches from x = -2600 to 3880 in pixels, so the cut between its halves falls
        // at 640, mid-screen, where a gap would show.
        scene.Sprite("ground", new Vector2(90, 3), new Vector2(0, -5.7f));

        var list = scene.Build();

        // 90 units at 72 pixels a unit: 6480 pixels, bucketed to 6656 and cut in two.
        var parts = list.Batches.Select(b => (b.Texture, Quad: Assert.Single(Quads(list, b)))).ToList();
        Assert.Equal(2, parts.Count);
        // X is copied from the actual request, so this line checks everything but X and the next
        // checks X. The height keeps the art's proportions at the bucketed width: 6656 × 3 / 90 =
        // 221.87, so 222.
        Assert.All(parts, p => Assert.Equal(new TextureRequest(TextureKind.Art, "ground", 6656, 222, p.Texture.X, 0, 3328, 222), p.Texture));
        Assert.Equal([0, 3328], parts.Select(p => p.Texture.X));
        // Both ends of the seam are compared, top here and bottom next. The corners are read
        // directly, without ArtAt, as the quads here end exactly where the art does.
        Near(AtUv(parts[0].Quad, 1, 0).Position, AtUv(parts[1].Quad, 0, 0).Position);
        Near(AtUv(parts[0].Quad, 1, 1).Position, AtUv(parts[1].Quad, 0, 1).Position);
        Assert.Equal(640 - 45 * Px, AtUv(parts[0].Quad, 0, 0).Position.X, 1);
        Assert.Equal(640 + 45 * Px, AtUv(parts[1].Quad, 1, 1).Position.X, 1);
        Assert.Equal(360 + (5.7f - 1.5f) * Px, AtUv(parts[0].Quad, 0, 0).Position.Y, 1);
    }

    [Fact]
    public void Renderers_are_drawn_by_layer_then_order_then_creation()
    {
        var scene = new DrawScene();
        scene.Sprite("a", Vector2.One, Vector2.Zero, "Default", 5);
        scene.Sprite("b", Vector2.One, Vector2.Zero, "Background", 100);
        scene.Sprite("c", Vector2.One, Vector2.Zero, "Default", 5);
        scene.Sprite("d", Vector2.One, Vector2.Zero, "Foreground", -10);
        scene.Sprite("e", Vector2.One, Vector2.Zero, "Default", 0);
        scene.Sprite("f", Vector2.One, Vector2.Zero, "NoSuchLayer", 1); // an unknown layer counts as Default
        scene.Sprite("g", Vector2.One, Vector2.Zero, "UI", -100);

        var keys = scene.Build().Batches.Select(b => b.Texture.Key);

        // The layer outranks the order: b comes first in spite of its 100, and d and g come last
        // in spite of their negative orders. Within Default, e (0) and f (1) precede a and c,
        // which tie at 5 and keep the order they were created in.
        Assert.Equal(["b", "e", "f", "a", "c", "d", "g"], keys);
    }

    [Fact]
    public void Hidden_disabled_inactive_and_destroyed_renderers_are_not_drawn()
    {
        var scene = new DrawScene();
        scene.Sprite("hidden", Vector2.One, Vector2.Zero).Visible = false;
        scene.Sprite("disabled", Vector2.One, Vector2.Zero).Enabled = false;
        scene.Sprite("inactive", Vector2.One, Vector2.Zero).GameObject.SetActive(false);
        var parent = scene.Engine.CreateObject("off parent");
        scene.Sprite("child", Vector2.One, Vector2.Zero).Transform.SetParent(parent.Transform);
        // The child itself stays active, so this covers a renderer hidden only through its parent.
        parent.SetActive(false);
        scene.Engine.Destroy(scene.Sprite("destroyed", Vector2.One, Vector2.Zero).GameObject);
        scene.Sprite("shown", Vector2.One, Vector2.Zero);
        // This one is visible, enabled and active; its zero alpha alone must keep it out of the
        // batches.
        scene.Sprite("invisible", Vector2.One, Vector2.Zero).Color = EngineColor.White.WithAlpha(0);
        scene.Engine.Frame(1 / 60f);

        Assert.Equal(["shown"], scene.Build().Batches.Select(b => b.Texture.Key));
    }

    [Fact]
    public void Without_a_main_camera_nothing_is_drawn()
    {
        var scene = new DrawScene();
        scene.Sprite("ball", Vector2.One, Vector2.Zero);
        // The camera component stays in place and only its tag changes, so the test shows that the
        // tag decides.
        scene.Camera.GameObject.Tag = "Untagged";

        var list = scene.Build();

        Assert.False(list.HasCamera);
        Assert.Empty(list.Vertices);
    }

    /// <summary>
    /// The first window is too tall: 1000 × 9 / 16 = 562.5 high, leaving (1000 - 562.5) / 2 =
    /// 218.75 above. The second is too wide: 700 × 16 / 9 = 1244.44, leaving 177.78 at each side.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 0f, 218.75f, 1000f, 562.5f)]
    [InlineData(1600, 700, 177.78f, 0f, 1244.44f, 700f)]
    public void The_picture_is_letterboxed_to_sixteen_by_nine(int w, int h, float x, float y, float vw, float vh)
    {
        var scene = new DrawScene(w, h);
        scene.Sprite("block", new Vector2(2, 2), Vector2.Zero);
        scene.Camera.BackgroundColor = EngineColor.FromRgb(0x336699);

        var list = scene.Build();

        Assert.Equal(x, list.Viewport.X, 1);
        Assert.Equal(y, list.Viewport.Y, 1);
        Assert.Equal(vw, list.Viewport.Width, 1);
        Assert.Equal(vh, list.Viewport.Height, 1);
        Assert.Equal(EngineColor.FromRgb(0x336699), list.Background);
        var batch = Assert.Single(list.Batches);
        var quad = Assert.Single(Quads(list, batch));
        var top = ArtAt(quad, batch.Texture, 0, 0);
        var bottom = ArtAt(quad, batch.Texture, 0, 1);
        // Centred in the letterbox, a fifth of its height (2 of 10 units).
        Assert.Equal(y + vh / 2 - vh / 10, top.Y, 1);
        Assert.Equal(vh / 5, bottom.Y - top.Y, 1);
        // The scale comes from the viewport's height on both axes, so half of the 2-unit block is
        // vh / 10 across as well as down.
        Assert.Equal(x + vw / 2 - vh / 10, top.X, 1);
    }

    [Fact]
    public void A_dotted_line_draws_one_disc_of_its_width_at_each_point()
    {
        var scene = new DrawScene();
        var line = scene.Line(new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0));
        // This material name is what makes the line come out as separate discs instead of a joined
        // bar.
        line.Material = "dots";
        line.StartWidth = 0.2f;
        line.EndWidth = 0.1f;
        line.StartColor = EngineColor.White;
        line.EndColor = EngineColor.White.WithAlpha(0.5f);

        var list = scene.Build();

        var batches = list.Batches.ToList();
        Assert.All(batches, b => Assert.Equal(TextureKind.Disc, b.Texture.Kind));
        var discs = batches.SelectMany(b => Quads(list, b)).ToList();
        Assert.Equal(3, discs.Count);
        // The middle point lies halfway along, so it gets the mean of the two ends: width (0.2 +
        // 0.1) / 2 = 0.15 and alpha (1 + 0.5) / 2 = 0.75.
        float[] widths = [0.2f, 0.15f, 0.1f];
        float[] alphas = [1f, 0.75f, 0.5f];
        for (var i = 0; i < 3; i++)
        {
            var min = new Vector2(discs[i].Min(v => v.Position.X), discs[i].Min(v => v.Position.Y));
            var max = new Vector2(discs[i].Max(v => v.Position.X), discs[i].Max(v => v.Position.Y));
            Near(new Vector2(640 + i * Px, 360), (min + max) / 2);
            Assert.Equal(widths[i] * Px, max.X - min.X, 2);
            Assert.Equal(widths[i] * Px, max.Y - min.Y, 2);
            Assert.All(discs[i], v => Assert.Equal(alphas[i], v.Color.A, 3));
        }
        Assert.DoesNotContain(list.Batches, b => b.Texture.Kind == TextureKind.White);
    }

    [Fact]
    public void A_line_runs_its_width_and_colour_from_first_point_to_last()
    {
        var scene = new DrawScene();
        var line = scene.Line(new Vector3(-1, 1, 0), new Vector3(1, 1, 0));
        line.StartWidth = 0.5f;
        line.EndWidth = 0.25f;
        line.StartColor = EngineColor.Red;
        line.EndColor = EngineColor.Black;

        var list = scene.Build();

        var quad = Assert.Single(Quads(list, Assert.Single(list.Batches)));
        // The line is level, so the vertices of each end share one x: 568 at the start and 712 at
        // the end. Finding exactly two at each also shows that the ends are cut square at the
        // points.
        var start = quad.Where(v => Math.Abs(v.Position.X - (640 - Px)) < 0.01f).ToList();
        var end = quad.Where(v => Math.Abs(v.Position.X - (640 + Px)) < 0.01f).ToList();
        Assert.Equal(2, start.Count);
        Assert.Equal(2, end.Count);
        // Drawn a pixel wider on each side, where the soft-sided bar fades the line out.
        Assert.Equal(TextureKind.Feather, list.Batches[0].Texture.Kind);
        Assert.Equal(0.5f * Px + 2 * Feather, start.Max(v => v.Position.Y) - start.Min(v => v.Position.Y), 2);
        Assert.Equal(0.25f * Px + 2 * Feather, end.Max(v => v.Position.Y) - end.Min(v => v.Position.Y), 2);
        Assert.Equal(360 - Px, start.Average(v => v.Position.Y), 2);
        Assert.All(start, v => Assert.Equal(EngineColor.Red, v.Color));
        Assert.All(end, v => Assert.Equal(EngineColor.Black, v.Color));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bent_line_has_no_gaps_and_no_spikes(bool roundCaps)
    {
        var scene = new DrawScene();
        // A hairpin, sharper than any pouch around a ball.
        var points = new[] { new Vector3(0, 0.3f, 0), new Vector3(-1f, 0, 0), new Vector3(0, -0.3f, 0) };
        var line = scene.Line(points);
        line.StartWidth = line.EndWidth = 0.3f;
        line.RoundCaps = roundCaps;

        var list = scene.Build();

        var screen = points.Select(p => scene.Camera.WorldToScreenPoint(p)).Select(p => new Vector2(p.X, p.Y)).ToArray();
        var half = 0.15f * Px;
        foreach (var v in list.Vertices)
        {
            var d = Math.Min(DistanceToSegment(v.Position, screen[0], screen[1]), DistanceToSegment(v.Position, screen[1], screen[2]));
            // The arms meet at about 33 degrees, so a full mitre would reach 1 / sin(16.7°), about
            // 3.5 half widths, past the bend. The limit of two leaves room for an ordinary joint
            // but fails such a spike; the extra 0.01 is for rounding.
            Assert.True(d <= (half + Feather) * 2.01f, $"vertex {v.Position} sticks out {d / half:F2} half widths");
        }
        // Sampled along the line, every point is covered by some triangle.
        for (var seg = 0; seg < 2; seg++)
        {
            for (var t = 0f; t <= 1f; t += 0.05f)
            {
                var p = Vector2.Lerp(screen[seg], screen[seg + 1], t);
                Assert.True(Covered(list, p), $"a gap at {p}");
            }
        }
        // A disc is one quad of six vertices, so Count / 6 counts discs: as many as the line has
        // points with round caps, and none without.
        Assert.Equal(roundCaps ? 3 : 0, list.Batches.Where(b => b.Texture.Kind == TextureKind.Disc).Sum(b => b.Count / 6));
    }

    [Fact]
    public void A_trail_fades_and_thins_from_the_object_to_its_oldest_point()
    {
        var scene = new DrawScene();
        var go = scene.Engine.CreateObject("ball", new Vector3(-3, 0, 0));
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.StartWidth = 0.4f;
        trail.EndWidth = 0f;
        trail.StartColor = EngineColor.White;
        trail.EndColor = EngineColor.White.WithAlpha(0);
        // Well below the 0.1 units moved each frame, so the spacing rule doesn't thin out the
        // trail's points.
        trail.MinVertexDistance = 0.01f;
        for (var i = 0; i < 60; i++)
        {
            go.Transform.Position = new Vector3(-3 + i * 0.1f, 0, 0);
            scene.Engine.Frame(1 / 60f);
        }

        var list = scene.Build();

        var vertices = list.Vertices;
        Assert.NotEmpty(vertices);
        // The object only ever moves right, so the rightmost vertex is the newest and the leftmost
        // the oldest.
        var newest = vertices.MaxBy(v => v.Position.X);
        var oldest = vertices.MinBy(v => v.Position.X);
        var head = scene.Camera.WorldToScreenPoint(go.Transform.Position);
        Assert.Equal(head.X, newest.Position.X, 1);
        Assert.True(newest.Color.A > 0.9f, $"head alpha {newest.Color.A}");
        Assert.True(oldest.Color.A < 0.15f, $"tail alpha {oldest.Color.A}");
        // Only the last half second: 30 frames of 0.1 units.
        var length = (newest.Position.X - oldest.Position.X) / Px;
        // The expected length is 30 × 0.1 = 3 units; the range allows two frames' movement either
        // way, as points are added and dropped a frame at a time.
        Assert.InRange(length, 2.8f, 3.2f);
        var headWidth = vertices.Where(v => Math.Abs(v.Position.X - newest.Position.X) < 0.01f).Select(v => v.Position.Y).ToList();
        Assert.Equal(0.4f * Px + 2 * Feather, headWidth.Max() - headWidth.Min(), 1);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The projection of p is clamped to the segment, so a point beyond an end is measured to
        // that end. The ends must differ, or the division gives NaN.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static bool Covered(WorldDrawList list, Vector2 p)
    {
        // Reads the whole list as triangles, three vertices each, whichever batch they belong to,
        // so bars, joints and discs all count as cover.
        for (var i = 0; i + 2 < list.Vertices.Count; i += 3)
        {
            var (a, b, c) = (list.Vertices[i].Position, list.Vertices[i + 1].Position, list.Vertices[i + 2].Position);
            var d1 = Cross(p, a, b);
            var d2 = Cross(p, b, c);
            var d3 = Cross(p, c, a);
            // A point is outside a triangle when it lies left of one edge and right of another.
            // Comparing signs this way works for either winding, and the small tolerance counts a
            // point on a shared edge as covered.
            var neg = d1 < -1e-3f || d2 < -1e-3f || d3 < -1e-3f;
            var pos = d1 > 1e-3f || d2 > 1e-3f || d3 > 1e-3f;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    /// <summary>
    /// Twice the signed area of triangle a, b, p, whose sign tells the side of the line a to b that
    /// p is on. With a = (0, 0) and b = (1, 0), p = (0, 1) gives 1 and p = (0, -1) gives -1.
    /// </summary>
    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}

/// <summary>Broken glass as the host draws it: cut from the bottle's own art, rimmed, and gone once faded.</summary>
public class GlassDrawTests
{
    [Fact]
    public void Every_shard_is_drawn_from_the_bottle_s_own_texture_where_it_lies_with_its_rim_dust_and_glints_and_nothing_once_faded()
    {
        var scene = new DrawScene();
        var bottle = scene.Sprite("bottle", new Vector2(0.6f, 1.6f), new Vector2(1f, 0f));
        // Built while the bottle is whole, to learn its texture request; the shards' batches are
        // later recognised by being equal to it.
        var whole = scene.Build();
        var bottleTexture = Assert.Single(whole.Batches).Texture;
        var shatter = bottle.GameObject.AddComponent<Glassfall.Engine.Effects.Shatter>();
        scene.Engine.Frame(1f / 60f);
        shatter.ShatterNow();
        scene.Engine.Frame(0.05f);
        // One fragment object carries all the shards, and Single fails if the break makes more
        // than one or none.
        var glass = shatter.Fragments.Single().GetComponent<Glassfall.Engine.Effects.ShardBurst>()!;

        var list = scene.Build();
        var art = list.Batches.Where(b => b.Texture == bottleTexture).ToList();
        Assert.NotEmpty(art);
        var triangles = art.Sum(b => b.Count) / 3;
        // A fan of at least three triangles per shard, all inside the art and near where the bottle stood.
        Assert.True(triangles >= glass.Shards.Count * 3, $"{triangles} triangles for {glass.Shards.Count} shards");
        foreach (var b in art)
        {
            for (var i = b.First; i < b.First + b.Count; i++)
            {
                var v = list.Vertices[i];
                Assert.InRange(v.Uv.X, -0.01f, 1.01f);
                Assert.InRange(v.Uv.Y, -0.01f, 1.01f);
                // The bottle stands at x = 1, or 712 pixels, and is 21.6 pixels wide to each side,
                // which leaves the shards about 78 pixels to spread in the 0.05 seconds since the
                // break.
                Assert.InRange(v.Position.X, 640 + 72 * 1f - 100, 640 + 72 * 1f + 100);
            }
        }
        // The rims come first, in one plain batch under the glass; the dust and the impact's flash come after.
        var firstArt = list.Batches.ToList().FindIndex(b => b.Texture == bottleTexture);
        Assert.Contains(list.Batches.Take(firstArt), b => b.Texture.Kind == TextureKind.White);
        Assert.Contains(list.Batches.Skip(firstArt), b => b.Texture.Kind == TextureKind.Disc);

        // Runs the full fade time on top of the 0.05 seconds already passed, so the burst is past
        // its end. The empty list then shows that the whole bottle has not come back either.
        for (var t = 0f; t < Glassfall.Engine.Effects.ShardBurst.FadeStart + Glassfall.Engine.Effects.ShardBurst.FadeTime; t += 1f / 60f) scene.Engine.Frame(1f / 60f);
        Assert.Empty(scene.Build().Batches);
    }
}
