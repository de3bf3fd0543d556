using System.Numerics;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.UI;

/// <summary>The pointer as a drag handler sees it.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(GameObject target, Vector2 pressPosition, float referenceScale)
    {
        Target = target;
        PressPosition = pressPosition;
        Position = pressPosition;
        ReferenceScale = referenceScale;
    }

    /// <summary>The object whose handlers receive the drag.</summary>
    public GameObject Target { get; }

    /// <summary>Window pixels, origin top-left, as in the input state.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; }

    /// <summary>Window pixels per reference-canvas unit when the drag was delivered.</summary>
    public float ReferenceScale { get; internal set; }

    /// <summary>Movement since the previous frame in reference-canvas units, y up, the way rect transforms move.</summary>
    public Vector2 CanvasDelta => new Vector2(Delta.X, -Delta.Y) / ReferenceScale;
}

/// <summary>Told once when the pointer, pressed over this object or below it, has moved far enough to be a drag.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Told every frame the pointer moves during a drag, starting with the frame the drag began.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>Told once when the pointer is released after a drag.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
