/*
 * Ties colliders to the Aether bodies that carry their shapes. A collider is registered first;
 * attaching then picks the body of the nearest Rigidbody2D, or a static body of its own object,
 * and hangs fixtures on it, and detaching undoes that. Work that touches bodies waits in
 * _deferred, or goes through RunOrDefer, while the world is locked, so state is tested again when
 * it runs. The private methods ending in Now expect an unlocked world. _shapeBuffer is shared
 * scratch space, filled and emptied within one operation.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Glassfall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal void Register(Collider2D c)
    {
        if (c.Registered) return;
        // Seq is the collider's lasting identity: pair keys, candidate sorting and CollidersUnder
        // all order by it, so it must not change while the collider is registered.
        c.Seq = _nextSeq++;
        c.Registered = true;
        _colliders.Add(c);
        if (!_collidersByObject.TryGetValue(c.GameObject, out var own)) _collidersByObject[c.GameObject] = own = new List<Collider2D>(1);
        own.Add(c);
    }

    internal void Attach(Collider2D c)
    {
        if (IsLocked)
        {
            _deferred.Add(() => Attach(c));
            return;
        }
        // A deferred call may run after the collider was disabled, unregistered or attached by
        // another route, so each condition is checked here and not when the call was queued.
        if (!c.Registered || !c.EnabledCalled || c.Host != null) return;
        AttachNow(c);
    }

    internal void Detach(Collider2D c)
    {
        if (IsLocked)
        {
            _deferred.Add(() => Detach(c));
            return;
        }
        // A collider that was enabled again while this call waited has EnabledCalled set and keeps
        // its fixtures and contacts.
        if (c.Host == null || c.EnabledCalled) return;
        DetachNow(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (IsLocked)
        {
            _deferred.Add(() => Unregister(c));
            return;
        }
        if (!c.Registered) return;
        // Detaching comes first, so a static body found below has already lost this collider's
        // fixtures.
        if (c.Host != null) DetachNow(c);
        c.Registered = false;
        _colliders.Remove(c);
        var go = c.GameObject;
        var own = _collidersByObject[go];
        own.Remove(c);
        if (own.Count > 0) return;
        _collidersByObject.Remove(go);
        // The object's last collider is gone, so the static body that DetachNow only switched off
        // is now removed for good.
        if (_staticHosts.TryGetValue(go, out var host)) RemoveHost(host);
    }

    private void AttachNow(Collider2D c)
    {
        var rb = FindRigidbody(c.GameObject);
        // A Rigidbody2D that has no host yet leaves the collider on a static body; registering
        // that Rigidbody2D later moves the collider over.
        var host = rb?.Host ?? GetOrCreateStaticHost(c.GameObject);
        c.Host = host;
        host.Colliders.Add(c);
        // A static body switched off while it had no colliders may have a stale pose, so it takes
        // the object's current one before it is enabled.
        if (host.Rigidbody == null && !host.Body.Enabled)
        {
            host.PullFromTransform();
            host.Body.Enabled = true;
        }
        // AddFixtures reads c.Host, so the host is set above; the mass is refreshed afterwards
        // because it is computed from the new shapes.
        AddFixtures(c);
        RefreshMass(host);
        if (host.Body.BodyType != AetherBodyType.Static) host.Body.Awake = true;
    }

    private void DetachNow(Collider2D c)
    {
        var host = c.Host!;
        // Fixtures go while c.Host is still set, since RemoveFixtures finds the body through it.
        RemoveFixtures(c);
        host.Colliders.Remove(c);
        c.Host = null;
        // Forgetting the collider's sensor pairs lets an overlap be reported as new once it is
        // attached again.
        _sensorPairs.RemoveWhere(k => k.Item1 == c.Seq || k.Item2 == c.Seq);
        if (host.Rigidbody == null)
        {
            // Scenery without colliders left keeps its body, switched off, until the object goes.
            if (host.Colliders.Count == 0) host.Body.Enabled = false;
        }
        else
        {
            RefreshMass(host);
            if (host.Body.BodyType != AetherBodyType.Static) host.Body.Awake = true;
        }
    }

    private void AddFixtures(Collider2D c)
    {
        var host = c.Host!;
        var frame = FrameOf(c, host);
        // Remembers the scale the shapes were made with, as the fixtures themselves do not show
        // it.
        c.BuiltScale = frame.Scale;
        _shapeBuffer.Clear();
        c.BuildShapes(_shapeBuffer, frame);
        foreach (var shape in _shapeBuffer)
        {
            // The Tag is how contact callbacks get from a fixture back to its collider.
            var fixture = new Fixture(shape)
            {
                Tag = c,
                IsSensor = c.IsTrigger,
                Friction = c.Friction,
                Restitution = c.Bounciness,
            };
            host.Body.Add(fixture);
            c.Fixtures.Add(fixture);
        }
        _shapeBuffer.Clear();
        // New fixtures carry Aether's default filter until this call gives them the layer's
        // category and mask.
        ApplyFilter(c);
    }

    private static void RemoveFixtures(Collider2D c)
    {
        var body = c.Host!.Body;
        foreach (var f in c.Fixtures)
        {
            if (f.Body == body) body.Remove(f);
        }
        c.Fixtures.Clear();
    }

    private void ApplyFilter(Collider2D c)
    {
        var layer = c.GameObject.Layer;
        // Layers outside 0..31 act as the default layer.
        var l = (uint)layer < LayerCount ? layer : 0;
        // Layer 3 gives the single bit 8. Layer 31 gives 0x80000000, which does not fit a positive
        // int, so unchecked keeps the bits as they are.
        var category = (Category)unchecked((int)(1u << l));
        var mask = (Category)unchecked((int)_collidesWith[l]);
        foreach (var f in c.Fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = mask;
        }
        // Stores the layer as set, even one outside the range, with the version of the mask table
        // used, so that a later change of either can be noticed.
        c.FilterLayer = layer;
        c.FilterVersion = _filterVersion;
    }

    /// <summary>Reshapes a collider after its size, radius, points, offset, density or scale changed.</summary>
    internal void UpdateShapes(Collider2D c) => RunOrDefer(() => UpdateShapesNow(c));

    /// <summary>Replaces the fixtures outright: contacts end and begin again.</summary>
    internal void RebuildFixtures(Collider2D c) => RunOrDefer(() =>
    {
        if (c.Host is not { } host) return;
        RemoveFixtures(c);
        AddFixtures(c);
        RefreshMass(host);
        if (host.Body.BodyType != AetherBodyType.Static) host.Body.Awake = true;
    });

    private void UpdateShapesNow(Collider2D c)
    {
        if (c.Host is not { } host) return;
        var frame = FrameOf(c, host);
        _shapeBuffer.Clear();
        c.BuildShapes(_shapeBuffer, frame);
        // False means nothing was altered yet, so the old fixtures can be swapped whole;
        // AddFixtures then fills the buffer again itself.
        if (!ReshapeInPlace(c))
        {
            // The number of pieces changed: new fixtures, new contacts.
            _shapeBuffer.Clear();
            RemoveFixtures(c);
            AddFixtures(c);
        }
        _shapeBuffer.Clear();
        c.BuiltScale = frame.Scale;
        RefreshMass(host);
        // The broad phase keeps the old bounds until the body moves; putting it where it is refreshes them and
        // finds the contacts a larger shape now makes.
        var body = host.Body;
        body.SetTransform(body.Position, body.Rotation);
        if (body.BodyType != AetherBodyType.Static) body.Awake = true;
    }

    /// <summary>Changing the shapes of the existing fixtures keeps their contacts (a growing ball does not touch its
    /// neighbours anew).</summary>
    private bool ReshapeInPlace(Collider2D c)
    {
        // Both tests, piece count and shape type, finish before any shape is written, so a
        // mismatch in the last piece cannot leave a collider half reshaped.
        if (_shapeBuffer.Count != c.Fixtures.Count) return false;
        for (var i = 0; i < _shapeBuffer.Count; i++)
        {
            if (_shapeBuffer[i].ShapeType != c.Fixtures[i].Shape.ShapeType) return false;
        }
        for (var i = 0; i < _shapeBuffer.Count; i++)
        {
            var target = c.Fixtures[i].Shape;
            var source = _shapeBuffer[i];
            if (target is CircleShape circle && source is CircleShape newCircle)
            {
                circle.Radius = newCircle.Radius;
                circle.Position = newCircle.Position;
            }
            else if (target is PolygonShape polygon && source is PolygonShape newPolygon)
            {
                polygon.Vertices = newPolygon.Vertices;
            }
            // Only the shape's density changes here; the body's mass follows when the caller runs
            // RefreshMass.
            target.Density = source.Density;
        }
        return true;
    }

    private static ShapeFrame FrameOf(Collider2D c, BodyHost host)
    {
        var scale = ScaleOf(c);
        // The body already has this object's position and rotation, so only the scale is left to
        // build into the shapes.
        if (host.Owner == c.GameObject) return new ShapeFrame(scale, Vector2.Zero, 0f);
        // A collider on a child sits where the child is, seen from the body's object.
        var bodyTransform = host.Owner.Transform;
        var own = c.Transform;
        // Turning the world offset back by the body's angle gives body coordinates. With the body
        // at (2, 0) turned 90 degrees and the child at (2, 3), the difference (0, 3) becomes (3,
        // 0).
        var offset = PhysicsMath.Rotate(own.Position.Xy() - bodyTransform.Position.Xy(), -bodyTransform.Rotation);
        return new ShapeFrame(scale, offset, own.Rotation - bodyTransform.Rotation);
    }

    /// <summary>The object's lossy scale; a zero axis is kept just above zero so shapes keep an area.</summary>
    private static Vector2 ScaleOf(Collider2D c)
    {
        var s = c.Transform.LossyScale;
        return new Vector2(NonZero(s.X), NonZero(s.Y));

        // The sign survives, so a mirrored axis stays mirrored: 0 becomes 0.0001 and -0.00001
        // becomes -0.0001.
        static float NonZero(float v) => MathF.Abs(v) >= 1e-4f ? v : (v < 0 ? -1e-4f : 1e-4f);
    }
}
