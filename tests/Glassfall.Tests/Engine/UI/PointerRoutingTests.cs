/*
 * Checks which object the pointer reaches, and whether a press and release there become a click.
 * Most tests build TwoButtons, whose buttons A and B overlap, then tap or drag through UIScene and
 * compare the names the buttons added to Clicks. A hit is decided by the raycast targets, topmost
 * first; whether it clicks is then up to the button and the canvas groups above it. The points are
 * window pixels for a 1280×720 window, so tests with another window size take theirs from the
 * laid-out rectangles or give them in pixels.
 */
using System.Numerics;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;

namespace Glassfall.Tests.Engine.UI;

public class PointerRoutingTests
{
    // Button A spans x 100..300, B spans x 200..400, both y 100..200 on the canvas: they overlap in x 200..300.
    private static readonly Vector2 Overlap = UIScene.At(250, 150);
    private static readonly Vector2 OnlyA = UIScene.At(150, 150);
    private static readonly Vector2 OnlyB = UIScene.At(350, 150);
    private static readonly Vector2 Nowhere = UIScene.At(700, 150);

    /// <summary>
    /// Names used in the test data; any name not listed, such as "none", means the point off both
    /// buttons.
    /// </summary>
    private static Vector2 Point(string name) => name switch
    {
        "A" => OnlyA,
        "B" => OnlyB,
        "AB" => Overlap,
        _ => Nowhere,
    };

    /// <summary>
    /// The buttons share one Clicks list, so a tap that wrongly reached both would show as two
    /// names.
    /// </summary>
    private sealed class TwoButtons
    {
        public readonly UIScene Ui = new();
        public readonly List<string> Clicks = new();
        public readonly Button A;
        public readonly Button B;
        public readonly GameObject PanelOfB;

        /// <param name="arrangement">siblings: B after A; child: B inside A; lowerCanvas: B later but on a canvas sorted below A's.</param>
        public TwoButtons(string arrangement = "siblings")
        {
            // In the lowerCanvas case A moves to a canvas with order 1, while B stays on the main
            // canvas with order 0.
            var canvasOfA = arrangement == "lowerCanvas" ? Ui.NewCanvas("Upper", 1) : Ui.Canvas;
            A = Ui.ButtonBox("A", canvasOfA, 100, 100, 200, 100, Clicks);
            var parentOfB = arrangement switch
            {
                "child" => A.GameObject,
                "lowerCanvas" => Ui.Canvas,
                _ => Ui.Canvas,
            };
            // B sits in a full-size panel that carries no graphic, so groups can be put above it.
            PanelOfB = Ui.Engine.CreateObject("PanelOfB", parentOfB.Transform);
            PanelOfB.AddComponent<RectTransform>().Stretch();
            // As a child, the panel fills A, whose corner is at (100, 100). Taking that off again
            // puts B at x 200, y 100 on the canvas in all three arrangements, so the same points
            // serve them.
            var offset = arrangement == "child" ? new Vector2(-100, -100) : Vector2.Zero;
            B = Ui.ButtonBox("B", PanelOfB, 200 + offset.X, 100 + offset.Y, 200, 100, Clicks);
        }
    }

    [Theory]
    [InlineData("siblings", "AB", "B")]
    [InlineData("siblings", "A", "A")]
    [InlineData("siblings", "B", "B")]
    [InlineData("siblings", "none", "")]
    [InlineData("child", "AB", "B")]
    [InlineData("child", "A", "A")]
    [InlineData("lowerCanvas", "AB", "A")]
    [InlineData("lowerCanvas", "B", "B")]
    public void A_tap_clicks_only_the_topmost_button(string arrangement, string where, string clicked)
    {
        var scene = new TwoButtons(arrangement);
        scene.Ui.Tap(Point(where));

        Assert.Equal(clicked, string.Join(",", scene.Clicks));
    }

    // The first point is the press, the last the release, the ones between are held moves.
    [Theory]
    [InlineData("A A", "A")]
    [InlineData("A B", "")]
    [InlineData("B A", "")]
    [InlineData("A none A", "A")]
    [InlineData("A B A", "A")]
    [InlineData("none A", "")]
    [InlineData("A none", "")]
    public void A_click_needs_the_press_and_the_release_on_the_same_button(string path, string clicked)
    {
        var scene = new TwoButtons();
        var points = path.Split(' ').Select(Point).ToArray();
        scene.Ui.Press(points[0]);
        // With two points the range is empty and the release follows the press directly. Moves far
        // beyond the drag threshold do not cancel the click here, because nothing in this scene
        // handles drags.
        foreach (var p in points[1..^1]) scene.Ui.MoveTo(p);
        scene.Ui.Release(points[^1]);
        // One more frame with the pointer up would reveal a click that came late or twice.
        scene.Ui.Engine.Frame(UIScene.Step);

        Assert.Equal(clicked, string.Join(",", scene.Clicks));
    }

    // B lies over A in the overlap; each change to B (or to the panel holding it) decides whether the tap falls
    // through to A, is caught by B without a click, or still clicks B.
    [Theory]
    [InlineData("nothing", "B")]
    [InlineData("B inactive", "A")]
    [InlineData("panel inactive", "A")]
    [InlineData("image not a raycast target", "A")]
    [InlineData("image disabled", "A")]
    [InlineData("group does not block raycasts", "A")]
    [InlineData("button not interactable", "")]
    [InlineData("button disabled", "")]
    [InlineData("group not interactable", "")]
    [InlineData("group disabled and not interactable", "B")]
    [InlineData("image transparent", "B")] // an invisible button still catches its taps
    [InlineData("group transparent", "B")]
    public void Hidden_blocked_and_switched_off_buttons(string change, string clicked)
    {
        var scene = new TwoButtons();
        var b = scene.B;
        var image = b.GameObject.GetComponent<Image>()!;
        // The group is added when a case asks for it, so the other cases run without one. It sits
        // on the panel rather than on B, which tests that groups act on what lies below them.
        CanvasGroup Group() => scene.PanelOfB.AddComponent<CanvasGroup>();
        switch (change)
        {
            case "B inactive": b.GameObject.SetActive(false); break;
            case "panel inactive": scene.PanelOfB.SetActive(false); break;
            // This and the next case take away what the raycast can hit, so the tap falls to A
            // even though button B is still enabled.
            case "image not a raycast target": image.RaycastTarget = false; break;
            case "image disabled": image.Enabled = false; break;
            case "group does not block raycasts": Group().BlocksRaycasts = false; break;
            // The image is still hit, so B swallows the tap: the result is no click at all rather
            // than a click on A.
            case "button not interactable": b.Interactable = false; break;
            case "button disabled": b.Enabled = false; break;
            case "group not interactable": Group().Interactable = false; break;
            case "group disabled and not interactable":
                // A disabled group has no say, so its Interactable value must not stop B.
                var g = Group();
                g.Interactable = false;
                g.Enabled = false;
                break;
            case "image transparent": image.Color = Color.White.WithAlpha(0); break;
            case "group transparent": Group().Alpha = 0; break;
        }
        scene.Ui.Tap(Overlap);

        Assert.Equal(clicked, string.Join(",", scene.Clicks));
    }

    [Fact]
    public void A_button_switched_off_while_held_does_not_click()
    {
        var scene = new TwoButtons();
        scene.Ui.Press(OnlyA);
        // The press was accepted while A was still interactable, so the state has to be looked at
        // again on release.
        scene.A.Interactable = false;
        scene.Ui.Release(OnlyA);

        Assert.Empty(scene.Clicks);
    }

    [Fact]
    public void A_raycast_target_inside_a_button_passes_the_click_up_to_it()
    {
        var scene = new TwoButtons();
        var label = scene.Ui.Engine.CreateObject("Label", scene.A.Transform).AddComponent<Text>();
        // The label has no rect transform and so covers A's whole rectangle. It becomes the
        // topmost hit and the hovered object, while the click climbs to the button above it.
        label.RaycastTarget = true;
        scene.Ui.Tap(OnlyA);

        Assert.Equal(["A"], scene.Clicks);
        Assert.Equal(label.GameObject, scene.Ui.Engine.UI.Hovered);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    [InlineData(1600, 700)]
    public void Taps_land_through_the_letterbox(int width, int height)
    {
        var ui = new UIScene(width, height);
        var clicks = new List<string>();
        var button = ui.ButtonBox("Button", ui.Canvas, 100, 100, 200, 100, clicks);
        var rect = button.GameObject.GetComponent<Image>()!.GetScreenRect();

        ui.Tap(rect.Center);
        // One pixel past the far corner in both directions must miss, which leaves three clicks
        // from four taps.
        ui.Tap(rect.Max + Vector2.One);
        // Just inside each corner.
        ui.Tap(rect.Min + new Vector2(0.5f));
        ui.Tap(rect.Max - new Vector2(0.5f));

        Assert.Equal(3, clicks.Count);
    }

    [Fact]
    public void The_letterbox_bars_are_outside_the_ui()
    {
        var ui = new UIScene(1600, 700);
        // Reaches past the canvas's left edge, into the bar (which ends at x 177.8).
        var wide = ui.ImageBox("Wide", ui.Canvas, -150, 0, 300, 720);
        var engine = ui.Engine;

        ui.MoveTo(new Vector2(100, 350));
        Assert.False(engine.UI.IsPointerOverUI);
        Assert.Null(engine.UI.Hovered);
        Assert.Empty(engine.UI.RaycastAll(new Vector2(100, 350)));

        ui.MoveTo(new Vector2(200, 350));
        Assert.True(engine.UI.IsPointerOverUI);
        Assert.Equal(wide.GameObject, engine.UI.Hovered);
    }

    [Fact]
    public void RaycastAll_lists_every_target_under_the_point_topmost_first()
    {
        var scene = new TwoButtons("lowerCanvas");
        // Added after B's panel, so it lies over B, yet still under A on the upper canvas.
        var back = scene.Ui.ImageBox("Back", scene.Ui.Canvas, 0, 0, 1280, 720);
        var label = scene.Ui.Engine.CreateObject("Label", scene.B.Transform).AddComponent<Text>();

        var hits = scene.Ui.Engine.UI.RaycastAll(Overlap);

        // The upper canvas first; within the lower one the later sibling first; the label is no target.
        Assert.Equal(["A", "Back", "B"], hits.Select(h => h.GameObject.Name));
        Assert.DoesNotContain(hits, h => h.Graphic == label);
        Assert.Equal(back, hits[1].Graphic);
    }

    [Fact]
    public void Clicks_run_while_the_game_is_paused()
    {
        var scene = new TwoButtons();
        // The tap still runs its two frames; a time scale of 0 must not hold back the pointer
        // handling.
        scene.Ui.Engine.Clock.TimeScale = 0;
        scene.Ui.Tap(OnlyA);

        Assert.Equal(["A"], scene.Clicks);
    }

    [Fact]
    public void Scripted_clicks_respect_interactable()
    {
        var scene = new TwoButtons();
        var ui = scene.Ui.Engine.UI;
        scene.B.Interactable = false;

        // Click reports whether a click was made and calls the listeners at once, as no frame runs
        // in this test.
        Assert.True(ui.Click(scene.A.GameObject));
        Assert.False(ui.Click(scene.B.GameObject));
        scene.PanelOfB.AddComponent<CanvasGroup>();
        scene.B.Interactable = true;
        // B itself is interactable again, so the refusal now comes from the group on its panel.
        scene.PanelOfB.GetComponent<CanvasGroup>()!.Interactable = false;
        Assert.False(ui.Click(scene.B.GameObject));
        // The panel has no button on it, so there is nothing to click.
        Assert.False(ui.Click(scene.PanelOfB));

        Assert.Equal(["A"], scene.Clicks);
    }
}
