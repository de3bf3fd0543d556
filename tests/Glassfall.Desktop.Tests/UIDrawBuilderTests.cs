/*
 * Lays out canvas elements on an engine without a window and checks the triangles and texture
 * requests that UIDrawBuilder makes of them. UIScene holds the engine, the canvas, one text
 * renderer and the builder; tests add images or texts to it, call Build, then read Batches,
 * Vertices and Drawn. Build must come after the elements are changed, since those results describe
 * the latest build. Elements are placed with y up while results have y down, so an expected top is
 * 720 minus the element's upper edge.
 */
using System.Globalization;
using System.Numerics;
using Glassfall.Desktop.Rendering;
using Glassfall.Desktop.Text;
using Glassfall.Engine;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using EngineColor = Glassfall.Engine.Rendering.Color;
using UIText = Glassfall.Engine.UI.Text;

namespace Glassfall.Desktop.Tests;

/// <summary>A canvas on a bare engine and the host's UI builder, without a window.</summary>
public sealed class UIScene : IDisposable
{
    /// <summary>
    /// One renderer serves both the builder and the tests, so a layout read back through Renderer
    /// comes from the same object the builder was given; the scene owns it and disposes it.
    /// </summary>
    private readonly TextRenderer _text = new();

    /// <summary>
    /// At 1280×720 one canvas unit is one window pixel, which the expected numbers in the tests
    /// rely on; 2560×1440 doubles it.
    /// </summary>
    public UIScene(int width = 1280, int height = 720)
    {
        Engine = new GameEngine();
        Engine.Screen.SetSize(width, height);
        Canvas = Engine.CreateObject("Canvas");
        Canvas.AddComponent<Canvas>();
        Builder = new UIDrawBuilder(_text);
    }

    public GameEngine Engine { get; }

    public GameObject Canvas { get; }

    public UIDrawBuilder Builder { get; }

    public TextRenderer Renderer => _text;

    /// <summary>An element of the reference canvas with its lower-left corner at (x, y), y up.</summary>
    public GameObject Element(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        // Without a parent the element hangs on the canvas. Anchors and pivot at zero make the
        // anchored position its lower-left corner and SizeDelta its full size.
        var go = Engine.CreateObject(name, (parent ?? Canvas).Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return go;
    }

    public Image Image(string? sprite, float x, float y, float w, float h)
    {
        var image = Element(sprite ?? "rect", x, y, w, h).AddComponent<Image>();
        image.Sprite = sprite;
        return image;
    }

    public T Text<T>(string value, float x, float y, float w, float h, TextAnchor alignment = TextAnchor.UpperLeft, int size = 32) where T : UIText, new()
    {
        // The component is added as T, so a test can pass its own text class and have its
        // overrides called.
        var text = Element("text", x, y, w, h).AddComponent<T>();
        text.Value = value;
        text.Alignment = alignment;
        text.FontSize = size;
        return text;
    }

    public UIText Text(string value, float x, float y, float w, float h, TextAnchor alignment = TextAnchor.UpperLeft, int size = 32) =>
        Text<UIText>(value, x, y, w, h, alignment, size);

    /// <summary>
    /// Takes the draw list from the engine anew each time, so a changed colour or spacing shows up
    /// by calling it again. The culture is passed per call; the Arabic and Russian tests give their
    /// own.
    /// </summary>
    public void Build(string culture = "en-US") => Builder.Build(Engine.UI.BuildDrawList(), CultureInfo.GetCultureInfo(culture));

    /// <summary>The triangles of a batch as its vertices.</summary>
    public List<DrawVertex> VerticesOf(DrawBatch batch) => Builder.Vertices.Skip(batch.First).Take(batch.Count).ToList();

    public static (Vector2 Min, Vector2 Max) Bounds(IEnumerable<DrawVertex> vertices)
    {
        // The result is walked four times, so the sequence is read into a list first; an empty one
        // makes Min throw.
        var list = vertices.ToList();
        return (new Vector2(list.Min(v => v.Position.X), list.Min(v => v.Position.Y)), new Vector2(list.Max(v => v.Position.X), list.Max(v => v.Position.Y)));
    }

    public void Dispose() => _text.Dispose();
}

public sealed class UIDrawBuilderTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so elements of one test never appear in
    /// another's batches.
    /// </summary>
    private readonly UIScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Images_are_quads_of_their_art_in_draw_order_and_a_missing_sprite_is_a_flat_rectangle()
    {
        // The panel is created first and so is expected in batch 0; different textures keep the
        // two images in separate batches.
        _scene.Image("panel", 100, 100, 600, 400).Color = new EngineColor(1, 1, 1, 0.5f);
        _scene.Image(null, 0, 620, 1280, 100).Color = EngineColor.FromRgb(0x336699);
        _scene.Build();

        var batches = _scene.Builder.Batches;
        Assert.Equal(2, batches.Count);
        Assert.Equal((TextureKind.Art, "panel"), (batches[0].Texture.Kind, batches[0].Texture.Key));
        Assert.Equal(TextureRequest.White, batches[1].Texture);
        // Reference y is up, the window's down: the panel from 100 to 500 up is 220..620 down from the top.
        var (min, max) = UIScene.Bounds(_scene.VerticesOf(batches[0]));
        Assert.Equal(new Vector2(100, 220), min);
        Assert.Equal(new Vector2(700, 620), max);
        Assert.All(_scene.VerticesOf(batches[0]), v => Assert.Equal(new EngineColor(1, 1, 1, 0.5f), v.Color));
        Assert.All(_scene.VerticesOf(batches[1]), v => Assert.Equal(EngineColor.FromRgb(0x336699), v.Color));
        // The art is drawn for its size on the window, not stretched from some other size.
        Assert.Equal(600f / 400f, batches[0].Texture.Width / (float)batches[0].Texture.Height, 2);
        Assert.InRange(batches[0].Texture.Width, 600, 600 * 9 / 8);
    }

    [Theory]
    [InlineData(200, 100, 50, 0, 100, 100)] // wider than the star: centred across
    [InlineData(100, 300, 0, 100, 100, 100)] // taller: centred up and down
    public void An_image_that_keeps_its_aspect_fits_inside_its_rectangle(float w, float h, float dx, float dy, float dw, float dh)
    {
        var star = _scene.Image("star", 0, 0, w, h);
        star.PreserveAspect = true;
        _scene.Build();

        var (min, max) = UIScene.Bounds(_scene.Builder.Vertices);
        // The element stands on the canvas bottom, so its top is 720 - h: the 100×300 case starts
        // at 420 and its star at 520.
        var top = 720 - h;
        Assert.Equal(new Vector2(dx, top + dy), min);
        Assert.Equal(new Vector2(dx + dw, top + dy + dh), max);
        Assert.Equal(new UIRect(dx, top + dy, dw, dh), _scene.Builder.Drawn.Single().Drawn);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void A_radial_fill_draws_only_the_swept_part(float amount)
    {
        var image = _scene.Image("button", 100, 100, 200, 200);
        image.Type = ImageType.Filled;
        image.FillAmount = amount;
        _scene.Build();

        var vertices = _scene.Builder.Vertices;
        var area = 0f;
        for (var i = 0; i < vertices.Count; i += 3)
        {
            var (a, b, c) = (vertices[i].Position, vertices[i + 1].Position, vertices[i + 2].Position);
            // Half the cross product of two edges is the triangle's area, and the absolute value
            // makes winding order irrelevant. Overlapping triangles would be counted twice and
            // miss the expected sum.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
            // Texture coordinates follow the position inside the image, so the art is cut, not squeezed.
            foreach (var v in new[] { vertices[i], vertices[i + 1], vertices[i + 2] })
            {
                Assert.Equal((v.Position.X - 100) / 200f, v.Uv.X, 3);
                // 420 is the image's top in window pixels, 720 - (100 + 200).
                Assert.Equal((v.Position.Y - 420) / 200f, v.Uv.Y, 3);
            }
        }
        // In a square the sweep's area grows evenly with the amount only at the corners; check those exactly.
        var expected = amount switch
        {
            0.25f => 0.25f,
            0.5f => 0.5f,
            // The last fifth is left out: the top left quarter of the square but for a triangle on the left edge.
            _ => 1f - (1f - 0.5f * MathF.Tan(18f * MathF.PI / 180f)) / 4f,
        };
        Assert.Equal(expected * 200 * 200, area, 0);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 0f)]
    [InlineData(TextAnchor.UpperRight, 1f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0.5f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.MiddleRight, 1f, 0.5f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 1f)]
    [InlineData(TextAnchor.LowerCenter, 0.5f, 1f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void A_text_block_sits_in_its_rectangle_by_its_alignment(TextAnchor alignment, float fx, float fy)
    {
        _scene.Text("Level Cleared", 200, 200, 600, 300, alignment);
        _scene.Build();

        var drawn = _scene.Builder.Drawn.Single().Drawn;
        var rect = new UIRect(200, 720 - 500, 600, 300);
        Assert.InRange(drawn.Width, 150, 300);
        // fx shares out the free width: a block 200 wide leaves 400, so 0 puts it at 200, 0.5 at
        // 400 and 1 at 600. fy does the same from the top.
        Assert.Equal(rect.X + (rect.Width - drawn.Width) * fx, drawn.X, 0);
        Assert.Equal(rect.Y + (rect.Height - drawn.Height) * fy, drawn.Y, 0);
        // The texture's quad holds the block with its padding all round.
        var (min, max) = UIScene.Bounds(_scene.Builder.Vertices);
        Assert.True(min.X < drawn.X && min.Y < drawn.Y && max.X > drawn.XMax && max.Y > drawn.YMax);
    }

    [Fact]
    public void Right_aligned_arabic_ends_at_the_rectangles_right_edge()
    {
        _scene.Text("نجاح المستوى", 100, 100, 500, 80, TextAnchor.MiddleRight);
        _scene.Build("ar-EG");

        var drawn = _scene.Builder.Drawn.Single().Drawn;
        Assert.Equal(600f, drawn.XMax, 0);
        // The right edge alone could come from the alignment; the shaped line itself must also be
        // right to left.
        var layout = _scene.Renderer.Layout(_scene.Builder.Batches.Single().Texture.Text!);
        Assert.True(layout.Lines.Single().Shaped.RightToLeft);
    }

    [Fact]
    public void Texts_are_white_textures_tinted_by_their_colour_and_a_new_colour_draws_no_new_texture()
    {
        var text = _scene.Text("Уровень очищен", 100, 100, 600, 100);
        text.Color = EngineColor.FromRgb(0xFF8800);
        _scene.Build("ru-RU");
        var first = _scene.Builder.Batches.Single();

        Assert.Equal(TextureKind.Text, first.Texture.Kind);
        Assert.All(_scene.VerticesOf(first), v => Assert.Equal(EngineColor.FromRgb(0xFF8800), v.Color));
        using var bitmap = _scene.Renderer.Render(first.Texture.Text!);
        Assert.Equal((first.Texture.Width, first.Texture.Height), (bitmap.Width, bitmap.Height));
        // Premultiplied white: every channel equals the coverage.
        var bytes = bitmap.GetPixelSpan().ToArray();
        // Four bytes a pixel with alpha last; the other three are each compared with it, so their
        // order does not matter.
        for (var i = 0; i < bytes.Length; i += 4)
        {
            Assert.True(bytes[i] == bytes[i + 3] && bytes[i + 1] == bytes[i + 3] && bytes[i + 2] == bytes[i + 3], $"pixel {i / 4}: {bytes[i]} {bytes[i + 1]} {bytes[i + 2]} {bytes[i + 3]}");
        }
        // A blank bitmap would pass the loop above, so some solid pixels are required.
        Assert.True(bitmap.Pixels.Count(p => p.Alpha > 200) > 300);

        text.Color = EngineColor.FromRgb(0x0088FF);
        _scene.Build("ru-RU");
        // The request must stay equal when the colour changes, since colour lives in the vertices
        // and not in the texture.
        Assert.Equal(first.Texture, _scene.Builder.Batches.Single().Texture);
    }

    [Fact]
    public void A_text_wraps_at_spaces_to_its_width_and_keeps_its_breaks_at_any_window_size()
    {
        const string sentence = "We hope you're enjoying our game.Will you please take a moment to rate it ..? C'mon help a developer out ... Thanks";
        _scene.Text(sentence, 100, 100, 420, 400, size: 24);
        _scene.Build();
        var block = _scene.Builder.Batches.Single().Texture.Text!;
        var layout = _scene.Renderer.Layout(block);

        Assert.Equal(420, block.WrapWidth);
        Assert.InRange(layout.Lines.Count, 3, 6);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 420.5f, $"'{l.Shaped.Text}' is {l.Width} wide"));
        // Joining with a space restores the sentence exactly, so a break swallows its one space
        // and loses nothing else.
        Assert.Equal(sentence, string.Join(" ", layout.Lines.Select(l => l.Shaped.Text)));

        // Twice the window: twice the pixels, the same lines.
        using var big = new UIScene(2560, 1440);
        big.Text(sentence, 100, 100, 420, 400, size: 24);
        big.Build();
        var bigBlock = big.Builder.Batches.Single().Texture.Text!;
        // 24 units at a scale of two give 48 pixels, a size that FontBucket leaves as it is.
        Assert.Equal(48, bigBlock.PixelSize);
        Assert.Equal(layout.Lines.Select(l => l.Shaped.Text), big.Renderer.Layout(bigBlock).Lines.Select(l => l.Shaped.Text));
    }

    [Fact]
    public void Lines_break_at_newlines_and_stand_apart_by_the_line_spacing()
    {
        var text = _scene.Text("Congratulations! \n You have cleared \n all Levels.", 100, 100, 1000, 500, size: 25);
        _scene.Build();
        // Laid out before the next Build, which replaces the batch it comes from.
        var single = _scene.Renderer.Layout(_scene.Builder.Batches.Single().Texture.Text!);
        text.LineSpacing = 2f;
        _scene.Build();
        var doubled = _scene.Renderer.Layout(_scene.Builder.Batches.Single().Texture.Text!);

        Assert.Equal(3, single.Lines.Count);
        Assert.Equal(single.LineHeight, single.Lines[1].Baseline - single.Lines[0].Baseline, 3);
        Assert.Equal(2 * single.LineHeight, doubled.Lines[2].Baseline - doubled.Lines[1].Baseline, 3);
        // Three lines have two gaps, and only those grow: at spacing 2 the block gains two line
        // heights, not three.
        Assert.Equal(single.Height + 2 * single.LineHeight, doubled.Height, 2);
        Assert.InRange(single.LineHeight, 25 * 1.1f, 25 * 1.6f);
    }

    [Fact]
    public void Bold_text_is_drawn_with_the_bold_face()
    {
        var text = _scene.Text("Level Cleared", 100, 100, 1000, 100);
        _scene.Build();
        var regular = _scene.Renderer.Layout(_scene.Builder.Batches.Single().Texture.Text!);
        text.Bold = true;
        _scene.Build();
        var bold = _scene.Renderer.Layout(_scene.Builder.Batches.Single().Texture.Text!);

        Assert.All(bold.Lines.SelectMany(l => l.Shaped.Runs), r => Assert.True(r.Bold));
        // The wider measure shows that the bold face is really used and not just flagged on the
        // runs.
        Assert.True(bold.Width > regular.Width * 1.03f, $"bold {bold.Width}, regular {regular.Width}");
    }

    /// <summary>A text that lifts every glyph corner by ten of its units.</summary>
    private sealed class LiftedText : UIText
    {
        /// <summary>
        /// Stays 0 until ModifyVertices is called; afterwards it is the length of the span last
        /// passed in.
        /// </summary>
        public int Corners { get; private set; }

        public override void ModifyVertices(Span<Vector2> vertices)
        {
            Corners = vertices.Length;
            // Writes go straight into the caller's span, so nothing is returned. Up is positive y
            // here, which shows as a smaller y on the window.
            for (var i = 0; i < vertices.Length; i++) vertices[i] += new Vector2(0, 10);
        }
    }

    [Fact]
    public void A_text_that_moves_its_glyphs_gets_every_glyph_corner_and_is_drawn_where_it_put_them()
    {
        var lifted = _scene.Text<LiftedText>("Level", 100, 100, 600, 100);
        _scene.Build();

        var batch = _scene.Builder.Batches.Single();
        var layout = _scene.Renderer.Layout(batch.Texture.Text!);
        // One slice per letter, four corners each.
        Assert.Equal(5 * 4, lifted.Corners);
        Assert.Equal(5 * 6, batch.Count);
        var slices = UIDrawBuilder.GlyphSlices(layout);
        // The slices' areas add up to the whole texture, so cutting it by glyph drops no padding.
        Assert.Equal(layout.TextureWidth * layout.TextureHeight, slices.Sum(s => s.Width * s.Height), 1);

        // Drawn plainly, the same text is one quad ten pixels lower (one unit is one pixel at 1280×720).
        using var plain = new UIScene();
        plain.Text("Level", 100, 100, 600, 100);
        plain.Build();
        var (liftedMin, liftedMax) = UIScene.Bounds(_scene.Builder.Vertices);
        var (plainMin, plainMax) = UIScene.Bounds(plain.Builder.Vertices);
        // The outer bounds match the single plain quad but for the lift, so cutting into slices
        // changes neither size nor place.
        Assert.Equal(plainMin - new Vector2(0, 10), liftedMin);
        Assert.Equal(plainMax - new Vector2(0, 10), liftedMax);
    }

    [Theory]
    [InlineData(12f, 12)]
    [InlineData(32.4f, 32)]
    [InlineData(48f, 48)]
    [InlineData(50f, 50)]
    [InlineData(61f, 60)]
    [InlineData(100f, 100)]
    [InlineData(131f, 128)]
    public void Font_sizes_are_bucketed_so_a_growing_text_is_redrawn_now_and_then(float pixels, int bucket)
    {
        // A bucket may lie below the size asked for, as 60 for 61 and 128 for 131, unlike
        // TextureSizes.Bucket, which rounds up.
        Assert.Equal(bucket, UIDrawBuilder.FontBucket(pixels));
    }

    [Fact]
    public void Empty_and_invisible_texts_draw_nothing()
    {
        _scene.Text("", 0, 0, 100, 100);
        _scene.Text("   ", 0, 0, 100, 100);
        // This one has letters but no visible colour, so it is left out for its tint and the two
        // above for their content.
        _scene.Text("hidden", 0, 0, 100, 100).Color = EngineColor.Clear;
        _scene.Build();

        Assert.Empty(_scene.Builder.Batches);
    }
}
