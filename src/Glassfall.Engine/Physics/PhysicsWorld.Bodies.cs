using Glassfall.Engine.Scenes;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Glassfall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>The Rigidbody2D on the object or its nearest parent that has one.</summary>
    internal static Rigidbody2D? FindRigidbody(GameObject go)
    {
        for (var g = go; g != null; g = g.Transform.Parent?.GameObject)
        {
            foreach (var component in g.Components)
            {
                if (component is Rigidbody2D rb && !rb.Removed && !rb.DestroyedFlag) return rb;
            }
        }
        return null;
    }

    internal void Register(Rigidbody2D rb)
    {
        if (IsLocked)
        {
            _deferred.Add(() => Register(rb));
            return;
        }
        if (rb.Host != null || rb.Removed) return;
        var t = rb.Transform;
        var body = _world.CreateBody(t.Position.Xy().ToAether(), t.Rotation * PhysicsMath.Deg2Rad, Rigidbody2D.ToAether(rb.BodyType));
        body.Enabled = false;
        var host = new BodyHost(rb.GameObject, rb, body);
        body.Tag = host;
        host.MarkExchanged();
        rb.Host = host;
        _hosts.Add(host);
        _rigidbodies.Add(rb);
        rb.ApplySettings(body);
        // Colliders already on the object or its children now move with this body. Only that part of the tree is
        // looked at, so adding a body costs the same however many others exist.
        foreach (var c in CollidersUnder(rb.GameObject))
        {
            if (c.Host is not { } previous || previous == host || FindRigidbody(c.GameObject) != rb) continue;
            DetachNow(c);
            AttachNow(c);
            // Scenery that just became part of this body needs no static body of its own any more.
            if (previous.Rigidbody == null && previous.Colliders.Count == 0 && !previous.Removed) RemoveHost(previous);
        }
        RefreshMass(host);
    }

    /// <summary>The registered colliders on the object and everything under it, in the order they were made.</summary>
    private List<Collider2D> CollidersUnder(GameObject root)
    {
        var found = new List<Collider2D>();
        var pending = new Stack<Transform>();
        pending.Push(root.Transform);
        while (pending.Count > 0)
        {
            var t = pending.Pop();
            if (_collidersByObject.TryGetValue(t.GameObject, out var own)) found.AddRange(own);
            foreach (var child in t.Children) pending.Push(child);
        }
        if (found.Count > 1) found.Sort((a, b) => a.Seq.CompareTo(b.Seq));
        return found;
    }

    internal void EnableBody(Rigidbody2D rb)
    {
        if (IsLocked)
        {
            _deferred.Add(() => EnableBody(rb));
            return;
        }
        if (rb.Host is not { } host || !rb.EnabledCalled || host.Body.Enabled) return;
        // The object may have been moved while it was inactive.
        host.PullFromTransform();
        host.Body.Enabled = true;
        if (host.Body.BodyType != AetherBodyType.Static) host.Body.Awake = true;
    }

    internal void DisableBody(Rigidbody2D rb)
    {
        if (IsLocked)
        {
            _deferred.Add(() => DisableBody(rb));
            return;
        }
        if (rb.Host is not { } host || rb.EnabledCalled) return;
        host.Body.Enabled = false;
    }

    internal void Unregister(Rigidbody2D rb)
    {
        rb.Removed = true;
        if (IsLocked)
        {
            _deferred.Add(() => Unregister(rb));
            return;
        }
        if (rb.Host is not { } host) return;
        _rigidbodies.Remove(rb);
        var carried = host.Colliders.ToArray();
        foreach (var c in carried) DetachNow(c);
        RemoveHost(host);
        rb.Host = null;
        // Colliders that stay (the body alone was destroyed) fall back to a parent body or a static one.
        foreach (var c in carried)
        {
            if (c.Registered && c.EnabledCalled && c.Host == null) AttachNow(c);
        }
    }

    private BodyHost GetOrCreateStaticHost(GameObject go)
    {
        if (_staticHosts.TryGetValue(go, out var host)) return host;
        var t = go.Transform;
        var body = _world.CreateBody(t.Position.Xy().ToAether(), t.Rotation * PhysicsMath.Deg2Rad, AetherBodyType.Static);
        host = new BodyHost(go, null, body);
        body.Tag = host;
        host.MarkExchanged();
        _staticHosts[go] = host;
        _hosts.Add(host);
        return host;
    }

    private void RemoveHost(BodyHost host)
    {
        host.Removed = true;
        _world.Remove(host.Body);
        _hosts.Remove(host);
        if (host.Rigidbody == null) _staticHosts.Remove(host.Owner);
    }

    /// <summary>Recomputes the body's mass from its shapes, then applies a mass set by code (scaling the inertia
    /// with it so that the body turns alike).</summary>
    internal void RefreshMass(BodyHost host)
    {
        if (host.Removed) return;
        var body = host.Body;
        body.ResetMassData();
        if (body.BodyType != AetherBodyType.Dynamic || host.Rigidbody?.MassOverride is not float mass) return;
        var computed = body.Mass;
        var inertia = body.Inertia;
        body.Mass = mass;
        if (inertia > 0 && !body.FixedRotation && computed > 0) body.Inertia = inertia * (mass / computed);
    }

    /// <summary>Mass the shapes would give; kinematic and static bodies report it although Aether keeps none.</summary>
    internal static float ShapeMass(BodyHost host)
    {
        var sum = 0f;
        foreach (var c in host.Colliders)
        {
            foreach (var f in c.Fixtures) sum += f.Shape.MassData.Mass;
        }
        return sum;
    }
}
