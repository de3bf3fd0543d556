using System.Numerics;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. Units are reference-canvas pixels (1280×720) and
/// y points up: anchor (0, 0) is the parent's lower-left corner, (1, 1) its upper-right one, and a positive
/// anchored y moves the object up.
/// <para>The anchored position lives in the x and y of the object's <see cref="Scenes.Transform.LocalPosition"/>, so
/// a tween of the local position slides the element in canvas units; the object's local scale scales it about
/// its pivot, together with everything below it. Rotation is not applied to UI.</para>
/// <para>A canvas's own rect transform is ignored: the canvas always covers the whole reference canvas. An object
/// without a rect transform fills its parent's rectangle.</para>
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that the anchored position places and that scaling keeps still; (0, 0) is
    /// the lower-left corner.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the point between the anchors that the pivot picks out.</summary>
    public Vector2 AnchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>The size beyond the distance between the anchors: the size itself when both anchors meet.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>The unscaled rectangle in the object's own units, relative to its pivot.</summary>
    public UIRect Rect
    {
        get
        {
            var size = UILayout.Of(GameObject, out _).Size;
            return new UIRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The root canvas this object is drawn on, or null when it is under no canvas.</summary>
    public Canvas? Canvas
    {
        get
        {
            UILayout.Of(GameObject, out var canvas);
            return canvas;
        }
    }

    /// <summary>The rectangle on the reference canvas (origin lower-left, y up), after every scale above.</summary>
    public UIRect GetCanvasRect() => UILayout.Of(GameObject, out _).CanvasRect;

    /// <summary>The rectangle in window pixels (origin top-left, y down), through the letterbox.</summary>
    public UIRect GetScreenRect() => UILayout.ToScreen(GetCanvasRect(), Engine.Screen);

    /// <summary>Sets anchors and offsets so the object fills its parent, less a margin on each side.</summary>
    public void Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(margin);
        OffsetMax = new Vector2(-margin);
    }
}

public static class RectTransformExtensions
{
    /// <summary>The object's rect transform, added if it has none; an object holds at most one.</summary>
    public static RectTransform GetRectTransform(this GameObject go) =>
        go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}
