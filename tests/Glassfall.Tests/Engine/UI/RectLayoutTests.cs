/*
 * Checks how anchors, pivot, position, size and scale turn into rectangles on the canvas and in
 * the window. The tests build rect transforms through UIScene and compare GetCanvasRect and
 * GetScreenRect with numbers worked out by hand. Canvas rectangles use the 1280×720 reference
 * canvas with y up; screen rectangles are window pixels with y down, scaled evenly and centred
 * between bars when the window has another shape.
 */
using System.Numerics;
using Glassfall.Engine.UI;

namespace Glassfall.Tests.Engine.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Scaling leaves small float errors, so rectangles are compared to within a thousandth of a
    /// unit or pixel.
    /// </summary>
    private const float Tolerance = 1e-3f;

    private static void AssertRect(UIRect actual, float x, float y, float w, float h)
    {
        Assert.Equal(x, actual.X, Tolerance);
        Assert.Equal(y, actual.Y, Tolerance);
        Assert.Equal(w, actual.Width, Tolerance);
        Assert.Equal(h, actual.Height, Tolerance);
    }

    // Expected rectangles are on the reference canvas, origin lower-left, y up.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 540f, 310f, 200f, 100f)] // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)] // lower-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 40f, 1170f, 670f, 100f, 40f)] // upper-right corner
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 1f, 0f, 0f, 0f, 200f, 100f, 440f, 360f, 200f, 100f)] // pivot lower-right
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 1240f, 700f)] // stretched, margins
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, 0f, 640f, 1280f, 80f)] // bar along the top
    [InlineData(0f, 0f, 0.5f, 1f, 0f, 0.5f, 30f, 0f, 0f, -100f, 30f, 50f, 640f, 620f)] // left half, shifted
    public void Anchors_pivot_position_and_size_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        var ui = new UIScene();
        // The size is the span between the anchors plus the given size, and the pivot sits at its
        // own share of that span plus the position. For the last case the width is 640 + 0 and the
        // height 720 - 100 = 620; the pivot is at (30, 360), so the lower-left corner is at (30,
        // 360 - 310) = (30, 50).
        var rt = ui.Rect("R", ui.Canvas, new(minX, minY), new(maxX, maxY), new(pivotX, pivotY), new(posX, posY), new(sizeX, sizeY));

        AssertRect(rt.GetCanvasRect(), x, y, w, h);
        // At the reference size a window pixel is a canvas unit, only y flips.
        AssertRect(rt.GetScreenRect(), x, 720 - y - h, w, h);
        Assert.Equal(new Vector2(w, h), rt.Rect.Size);
    }

    // A stretched panel with 20/10 margins and a 100×40 box in the upper-right corner, 10 units in.
    [Theory]
    [InlineData(1280, 720, 20f, 10f, 1240f, 700f, 1170f, 10f, 100f, 40f)]
    [InlineData(1000, 1000, 15.625f, 226.5625f, 968.75f, 546.875f, 914.0625f, 226.5625f, 78.125f, 31.25f)] // bars above and below
    [InlineData(1600, 700, 197.2222f, 9.7222f, 1205.5556f, 680.5556f, 1315.2778f, 9.7222f, 97.2222f, 38.8889f)] // bars left and right
    public void Screen_rectangles_follow_the_letterbox(
        int width, int height, float sx, float sy, float sw, float sh, float cx, float cy, float cw, float ch)
    {
        var ui = new UIScene(width, height);
        var stretched = ui.Rect("Stretched", ui.Canvas, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -20));
        var corner = ui.Rect("Corner", ui.Canvas, Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 40));

        // At 1000×1000 the scale is 0.78125 and the bars are 218.75 high, so the 10 unit top
        // margin puts the panel at 218.75 + 7.8125 = 226.5625.
        AssertRect(stretched.GetScreenRect(), sx, sy, sw, sh);
        AssertRect(corner.GetScreenRect(), cx, cy, cw, ch);
    }

    [Fact]
    public void A_parent_scale_grows_its_children_about_the_parent_pivot()
    {
        var ui = new UIScene();
        var parent = ui.Rect("Parent", ui.Canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 200));
        parent.LocalScale = new Vector3(2, 2, 1);
        // Hung from the parent's upper-left corner, 10 units in.
        var child = ui.Rect("Child", parent.GameObject, new(0, 1), new(0, 1), new(0, 1), new(10, -10), new(50, 20));

        AssertRect(parent.GetCanvasRect(), 240, 160, 800, 400);
        // The scaled parent's upper-left corner is at (240, 560). The 10 unit offset doubles to
        // 20, so the child's top is at 540 and, with a height of 40, its bottom at 500.
        AssertRect(child.GetCanvasRect(), 260, 500, 100, 40);
        AssertRect(child.GetScreenRect(), 260, 180, 100, 40);
    }

    [Fact]
    public void An_own_scale_works_about_the_pivot_and_carries_to_the_children()
    {
        var ui = new UIScene();
        var parent = ui.Rect("Parent", ui.Canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 200));
        var child = ui.Rect("Child", parent.GameObject, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 0), new(200, 100));
        // The pivot is the centre, so the child shrinks around (740, 360), which is 100 units
        // right of the parent's centre.
        child.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var filler = ui.Engine.CreateObject("Filler", child.Transform).AddComponent<RectTransform>();
        filler.Stretch(10);
        // No rect transform: it takes its parent's rectangle.
        var plain = ui.Engine.CreateObject("Plain", child.Transform).AddComponent<Image>();

        AssertRect(parent.GetCanvasRect(), 440, 260, 400, 200);
        AssertRect(child.GetCanvasRect(), 690, 335, 100, 50);
        // A margin of 10 in the child's own units is 5 on the canvas.
        AssertRect(filler.GetCanvasRect(), 695, 340, 90, 40);
        // The child's top is at 335 + 50 = 385 on the canvas, which is 720 - 385 down the window.
        AssertRect(plain.GetScreenRect(), 690, 720 - 385, 100, 50);
    }

    [Fact]
    public void Moving_the_local_position_slides_the_rectangle_in_canvas_units()
    {
        // Panels slide in and out by tweening their local position.
        var ui = new UIScene();
        var panel = ui.Rect("Panel", ui.Canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(200, 100));
        ui.Engine.Tweens.MoveLocal(panel.Transform, new Vector3(0, -300, 0), 0.25f);
        // Thirty steps make half a second, twice the length of the tween, so it has surely ended.
        for (var i = 0; i < 30; i++) ui.Engine.Frame(UIScene.Step);

        // The tween writes the local position, and the anchored position must follow it. The
        // centre drops from 360 to 60, which puts the bottom edge at 10.
        Assert.Equal(new Vector2(0, -300), panel.AnchoredPosition);
        AssertRect(panel.GetCanvasRect(), 540, 10, 200, 100);
    }

    [Fact]
    public void The_canvas_covers_the_reference_canvas_whatever_its_own_rect_transform_says()
    {
        var ui = new UIScene(1000, 1000);
        var own = ui.Canvas.AddComponent<RectTransform>();
        // A size that would be plain to see if the canvas used it; both the canvas and the
        // stretched child must ignore it.
        own.SizeDelta = new Vector2(10, 10);
        var full = ui.Engine.CreateObject("Full", ui.Canvas.Transform).AddComponent<RectTransform>();
        full.Stretch();

        AssertRect(own.GetCanvasRect(), 0, 0, 1280, 720);
        // The full canvas is 1000 by 562.5 pixels here, with (1000 - 562.5) / 2 = 218.75 left
        // above it.
        AssertRect(full.GetScreenRect(), 0, 218.75f, 1000, 562.5f);
        Assert.Same(ui.Canvas.GetComponent<Canvas>(), full.Canvas);
    }
}
