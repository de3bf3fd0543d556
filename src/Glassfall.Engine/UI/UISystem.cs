using System.Numerics;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.UI;

/// <summary>A raycast target under a screen point.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, Canvas Canvas, UIRect ScreenRect);

/// <summary>
/// The engine's UI: it knows the active canvases, finds what lies under the pointer and routes presses, clicks and
/// drags. Routing runs once a frame right after the input snapshot, so handlers run before any update and see
/// the layout the player saw.
/// <para>What is on top: canvases by sorting order (creation order breaking ties), then within a canvas the later
/// in hierarchy order (children over their parent, later siblings over earlier ones). Only raycast targets of
/// active objects with enabled components count; a canvas group that does not block raycasts lets the pointer
/// through its branch. Transparency does not: an invisible image still catches the pointer. The letterbox bars
/// are outside every canvas.</para>
/// <para>Clicks and drags go to the nearest object, from the topmost target up its parents, that has an enabled
/// button or drag handler. Once a drag has begun the release clicks nothing.</para>
/// </summary>
public sealed partial class UISystem
{
    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Entry> _entries = new();
    private readonly Dictionary<Graphic, (Button Button, bool Interactable)> _tints = new();
    private readonly List<RaycastResult> _hits = new();
    private readonly UIDrawList _drawList = new();
    private bool _pressing;
    private Button? _pressButton;
    private Button? _hoverButton;
    private PointerEventData? _drag;
    private bool _dragging;
    private Vector2 _lastPosition;

    private readonly record struct Entry(Graphic Graphic, UILayout Layout, float Alpha, bool Blocks, Canvas Canvas);

    // Every enabled button met by the last walk, with its layout and the end of its branch in the entries.
    private readonly List<ButtonEntry> _buttons = new();

    private record struct ButtonEntry(Button Button, UILayout Layout, int EntriesEnd);

    internal UISystem(GameEngine engine) => _engine = engine;

    /// <summary>How far, in window pixels, the pointer moves from the press before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>A raycast target was under the pointer at this frame's routing.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>The object of the topmost raycast target under the pointer at this frame's routing.</summary>
    public GameObject? Hovered { get; private set; }

    /// <summary>The button that the held pointer pressed, until the release or a drag.</summary>
    public Button? PressedButton => _pressing ? _pressButton : null;

    /// <summary>A drag is under way.</summary>
    public bool IsDragging => _dragging;

    /// <summary>The active root canvases in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases => RootCanvases();

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Every raycast target under <paramref name="screen"/> (window pixels), topmost first.</summary>
    public IReadOnlyList<RaycastResult> RaycastAll(Vector2 screen)
    {
        Raycast(screen);
        return _hits.ToArray();
    }

    /// <summary>Clicks a button as a script would: runs its handlers if it is interactable; false if it is not.</summary>
    public bool Click(GameObject button)
    {
        var b = button.GetComponent<Button>();
        if (b == null || !b.IsInteractable()) return false;
        b.OnClick.Invoke();
        return true;
    }

    /// <summary>
    /// Where a pointer press would reach <paramref name="button"/>: the centre of its own raycast target (or, for a
    /// button without one, of the first one below it), when the hit test there finds this button on top and it can
    /// be pressed. Null when a panel covers it, it is off the screen or nothing of it catches the pointer.
    /// </summary>
    public Vector2? PressPoint(Button button) => PressPoint(button, out _);

    /// <summary><see cref="PressPoint(Button)"/>, with the object on top at the button's middle when that is not
    /// the button.</summary>
    public Vector2? PressPoint(Button button, out GameObject? covering)
    {
        covering = null;
        if (!button.IsInteractable()) return null;
        Collect();
        UIRect? target = null;
        foreach (var e in _entries)
        {
            if (!e.Graphic.RaycastTarget || !e.Blocks || !IsWithin(e.Graphic.GameObject, button.GameObject)) continue;
            // An object's own graphics come before its children's.
            target = UILayout.ToScreen(e.Layout.CanvasRect, _engine.Screen);
            break;
        }
        if (target is not { } rect) return null;
        var centre = rect.Center;
        // The UI was collected above, and nothing has changed since.
        HitTest(centre);
        if (_hits.Count > 0 && FindButton(_hits[0]) == button) return centre;
        covering = _hits.Count > 0 ? _hits[0].GameObject : null;
        return null;
    }

    private static bool IsWithin(GameObject go, GameObject ancestor)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject == ancestor) return true;
        }
        return false;
    }

    /// <summary>The images and texts to draw now. The list is the engine's own and is refilled by the next call.</summary>
    public UIDrawList BuildDrawList()
    {
        Collect();
        var items = _drawList.ItemList;
        items.Clear();
        var screen = _engine.Screen;
        var ring = RingEntry();
        _drawList.Focus = null;
        for (var i = 0; i < _entries.Count; i++)
        {
            if (ring is { } r && i == r.EntriesEnd) _drawList.Focus = RingOf(r, items.Count);
            var e = _entries[i];
            var g = e.Graphic;
            var color = g.Color;
            if (_tints.TryGetValue(g, out var tint)) color = Multiply(color, TintOf(tint.Button, tint.Interactable));
            color = color with { A = color.A * e.Alpha };
            if (color.A <= 0f) continue;
            var canvasRect = e.Layout.CanvasRect;
            var item = new UIDrawItem
            {
                Kind = g is Text ? UIDrawKind.Text : UIDrawKind.Image,
                Graphic = g,
                ScreenRect = UILayout.ToScreen(canvasRect, screen),
                CanvasRect = canvasRect,
                Scale = e.Layout.Scale * screen.ReferenceScale,
                Color = color,
                CanvasSortingOrder = e.Canvas.SortingOrder,
            };
            if (g is Image image)
            {
                item = item with
                {
                    Sprite = image.Sprite,
                    ImageType = image.Type,
                    FillMethod = image.FillMethod,
                    FillAmount = image.Type == ImageType.Filled ? image.FillAmount : 1f,
                    PreserveAspect = image.PreserveAspect,
                };
            }
            else if (g is Text text)
            {
                item = item with
                {
                    Text = text.Value,
                    FontSize = text.FontSize,
                    LineSpacing = text.LineSpacing,
                    Alignment = text.Alignment,
                    Bold = text.Bold,
                    BestFit = text.BestFit,
                    MinFontSize = text.MinFontSize,
                };
            }
            items.Add(item);
        }
        if (ring is { } last && last.EntriesEnd >= _entries.Count) _drawList.Focus = RingOf(last, items.Count);
        return _drawList;
    }

    /// <summary>Runs once a frame after the input snapshot: the pointer first, then the keys' and the pad's focus.</summary>
    internal void ProcessPointer()
    {
        _walkFresh = false;
        RoutePointer();
        ProcessFocus();
    }

    private void RoutePointer()
    {
        var input = _engine.Input;
        var pos = input.PointerPosition;
        Raycast(pos);
        RaycastResult? top = _hits.Count > 0 ? _hits[0] : null;
        IsPointerOverUI = top != null;
        Hovered = top?.GameObject;
        _hoverButton = top is { } hit ? FindButton(hit) : null;

        if (input.PointerDown)
        {
            _pressing = true;
            _pressButton = _hoverButton is { } b && b.IsInteractable() ? b : null;
            _lastPosition = pos;
            _dragging = false;
            var dragTarget = top is { } h ? FindDragTarget(h) : null;
            _drag = dragTarget == null ? null : new PointerEventData(dragTarget, pos, _engine.Screen.ReferenceScale);
            return;
        }
        if (!_pressing) return;
        Move(pos);
        if (!input.PointerHeld) Release();
    }

    private void Move(Vector2 pos)
    {
        var delta = pos - _lastPosition;
        _lastPosition = pos;
        if (_drag == null) return;
        if (!IsLive(_drag.Target))
        {
            // The dragged object went away; what is left of the gesture is nobody's.
            _drag = null;
            return;
        }
        _drag.Position = pos;
        _drag.Delta = delta;
        _drag.ReferenceScale = _engine.Screen.ReferenceScale;
        if (!_dragging)
        {
            if (Vector2.Distance(pos, _drag.PressPosition) < DragThreshold) return;
            _dragging = true;
            _pressButton = null;
            Send<IBeginDragHandler>(_drag, (h, d) => h.OnBeginDrag(d));
        }
        if (delta != Vector2.Zero) Send<IDragHandler>(_drag, (h, d) => h.OnDrag(d));
    }

    private void Release()
    {
        if (_dragging)
        {
            if (_drag != null && IsLive(_drag.Target))
            {
                _drag.Delta = Vector2.Zero;
                Send<IEndDragHandler>(_drag, (h, d) => h.OnEndDrag(d));
            }
        }
        else if (_pressButton != null && _pressButton == _hoverButton && _pressButton.IsInteractable())
        {
            _walkFresh = false;
            _pressButton.OnClick.Invoke();
        }
        _pressing = false;
        _pressButton = null;
        _drag = null;
        _dragging = false;
    }

    // The last walk still stands: it was made this frame and no handler has run since.
    private bool _walkFresh;

    private static bool IsLive(GameObject go) => go.IsAlive && go.ActiveInHierarchy;

    private void Send<T>(PointerEventData data, Action<T, PointerEventData> deliver) where T : class
    {
        _walkFresh = false;
        foreach (var c in data.Target.Components.ToArray())
        {
            if (c.IsActiveAndEnabled && c is T handler) deliver(handler, data);
        }
    }

    private static Button? FindButton(RaycastResult hit) => FindButton(hit.GameObject, hit.Canvas);

    /// <summary>The first enabled button on the hit object or above it, up to its canvas.</summary>
    private static Button? FindButton(GameObject hit, Canvas canvas)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            foreach (var b in t.GameObject.GetComponents<Button>())
            {
                if (b.Enabled) return b;
            }
            if (t.GameObject == canvas.GameObject) break;
        }
        return null;
    }

    /// <summary>The window's letterbox, where the UI is drawn.</summary>
    private UIRect ViewportRect()
    {
        var vp = _engine.Screen.Viewport;
        return new UIRect(vp.X, vp.Y, vp.Width, vp.Height);
    }

    private static GameObject? FindDragTarget(RaycastResult hit)
    {
        for (var t = hit.GameObject.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c.IsActiveAndEnabled && c is IBeginDragHandler or IDragHandler or IEndDragHandler) return t.GameObject;
            }
            if (t.GameObject == hit.Canvas.GameObject) break;
        }
        return null;
    }

    private void Raycast(Vector2 screenPoint)
    {
        // Nothing is hit outside the letterbox, so the UI is not even walked.
        if (ViewportRect().Contains(screenPoint)) Collect();
        HitTest(screenPoint);
    }

    /// <summary>The raycast targets under a window point, topmost first, from the UI as last collected.</summary>
    private void HitTest(Vector2 screenPoint)
    {
        _hits.Clear();
        if (!ViewportRect().Contains(screenPoint)) return;
        var screen = _engine.Screen;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!e.Graphic.RaycastTarget || !e.Blocks) continue;
            var rect = UILayout.ToScreen(e.Layout.CanvasRect, screen);
            if (rect.Contains(screenPoint)) _hits.Add(new RaycastResult(e.Graphic.GameObject, e.Graphic, e.Canvas, rect));
        }
    }

    private List<Canvas> RootCanvases()
    {
        var roots = new List<Canvas>(_canvases.Count);
        foreach (var c in _canvases)
        {
            if (c.IsActiveAndEnabled && c.IsRootCanvas) roots.Add(c);
        }
        // A stable sort: equal orders keep creation order.
        return roots.OrderBy(c => c.SortingOrder).ThenBy(c => c.GameObject.Id).ToList();
    }

    /// <summary>Every enabled graphic on the active canvases, back to front, with its layout and what its groups say.</summary>
    private void Collect()
    {
        _entries.Clear();
        _tints.Clear();
        _buttons.Clear();
        foreach (var canvas in RootCanvases()) Walk(canvas.GameObject, UILayout.Canvas, isRoot: true, 1f, true, true, canvas);
        _walkFresh = true;
    }

    private void Walk(GameObject go, UILayout parent, bool isRoot, float alpha, bool blocks, bool interactable, Canvas canvas)
    {
        if (!go.IsAlive || !go.ActiveInHierarchy) return;
        var layout = parent;
        if (!isRoot)
        {
            if (go.GetComponent<Canvas>() is { Enabled: false }) return;
            layout = parent.Child(go.GetComponent<RectTransform>());
        }
        var components = go.Components;
        foreach (var c in components)
        {
            if (c is CanvasGroup { IsAlive: true, Enabled: true } group)
            {
                alpha *= group.Alpha;
                blocks &= group.BlocksRaycasts;
                interactable &= group.Interactable;
            }
        }
        foreach (var c in components)
        {
            if (c is Button { IsAlive: true, Enabled: true, Transition: ButtonTransition.ColorTint } button && button.TargetGraphic is { } target)
            {
                _tints[target] = (button, interactable && button.Interactable);
            }
        }
        foreach (var c in components)
        {
            if (c is Graphic { IsAlive: true, Enabled: true } g) _entries.Add(new Entry(g, layout, alpha, blocks, canvas));
        }
        var own = -1;
        foreach (var c in components)
        {
            if (c is not Button { IsAlive: true, Enabled: true } b) continue;
            own = _buttons.Count;
            _buttons.Add(new ButtonEntry(b, layout, 0));
            break;
        }
        foreach (var child in go.Transform.Children) Walk(child.GameObject, layout, false, alpha, blocks, interactable, canvas);
        if (own >= 0) _buttons[own] = _buttons[own] with { EntriesEnd = _entries.Count };
    }

    private Color TintOf(Button button, bool interactable)
    {
        if (!interactable) return button.Colors.Disabled;
        if (button == _hoverButton) return button == PressedButton ? button.Colors.Pressed : button.Colors.Highlighted;
        return button.Colors.Normal;
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
