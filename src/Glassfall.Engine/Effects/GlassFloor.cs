using System.Numerics;
using Glassfall.Engine.Physics;

namespace Glassfall.Engine.Effects;

/// <summary>
/// The fixed scenery that broken glass lands on, taken once when the glass breaks: the solid colliders of the
/// ground and of static bodies near it, as world-space outlines. Glass meets nothing else (no ball, bottle,
/// loose block, trigger or water), so however it flies it never changes how a level plays out.
/// </summary>
public sealed class GlassFloor
{
    private readonly List<Solid> _solids = new();

    /// <summary>A convex outline (counter-clockwise, with its edges' outward normals) or a circle, and its bounds.</summary>
    internal sealed class Solid
    {
        public Vector2[] Points = [];
        public Vector2[] Normals = [];
        public float[] Offsets = [];
        public Vector2 Centre;
        public float Radius;
        public Vector2 Min;
        public Vector2 Max;

        public bool IsCircle => Points.Length == 0;
    }

    internal IReadOnlyList<Solid> Solids => _solids;

    public int Count => _solids.Count;

    /// <summary>The fixed scenery within <paramref name="reach"/> of a point.</summary>
    public static GlassFloor Around(PhysicsWorld physics, Vector2 at, float reach)
    {
        var floor = new GlassFloor();
        foreach (var c in physics.OverlapCircleAll(at, reach))
        {
            if (c.IsTrigger) continue;
            if (c.AttachedRigidbody is { } body && body.BodyType != RigidbodyType2D.Static) continue;
            floor.Add(c);
        }
        return floor;
    }

    private void Add(Collider2D c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var s = new Vector2(scale.X, scale.Y);
        var at = new Vector2(t.Position.X, t.Position.Y);
        var turn = t.Rotation * MathF.PI / 180f;
        Vector2 Map(Vector2 local) => at + Rotate(local * s, turn);
        switch (c)
        {
            case BoxCollider2D box:
            {
                var h = box.Size / 2f;
                AddOutline([Map(box.Offset + new Vector2(-h.X, -h.Y)), Map(box.Offset + new Vector2(h.X, -h.Y)),
                    Map(box.Offset + new Vector2(h.X, h.Y)), Map(box.Offset + new Vector2(-h.X, h.Y))]);
                break;
            }
            case PolygonCollider2D polygon:
            {
                var points = new Vector2[polygon.Points.Count];
                for (var i = 0; i < points.Length; i++) points[i] = Map(polygon.Points[i] + polygon.Offset);
                AddOutline(points);
                break;
            }
            case CircleCollider2D circle:
            {
                var r = circle.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
                var centre = Map(circle.Offset);
                _solids.Add(new Solid { Centre = centre, Radius = r, Min = centre - new Vector2(r), Max = centre + new Vector2(r) });
                break;
            }
        }
    }

    /// <summary>Adds a convex outline in world units, in either winding.</summary>
    public void AddOutline(Vector2[] points)
    {
        if (points.Length < 3 || Fracture.Area(points) < 1e-8f) return;
        Fracture.Counterclockwise(points);
        var n = points.Length;
        var solid = new Solid { Points = points, Normals = new Vector2[n], Offsets = new float[n] };
        solid.Min = solid.Max = points[0];
        for (var i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            var normal = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
            solid.Normals[i] = normal;
            solid.Offsets[i] = Vector2.Dot(normal, a);
            solid.Min = Vector2.Min(solid.Min, a);
            solid.Max = Vector2.Max(solid.Max, a);
        }
        _solids.Add(solid);
    }

    /// <summary>How deep a point is inside a solid, and the way out; false when it is outside.</summary>
    internal static bool Penetration(Solid solid, Vector2 p, out float depth, out Vector2 normal)
    {
        if (solid.IsCircle)
        {
            var d = p - solid.Centre;
            var distance = d.Length();
            depth = solid.Radius - distance;
            normal = distance > 1e-6f ? d / distance : new Vector2(0, 1);
            return depth > 0;
        }
        depth = float.MaxValue;
        normal = default;
        for (var i = 0; i < solid.Normals.Length; i++)
        {
            var outside = Vector2.Dot(solid.Normals[i], p) - solid.Offsets[i];
            if (outside >= 0) return false;
            if (-outside < depth)
            {
                depth = -outside;
                normal = solid.Normals[i];
            }
        }
        return true;
    }

    internal static Vector2 Rotate(Vector2 v, float radians)
    {
        var cos = MathF.Cos(radians);
        var sin = MathF.Sin(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
