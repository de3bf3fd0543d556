using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Glassfall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The collider whose shape contains the point, on any layer, triggers included; only enabled colliders on active
    /// objects count. When several contain it, the one a press there means is chosen, the same way every time: a
    /// solid collider before a trigger (an invisible area never hides what lies in it), then one on a moving body
    /// (dynamic or kinematic) before fixed scenery, then the one nearest the camera (lowest z), then the one created
    /// first. So a press on a waiting ball grabs it even where the ground, a plank or a boundary was made earlier.
    /// </summary>
    public Collider2D? OverlapPoint(Vector2 point)
    {
        SyncForQuery();
        var p = point.ToAether();
        Collider2D? best = null;
        foreach (var c in _colliders)
        {
            if (!IsQueryable(c) || !Contains(c, ref p)) continue;
            if (best == null || PressRank(c).CompareTo(PressRank(best)) < 0) best = c;
        }
        return best;
    }

    /// <summary>Lower ranks first; the creation order settles the rest, as the colliders are walked in it.</summary>
    private static (int Trigger, int Fixed, float Depth) PressRank(Collider2D c) =>
        (c.IsTrigger ? 1 : 0, c.Host!.Body.BodyType == AetherBodyType.Static ? 1 : 0, c.Transform.Position.Z);

    private static bool Contains(Collider2D c, ref AVector2 p)
    {
        foreach (var f in c.Fixtures)
        {
            if (f.TestPoint(ref p)) return true;
        }
        return false;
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
        var p = point.ToAether();
        return IsQueryable(c) && Contains(c, ref p);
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
