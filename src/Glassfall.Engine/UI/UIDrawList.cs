using System.Numerics;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.UI;

public enum UIDrawKind
{
    Image,
    Text,
}

/// <summary>
/// One image or text to draw, as it stands when the list was built. <see cref="Color"/> is final: the graphic's
/// tint, times its button's state tint, with alpha multiplied by every canvas group above.
/// </summary>
public readonly record struct UIDrawItem
{
    public required UIDrawKind Kind { get; init; }

    public required Graphic Graphic { get; init; }

    public GameObject GameObject => Graphic.GameObject;

    /// <summary>Window pixels, origin top-left.</summary>
    public required UIRect ScreenRect { get; init; }

    /// <summary>Reference-canvas units, origin lower-left, y up.</summary>
    public required UIRect CanvasRect { get; init; }

    /// <summary>Window pixels per unit of the graphic's own space: the canvas scale times every scale above.</summary>
    public required Vector2 Scale { get; init; }

    public required Color Color { get; init; }

    public required int CanvasSortingOrder { get; init; }

    // Images.
    public string? Sprite { get; init; }

    public ImageType ImageType { get; init; }

    public FillMethod FillMethod { get; init; }

    public float FillAmount { get; init; }

    public bool PreserveAspect { get; init; }

    // Texts.
    public string? Text { get; init; }

    /// <summary>Reference-canvas pixels; <see cref="PixelFontSize"/> is what to rasterise.</summary>
    public int FontSize { get; init; }

    public float LineSpacing { get; init; }

    public TextAnchor Alignment { get; init; }

    public bool Bold { get; init; }

    /// <summary>The text shrinks to fit its rectangle, down to <see cref="MinFontSize"/>.</summary>
    public bool BestFit { get; init; }

    public int MinFontSize { get; init; }

    public float PixelFontSize => FontSize * Scale.Y;

    /// <summary>The part of a filled image to draw, as a fan in window pixels (see <see cref="Image.RadialFillPolygon"/>).</summary>
    public Vector2[] GetFillPolygon() => Image.RadialFillPolygon(ScreenRect, FillAmount);
}

/// <summary>
/// Every image and text of the active canvases in draw order, back to front: canvases by sorting order, then
/// each tree in hierarchy order, a parent before its children and earlier siblings before later ones. Graphics
/// that would draw nothing (fully transparent) are left out. The host draws the list after the world, clipped to
/// the letterboxed game area.
/// </summary>
public sealed class UIDrawList
{
    internal readonly List<UIDrawItem> ItemList = new();

    public IReadOnlyList<UIDrawItem> Items => ItemList;

    public int Count => ItemList.Count;

    public UIDrawItem this[int index] => ItemList[index];

    /// <summary>The focus ring, when it shows: drawn after the first <see cref="UIFocusRing.DrawAfter"/> items.</summary>
    public UIFocusRing? Focus { get; internal set; }
}

/// <summary>
/// The ring around the focused button: <see cref="ScreenRect"/> is the button's rectangle in window pixels,
/// <see cref="Target"/> the graphic it lights (the ring follows its shape), <see cref="Scale"/> window pixels per
/// canvas unit. It belongs after the button's whole branch, so it lies over the button's art, symbol and light.
/// </summary>
public readonly record struct UIFocusRing(Button Button, Graphic? Target, UIRect ScreenRect, float Scale, int DrawAfter);
