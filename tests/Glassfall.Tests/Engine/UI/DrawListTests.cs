/*
 * Checks the draw list that the UI builds for the host: which graphics are in it, in what order,
 * and with what colour, fill, text and window rectangle. The tests set up a small hierarchy
 * through UIScene, call BuildDrawList and compare the items. Most need no frame first, because the
 * list is built from the state the components have at the time of the call; the hovered and
 * pressed button cases run frames to move the pointer. Layout is given in canvas units with y up,
 * but the items carry window pixels with y down.
 */
using System.Globalization;
using System.Numerics;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.UI;

namespace Glassfall.Tests.Engine.UI;

public class DrawListTests
{
    /// <summary>
    /// The hierarchy mixes what must be drawn with five things that must not: an inactive object, a
    /// disabled image, images under two disabled canvases and an image under no canvas. A parent
    /// comes before its children, and siblings follow in the order they were added.
    /// </summary>
    [Fact]
    public void Items_come_back_to_front_by_canvas_order_then_hierarchy()
    {
        var ui = new UIScene();
        // Created first but sorted above the main canvas.
        var top = ui.NewCanvas("Top", 5);
        ui.ImageBox("OnTop", top, 0, 0, 10, 10);
        var parent = ui.ImageBox("Parent", ui.Canvas, 0, 0, 100, 100).GameObject;
        var first = ui.ImageBox("First", parent, 0, 0, 10, 10).GameObject;
        ui.Engine.CreateObject("FirstLabel", first.Transform).AddComponent<Text>().Value = "1";
        ui.ImageBox("Second", parent, 0, 0, 10, 10);
        ui.ImageBox("Hidden", parent, 0, 0, 10, 10).GameObject.SetActive(false);
        ui.ImageBox("Disabled", parent, 0, 0, 10, 10).Enabled = false;
        // The nested canvas asks for order 100, yet its image stays in its hierarchy place and
        // reports order 0, that of the outermost canvas. If the nested order counted, InNested
        // would come after OnTop, which has 5.
        var nested = ui.NewCanvas("Nested", 100);
        nested.Transform.SetParent(parent.Transform, false);
        ui.ImageBox("InNested", nested, 0, 0, 10, 10);
        var nestedOff = ui.NewCanvas("NestedOff", 0);
        nestedOff.Transform.SetParent(parent.Transform, false);
        ui.ImageBox("InNestedOff", nestedOff, 0, 0, 10, 10);
        // Disabling the canvas component leaves its game object active, so this covers a different
        // case from SetActive(false).
        nestedOff.GetComponent<Canvas>()!.Enabled = false;
        var off = ui.NewCanvas("Off", 9);
        ui.ImageBox("OnOff", off, 0, 0, 10, 10);
        off.GetComponent<Canvas>()!.Enabled = false;
        // Under no canvas at all.
        ui.Engine.CreateObject("Loose").AddComponent<Image>();

        var list = ui.Engine.UI.BuildDrawList();

        Assert.Equal(["Parent", "First", "FirstLabel", "Second", "InNested", "OnTop"], list.Items.Select(i => i.GameObject.Name));
        Assert.Equal([0, 0, 0, 0, 0, 5], list.Items.Select(i => i.CanvasSortingOrder));
        Assert.Equal(UIDrawKind.Text, list[2].Kind);
    }

    // A panel's group, a group on the item itself and the image's own alpha all multiply.
    [Theory]
    [InlineData(1f, 1f, true, 1f, 1f)]
    [InlineData(0.5f, 1f, true, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, true, 0.8f, 0.2f)]
    [InlineData(1f, 0.25f, true, 0.5f, 0.125f)]
    [InlineData(0.5f, 0.25f, false, 1f, 0.25f)] // a disabled group counts for nothing
    public void Canvas_group_alphas_multiply_into_the_colour(float panelAlpha, float itemAlpha, bool panelGroupEnabled, float imageAlpha, float expected)
    {
        // In the third case 0.5 for the panel, 0.5 for the item and 0.8 for the image give 0.2. In
        // the last case the panel's group is disabled, so 0.25 for the item is all that remains.
        var ui = new UIScene();
        var panel = ui.Engine.CreateObject("Panel", ui.Canvas.Transform);
        var panelGroup = panel.AddComponent<CanvasGroup>();
        panelGroup.Alpha = panelAlpha;
        panelGroup.Enabled = panelGroupEnabled;
        var image = ui.ImageBox("Item", panel, 0, 0, 10, 10);
        image.GameObject.AddComponent<CanvasGroup>().Alpha = itemAlpha;
        image.Color = new Color(0.2f, 0.4f, 0.6f, imageAlpha);
        // The label hangs below the image, so it takes both groups' alpha but must not take the
        // image's own.
        var label = ui.Engine.CreateObject("Label", image.Transform).AddComponent<Text>();

        var items = ui.Engine.UI.BuildDrawList().Items;

        Assert.Equal(2, items.Count);
        // The comparison of colours is exact, so alpha is rounded first to hide the float error of
        // the multiplication.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, expected), items[0].Color with { A = MathF.Round(items[0].Color.A, 5) });
        // The white label keeps its colour and takes the groups' alpha alone.
        Assert.Equal(expected / imageAlpha, items[1].Color.A, 1e-5f);
    }

    [Fact]
    public void Fully_transparent_graphics_are_left_out()
    {
        var ui = new UIScene();
        ui.ImageBox("Clear", ui.Canvas, 0, 0, 10, 10).Color = Color.Clear;
        var faded = ui.Engine.CreateObject("Faded", ui.Canvas.Transform);
        // An alpha of 0 on a parent's group must drop the image below it, though that image's own
        // colour is opaque.
        faded.AddComponent<CanvasGroup>().Alpha = 0;
        ui.ImageBox("InFaded", faded, 0, 0, 10, 10);
        ui.ImageBox("Shown", ui.Canvas, 0, 0, 10, 10);

        Assert.Equal(["Shown"], ui.Engine.UI.BuildDrawList().Items.Select(i => i.GameObject.Name));
    }

    // A 200×100 rectangle at the window's origin: centre (100, 50), top middle (100, 0), then the corners clockwise.
    [Theory]
    [InlineData(0f, "")]
    [InlineData(-0.5f, "")]
    [InlineData(0.0625f, "100,50 100,0 141.42,0")]
    [InlineData(0.125f, "100,50 100,0 200,0")]
    [InlineData(0.25f, "100,50 100,0 200,0 200,50")]
    [InlineData(0.375f, "100,50 100,0 200,0 200,100")]
    [InlineData(0.5f, "100,50 100,0 200,0 200,100 100,100")]
    [InlineData(0.75f, "100,50 100,0 200,0 200,100 0,100 0,50")]
    [InlineData(0.9375f, "100,50 100,0 200,0 200,100 0,100 0,0 58.58,0")]
    [InlineData(1f, "100,50 100,0 200,0 200,100 0,100 0,0 100,0")]
    [InlineData(2f, "100,50 100,0 200,0 200,100 0,100 0,0 100,0")]
    public void Radial_fill_sweeps_clockwise_from_the_top(float amount, string expected)
    {
        // The sweep is measured as if the rectangle were a square and then stretched. An amount of
        // 0.0625 is 22.5 degrees, whose tangent 0.4142 times the half width of 100 gives x 141.42,
        // and 0.125 lands exactly on the corner although the sides differ. Amounts of zero or less
        // give no points, and amounts above 1 give the full outline. A sweep that ends on a corner
        // lists that corner once.
        var polygon = Image.RadialFillPolygon(new UIRect(0, 0, 200, 100), amount);

        Assert.Equal(expected, string.Join(" ", polygon.Select(Format)));
    }

    /// <summary>
    /// Adding 0 turns a negative zero into a plain one, which would otherwise print as -0. The
    /// invariant culture keeps the decimal point whatever the machine's settings are.
    /// </summary>
    private static string Format(Vector2 p) =>
        string.Create(CultureInfo.InvariantCulture, $"{Math.Round(p.X, 2) + 0:0.##},{Math.Round(p.Y, 2) + 0:0.##}");

    [Fact]
    public void A_filled_image_hands_its_fill_to_the_host()
    {
        var ui = new UIScene(1000, 1000);
        var timer = ui.ImageBox("Timer", ui.Canvas, 0, 0, 128, 128);
        timer.Type = ImageType.Filled;
        // The setter clamps, so 1.5 reads back as 1.
        timer.FillAmount = 1.5f;
        Assert.Equal(1f, timer.FillAmount);
        timer.FillAmount = 0.25f;
        timer.Sprite = "timer-ring";
        var plain = ui.ImageBox("Plain", ui.Canvas, 0, 0, 10, 10);
        plain.FillAmount = 0.1f;

        var items = ui.Engine.UI.BuildDrawList().Items;

        var t = items[0];
        Assert.Equal((ImageType.Filled, FillMethod.Radial360, 0.25f, "timer-ring"), (t.ImageType, t.FillMethod, t.FillAmount, t.Sprite));
        // 128 units are 100 pixels at this size; the lower-left box's top is at 781.25 - 100.
        Assert.Equal(new UIRect(0, 681.25f, 100, 100), t.ScreenRect);
        // A quarter sweep goes from the centre to the top middle, the upper-right corner and the
        // right middle, here in window pixels around the centre (50, 731.25).
        Assert.Equal([new(50, 731.25f), new(50, 681.25f), new(100, 681.25f), new(100, 731.25f)], t.GetFillPolygon());
        // A simple image shows whole whatever its fill amount says.
        Assert.Equal(1f, items[1].FillAmount);
    }

    [Fact]
    public void Text_items_carry_what_the_host_needs_to_write_them()
    {
        var ui = new UIScene(1000, 1000);
        var panel = ui.Rect("Panel", ui.Canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 200));
        panel.LocalScale = new Vector3(2, 2, 1);
        var text = ui.Engine.CreateObject("Message", panel.Transform).AddComponent<Text>();
        text.Value = "Level Cleared";
        text.FontSize = 40;
        text.LineSpacing = 1.5f;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Bold = true;

        // The panel has a rectangle but no graphic, so the text is the one item. Its FontSize
        // stays at the 40 that was set; the scaling goes into PixelFontSize alone.
        var item = Assert.Single(ui.Engine.UI.BuildDrawList().Items);

        Assert.Equal((UIDrawKind.Text, "Level Cleared", 40, 1.5f, TextAnchor.MiddleCenter, true),
            (item.Kind, item.Text, item.FontSize, item.LineSpacing, item.Alignment, item.Bold));
        // 40 reference pixels, twice the size through the panel, at 0.78125 pixels a unit.
        Assert.Equal(62.5f, item.PixelFontSize, 1e-4f);
        // Text lets the pointer through unless a test switches this on.
        Assert.False(text.RaycastTarget);
    }

    [Theory]
    [InlineData("normal", 1f, 1f)]
    [InlineData("hovered", 0.96f, 1f)]
    [InlineData("pressed", 0.78f, 1f)]
    [InlineData("not interactable", 0.78f, 0.5f)]
    [InlineData("group not interactable", 0.78f, 0.5f)]
    public void A_button_tints_its_image_by_state(string state, float shade, float alpha)
    {
        var ui = new UIScene();
        var button = ui.ButtonBox("Button", ui.Canvas, 100, 100, 200, 100, new List<string>());
        var image = button.GameObject.GetComponent<Image>()!;
        // Pure red makes the tint easy to read: the red channel becomes the shade itself, while
        // green and blue stay 0.
        image.Color = Color.Red;
        var over = UIScene.At(150, 150);
        switch (state)
        {
            // MoveTo holds the pointer down, so a release has to follow to leave it resting over
            // the button.
            case "hovered": ui.MoveTo(over); ui.Release(over); break;
            case "pressed": ui.Press(over); break;
            case "not interactable": button.Interactable = false; break;
            case "group not interactable": button.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
        }

        var item = Assert.Single(ui.Engine.UI.BuildDrawList().Items);

        Assert.Equal(new Color(shade, 0, 0, alpha), item.Color);
    }
}
