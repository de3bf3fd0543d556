/*
 * Drives a whole engine frame by frame with keys, pad, stick and mouse, then reads back which
 * button has the UI focus, whether its ring shows and what was clicked. Most tests build a Menu,
 * which lays its buttons out on a UIScene canvas and collects clicks by name in one list. Input
 * set on the engine takes effect in the following frame, so the steps go input, frame, assertion.
 * The opening frame gives the initial focus, so it runs before any key is sent.
 */
using System.Numerics;
using Glassfall.Engine.Input;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;

namespace Glassfall.Tests.Engine.UI;

public class FocusTests
{
    /// <summary>
    /// A menu of three buttons in a row and one below the middle (left, middle, right; below), and a popup with a
    /// veil over the whole screen and two buttons (yes, no), hidden until shown.
    /// </summary>
    private sealed class Menu
    {
        public readonly UIScene Ui = new();
        public readonly List<string> Clicks = new();
        public readonly Button Left, Middle, Right, Below, Yes, No;
        public readonly GameObject Popup;

        public Menu()
        {
            // The expected moves rest on these places. The centres are (280, 450), (640, 450),
            // (1000, 450) and (640, 200); from the canvas middle (640, 360) Middle is 90 away and
            // Below 160, so Middle gets the first focus.
            Left = Ui.ButtonBox("Left", Ui.Canvas, 200, 400, 160, 100, Clicks);
            Middle = Ui.ButtonBox("Middle", Ui.Canvas, 560, 400, 160, 100, Clicks);
            Right = Ui.ButtonBox("Right", Ui.Canvas, 920, 400, 160, 100, Clicks);
            Below = Ui.ButtonBox("Below", Ui.Canvas, 560, 150, 160, 100, Clicks);
            Popup = Ui.Engine.CreateObject("Popup", Ui.Canvas.Transform);
            // Boxes are placed from their parent's lower-left corner, so a popup filling the
            // canvas lets its children use canvas coordinates.
            Popup.AddComponent<RectTransform>().Stretch();
            Ui.ImageBox("Veil", Popup, 0, 0, 1280, 720);
            Yes = Ui.ButtonBox("Yes", Popup, 400, 300, 160, 100, Clicks);
            No = Ui.ButtonBox("No", Popup, 720, 300, 160, 100, Clicks);
            // Yes and No have centres (480, 350) and (800, 350), equally far from the canvas
            // middle, so distance alone cannot choose. The priority settles it for No.
            No.FocusPriority = 1;
            Popup.SetActive(false);
        }

        public Button? Focused => Ui.Engine.UI.Focused;

        /// <summary>
        /// Taps a key within one frame: press and release both come before the frame, which must
        /// still see the key go down. Shift is let go only after the frame, so it counts as held
        /// during it. The enum's full name is needed because plain Key means this method here.
        /// </summary>
        public void Key(Key key, bool shift = false)
        {
            var input = Ui.Engine.Input;
            if (shift) input.PressKey(Glassfall.Engine.Input.Key.Shift);
            input.PressKey(key);
            input.ReleaseKey(key);
            Frame();
            if (shift) input.ReleaseKey(Glassfall.Engine.Input.Key.Shift);
        }

        public void Pad(PadButton button)
        {
            Ui.Engine.Input.PressPadButton(button);
            Ui.Engine.Input.ReleasePadButton(button);
            Frame();
        }

        public void Frame() => Ui.Engine.Frame(UIScene.Step);
    }

    [Fact]
    public void The_first_focus_is_the_button_nearest_the_middle_unless_one_is_given_priority()
    {
        var m = new Menu();
        m.Frame();
        Assert.Same(m.Middle, m.Focused);
        Assert.True(m.Ui.Engine.UI.FocusRingShown);

        var other = new Menu();
        // Right is about 371 from the canvas middle against 90 for Middle, so this shows that
        // priority outranks distance.
        other.Right.FocusPriority = 2;
        other.Frame();
        Assert.Same(other.Right, other.Focused);
    }

    [Theory]
    [InlineData(Key.Left, "Left")]
    [InlineData(Key.Right, "Right")]
    [InlineData(Key.Down, "Below")]
    [InlineData(Key.Up, "Middle")] // nothing above: it stays
    public void The_arrow_keys_move_the_focus_to_the_nearest_button_that_way(Key key, string expected)
    {
        var m = new Menu();
        m.Frame();
        m.Key(key);
        Assert.Equal(expected, m.Focused!.GameObject.Name);
        // Up from below goes to the button straight above, not to a corner; from a corner, down goes below.
        m.Key(Key.Down);
        // Below is reached from Left, Right and Middle alike; in the Down case the focus is
        // already there and stays.
        Assert.Equal("Below", m.Focused!.GameObject.Name);
        m.Key(Key.Up);
        Assert.Equal("Middle", m.Focused!.GameObject.Name);
    }

    [Fact]
    public void Tab_walks_the_buttons_in_reading_order_round_and_shift_tab_walks_back()
    {
        var m = new Menu();
        m.Frame();
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            m.Key(Key.Tab);
            seen.Add(m.Focused!.GameObject.Name);
        }
        // Reading order is Left, Middle, Right, then the lower row with Below. Starting on Middle,
        // four steps wrap past the end and come back to Middle.
        Assert.Equal(["Right", "Below", "Left", "Middle"], seen);
        m.Key(Key.Tab, shift: true);
        Assert.Equal("Left", m.Focused!.GameObject.Name);
    }

    [Fact]
    public void Enter_space_and_the_pads_a_press_the_focused_button_through_its_click_and_nothing_after_the_ui_sees_them()
    {
        var m = new Menu();
        m.Frame();
        m.Key(Key.Enter);
        m.Key(Key.Right);
        m.Key(Key.Space);
        m.Ui.Engine.Input.SetPadConnected(true);
        m.Key(Key.Left);
        m.Pad(PadButton.A);
        // Enter clicks Middle, Space clicks Right after the move, and the pad's A clicks Middle
        // after the move back. The arrow keys themselves add no click.
        Assert.Equal(["Middle", "Right", "Middle"], m.Clicks);

        // The press was the focus's; a component reading the keys after the UI finds nothing.
        m.Ui.Engine.Input.PressKey(Key.Enter);
        m.Ui.Engine.Input.ReleaseKey(Key.Enter);
        m.Frame();
        Assert.False(m.Ui.Engine.Input.GetKeyDown(Key.Enter));
    }

    [Fact]
    public void A_popup_takes_the_focus_while_it_is_up_and_gives_it_back_when_it_closes()
    {
        var m = new Menu();
        m.Frame();
        m.Key(Key.Right);
        Assert.Same(m.Right, m.Focused);

        m.Popup.SetActive(true);
        m.Frame();
        // No wins by its priority, although Right had the focus and lies outside the popup.
        Assert.Same(m.No, m.Focused);
        // The veil keeps the keys to the popup: no way leads out of it.
        m.Key(Key.Left);
        Assert.Same(m.Yes, m.Focused);
        m.Key(Key.Down);
        m.Key(Key.Up);
        // Either button will do, since the rule tested is only that Down and Up cannot leave the
        // popup, even with Below lying underneath.
        Assert.Contains(m.Focused, new[] { m.Yes, m.No });

        m.Popup.SetActive(false);
        m.Frame();
        Assert.Same(m.Right, m.Focused);
    }

    [Fact]
    public void The_mouse_over_a_button_takes_the_focus_and_hides_the_ring_until_a_key_shows_it_again_where_it_is()
    {
        var m = new Menu();
        m.Frame();
        var ui = m.Ui.Engine.UI;
        // Starts the pointer at an empty corner, so that the next position is a real move onto a
        // button. The pointer is never held in this test, so every click must come from a key.
        m.Ui.Engine.Input.SetPointer(UIScene.At(10, 10), false);
        m.Frame();
        m.Ui.Engine.Input.SetPointer(UIScene.At(250, 450), false);
        m.Frame();
        Assert.Same(m.Left, m.Focused);
        Assert.False(ui.FocusRingShown);
        Assert.Null(ui.BuildDrawList().Focus);

        // The first key only shows the ring; the next one moves it.
        m.Key(Key.Right);
        Assert.Same(m.Left, m.Focused);
        Assert.True(ui.FocusRingShown);
        // The pointer still rests over Left while the focus goes to Middle: a mouse that does not
        // move must not pull the focus back.
        m.Key(Key.Right);
        Assert.Same(m.Middle, m.Focused);

        // Tab likewise, and Enter presses the button the mouse left the focus on.
        m.Ui.Engine.Input.SetPointer(UIScene.At(1000, 450), false);
        m.Frame();
        m.Key(Key.Tab);
        Assert.Same(m.Right, m.Focused);
        m.Key(Key.Tab);
        Assert.Same(m.Below, m.Focused);
        m.Ui.Engine.Input.SetPointer(UIScene.At(250, 450), false);
        m.Frame();
        // Unlike the arrows and Tab, Enter acts at once while the ring is hidden.
        m.Key(Key.Enter);
        Assert.Equal(["Left"], m.Clicks);
    }

    [Fact]
    public void The_ring_is_drawn_after_the_focused_buttons_whole_branch_round_its_rectangle()
    {
        var m = new Menu();
        var symbol = m.Ui.ImageBox("Symbol", m.Middle.GameObject, 40, 20, 80, 60);
        m.Frame();
        var list = m.Ui.Engine.UI.BuildDrawList();
        var ring = Assert.IsType<UIFocusRing>(list.Focus);
        Assert.Same(m.Middle, ring.Button);
        // DrawAfter is the number of entries drawn before the ring, so the entry just before it
        // must be the last of the button's branch, here the child image.
        Assert.Same(symbol, list[ring.DrawAfter - 1].Graphic);
        // Screen y runs down from the top while canvas y runs up, so the button's top edge at 400
        // + 100 = 500 becomes 220.
        Assert.Equal(new UIRect(560, 720 - 500, 160, 100), ring.ScreenRect);
    }

    [Fact]
    public void A_bar_of_buttons_with_panel_only_navigation_leaves_the_keys_alone_until_a_panel_is_up()
    {
        var ui = new UIScene();
        var clicks = new List<string>();
        var pause = ui.ButtonBox("Pause", ui.Canvas, 20, 600, 80, 80, clicks);
        pause.Navigation = FocusNavigation.WithPanel;
        var panel = ui.Engine.CreateObject("Panel", ui.Canvas.Transform);
        panel.AddComponent<RectTransform>().Stretch();
        var resume = ui.ButtonBox("Resume", panel, 560, 300, 160, 100, clicks);
        panel.SetActive(false);
        ui.Engine.Frame(UIScene.Step);
        // Pause is the only active button and takes part only with a panel up, so nothing may hold
        // the focus.
        Assert.Null(ui.Engine.UI.Focused);

        // In play the arrow keys and Space are the aim's.
        ui.Engine.Input.PressKey(Key.Space);
        ui.Engine.Input.ReleaseKey(Key.Space);
        ui.Engine.Frame(UIScene.Step);
        Assert.True(ui.Engine.Input.GetKeyDown(Key.Space));
        Assert.Empty(clicks);

        panel.SetActive(true);
        ui.Engine.Frame(UIScene.Step);
        Assert.Same(resume, ui.Engine.UI.Focused);
        ui.Engine.Input.PressKey(Key.Up);
        ui.Engine.Input.ReleaseKey(Key.Up);
        ui.Engine.Frame(UIScene.Step);
        // This panel has no veil, so the keys can leave it: Pause, up and to the left, is now
        // reachable.
        Assert.Same(pause, ui.Engine.UI.Focused);
    }

    [Fact]
    public void A_held_arrow_or_a_leaning_stick_moves_the_focus_again_after_a_while_and_a_stick_at_rest_does_nothing()
    {
        var ui = new UIScene();
        var clicks = new List<string>();
        var row = Enumerable.Range(0, 6).Select(i => ui.ButtonBox("B" + i, ui.Canvas, 40 + i * 200, 300, 160, 100, clicks)).ToArray();
        // Without this the focus would start on row[3], whose centre at x 720 is nearest to 640,
        // and the counts below would be off.
        row[0].FocusPriority = 1;
        var input = ui.Engine.Input;
        ui.Engine.Frame(UIScene.Step);

        input.PressKey(Key.Right);
        // The bound is inclusive, giving one frame more than the delay: the first frame moves to
        // row[1] and the last one repeats to row[2].
        for (var i = 0; i <= UISystem.FocusRepeatDelayFrames; i++) ui.Engine.Frame(UIScene.Step);
        input.ReleaseKey(Key.Right);
        Assert.Same(row[2], ui.Engine.UI.Focused);
        ui.Engine.Frame(UIScene.Step);

        input.SetPadConnected(true);
        // A slight lean like this counts as rest and must not move the focus.
        input.SetLeftStick(new Vector2(0.2f, 0.1f));
        ui.Engine.Frame(UIScene.Step);
        Assert.Same(row[2], ui.Engine.UI.Focused);
        input.SetLeftStick(new Vector2(0.9f, 0.2f));
        ui.Engine.Frame(UIScene.Step);
        // A second frame with the stick still leaning must not move again, as the repeat delay has
        // not passed.
        ui.Engine.Frame(UIScene.Step);
        Assert.Same(row[3], ui.Engine.UI.Focused);
        input.SetLeftStick(Vector2.Zero);
        ui.Engine.Frame(UIScene.Step);
        input.SetLeftStick(new Vector2(-1f, 0f));
        ui.Engine.Frame(UIScene.Step);
        Assert.Same(row[2], ui.Engine.UI.Focused);
    }
}
