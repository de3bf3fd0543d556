/*
 * Checks how a held pointer becomes drag events, and when a drag takes the place of a click. The
 * tests build a ScrollScene and drive the pointer through UIScene, where a press, move or release
 * sets the pointer and then runs one engine frame. They then read what DragRecorder wrote down and
 * which clicks the level button added. Pointer positions and Delta are window pixels with y down,
 * while CanvasDelta is in canvas units with y up.
 */
using System.Numerics;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;

namespace Glassfall.Tests.Engine.UI;

public class DragTests
{
    /// <summary>Stands in for a scroll view: it writes down every drag event it gets.</summary>
    public sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Both sums are compared with the whole way from press to release, so a lost or repeated
        /// delta shows up in them.
        /// </summary>
        public Vector2 CanvasTravel;
        public Vector2 PixelTravel;

        public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");

        public void OnDrag(PointerEventData eventData)
        {
            Events.Add("drag");
            CanvasTravel += eventData.CanvasDelta;
            PixelTravel += eventData.Delta;
        }

        /// <summary>
        /// The :0 format rounds to whole pixels, so a test can compare the end point as text.
        /// </summary>
        public void OnEndDrag(PointerEventData eventData) => Events.Add($"end at {eventData.Position.X:0},{eventData.Position.Y:0}");
    }

    private sealed class ScrollScene
    {
        public readonly UIScene Ui;
        public readonly List<string> Clicks = new();
        public readonly DragRecorder View;
        public readonly Button LevelButton;
        public readonly Vector2 OnButton;
        public readonly Vector2 OnBackground;

        public ScrollScene(int width = 1280, int height = 720)
        {
            Ui = new UIScene(width, height);
            // A view with a background image, a level button inside it and, beside it, a bare image.
            var view = Ui.ImageBox("View", Ui.Canvas, 100, 100, 800, 400);
            View = view.GameObject.AddComponent<DragRecorder>();
            LevelButton = Ui.ButtonBox("Level", view.GameObject, 100, 100, 100, 100, Clicks);
            Ui.ImageBox("Beside", Ui.Canvas, 1000, 100, 200, 200);
            // Read from the laid-out rectangle, so the point follows the window size passed in.
            OnButton = LevelButton.GameObject.GetComponent<Image>()!.GetScreenRect().Center;
            // The button starts 100 units in from the view's left edge, so this point near the
            // upper-left corner touches the view alone.
            OnBackground = view.GetScreenRect().Min + new Vector2(20, 20);
        }
    }

    [Fact]
    public void A_drag_from_a_button_goes_to_the_view_and_cancels_the_click()
    {
        var scene = new ScrollScene(1000, 1000);
        var start = scene.OnButton;
        scene.Ui.Press(start);
        // The first step is about 14 pixels long and already passes the threshold, so begin and
        // the first drag come in one frame. The deltas still add up to 30, so that first drag
        // carries the distance from the press.
        for (var i = 1; i <= 3; i++) scene.Ui.MoveTo(start + new Vector2(10 * i, 10 * i));
        scene.Ui.Release(start + new Vector2(30, 30));

        Assert.Equal(["begin", "drag", "drag", "drag", $"end at {start.X + 30:0},{start.Y + 30:0}"], scene.View.Events);
        Assert.Empty(scene.Clicks);
        Assert.Equal(new Vector2(30, 30), scene.View.PixelTravel);
        // 0.78125 pixels a unit at this size; down the window is down the canvas.
        Assert.Equal(38.4f, scene.View.CanvasTravel.X, 1e-3f);
        Assert.Equal(-38.4f, scene.View.CanvasTravel.Y, 1e-3f);
        Assert.False(scene.Ui.Engine.UI.IsDragging);
    }

    [Theory]
    [InlineData(0f, "", "Level")]
    [InlineData(9f, "", "Level")] // a wobble under the threshold is still a tap
    [InlineData(10f, "begin drag end", "")]
    public void The_drag_threshold_separates_taps_from_drags(float move, string events, string clicks)
    {
        var scene = new ScrollScene();
        scene.Ui.Press(scene.OnButton);
        scene.Ui.MoveTo(scene.OnButton + new Vector2(move, 0));
        // Staying put for a frame must add no second drag in the 10 pixel case.
        scene.Ui.MoveTo(scene.OnButton + new Vector2(move, 0));
        scene.Ui.Release(scene.OnButton + new Vector2(move, 0));

        Assert.Equal(events, string.Join(" ", scene.View.Events.Select(e => e.Split(' ')[0])));
        Assert.Equal(clicks, string.Join(",", scene.Clicks));
    }

    [Fact]
    public void A_drag_keeps_its_view_even_when_the_pointer_leaves_it_and_a_still_frame_sends_nothing()
    {
        var scene = new ScrollScene();
        scene.Ui.Press(scene.OnBackground);
        // The view ends at x 900, so the drag begins with the pointer already outside it.
        scene.Ui.MoveTo(new Vector2(1100, 500));
        scene.Ui.MoveTo(new Vector2(1100, 500));
        scene.Ui.MoveTo(new Vector2(1200, 500));
        scene.Ui.Release(new Vector2(1200, 500));

        Assert.Equal(["begin", "drag", "drag", "end at 1200,500"], scene.View.Events);
    }

    [Fact]
    public void Dragging_outside_any_view_or_from_an_inactive_one_sends_nothing()
    {
        var scene = new ScrollScene();
        var beside = UIScene.At(1100, 200);
        scene.Ui.Press(beside);
        scene.Ui.MoveTo(beside + new Vector2(100, 0));
        scene.Ui.Release(beside + new Vector2(100, 0));

        // This time the press lands on the view itself, so nothing but the disabled recorder can
        // explain the silence.
        scene.View.Enabled = false;
        scene.Ui.Press(scene.OnBackground);
        scene.Ui.MoveTo(scene.OnBackground + new Vector2(100, 0));
        scene.Ui.Release(scene.OnBackground + new Vector2(100, 0));

        Assert.Empty(scene.View.Events);
    }
}
