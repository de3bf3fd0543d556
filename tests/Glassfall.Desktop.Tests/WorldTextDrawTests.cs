/*
 * Builds small scenes of sprites and text meshes, turns them into a draw list and checks what the
 * renderer would be given. A test places objects through the scene and the shared text helper,
 * changes the one property it is about, then calls Build, so changes have to come before that
 * call. The checks read the resulting batches, texts and vertices: draw order, raster size, anchor
 * position, rotation, colour, skipped texts and the font faces used for shaping.
 */
using System.Numerics;
using Glassfall.Desktop.Rendering;
using Glassfall.Desktop.Text;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.UI;
using EngineColor = Glassfall.Engine.Rendering.Color;

namespace Glassfall.Desktop.Tests;

/// <summary>World texts in the draw list: sorted with the sprites, sized by the camera, placed by anchor, turned with the object.</summary>
public class WorldTextDrawTests
{
    private const float Px = 72f;

    /// <summary>
    /// Puts the text on a new object at depth 0 and returns the component, so a test can still
    /// change its anchor, colour, parent or visibility before the list is built.
    /// </summary>
    private static TextMesh Text(DrawScene scene, string text, Vector2 at, float size = 0.5f, string layer = "Default", int order = 0)
    {
        var m = scene.Engine.CreateObject("sign", new Vector3(at, 0)).AddComponent<TextMesh>();
        m.Text = text;
        m.CharacterSize = size;
        m.SortingLayerName = layer;
        m.SortingOrder = order;
        m.Color = EngineColor.Black;
        return m;
    }

    [Fact]
    public void A_world_text_is_drawn_between_the_sprites_its_layer_and_order_put_it_between()
    {
        var scene = new DrawScene();
        // Objects are created out of drawing order on purpose, so creation order cannot pass for
        // sorting. Layer outranks order: "sky" has order 50 but lies in Background and comes
        // first, while "front" has order 0 in Foreground and comes last. Within Default the orders
        // 4, 5 and 6 put the text between two sprites.
        scene.Sprite("front", Vector2.One, Vector2.Zero, "Foreground", 0);
        Text(scene, "sign", Vector2.Zero, layer: "Default", order: 5);
        scene.Sprite("behind", Vector2.One, Vector2.Zero, "Default", 4);
        scene.Sprite("over", Vector2.One, Vector2.Zero, "Default", 6);
        scene.Sprite("sky", Vector2.One, Vector2.Zero, "Background", 50);

        var list = scene.Build();

        Assert.Equal(["sky", "behind", "text:sign", "over", "front"],
            list.Batches.Select(b => b.Texture.Kind == TextureKind.Text ? "text:" + b.Texture.Text!.Text : b.Texture.Key));
    }

    [Theory]
    // A font of 0.5 units: 36 pixels at 72 pixels a unit; twice that on a parent of scale 2; half when the camera shows twice as much.
    [InlineData(5f, 1f, 36)]
    [InlineData(5f, 2f, 72)]
    [InlineData(10f, 1f, 18)]
    public void A_world_text_is_rasterised_at_the_size_its_font_has_on_screen(float cameraSize, float parentScale, int pixels)
    {
        var scene = new DrawScene();
        scene.Camera.OrthographicSize = cameraSize;
        var parent = scene.Engine.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(parentScale, parentScale, 1);
        // Passing false keeps the text's local values, so the parent's scale multiplies its size:
        // 0.5 units × 72 pixels × 2 = 72 pixels.
        Text(scene, "Bottles should not fall in water", Vector2.Zero).Transform.SetParent(parent.Transform, false);

        var list = scene.Build();

        var block = Assert.Single(list.Batches).Texture.Text!;
        Assert.Equal(pixels, block.PixelSize);
        var drawn = Assert.Single(list.Texts);
        // One line about as high as the font, about half a font wide per letter.
        Assert.InRange(drawn.Size.Y, pixels * 0.9f, pixels * 1.6f);
        // The sentence has 32 characters, spaces included. At 36 pixels the average advance must
        // lie between 12.6 and 23.4 pixels.
        Assert.InRange(drawn.Size.X / 32f, pixels * 0.35f, pixels * 0.65f);
    }

    [Theory]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0.5f)]
    public void The_anchor_point_of_the_block_sits_on_the_object(TextAnchor anchor, float fx, float fy)
    {
        var scene = new DrawScene();
        var m = Text(scene, "two\nlines", new Vector2(2, 1));
        m.Anchor = anchor;

        var drawn = Assert.Single(scene.Build().Texts);

        var at = scene.Camera.WorldToScreenPoint(new Vector3(2, 1, 0));
        // Screen y grows downwards from the block's top left corner, so fx and fy are the shares
        // of width and height to walk to reach the anchor. UpperLeft adds nothing; LowerRight adds
        // the whole size. The last argument compares to one decimal place.
        Assert.Equal(at.X, drawn.TopLeft.X + fx * drawn.Size.X, 1);
        Assert.Equal(at.Y, drawn.TopLeft.Y + fy * drawn.Size.Y, 1);
        Assert.Equal(2, drawn.Lines);
    }

    [Fact]
    public void A_turned_sign_reads_along_its_turn_and_keeps_its_colour()
    {
        var scene = new DrawScene();
        var m = Text(scene, "water", Vector2.Zero);
        m.Color = new EngineColor(0.1f, 0.2f, 0.3f, 0.4f);
        m.Transform.LocalRotation = 90f;

        var list = scene.Build();

        var batch = Assert.Single(list.Batches);
        var v = list.Vertices.Skip(batch.First).Take(batch.Count).ToList();
        // Corners are found by texture coordinate rather than by index, so the test does not
        // depend on vertex order or on corners repeated between triangles.
        var topLeft = v.First(x => x.Uv == new Vector2(0, 0)).Position;
        var topRight = v.First(x => x.Uv == new Vector2(1, 0)).Position;
        // A quarter turn counter-clockwise: the line runs up the screen.
        var along = topRight - topLeft;
        // Up the screen is negative y. The limit of 20 pixels merely proves a real length, as five
        // letters at about 36 pixels run well beyond it.
        Assert.True(along.Y < -20 && Math.Abs(along.X) < 0.01f, $"the text runs along {along}");
        Assert.All(v, x => Assert.Equal(m.Color, x.Color));
    }

    [Fact]
    public void Empty_faded_and_unreadably_small_texts_draw_nothing()
    {
        var scene = new DrawScene();
        // Four separate reasons to skip a text: nothing but blanks, zero alpha, the smallest
        // character size and a hidden component. The fifth text is ordinary, so an empty list
        // cannot pass the test.
        Text(scene, "   \n  ", Vector2.Zero);
        Text(scene, "faded", Vector2.Zero).Color = EngineColor.Black.WithAlpha(0);
        Text(scene, "tiny", Vector2.Zero, size: TextMesh.MinCharacterSize);
        Text(scene, "hidden", Vector2.Zero).Visible = false;
        Text(scene, "shown", Vector2.Zero);

        var list = scene.Build();

        Assert.Equal(["shown"], list.Texts.Select(t => t.Text.Text));
    }

    [Theory]
    [InlineData("ar-EG", "يجب ألا تقع الزجاجات في الماء", FontFace.Arabic)]
    [InlineData("ja-JP", "ボトルは水に落ちてはいけません", FontFace.Japanese)]
    [InlineData("zh-CN", "瓶不应该落入水中", FontFace.Chinese)]
    public void A_world_text_is_shaped_with_the_faces_of_its_script(string culture, string hint, FontFace face)
    {
        var scene = new DrawScene(culture: culture);
        Text(scene, hint, Vector2.Zero);

        var list = scene.Build();

        var block = Assert.Single(list.Batches).Texture.Text!;
        // Lays out the very block from the draw list, so the shaping checked here has the same
        // text, size and culture settings that the batch carries.
        using var text = new TextRenderer();
        var layout = text.Layout(block);
        Assert.Contains(layout.Lines.SelectMany(l => l.Shaped.Runs), r => r.Face == face && r.Glyphs.Length > 0);
        // Glyph 0 is the font's missing-glyph box. The check above needs just one run in the
        // expected face; this one rules out any character that no face could supply.
        Assert.DoesNotContain(layout.Lines.SelectMany(l => l.Shaped.Runs).SelectMany(r => r.Glyphs), g => g == 0);
    }
}
