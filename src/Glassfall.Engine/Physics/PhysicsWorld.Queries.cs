using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Glassfall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A collider whose shape contains the point, on any layer, triggers included; only enabled colliders on active
    /// objects count. When several contain it, the one created first wins.
    /// </summary>
    public Collider2D? OverlapPoint(Vector2 point)
    {
        SyncForQuery();
        var p = point.ToAether();
        foreach (var c in _colliders)
        {
            if (!IsQueryable(c)) continue;
            foreach (var f in c.Fixtures)
            {
                if (f.TestPoint(ref p)) return c;
            }
        }
        return null;
    }

    /// <summary>Every enabled collider whose shape touches the circle, on any layer, triggers included, in creation
    /// order.</summary>
    public Collider2D[] OverlapCircleAll(Vector2 center, float radius)
    {
        if (!PhysicsMath.IsFinite(center)) throw new ArgumentOutOfRangeException(nameof(center), center, "The centre must be finite.");
        if (!float.IsFinite(radius) || radius < 0) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A radius must be zero or more.");
        SyncForQuery();
        var probe = new CircleShape(radius, 0f);
        var probeXf = new AetherTransform(center.ToAether(), 0f);
        probe.ComputeAABB(out var probeBox, ref probeXf, 0);
        var hits = new List<Collider2D>();
        foreach (var c in _colliders)
        {
            if (!IsQueryable(c)) continue;
            var xf = c.Host!.Body.GetTransform();
            foreach (var f in c.Fixtures)
            {
                f.Shape.ComputeAABB(out var box, ref xf, 0);
                if (!AABB.TestOverlap(ref box, ref probeBox)) continue;
                if (!Collision.TestOverlap(probe, 0, f.Shape, 0, ref probeXf, ref xf)) continue;
                hits.Add(c);
                break;
            }
        }
        return hits.ToArray();
    }

    internal bool ColliderContains(Collider2D c, Vector2 point)
    {
        SyncForQuery();
        if (!IsQueryable(c)) return false;
        var p = point.ToAether();
        foreach (var f in c.Fixtures)
        {
            if (f.TestPoint(ref p)) return true;
        }
        return false;
    }

    private static bool IsQueryable(Collider2D c) => c.Host is { Body.Enabled: true } && c.IsActiveAndEnabled;

    /// <summary>Queries see what code sees: transforms moved since the last step are pushed first.</summary>
    private void SyncForQuery()
    {
        if (IsLocked) return;
        SyncColliders();
        SyncTransforms();
    }
}
