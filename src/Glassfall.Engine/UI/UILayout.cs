using System.Numerics;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.UI;

/// <summary>
/// Where one UI object sits on the reference canvas: its unscaled size and the map from its own space (origin at its
/// rectangle's lower-left corner, y up) to the canvas (origin lower-left, 1280×720, y up). Only scale and offset,
/// no rotation: panels here slide, fade and grow but never turn.
/// </summary>
internal readonly record struct UILayout(Vector2 Origin, Vector2 Scale, Vector2 Size)
{
    public static readonly UILayout Canvas = new(Vector2.Zero, Vector2.One, new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight));

    public Vector2 ToCanvas(Vector2 local) => Origin + Scale * local;

    public UIRect CanvasRect => UIRect.FromCorners(Origin, ToCanvas(Size));

    /// <summary>The layout of a child inside this one; an object without a rect transform fills its parent.</summary>
    public UILayout Child(RectTransform? rt)
    {
        if (rt == null) return this;
        var anchorMin = rt.AnchorMin * Size;
        var anchorMax = rt.AnchorMax * Size;
        var size = anchorMax - anchorMin + rt.SizeDelta;
        var pivot = Vector2.Lerp(anchorMin, anchorMax, rt.Pivot) + rt.AnchoredPosition;
        var scale = new Vector2(rt.Transform.LocalScale.X, rt.Transform.LocalScale.Y);
        // The object's scale works about its pivot, and carries on to everything below it.
        var origin = pivot - scale * rt.Pivot * size;
        return new UILayout(ToCanvas(origin), Scale * scale, size);
    }

    /// <summary>
    /// Lays out an object through its parent chain. The topmost canvas above it is the reference canvas; an object
    /// under no canvas is laid out as if its topmost ancestor sat on one. <paramref name="canvas"/> is that root canvas.
    /// </summary>
    public static UILayout Of(GameObject go, out Canvas? canvas)
    {
        var parent = go.Transform.Parent;
        if (parent != null)
        {
            var above = Of(parent.GameObject, out canvas);
            if (canvas != null) return above.Child(go.GetComponent<RectTransform>());
            // Nothing above is a canvas: this object may be the root one.
            if (go.GetComponent<Canvas>() is { } own)
            {
                canvas = own;
                return UILayout.Canvas;
            }
            return above.Child(go.GetComponent<RectTransform>());
        }
        canvas = go.GetComponent<Canvas>();
        return canvas != null ? UILayout.Canvas : UILayout.Canvas.Child(go.GetComponent<RectTransform>());
    }

    /// <summary>Converts a canvas rectangle (y up) to window pixels (y down) through the letterbox.</summary>
    public static UIRect ToScreen(UIRect canvasRect, Screen screen)
    {
        var s = screen.ReferenceScale;
        var vp = screen.Viewport;
        return new UIRect(
            vp.X + canvasRect.X * s,
            vp.Y + (Screen.ReferenceHeight - canvasRect.YMax) * s,
            canvasRect.Width * s,
            canvasRect.Height * s);
    }
}
