using System.Numerics;

namespace Glassfall.Engine.Effects;

/// <summary>
/// The outline of a glass object in its sprite's own square (x from -0.5 to 0.5 across, y from -0.5 to 0.5 up),
/// counter-clockwise, and the heights its neck and base break off at. The neck is what lies above
/// <see cref="NeckCut"/>, the base what lies below <see cref="BaseCut"/>; each survives as one larger piece, and
/// the glass between them, which must be convex, cracks into shards.
/// </summary>
public sealed record GlassShape(IReadOnlyList<Vector2> Outline, float NeckCut, float BaseCut)
{
    /// <summary>The game's bottle as its art draws it: cork, lip, neck, round shoulders and a flat base.</summary>
    public static readonly GlassShape Bottle = new(BottleOutline(), 0.19f, -0.37f);

    private static Vector2[] BottleOutline()
    {
        // The right half from the base up to the cork, then mirrored down the left side.
        var right = new List<Vector2> { new(0.38f, -0.485f), new(0.42f, -0.44f), new(0.42f, 0.08f) };
        // The shoulder is the art's cubic from the body's side in to the neck.
        Vector2 p0 = new(0.42f, 0.08f), p1 = new(0.42f, 0.16f), p2 = new(0.14f, 0.17f), p3 = new(0.14f, 0.24f);
        for (var i = 1; i <= 6; i++)
        {
            var t = i / 6f;
            var u = 1 - t;
            right.Add(u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3);
        }
        right.AddRange([new(0.14f, 0.36f), new(0.18f, 0.36f), new(0.18f, 0.40f), new(0.115f, 0.40f), new(0.115f, 0.488f)]);
        var outline = new List<Vector2>(right);
        for (var i = right.Count - 1; i >= 0; i--) outline.Add(new Vector2(-right[i].X, right[i].Y));
        return outline.ToArray();
    }
}
