using System.Globalization;
using System.Numerics;
using Glassfall.Engine.Input;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using Glassfall.Play;

namespace Glassfall.Menus;

/// <summary>
/// Turns a scroll view into a pager: its content holds one child per page, side by side; a drag, a fast
/// swipe or the previous and next buttons glide the content to whole pages, a row of icons shows the page,
/// and the view opens on the page of the level played last. On the desktop the mouse wheel, Page Up and Page
/// Down (a pad's shoulder buttons) turn pages too, and the pager follows the focus: the keys walking past a
/// page's edge turn the page, and a page turned another way takes the focus along to the same place on it.
/// Lives on the object of the <see cref="ScrollRect"/>.
/// </summary>
public sealed class ScrollSnapRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Levels on one page of the grid.</summary>
    public const int LevelsPerPage = 15;

    public int startingPage;

    /// <summary>Unscaled seconds: a drag shorter than this may be a fast swipe.</summary>
    public float fastSwipeThresholdTime = 0.3f;

    /// <summary>Canvas units: a fast swipe travels further than this (and less than a page).</summary>
    public int fastSwipeThresholdDistance = 100;

    /// <summary>How quickly the glide to a page closes in, per second.</summary>
    public float decelerationRate = 10f;

    public GameObject? prevButton;
    public GameObject? nextButton;

    /// <summary>Art keys of the page icons.</summary>
    public string? unselectedPage;
    public string? selectedPage;

    /// <summary>The icons' sizes: our art keys have no size of their own, so the scene gives one per key.</summary>
    public Vector2 unselectedPageSize = new(22, 22);
    public Vector2 selectedPageSize = new(32, 32);

    /// <summary>Parent of the page icons, one child with an image per page.</summary>
    public GameObject? pageSelectionIcons;

    private int _fastSwipeThresholdMaxLimit;
    private ScrollRect? _scrollRectComponent;
    private RectTransform? _scrollRectRect;
    private RectTransform? _container;
    private bool _horizontal;
    private int _pageCount;
    private int _currentPage;
    private bool _lerp;
    private Vector2 _lerpTo;
    private readonly List<Vector2> _pagePositions = new();
    private bool _dragging;
    private float _timeStamp;
    private Vector2 _startPosition;
    private bool _showPageSelection;
    private int _previousPageSelectionIndex = -1;
    private readonly List<Image?> _pageSelectionImages = new();
    private float _wheel;
    private Button? _focus;

    public int PageCount => _pageCount;

    /// <summary>The page last chosen; a glide towards it may still be under way.</summary>
    public int CurrentPage => _currentPage;

    public bool IsSnapping => _lerp;

    public bool Horizontal => _horizontal;

    /// <summary>Where the content stands to show each page, in order.</summary>
    public IReadOnlyList<Vector2> PagePositions => _pagePositions;

    public RectTransform? Container => _container;

    /// <summary>The icon that shows as selected, or -1.</summary>
    public int SelectedIcon => _previousPageSelectionIndex;

    protected override void Start()
    {
        prevButton?.SetActive(false);

        _scrollRectComponent = GameObject.GetComponent<ScrollRect>();
        _scrollRectRect = GameObject.GetRectTransform();
        _container = _scrollRectComponent?.Content;
        _pageCount = _container?.Transform.Children.Count ?? 0;

        var h = _scrollRectComponent?.Horizontal ?? true;
        var v = _scrollRectComponent?.Vertical ?? false;
        if (h && !v) _horizontal = true;
        else if (!h && v) _horizontal = false;
        else
        {
            Engine.Log.Warning("Confusing setting of horizontal/vertical direction. Default set to horizontal.");
            _horizontal = true;
        }

        _lerp = false;
        SetPagePositions();
        SetPage(startingPage);
        InitPageSelection();
        SetPageSelection(startingPage);

        nextButton?.GetComponent<Button>()?.OnClick.AddListener(this, nameof(NextScreen));
        prevButton?.GetComponent<Button>()?.OnClick.AddListener(this, nameof(PreviousScreen));

        for (var i = 0; i < StepsToLevelPage(Global.currentLevel); i++) NextScreen();
    }

    /// <summary>How many pages past the first the level's page lies; 0 for a level outside the grid.</summary>
    public static int StepsToLevelPage(int level) => level is >= 16 and <= 90 ? (level - 1) / LevelsPerPage : 0;

    protected override void Update()
    {
        if (_container == null) return;
        TurnByWheelAndKeys();
        FollowFocus();
        if (!_lerp) return;
        var dt = MathF.Min(decelerationRate * Clock.DeltaTime, 1f);
        _container.AnchoredPosition = Vector2.Lerp(_container.AnchoredPosition, _lerpTo, dt);
        if (Vector2.DistanceSquared(_container.AnchoredPosition, _lerpTo) < 0.25f)
        {
            _container.AnchoredPosition = _lerpTo;
            _lerp = false;
        }
        if (_showPageSelection) SetPageSelection(GetNearestPage());
    }

    /// <summary>The desktop's own ways to turn a page: a wheel notch towards the player or Right goes forward.</summary>
    private void TurnByWheelAndKeys()
    {
        if (Engine.UI.IsDragging) return;
        var input = Engine.Input;
        if (input.GetKeyDown(Key.PageDown)) Forward();
        if (input.GetKeyDown(Key.PageUp)) Back();
        var wheel = input.Wheel;
        if (wheel == 0 || !float.IsFinite(wheel)) return;
        // Notches gather, so a touchpad's small steps still turn a page; a change of direction starts afresh.
        if (MathF.Sign(wheel) != MathF.Sign(_wheel)) _wheel = 0;
        _wheel = Math.Clamp(_wheel + wheel, -_pageCount, _pageCount);
        while (_wheel <= -1f)
        {
            _wheel += 1f;
            Forward();
        }
        while (_wheel >= 1f)
        {
            _wheel -= 1f;
            Back();
        }
    }

    /// <summary>
    /// The focus that moved onto another page turns the pager there; a page turned by anything else takes a focus
    /// left on the old page to the button in the same place on the new one.
    /// </summary>
    private void FollowFocus()
    {
        var focus = Engine.UI.Focused;
        var moved = focus != _focus;
        _focus = focus;
        if (focus == null || PageOf(focus.Transform) is not { } page || page.Index == _currentPage) return;
        // The keys' and the pad's focus leads the pager; the mouse's follows it.
        if (moved && Engine.UI.FocusRingShown)
        {
            while (_currentPage < page.Index) NextScreen();
            while (_currentPage > page.Index) PreviousScreen();
            return;
        }
        if (moved) return;
        var slot = page.Slot;
        var children = _container!.Transform.Children[_currentPage].Children;
        if (slot < children.Count && children[slot].GameObject.GetComponent<Button>() is { } there)
        {
            Engine.UI.SetFocus(there);
            _focus = there;
        }
    }

    /// <summary>The page an object of the content lies on, and the place of its branch among the page's children.</summary>
    private (int Index, int Slot)? PageOf(Transform t)
    {
        var pages = _container!.Transform;
        for (Transform? slot = t, page = t.Parent; page != null; slot = page, page = page.Parent)
        {
            if (page.Parent != pages) continue;
            return (IndexIn(pages.Children, page), IndexIn(page.Children, slot!));
        }
        return null;
    }

    private static int IndexIn(IReadOnlyList<Transform> list, Transform t)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == t) return i;
        }
        return -1;
    }

    private void Forward()
    {
        if (_currentPage < _pageCount - 1) NextScreen();
    }

    private void Back()
    {
        if (_currentPage > 0) PreviousScreen();
    }

    private void SetPagePositions()
    {
        if (_scrollRectRect == null || _container == null) return;
        var rect = _scrollRectRect.Rect;
        var s = (int)(_horizontal ? rect.Width : rect.Height);
        _fastSwipeThresholdMaxLimit = s;
        var size = s * _pageCount;
        _container.SizeDelta = _horizontal ? new Vector2(size, 0) : new Vector2(0, size);
        _container.AnchoredPosition = new Vector2(_container.SizeDelta.X / 2, _container.SizeDelta.Y / 2);

        _pagePositions.Clear();
        var children = _container.Transform.Children;
        for (var i = 0; i < _pageCount; i++)
        {
            var page = children[i].GameObject.GetRectTransform();
            // Integer halvings, so every page lands on a whole canvas unit.
            var along = i * s - size / 2 + s / 2;
            var at = _horizontal ? new Vector2(along, 0) : new Vector2(0, -along);
            page.AnchoredPosition = at;
            _pagePositions.Add(-at);
        }
    }

    /// <summary>Shows a page at once.</summary>
    public void SetPage(int aPageIndex)
    {
        if (_container == null || _pageCount == 0) return;
        aPageIndex = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        _container.AnchoredPosition = _pagePositions[aPageIndex];
        _currentPage = aPageIndex;
    }

    /// <summary>Glides to a page; it is the current page at once.</summary>
    public void LerpToPage(int aPageIndex)
    {
        if (_container == null || _pageCount == 0) return;
        aPageIndex = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        _lerpTo = _pagePositions[aPageIndex];
        _lerp = true;
        _currentPage = aPageIndex;
    }

    private void InitPageSelection()
    {
        _showPageSelection = unselectedPage != null && selectedPage != null;
        if (!_showPageSelection) return;
        if (pageSelectionIcons == null || pageSelectionIcons.Transform.Children.Count != _pageCount)
        {
            _showPageSelection = false;
            Engine.Log.Warning("Different count of pages and selection icons - will not show page selection");
            return;
        }
        _pageSelectionImages.Clear();
        var icons = pageSelectionIcons.Transform.Children;
        for (var i = 0; i < icons.Count; i++)
        {
            var image = icons[i].GameObject.GetComponent<Image>();
            if (image == null)
            {
                Engine.Log.Warning("Page selection icon at position " + i.ToString(CultureInfo.InvariantCulture) + " is missing Image component");
            }
            _pageSelectionImages.Add(image);
        }
    }

    private void SetPageSelection(int aPageIndex)
    {
        if (!_showPageSelection || _previousPageSelectionIndex == aPageIndex) return;
        if (_previousPageSelectionIndex >= 0 && _previousPageSelectionIndex < _pageSelectionImages.Count
            && _pageSelectionImages[_previousPageSelectionIndex] is { } old)
        {
            old.Sprite = unselectedPage;
            old.RectTransform.SizeDelta = unselectedPageSize;
        }
        if (aPageIndex >= 0 && aPageIndex < _pageSelectionImages.Count && _pageSelectionImages[aPageIndex] is { } now)
        {
            now.Sprite = selectedPage;
            now.RectTransform.SizeDelta = selectedPageSize;
        }
        _previousPageSelectionIndex = aPageIndex;
    }

    /// <summary>Bound to the next button: one page on.</summary>
    public void NextScreen()
    {
        LerpToPage(_currentPage + 1);
        if (Global.world is "N" or "D")
        {
            // The last page has nothing after it.
            nextButton?.SetActive(_currentPage != _pageCount - 1);
        }
        else
        {
            nextButton?.SetActive(false);
        }
        prevButton?.SetActive(true);
    }

    /// <summary>Bound to the previous button: one page back.</summary>
    public void PreviousScreen()
    {
        LerpToPage(_currentPage - 1);
        prevButton?.SetActive(_currentPage != 0);
        nextButton?.SetActive(true);
    }

    /// <summary>The page nearest the content's position; the lower page on a tie.</summary>
    public int GetNearestPage()
    {
        if (_container == null || _pagePositions.Count == 0) return _currentPage;
        var at = _container.AnchoredPosition;
        var nearest = _currentPage;
        var best = float.MaxValue;
        for (var i = 0; i < _pagePositions.Count; i++)
        {
            var d = Vector2.DistanceSquared(at, _pagePositions[i]);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        return nearest;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _lerp = false;
        _dragging = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_container == null) return;
        if (!_dragging)
        {
            _dragging = true;
            _timeStamp = Clock.UnscaledTime;
            _startPosition = _container.AnchoredPosition;
        }
        else if (_showPageSelection)
        {
            SetPageSelection(GetNearestPage());
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_container == null) return;
        var at = _container.AnchoredPosition;
        var difference = _horizontal ? _startPosition.X - at.X : -(_startPosition.Y - at.Y);
        if (Clock.UnscaledTime - _timeStamp < fastSwipeThresholdTime
            && MathF.Abs(difference) > fastSwipeThresholdDistance
            && MathF.Abs(difference) < _fastSwipeThresholdMaxLimit)
        {
            if (difference > 0) NextScreen();
            else PreviousScreen();
        }
        else
        {
            LerpToPage(GetNearestPage());
        }
        _dragging = false;
    }
}
