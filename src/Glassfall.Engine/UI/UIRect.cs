using System.Numerics;

namespace Glassfall.Engine.UI;

/// <summary>
/// An axis-aligned rectangle. In reference-canvas units (y up) <see cref="X"/>, <see cref="Y"/> is the lower-left
/// corner; in window pixels (y down) it is the top-left corner. Either way the rectangle spans X..X+Width, Y..Y+Height.
/// </summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(XMax, YMax);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    /// <summary>Half-open on the far edges, so two buttons that share an edge never both contain a point.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    public static UIRect FromCorners(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new UIRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public override string ToString() => $"({X:0.###}, {Y:0.###}, {Width:0.###}×{Height:0.###})";
}
