/*
 * Builds a small paging view by hand and checks how it lays out its pages and turns them by drag,
 * button, wheel and key. Each test makes a new Rig, which resets the process-wide state, sets the
 * level and world globals, assembles the canvas, view, pages, buttons and icons, and runs one
 * frame. The test then acts on the pager or sends input through the engine, and reads the page,
 * content position and icons. CurrentPage changes as soon as a turn is asked for while the content
 * glides after it, so tests that check the resting position call Settle first.
 */
using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Input;
using Glassfall.Engine.Platform;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using Glassfall.Hosting;
using Glassfall.Menus;
using Glassfall.Play;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Menus;

public class PagerTests
{
    /// <summary>
    /// A pager 400 units wide in the middle of a 1280×720 window (one pixel a unit), over a content of
    /// <paramref name="pages"/> pages, with its two buttons and, when asked, a row of page icons.
    /// </summary>
    private sealed class Rig
    {
        /// <summary>
        /// The simulated engine that owns the scene and takes all the input; time passes for the
        /// pager when this steps.
        /// </summary>
        public readonly TestEngine T;
        public readonly ScrollSnapRect Pager;
        public readonly GameObject Prev;
        public readonly GameObject Next;
        public readonly GameObject Icons;

        /// <summary>
        /// The -1 defaults are markers: icons below zero means one icon per page, and missingIcon
        /// of -1 matches no index, so each icon gets its image.
        /// </summary>
        public Rig(int pages = 6, int currentLevel = 0, string world = "N", bool horizontal = true, bool vertical = false,
            int icons = -1, bool indicator = true, int missingIcon = -1)
        {
            // The reset runs before the two globals are set, so it cannot undo them. Both are in
            // place before the pager exists, because the page it opens on and its Next button
            // depend on them.
            ProcessState.ResetProcessState();
            Global.currentLevel = currentLevel;
            Global.world = world;
            T = new TestEngine();
            T.Engine.Screen.SetSize(1280, 720);
            T.AddScene("Pager", e => { });
            T.Start("Pager");
            var e = T.Engine;
            var canvas = e.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var view = Box(e, "View", canvas.Transform, Vector2.Zero, new Vector2(400, 300));
            view.AddComponent<Image>();
            Pager = view.AddComponent<ScrollSnapRect>();
            var scroll = view.AddComponent<ScrollRect>();
            scroll.Horizontal = horizontal;
            scroll.Vertical = vertical;
            var content = Box(e, "Content", view.Transform, Vector2.Zero, Vector2.Zero);
            var rt = content.GetRectTransform();
            // The content is pinned to the middle along the paging axis and stretched across the
            // other, which is why a size of 0 on the other axis still fills the view. Only a
            // vertical-only rig gets the vertical anchors; both or neither direction falls to the
            // horizontal ones, matching the pager's own fallback.
            rt.AnchorMin = horizontal || !vertical ? new Vector2(0.5f, 0) : new Vector2(0, 0.5f);
            rt.AnchorMax = horizontal || !vertical ? new Vector2(0.5f, 1) : new Vector2(1, 0.5f);
            scroll.Content = rt;
            // The pages all start at the same spot; spreading them out is the pager's work, which
            // the layout tests check.
            for (var i = 0; i < pages; i++) Box(e, $"Page {i}", content.Transform, Vector2.Zero, new Vector2(400, 300)).AddComponent<Image>();
            Prev = Box(e, "Prev", canvas.Transform, new Vector2(-300, 0), new Vector2(60, 60));
            Prev.AddComponent<Image>();
            Prev.AddComponent<Button>();
            Next = Box(e, "Next", canvas.Transform, new Vector2(300, 0), new Vector2(60, 60));
            Next.AddComponent<Image>();
            Next.AddComponent<Button>();
            Pager.prevButton = Prev;
            Pager.nextButton = Next;
            Icons = Box(e, "Icons", canvas.Transform, new Vector2(0, -250), new Vector2(300, 40));
            for (var i = 0; i < (icons < 0 ? pages : icons); i++)
            {
                var icon = Box(e, $"Icon {i}", Icons.Transform, new Vector2(i * 40, 0), new Vector2(20, 20));
                if (i != missingIcon) icon.AddComponent<Image>().Sprite = "dot";
            }
            // Without the indicator the icons still exist as plain "dot" images, but the pager is
            // not told of them, so a test can see that they are left alone.
            if (indicator)
            {
                Pager.unselectedPage = "dot";
                Pager.selectedPage = "dot_on";
                Pager.pageSelectionIcons = Icons;
            }
            // The pager's fields must be filled before this first frame. After it, tests read the
            // layout, the buttons' visibility and the icons without stepping again.
            T.Step();
        }

        private static GameObject Box(GameEngine e, string name, Transform parent, Vector2 at, Vector2 size)
        {
            var go = e.CreateObject(name, parent);
            var rt = go.GetRectTransform();
            rt.AnchoredPosition = at;
            rt.SizeDelta = size;
            return go;
        }

        public Vector2 Content => Pager.Container!.AnchoredPosition;

        /// <summary>
        /// Runs frames until the glide ends, with a limit of 600 so that a glide that does not end
        /// cannot hang the test.
        /// </summary>
        public void Settle() => T.StepUntil(() => !Pager.IsSnapping, 600);

        /// <summary>A drag from the view's middle along x, with the drag under way for exactly <paramref name="frames"/> frames.</summary>
        public void Drag(float dx, int frames, float dy = 0)
        {
            var from = new Vector2(640, 360);
            T.Press(from);
            // Each step covers an equal share, and the last one lands exactly on the full
            // distance: -150 over 12 frames is -12.5 a frame. The cast to float matters, as
            // whole-number division would give 0 until the last step.
            for (var i = 1; i <= frames; i++) T.MoveTo(from + new Vector2(dx, dy) * (i / (float)frames));
            T.Release();
        }

        /// <summary>
        /// The key goes down and up before the frame runs, so the turn has to come from the press
        /// itself and not from the key being held when the frame is processed.
        /// </summary>
        public void Key(Key key)
        {
            T.Engine.Input.PressKey(key);
            T.Engine.Input.ReleaseKey(key);
            T.Step();
        }

        /// <summary>
        /// Each call is a frame of its own, so half notches sent one after the other add up only if
        /// the pager remembers them between frames.
        /// </summary>
        public void Wheel(float notches)
        {
            T.Engine.Input.AddWheel(notches);
            T.Step();
        }

        /// <summary>
        /// All warnings in one string, empty when there are none. Comparing it with a single
        /// message therefore also proves that nothing else was warned about.
        /// </summary>
        public string Warnings => string.Join("\n", T.Engine.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text));
    }

    [Fact]
    public void The_pages_are_laid_side_by_side_and_the_view_opens_on_the_first()
    {
        var r = new Rig();

        Assert.Equal(6, r.Pager.PageCount);
        Assert.Equal(new Vector2(2400, 0), r.Pager.Container!.SizeDelta);
        // Six pages of 400 make the content 2400 wide, centred on the view. Page 0 is centred when
        // the content moves right by 1200 - 200 = 1000, and each further page takes 400 less, down
        // to -1000 for page 5.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => new Vector2(1000 - 400 * i, 0)), r.Pager.PagePositions);
        Assert.Equal(new Vector2(1000, 0), r.Content);
        // Page 0 fills the view exactly; page 1 starts where the view ends.
        var view = r.T.Engine.Scenes.Find("View")!.GetRectTransform().GetCanvasRect();
        Assert.Equal(view, r.T.Engine.Scenes.Find("Page 0")!.GetRectTransform().GetCanvasRect());
        Assert.Equal(view.XMax, r.T.Engine.Scenes.Find("Page 1")!.GetRectTransform().GetCanvasRect().X);
        Assert.False(r.Prev.ActiveSelf);
        Assert.True(r.Next.ActiveSelf);
    }

    [Theory]
    // Quick and far enough: one page on (or back); the travel is counted from where the drag began.
    [InlineData(0, -150, 12, 1)]
    [InlineData(2, 150, 12, 1)]
    // Too slow, too short or longer than a page: the nearest page.
    [InlineData(0, -150, 24, 0)]
    [InlineData(0, -90, 6, 0)]
    [InlineData(0, -250, 30, 1)]
    [InlineData(0, -700, 12, 2)]
    [InlineData(1, -450, 12, 2)]
    // Past either end: back to the end page.
    [InlineData(0, 300, 30, 0)]
    [InlineData(5, -300, 30, 5)]
    public void A_drag_snaps_to_a_whole_page(int startPage, float dx, int frames, int page)
    {
        // The nearest-page rows follow from the positions. From 1000, a drag of -250 leaves 750,
        // which is 150 from page 1 and 250 from page 0; -700 leaves 300, which is 100 from page 2
        // at 200. A quick -150 leaves 850, still nearest page 0, so there the speed decides.
        // SetPage places the content at once, so the drag starts from rest.
        var r = new Rig();
        r.Pager.SetPage(startPage);
        r.Drag(dx, frames);

        Assert.Equal(page, r.Pager.CurrentPage);
        r.Settle();
        Assert.Equal(r.Pager.PagePositions[page], r.Content);
        Assert.Equal(page, r.Pager.GetNearestPage());
    }

    [Fact]
    public void The_content_follows_the_pointer_during_a_drag_and_the_drag_stops_a_glide()
    {
        var r = new Rig();
        // Two frames into the turn the content is still between pages, so the press catches it in
        // mid-glide. The position is read after the press, and the two moves add up to -80 across;
        // the 10 down the window is dropped because this pager scrolls horizontally.
        r.Pager.NextScreen();
        r.T.Step(2);
        Assert.True(r.Pager.IsSnapping);
        r.T.Press(new Vector2(640, 360));
        var before = r.Content;
        r.T.MoveTo(new Vector2(600, 360));
        r.T.MoveTo(new Vector2(560, 370));

        Assert.False(r.Pager.IsSnapping);
        Assert.Equal(before + new Vector2(-80, 0), r.Content);
        r.T.Release();
    }

    [Fact]
    public void Page_steps_in_a_row_target_consecutive_pages_and_stop_at_the_ends()
    {
        var r = new Rig();
        // No frame runs between the calls, so each step must count from the page last aimed at,
        // not from where the content stands. Seven steps from page 0 would reach 7 and are held at
        // 5.
        r.Pager.NextScreen();
        r.Pager.NextScreen();
        Assert.Equal(2, r.Pager.CurrentPage);
        Assert.True(r.Prev.ActiveSelf);
        for (var i = 0; i < 5; i++) r.Pager.NextScreen();
        Assert.Equal(5, r.Pager.CurrentPage);
        Assert.False(r.Next.ActiveSelf);
        r.Settle();
        Assert.Equal(r.Pager.PagePositions[5], r.Content);

        for (var i = 0; i < 7; i++) r.Pager.PreviousScreen();
        Assert.Equal(0, r.Pager.CurrentPage);
        Assert.False(r.Prev.ActiveSelf);
        Assert.True(r.Next.ActiveSelf);
        r.Pager.SetPage(-3);
        Assert.Equal(0, r.Pager.CurrentPage);
        r.Pager.SetPage(99);
        // SetPage limits the index to the existing pages and moves the content without a glide:
        // the position is already right with no frame run.
        Assert.Equal((5, r.Pager.PagePositions[5]), (r.Pager.CurrentPage, r.Content));
    }

    [Fact]
    public void The_buttons_turn_pages_through_a_click()
    {
        var r = new Rig();
        // The rig attaches no click handlers, so the pager must have connected the buttons itself.
        // Prev is hidden on page 0 and can be tapped only after Next has been used; two on and one
        // back gives page 1.
        r.T.Tap(r.Next.GetRectTransform().GetScreenRect().Center);
        r.T.Tap(r.Next.GetRectTransform().GetScreenRect().Center);
        r.T.Tap(r.Prev.GetRectTransform().GetScreenRect().Center);

        Assert.Equal(1, r.Pager.CurrentPage);
    }

    [Theory]
    [InlineData("N", true)]
    [InlineData("D", true)]
    [InlineData("S", false)]
    public void In_the_snow_world_one_press_of_next_hides_it(string world, bool shown)
    {
        // One step reaches page 1 of 0 to 5, where Next would normally stay. In world "S" it is
        // hidden there all the same, well before the last page.
        var r = new Rig(world: world);
        r.Pager.NextScreen();

        Assert.Equal(shown, r.Next.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(15, 0)]
    [InlineData(16, 1)]
    [InlineData(31, 2)]
    [InlineData(60, 3)]
    [InlineData(61, 4)]
    [InlineData(90, 5)]
    [InlineData(91, 0)]
    [InlineData(-4, 0)]
    public void The_view_opens_gliding_to_the_page_of_the_current_level(int level, int page)
    {
        // The rows fit fifteen levels to a page, (level - 1) / 15 rounded down: 16 gives 1, 60
        // gives 3 and 61 gives 4. Level 91 would give page 6, which does not exist, so it opens on
        // page 0, as do 0 and negative levels. Page 0 needs no glide.
        var r = new Rig(currentLevel: level);

        Assert.Equal(page, r.Pager.CurrentPage);
        Assert.Equal(page > 0, r.Pager.IsSnapping);
        r.Settle();
        Assert.Equal(r.Pager.PagePositions[page], r.Content);
        Assert.Equal(page, r.Pager.SelectedIcon);
    }

    [Fact]
    public void The_glide_closes_in_by_the_deceleration_rate_and_ends_exactly_on_the_page()
    {
        var r = new Rig();
        r.Pager.NextScreen();
        r.T.Step();
        // One frame of 1/60 s at rate 10 covers a sixth of the way.
        Assert.Equal(1000 - 400 / 6f, r.Content.X, 0.01f);
        // Each frame leaves five sixths of the distance, which shrinks without reaching zero, so
        // the glide needs a cut-off that puts the content exactly on 600. From 400 units, about 10
        // are left after 20 frames and under 0.01 after 60.
        var frames = r.T.StepUntil(() => !r.Pager.IsSnapping, 600);
        Assert.InRange(frames, 20, 60);
        Assert.Equal(new Vector2(600, 0), r.Content);
    }

    [Fact]
    public void A_tie_between_two_pages_goes_to_the_lower_one()
    {
        var r = new Rig();
        // The content at 800 is 200 from both page 0 at 1000 and page 1 at 600. One unit further,
        // at 799, page 1 is nearer by two units.
        r.Pager.Container!.AnchoredPosition = new Vector2(800, 0);

        Assert.Equal(0, r.Pager.GetNearestPage());
        r.Pager.Container!.AnchoredPosition = new Vector2(799, 0);
        Assert.Equal(1, r.Pager.GetNearestPage());
    }

    [Theory]
    [InlineData(new[] { -1f }, 1)]
    [InlineData(new[] { -3f }, 3)]
    [InlineData(new[] { -0.5f, -0.5f }, 1)] // a touchpad's half notches add up
    [InlineData(new[] { -0.5f, 0.5f, -0.5f }, 0)] // a turn of direction starts afresh
    [InlineData(new[] { -20f }, 5)]
    [InlineData(new[] { 2f }, 0)]
    [InlineData(new[] { -4f, 1f }, 3)]
    public void The_mouse_wheel_turns_pages_towards_the_player_forward(float[] notches, int page)
    {
        // Negative notches go forward, a whole notch to a page. A change of sign drops the part
        // collected so far, so -0.5, 0.5, -0.5 never makes a whole notch. Of -20 notches, five are
        // enough to reach the last page, and 2 on page 0 has nowhere to go.
        var r = new Rig();
        foreach (var n in notches) r.Wheel(n);

        Assert.Equal(page, r.Pager.CurrentPage);
    }

    [Fact]
    public void The_page_keys_turn_pages_and_stop_at_the_ends()
    {
        var r = new Rig();
        r.Key(Key.PageUp);
        Assert.Equal(0, r.Pager.CurrentPage);
        r.Key(Key.PageDown);
        r.Key(Key.PageDown);
        Assert.Equal(2, r.Pager.CurrentPage);
        r.Key(Key.PageUp);
        Assert.Equal(1, r.Pager.CurrentPage);
        Assert.True(r.Prev.ActiveSelf);
        // From page 1 eight presses would reach 9; the index stops at 5 and Next disappears, just
        // as it does with the buttons.
        for (var i = 0; i < 8; i++) r.Key(Key.PageDown);
        Assert.Equal(5, r.Pager.CurrentPage);
        Assert.False(r.Next.ActiveSelf);
    }

    [Fact]
    public void The_page_icons_follow_the_page_with_their_sprites_and_sizes()
    {
        var r = new Rig();
        Image Icon(int i) => r.Icons.Transform.Children[i].GameObject.GetComponent<Image>()!;
        Assert.Equal("dot_on", Icon(0).Sprite);
        Assert.Equal(r.Pager.selectedPageSize, Icon(0).RectTransform.SizeDelta);

        r.Pager.NextScreen();
        r.Pager.NextScreen();
        r.Settle();

        Assert.Equal(["dot", "dot", "dot_on", "dot", "dot", "dot"], Enumerable.Range(0, 6).Select(i => Icon(i).Sprite));
        Assert.Equal(r.Pager.unselectedPageSize, Icon(0).RectTransform.SizeDelta);
        // During a drag the icon shows the nearest page before the release.
        r.T.Press(new Vector2(640, 360));
        // Page 2 rests at 200 and six moves of -50 bring the content to -100. That is 100 from
        // page 3 at -200 and 300 from page 2, so the icon changes while the pointer is still down.
        for (var i = 1; i <= 6; i++) r.T.MoveTo(new Vector2(640 - 50 * i, 360));
        Assert.Equal(3, r.Pager.SelectedIcon);
        r.T.Release();
    }

    [Theory]
    [InlineData(5, true, "Different count of pages and selection icons - will not show page selection")]
    [InlineData(6, false, "")]
    public void The_indicator_warns_and_stays_off_when_the_icons_do_not_match(int icons, bool indicator, string warning)
    {
        var r = new Rig(icons: icons, indicator: indicator || icons != 6);

        Assert.Equal(warning, r.Warnings);
        // An index of -1 means that no icon is selected. Turning pages must still work in that
        // state, and the icons keep the "dot" sprite the rig gave them.
        Assert.Equal(-1, r.Pager.SelectedIcon);
        r.Pager.NextScreen();
        r.Settle();
        Assert.Equal(1, r.Pager.CurrentPage);
        Assert.All(r.Icons.Transform.Children, c => Assert.Equal("dot", c.GameObject.GetComponent<Image>()!.Sprite));
    }

    [Fact]
    public void An_icon_without_an_image_is_named_and_the_others_still_work()
    {
        var r = new Rig(missingIcon: 1);

        Assert.Equal("Page selection icon at position 1 is missing Image component", r.Warnings);
        // Page 1 is the one whose icon has no image, so the selection must pass through it without
        // failing before page 2's icon can light up.
        r.Pager.NextScreen();
        r.Settle();
        Assert.Equal(1, r.Pager.SelectedIcon);
        r.Pager.NextScreen();
        r.Settle();
        Assert.Equal("dot_on", r.Icons.Transform.Children[2].GameObject.GetComponent<Image>()!.Sprite);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Both_or_neither_direction_warns_and_pages_horizontally(bool horizontal, bool vertical)
    {
        var r = new Rig(horizontal: horizontal, vertical: vertical);

        Assert.Equal("Confusing setting of horizontal/vertical direction. Default set to horizontal.", r.Warnings);
        Assert.True(r.Pager.Horizontal);
    }

    [Fact]
    public void A_vertical_pager_lays_pages_downwards_and_a_quick_upward_drag_goes_on()
    {
        var r = new Rig(horizontal: false, vertical: true);

        Assert.False(r.Pager.Horizontal);
        // Six pages of 300 make 1800. Canvas y grows upwards, so showing the top page means
        // lowering the content by 900 - 150 = 750, and each next page raises it by 300.
        Assert.Equal(new Vector2(0, 1800), r.Pager.Container!.SizeDelta);
        Assert.Equal(new Vector2(0, -750), r.Pager.PagePositions[0]);
        Assert.Equal(new Vector2(0, -450), r.Pager.PagePositions[1]);
        // Up the window is up the canvas: the content rises and the next page comes from below.
        r.Drag(0, 12, dy: -150);
        Assert.Equal(1, r.Pager.CurrentPage);
    }
}
