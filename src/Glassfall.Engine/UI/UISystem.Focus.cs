using System.Numerics;
using Glassfall.Engine.Input;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.UI;

/// <summary>
/// The focus: the one button the keys and the pad press. Every screen with buttons has one, drawn with a ring.
/// <para>What can take it: an enabled, pressable button whose middle nothing covers (so a popup's veil hides the
/// screen below it), or one scrolled out of a scroll view that itself can be reached (the level grid's other pages).
/// A button of <see cref="FocusNavigation.WithPanel"/> only joins while a button of <see cref="FocusNavigation.On"/>
/// is there too, so in play, where only the level's bar is up, the arrow keys and Space stay with the aim.</para>
/// <para>The first focus of a screen is its button of the highest <see cref="Button.FocusPriority"/>, the nearest the
/// middle among equals. A button that gets covered is remembered and has the focus back when it is uncovered, so
/// a popup takes the focus while it is up and gives it back when it closes.</para>
/// <para>The arrow keys, the d-pad and the left stick move it to the nearest button that way, Tab and Shift+Tab in
/// reading order; Enter, Space and the pad's A press it through its click handlers, as the mouse would. While
/// there is a focus those keys are the focus's: nothing after the UI sees them this frame. Moving the mouse hides
/// the ring, and over a button moves the focus there; the next key or pad press shows it again.</para>
/// </summary>
public sealed partial class UISystem
{
    /// <summary>A held direction moves the focus again after this many frames, then every <see cref="FocusRepeatFrames"/>.</summary>
    public const int FocusRepeatDelayFrames = 24;
    public const int FocusRepeatFrames = 7;

    /// <summary>The stick points a way once it leans this far along it, and lets go below <see cref="StickRelease"/>.</summary>
    public const float StickPress = 0.5f;
    public const float StickRelease = 0.35f;

    /// <summary>Covered buttons remembered to have the focus back, at most.</summary>
    private const int MaxRemembered = 16;

    private static readonly (Key Key, PadButton Pad, Vector2 Way)[] Ways =
    [
        (Key.Left, PadButton.DPadLeft, -Vector2.UnitX),
        (Key.Right, PadButton.DPadRight, Vector2.UnitX),
        (Key.Up, PadButton.DPadUp, -Vector2.UnitY),
        (Key.Down, PadButton.DPadDown, Vector2.UnitY),
    ];

    private readonly List<ButtonEntry> _navigable = new();
    // The window rectangles of the last walk's raycast targets, topmost first, for the reach tests of one frame.
    private readonly List<(UIRect Rect, Entry Entry)> _targets = new();
    private readonly Dictionary<ScrollRect, bool> _scrollReach = new();
    private readonly List<Button> _remembered = new();
    private Button? _focused;
    // The screen's own first choice, not yet the player's: it is chosen again each frame, so a main button that
    // is still growing or sliding in takes the focus once it arrives.
    private bool _firstChoice;
    private Vector2? _lastPointer;
    private Vector2 _stickWay;
    private Vector2 _heldWay;
    private int _heldFrames;

    /// <summary>The button the keys and the pad press, or none on a screen without one.</summary>
    public Button? Focused => _focused;

    /// <summary>The ring shows: the last hand on the game was a key or the pad, not the mouse.</summary>
    public bool FocusRingShown { get; private set; } = true;

    /// <summary>Gives the focus to <paramref name="button"/> (a pager following its page).</summary>
    public void SetFocus(Button? button)
    {
        _firstChoice = false;
        if (button == _focused) return;
        if (_focused != null) _remembered.Remove(_focused);
        _focused = button;
    }

    private void ProcessFocus()
    {
        var input = _engine.Input;
        if (!_walkFresh) Collect();
        FindNavigable();

        // The mouse: moving it hides the ring, and over a button takes the focus with it.
        var pointer = input.PointerPosition;
        var moved = _lastPointer is { } before && before != pointer;
        _lastPointer = pointer;
        if (moved || input.PointerDown || input.TouchCount > 0)
        {
            FocusRingShown = false;
            // Not while a press or a drag is under way: a page dragged under the pointer keeps its focus.
            if (moved && !input.PointerHeld && !input.PointerUp && _hoverButton != null && IndexOf(_hoverButton) >= 0) SetFocus(_hoverButton);
        }

        if (_focused != null && IndexOf(_focused) < 0)
        {
            // Covered or scrolled out of reach: it may come back. Gone or hidden: it is let go.
            if (_focused.IsAlive && _focused.IsActiveAndEnabled) Remember(_focused);
            _focused = null;
        }
        if (_navigable.Count == 0)
        {
            _heldWay = Vector2.Zero;
            return;
        }
        if (_focused == null || _firstChoice)
        {
            var back = _focused == null ? GivenBack() : null;
            _firstChoice = back == null;
            _focused = back ?? FirstFocus();
        }

        var way = WayAsked(input, out var fresh);
        var tab = input.GetKeyDown(Key.Tab);
        var press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.A);
        foreach (var (key, pad, _) in Ways)
        {
            input.ConsumeKey(key);
            input.ConsumePadButton(pad);
        }
        input.ConsumeKey(Key.Tab);
        input.ConsumeKey(Key.Enter);
        input.ConsumeKey(Key.Space);
        input.ConsumePadButton(PadButton.A);
        if (way == Vector2.Zero && !tab && !press) return;

        // A first press after the mouse only shows where the focus is.
        var shown = FocusRingShown;
        FocusRingShown = true;
        if (press)
        {
            var b = _focused;
            if (b != null && b.IsInteractable()) b.OnClick.Invoke();
            return;
        }
        _firstChoice = false;
        if (!shown && (fresh || tab)) return;
        if (tab) SetFocus(Tabbed(input.GetKey(Key.Shift) || input.GetKeyDown(Key.Shift)) ?? _focused);
        else SetFocus(Nearest(way) ?? _focused);
    }

    /// <summary>
    /// The way the keys, the d-pad or the stick ask the focus to go this frame: on a press, and again and again
    /// while it is held. <paramref name="fresh"/> is true for a press, false for a repeat.
    /// </summary>
    private Vector2 WayAsked(InputState input, out bool fresh)
    {
        fresh = false;
        var pressed = Vector2.Zero;
        var held = Vector2.Zero;
        foreach (var (key, pad, w) in Ways)
        {
            if (input.GetKeyDown(key) || input.GetPadButtonDown(pad)) pressed = w;
            if (input.GetKey(key) || input.GetPadButton(pad)) held = w;
        }
        // The stick leans one way at a time, the way it leans most; a little slack keeps it from flickering.
        var stick = input.LeftStick with { Y = -input.LeftStick.Y };
        var lean = Math.Abs(stick.X) >= Math.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
        var amount = Math.Max(Math.Abs(stick.X), Math.Abs(stick.Y));
        var stickWay = amount >= StickPress || (amount >= StickRelease && lean == _stickWay) ? lean : Vector2.Zero;
        if (stickWay != Vector2.Zero && stickWay != _stickWay) pressed = stickWay;
        _stickWay = stickWay;
        if (stickWay != Vector2.Zero && held == Vector2.Zero) held = stickWay;

        if (pressed != Vector2.Zero)
        {
            _heldWay = pressed;
            _heldFrames = 0;
            fresh = true;
            return pressed;
        }
        if (held == Vector2.Zero || held != _heldWay)
        {
            _heldWay = held;
            _heldFrames = 0;
            return Vector2.Zero;
        }
        _heldFrames++;
        var repeat = _heldFrames >= FocusRepeatDelayFrames && (_heldFrames - FocusRepeatDelayFrames) % FocusRepeatFrames == 0;
        return repeat ? held : Vector2.Zero;
    }

    /// <summary>Fills <see cref="_navigable"/> from the last walk, in hierarchy order.</summary>
    private void FindNavigable()
    {
        _navigable.Clear();
        _targets.Clear();
        _scrollReach.Clear();
        // In play only the bar is there: no reach tests at all.
        if (!_buttons.Exists(b => b.Button.Navigation == FocusNavigation.On)) return;
        var screen = _engine.Screen;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Graphic.RaycastTarget && e.Blocks) _targets.Add((UILayout.ToScreen(e.Layout.CanvasRect, screen), e));
        }
        var anyOn = false;
        foreach (var b in _buttons)
        {
            var button = b.Button;
            if (button.Navigation == FocusNavigation.Off || !button.IsInteractable() || !Reachable(b)) continue;
            _navigable.Add(b);
            anyOn |= button.Navigation == FocusNavigation.On;
        }
        if (!anyOn) _navigable.Clear();
    }

    private int IndexOf(Button button) => _navigable.FindIndex(b => b.Button == button);

    /// <summary>Nothing covers the button's middle, or it is scrolled out of a scroll view that can be reached.</summary>
    private bool Reachable(ButtonEntry b)
    {
        var screen = _engine.Screen;
        var middle = UILayout.ToScreen(b.Layout.CanvasRect, screen).Center;
        if (ViewportRect().Contains(middle))
        {
            return TopmostAt(middle) is { } top && FindButton(top.Graphic.GameObject, top.Canvas) == b.Button;
        }
        for (var t = b.Button.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollRect>() is not { IsActiveAndEnabled: true } scroll) continue;
            if (scroll.Content is not { IsAlive: true } content || !IsWithin(b.Button.GameObject, content.GameObject)) return false;
            if (_scrollReach.TryGetValue(scroll, out var reach)) return reach;
            var view = UILayout.ToScreen(UILayout.Of(scroll.GameObject, out _).CanvasRect, screen).Center;
            reach = TopmostAt(view) is { } top && IsWithin(top.Graphic.GameObject, scroll.GameObject);
            _scrollReach[scroll] = reach;
            return reach;
        }
        return false;
    }

    /// <summary>The topmost raycast target at a window point, from the last walk.</summary>
    private Entry? TopmostAt(Vector2 screenPoint)
    {
        foreach (var (rect, e) in _targets)
        {
            if (rect.Contains(screenPoint)) return e;
        }
        return null;
    }

    private void Remember(Button button)
    {
        _remembered.Remove(button);
        _remembered.Add(button);
        if (_remembered.Count > MaxRemembered) _remembered.RemoveAt(0);
    }

    /// <summary>The latest remembered button that can take the focus again; those gone for good are let go.</summary>
    private Button? GivenBack()
    {
        _remembered.RemoveAll(b => !b.IsAlive || !b.GameObject.ActiveInHierarchy);
        for (var i = _remembered.Count - 1; i >= 0; i--)
        {
            var b = _remembered[i];
            if (IndexOf(b) < 0) continue;
            _remembered.RemoveRange(i, _remembered.Count - i);
            return b;
        }
        return null;
    }

    private Button FirstFocus()
    {
        var middle = ScreenMiddle();
        ButtonEntry? best = null;
        var bestDistance = 0f;
        foreach (var b in _navigable)
        {
            var d = Vector2.Distance(MiddleOf(b), middle);
            if (best is { } k && (b.Button.FocusPriority < k.Button.FocusPriority
                                  || (b.Button.FocusPriority == k.Button.FocusPriority && d >= bestDistance))) continue;
            best = b;
            bestDistance = d;
        }
        return best!.Value.Button;
    }

    private Vector2 ScreenMiddle() => ViewportRect().Center;

    private Vector2 MiddleOf(ButtonEntry b) => UILayout.ToScreen(b.Layout.CanvasRect, _engine.Screen).Center;

    /// <summary>
    /// The button nearest the focus in the way asked (window pixels, y down): ahead of it, scored by the distance
    /// ahead plus twice the distance aside, so a button in the same row or column wins over a nearer one off it.
    /// </summary>
    private Button? Nearest(Vector2 way)
    {
        var from = _focused == null ? ScreenMiddle() : MiddleOf(_navigable[IndexOf(_focused)]);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in _navigable)
        {
            if (b.Button == _focused) continue;
            var d = MiddleOf(b) - from;
            var ahead = Vector2.Dot(d, way);
            if (ahead < 1f) continue;
            var aside = MathF.Abs(d.X * way.Y - d.Y * way.X);
            var score = ahead + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = b.Button;
            }
        }
        return best;
    }

    /// <summary>
    /// The next button in reading order (rows from the top, each from the left), or the one before; round at the
    /// ends. Only the buttons on the screen take part, so Tab keeps to the grid's page in view.
    /// </summary>
    private Button? Tabbed(bool back)
    {
        var view = ViewportRect();
        var shown = _navigable.Select(b => (b.Button, Rect: UILayout.ToScreen(b.Layout.CanvasRect, _engine.Screen)))
            .Where(b => view.Contains(b.Rect.Center)).OrderBy(b => b.Rect.Center.Y).ToList();
        if (shown.Count == 0) return null;
        // Rows: a button whose middle lies within half a button's height of the row's first joins that row.
        var order = new List<(Button Button, int Row, float X)>();
        var row = 0;
        var rowTop = shown[0].Rect;
        foreach (var (button, rect) in shown)
        {
            if (rect.Center.Y - rowTop.Center.Y > Math.Min(rect.Height, rowTop.Height) / 2f)
            {
                row++;
                rowTop = rect;
            }
            order.Add((button, row, rect.Center.X));
        }
        var sorted = order.OrderBy(o => o.Row).ThenBy(o => o.X).Select(o => o.Button).ToList();
        var at = _focused == null ? -1 : sorted.IndexOf(_focused);
        if (at < 0) return sorted[back ? sorted.Count - 1 : 0];
        return sorted[(at + (back ? sorted.Count - 1 : 1)) % sorted.Count];
    }

    /// <summary>The focused button's place in the last walk, when its ring shows.</summary>
    private ButtonEntry? RingEntry()
    {
        if (!FocusRingShown || _focused is not { IsAlive: true } focused) return null;
        foreach (var b in _buttons)
        {
            if (b.Button == focused) return b;
        }
        return null;
    }

    private UIFocusRing RingOf(ButtonEntry b, int drawAfter)
    {
        var screen = _engine.Screen;
        var target = b.Button.TargetGraphic;
        var layout = target != null && target.GameObject != b.Button.GameObject ? UILayout.Of(target.GameObject, out _) : b.Layout;
        return new UIFocusRing(b.Button, target, UILayout.ToScreen(layout.CanvasRect, screen), layout.Scale.Y * screen.ReferenceScale, drawAfter);
    }
}
