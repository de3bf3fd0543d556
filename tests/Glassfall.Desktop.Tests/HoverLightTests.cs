/*
 * Drives a small scene of a panel, a button and an icon on the button through engine frames, then
 * inspects what the draw builder produced. Each test sets the pointer and touches, runs a frame,
 * builds the draw list, and reads both the `Lit` mark of the drawn items and the additive batches.
 * Whether a light shows depends on earlier frames as well as the current one, since a lifted
 * finger leaves the pointer where it was. A second class uses the same kind of scene to check
 * which items get triangles at the window's edge.
 */
using System.Numerics;
using Glassfall.Desktop.Rendering;
using Glassfall.Engine.Input;
using Glassfall.Engine.UI;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// The button under the mouse lights up: its art is drawn a second time as an added light over itself, and the
/// draw list says so. Only a mouse lights a button, and only one that can be pressed.
/// </summary>
public sealed class HoverLightTests : IDisposable
{
    private readonly UIScene _scene = new();
    private readonly Image _body;
    private readonly Button _button;

    // The button's middle in window pixels: the scene's elements are placed from the lower left, y up.
    private static readonly Vector2 Over = new(200, 720 - 150);
    /// <summary>
    /// Still over the panel but well right of the button, which spans 150 to 250. Like the point
    /// above, its y is turned over because the pointer counts from the top.
    /// </summary>
    private static readonly Vector2 Beside = new(600, 720 - 150);

    /// <summary>
    /// xUnit makes a new instance for each test, so no pointer or touch history carries over. Panel
    /// and icon are not raycast targets; the icon covers the button's middle, where `Over` points,
    /// and must not take the hover from it.
    /// </summary>
    public HoverLightTests()
    {
        _scene.Image("panel", 0, 0, 1280, 720).RaycastTarget = false;
        _body = _scene.Image("button", 150, 100, 100, 100);
        _button = _body.GameObject.AddComponent<Button>();
        _button.TargetGraphic = _body;
        var icon = _scene.Element("icon", 20, 20, 60, 60, _body.GameObject).AddComponent<Image>();
        icon.Sprite = "icon_play";
        icon.RaycastTarget = false;
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The order matters: input is set first, the engine frame reacts to it, and only then is the
    /// draw list built from the result. Leaving out `touches` means no finger is down.
    /// </summary>
    private void Frame(Vector2 pointer, bool held = false, Touch[]? touches = null)
    {
        _scene.Engine.Input.SetPointer(pointer, held);
        _scene.Engine.Input.SetTouches(touches ?? []);
        _scene.Engine.Frame(1 / 60f);
        _scene.Builder.Build(_scene.Engine);
    }

    /// <summary>
    /// Throws unless exactly one drawn item has the name, so a button missing from the list cannot
    /// pass for an unlit one.
    /// </summary>
    private DrawnUIItem DrawnOf(string name) => _scene.Builder.Drawn.Single(d => d.Item.GameObject.Name == name);

    private List<DrawBatch> Lights() => _scene.Builder.Batches.Where(b => b.Additive).ToList();

    [Fact]
    public void The_hovered_button_is_drawn_again_as_a_light_over_its_own_art_and_nothing_else_is()
    {
        Frame(Over);

        Assert.True(DrawnOf("button").Lit);
        Assert.False(DrawnOf("icon").Lit);
        Assert.False(DrawnOf("panel").Lit);
        var light = Assert.Single(Lights());
        Assert.Equal("button", light.Texture.Key);
        var vertices = _scene.VerticesOf(light);
        // Six vertices are two triangles, so the light is one plain quad.
        Assert.Equal(6, vertices.Count);
        Assert.All(vertices, v => Assert.Equal(UIDrawBuilder.HoverLight, v.Color.A, 3));
        // Exactly over the button's art, and right after it, under its icon.
        var body = _scene.Builder.Batches.Single(b => !b.Additive && b.Texture.Key == "button");
        Assert.Equal(UIScene.Bounds(_scene.VerticesOf(body)), UIScene.Bounds(vertices));
        // Batches are ranges in one run of vertices, so the light starting where the body ends
        // means nothing is drawn between them.
        Assert.Equal(body.First + body.Count, light.First);
        var iconBatch = _scene.Builder.Batches.Single(b => b.Texture.Key == "icon_play");
        Assert.True(iconBatch.First > light.First);

        Frame(Beside);
        Assert.False(DrawnOf("button").Lit);
        Assert.Empty(Lights());
    }

    public static TheoryData<string> Unlit => new() { "not interactable", "group not interactable", "held", "disabled button", "finger" };

    [Theory]
    [MemberData(nameof(Unlit))]
    public void No_light_on_a_button_that_cannot_be_pressed_while_a_press_is_held_or_under_a_finger(string why)
    {
        // "held" and "finger" have no case here because they differ in the input given to the
        // frames below, not in the scene.
        switch (why)
        {
            case "not interactable":
                _button.Interactable = false;
                break;
            case "group not interactable":
                _body.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "disabled button":
                _button.Enabled = false;
                break;
        }
        if (why == "finger")
        {
            // A touch begins, ends, and is followed by a frame with no touch and the pointer
            // unmoved. That last frame looks just like a resting mouse, yet must stay dark.
            Frame(Over, held: true, [new Touch(0, Over, Vector2.Zero, 1 / 60f, TouchPhase.Began)]);
            Frame(Over, held: false, [new Touch(0, Over, Vector2.Zero, 1 / 60f, TouchPhase.Ended)]);
            Frame(Over);
        }
        else
        {
            Frame(Over, held: why == "held");
        }

        Assert.False(DrawnOf("button").Lit);
        Assert.Empty(Lights());
    }

    [Fact]
    public void A_mouse_that_moves_after_a_finger_lifted_lights_buttons_again()
    {
        Frame(Over, held: true, [new Touch(0, Over, Vector2.Zero, 1 / 60f, TouchPhase.Began)]);
        Frame(Over, held: false, [new Touch(0, Over, Vector2.Zero, 1 / 60f, TouchPhase.Ended)]);
        Frame(Over);
        Assert.False(DrawnOf("button").Lit);

        // The frame beside the button is needed: it is the movement that shows a mouse is in use.
        // Another frame at `Over` would repeat the unlit case above.
        Frame(Beside);
        Frame(Over);
        Assert.True(DrawnOf("button").Lit);
    }
}

/// <summary>What lies wholly beside the window (the grid's other pages) is described but neither painted nor drawn.</summary>
public sealed class OffWindowTests : IDisposable
{
    private readonly UIScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Items_beside_the_window_are_described_but_get_no_triangles_and_ones_reaching_in_are_drawn()
    {
        // With a window 1280 wide, the tile at 1400 and the text at 1500 lie wholly outside, while
        // the star spans 1200 to 1332 and reaches in.
        _scene.Image("level_tile", 1400, 100, 132, 132);
        _scene.Image("star", 1200, 100, 132, 132);
        _scene.Text("17", 1500, 300, 100, 80);

        _scene.Builder.Build(_scene.Engine);

        Assert.Equal(["level_tile", "star", "text"], _scene.Builder.Drawn.Select(d => d.Item.GameObject.Name));
        Assert.Equal(["star"], _scene.Builder.Batches.Select(b => b.Texture.Key));
    }
}
