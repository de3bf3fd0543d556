using System.Collections.ObjectModel;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Glassfall.Engine.Physics;

/// <summary>
/// A convex outline in the object's local space. Points may come in either winding; repeated and collinear
/// points are dropped. A concave outline is refused when it is set: split such a shape into convex colliders.
/// Outlines with more corners than one physics polygon holds are cut into a fan of convex pieces.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private static readonly Vector2[] UnitSquare = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    private ReadOnlyCollection<Vector2> _points = Array.AsReadOnly(UnitSquare);
    private Vector2[] _outline = UnitSquare;

    /// <summary>The points as they were set; a unit square until then.</summary>
    public IReadOnlyList<Vector2> Points
    {
        get => _points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var copy = value.ToArray();
            _outline = ConvexOutline.Prepare(copy, GameObjectName());
            _points = Array.AsReadOnly(copy);
            ShapeChanged();
        }
    }

    private string GameObjectName()
    {
        try
        {
            return Name;
        }
        catch (InvalidOperationException)
        {
            return "(unattached)";
        }
    }

    internal override void BuildShapes(List<Shape> shapes, in ShapeFrame frame)
    {
        var n = _outline.Length;
        var mapped = new Vector2[n];
        for (var i = 0; i < n; i++) mapped[i] = frame.Map(_outline[i] + Offset);
        // A mirroring scale turns the winding round; Aether wants it counter-clockwise.
        if (frame.Scale.X * frame.Scale.Y < 0) Array.Reverse(mapped);
        var max = nkast.Aether.Physics2D.Settings.MaxPolygonVertices;
        if (n <= max)
        {
            shapes.Add(new PolygonShape(ToVertices(mapped, 0, 1, n - 1), Density));
            return;
        }
        // A fan from the first corner: each piece is convex because the whole is.
        for (var start = 1; start < n - 1;)
        {
            var end = Math.Min(start + max - 2, n - 1);
            shapes.Add(new PolygonShape(ToVertices(mapped, 0, start, end), Density));
            start = end;
        }
    }

    private static Vertices ToVertices(Vector2[] points, int apex, int from, int to)
    {
        var v = new Vertices(to - from + 2) { points[apex].ToAether() };
        for (var i = from; i <= to; i++) v.Add(points[i].ToAether());
        return v;
    }
}

/// <summary>Checks and tidies a convex outline.</summary>
internal static class ConvexOutline
{
    /// <summary>Farthest a corner may lie from the object's origin: beyond it the squared distances the checks and
    /// the physics need stop being finite.</summary>
    public const float MaxExtent = 1e6f;

    /// <summary>Returns the outline counter-clockwise without repeated or collinear points, or throws.</summary>
    public static Vector2[] Prepare(Vector2[] points, string owner)
    {
        foreach (var p in points)
        {
            if (!PhysicsMath.IsFinite(p)) throw new ArgumentException($"The outline of the polygon collider on '{owner}' has a point that is not finite.");
        }
        if (points.Length < 3) throw new ArgumentException($"The outline of the polygon collider on '{owner}' needs at least three distinct points.");
        var extent = 0f;
        foreach (var p in points) extent = MathF.Max(extent, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
        if (extent > MaxExtent)
            throw new ArgumentException($"The outline of the polygon collider on '{owner}' reaches {extent:G3} units from its centre; at most {MaxExtent:G3}.");
        var eps = MathF.Max(extent, 1e-3f) * 1e-5f;

        var list = new List<Vector2>(points.Length);
        foreach (var p in points)
        {
            if (list.Count > 0 && Vector2.DistanceSquared(list[^1], p) <= eps * eps) continue;
            list.Add(p);
        }
        while (list.Count > 1 && Vector2.DistanceSquared(list[0], list[^1]) <= eps * eps) list.RemoveAt(list.Count - 1);
        if (list.Count < 3)
        {
            throw new ArgumentException(
                $"The outline of the polygon collider on '{owner}' needs at least three distinct points; its points lie within {eps:G3} units of each other.");
        }

        var area = 0f;
        for (var i = 0; i < list.Count; i++)
        {
            var a = list[i];
            var b = list[(i + 1) % list.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (MathF.Abs(area) <= eps * extent) throw new ArgumentException($"The outline of the polygon collider on '{owner}' encloses no area.");
        if (area < 0) list.Reverse();

        // Drop corners that lie on the line between their neighbours.
        var removed = true;
        while (removed && list.Count > 3)
        {
            removed = false;
            for (var i = 0; i < list.Count && list.Count > 3; i++)
            {
                if (MathF.Abs(Turn(list, i)) <= eps * extent)
                {
                    list.RemoveAt(i);
                    removed = true;
                    break;
                }
            }
        }

        var winding = 0.0;
        for (var i = 0; i < list.Count; i++)
        {
            if (Turn(list, i) < 0)
            {
                var p = list[i];
                throw new ArgumentException(
                    $"The outline of the polygon collider on '{owner}' is concave at ({p.X}, {p.Y}); split the shape into convex colliders.");
            }
            var inDir = list[i] - list[(i - 1 + list.Count) % list.Count];
            var outDir = list[(i + 1) % list.Count] - list[i];
            winding += Math.Atan2(inDir.X * outDir.Y - inDir.Y * outDir.X, Vector2.Dot(inDir, outDir));
        }
        // Left turns all round but more than one full turn: a star that crosses itself.
        if (winding > 2 * Math.PI + 1e-3) throw new ArgumentException($"The outline of the polygon collider on '{owner}' crosses itself.");
        return list.ToArray();
    }

    /// <summary>Cross product at corner i: positive for a left (convex) turn.</summary>
    private static float Turn(List<Vector2> list, int i)
    {
        var prev = list[(i - 1 + list.Count) % list.Count];
        var cur = list[i];
        var next = list[(i + 1) % list.Count];
        var a = cur - prev;
        var b = next - cur;
        return a.X * b.Y - a.Y * b.X;
    }
}
