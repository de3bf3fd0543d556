using System.Numerics;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.UI;

/// <summary>
/// A scroll view: the object's own rectangle is the window onto <see cref="Content"/>, which the player drags
/// along the allowed axes, one to one with the pointer. It has no inertia and no elastic edges: the content
/// stays where a drag leaves it, and a component beside it (a pager) decides where it goes next. Drags reach
/// it through the UI's routing like any drag handler, so a drag that starts on a button inside the content
/// scrolls instead of clicking.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The rectangle that moves; usually a child of this object.</summary>
    public RectTransform? Content { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    /// <summary>The object's own rectangle, the window onto the content.</summary>
    public RectTransform Viewport => GameObject.GetRectTransform();

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Content is not { IsAlive: true } content) return;
        var delta = eventData.CanvasDelta;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        // The drag is in canvas units; the content moves in its parent's units, which a scale above shrinks.
        var parent = content.Transform.Parent;
        var scale = parent == null ? Vector2.One : UILayout.Of(parent.GameObject, out _).Scale;
        if (scale.X != 0) delta.X /= scale.X;
        if (scale.Y != 0) delta.Y /= scale.Y;
        content.AnchoredPosition += delta;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }
}
