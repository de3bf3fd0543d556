using System.Numerics;
using Glassfall.Engine.Scenes;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherWorldType = nkast.Aether.Physics2D.Dynamics.World;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Glassfall.Engine.Physics;

/// <summary>
/// The engine's 2D physics world over Aether. Each step:
/// <list type="number">
/// <item>changes asked for while Aether was stepping are applied;</item>
/// <item>colliders whose object changed layer or scale are refiltered or reshaped;</item>
/// <item>bodies whose transform code moved are put there (kinematic and static bodies follow their transform, a
/// dynamic body is teleported); MovePosition becomes a velocity for the step; gravity scales other than 1 become
/// forces;</item>
/// <item>Aether steps; contact begins are recorded with both bodies' velocities at that moment;</item>
/// <item>dynamic and kinematic bodies write their pose back into their transforms;</item>
/// <item>triggers on static or kinematic bodies are tested against static and kinematic bodies, which Aether leaves
/// out (it only pairs bodies when one of them is dynamic).</item>
/// </list>
/// <see cref="DispatchCallbacks"/> then calls OnCollisionEnter2D / OnTriggerEnter2D in the recorded order, once per
/// collider pair that began touching, on every component of both objects.
/// </summary>
public sealed class PhysicsWorld
{
    private const int LayerCount = 32;

    private readonly AetherWorldType _world;
    private readonly List<BodyHost> _hosts = new();
    private readonly Dictionary<GameObject, BodyHost> _staticHosts = new();
    private readonly Dictionary<GameObject, int> _collidersOnObject = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Rigidbody2D> _rigidbodies = new();
    private readonly uint[] _collidesWith = new uint[LayerCount];
    private readonly List<ContactEvent> _events = new();
    private readonly Dictionary<(long, long), int> _touching = new();
    private readonly List<Action> _deferred = new();
    private readonly List<Shape> _shapeBuffer = new();
    private readonly List<Collider2D> _candidates = new();
    private readonly QueryReportFixtureDelegate _collectCandidate;
    private HashSet<(long, long)> _sensorPairs = new();
    private HashSet<(long, long)> _sensorPairsNext = new();
    private int _filterVersion;
    private long _nextSeq;
    private Vector2 _gravity = new(0, -9.81f);

    internal PhysicsWorld(GameEngine engine)
    {
        Engine = engine;
        _world = new AetherWorldType(_gravity.ToAether());
        Array.Fill(_collidesWith, uint.MaxValue);
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _collectCandidate = f =>
        {
            if (f.Tag is Collider2D c && !_candidates.Contains(c)) _candidates.Add(c);
            return true;
        };
    }

    internal GameEngine Engine { get; }

    /// <summary>The Aether world underneath, for diagnostics; change it only through this class.</summary>
    public AetherWorldType AetherWorld => _world;

    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            if (!PhysicsMath.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity must be finite.");
            _gravity = value;
            _world.Gravity = value.ToAether();
        }
    }

    /// <summary>Bodies in the Aether world: one per Rigidbody2D, one per collider-only object.</summary>
    public int BodyCount => _world.BodyList.Count;

    internal bool IsLocked => _world.IsLocked;

    // ---------------------------------------------------------------- layers

    /// <summary>Stops (or, with <paramref name="ignore"/> false, restores) contacts between two layers. Takes effect
    /// at the next step.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (ignore)
        {
            _collidesWith[layerA] &= ~(1u << layerB);
            _collidesWith[layerB] &= ~(1u << layerA);
        }
        else
        {
            _collidesWith[layerA] |= 1u << layerB;
            _collidesWith[layerB] |= 1u << layerA;
        }
        _filterVersion++;
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_collidesWith[a] & (1u << b)) == 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(name, layer, "Layers go from 0 to 31.");
    }

    // ---------------------------------------------------------------- queries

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

    // ---------------------------------------------------------------- stepping

    internal void Step(float dt)
    {
        FlushDeferred();
        SyncColliders();
        SyncTransforms(dt);
        foreach (var rb in _rigidbodies)
        {
            if (rb.Host is { Body.Enabled: true }) rb.BeforeStep(dt, _gravity);
        }

        _world.Step(dt);

        FlushDeferred();
        EndKinematicFollow();
        foreach (var rb in _rigidbodies) rb.AfterStep();
        foreach (var host in _hosts)
        {
            if (host.Rigidbody != null && host.Body.Enabled && host.Body.BodyType != AetherBodyType.Static) host.PushToTransform();
        }
        DetectSensorPairs();
    }

    /// <summary>Refilters colliders whose object changed layer (or whose layer's row of the matrix changed) and
    /// reshapes those whose object changed scale.</summary>
    private void SyncColliders()
    {
        foreach (var c in _colliders)
        {
            if (c.Host == null) continue;
            if (c.GameObject.Layer != c.FilterLayer || c.FilterVersion != _filterVersion) ApplyFilter(c);
            if (ScaleOf(c) != c.BuiltScale) UpdateShapesNow(c);
        }
    }

    /// <summary>Farthest a kinematic body is swept to its moved transform in one step; a longer move (a mover
    /// jumping back to its start) is a teleport.</summary>
    public const float MaxKinematicSweep = 1f;

    private readonly List<(BodyHost Host, AVector2 Velocity, float Spin)> _following = new();

    /// <summary>
    /// Brings bodies to transforms that code moved. Before a step, a kinematic body whose transform moved a
    /// little is given the velocity that carries it there during the step, so that what rests on a moving
    /// platform rides along and what it meets is pushed; everything else is placed at once.
    /// </summary>
    private void SyncTransforms(float? step = null)
    {
        foreach (var host in _hosts)
        {
            if (!host.Body.Enabled || !host.TransformMoved()) continue;
            if (step is { } dt && dt > 0 && host.Rigidbody != null && host.Body.BodyType == AetherBodyType.Kinematic
                && TrySweep(host, dt))
            {
                continue;
            }
            host.PullFromTransform();
            if (host.Body.BodyType != AetherBodyType.Static) host.Body.Awake = true;
        }
    }

    private bool TrySweep(BodyHost host, float dt)
    {
        var t = host.Owner.Transform;
        var body = host.Body;
        var target = t.Position.Xy();
        var delta = target - new Vector2(body.Position.X, body.Position.Y);
        var turn = t.Rotation * PhysicsMath.Deg2Rad - body.Rotation;
        turn = MathF.IEEERemainder(turn, 2f * MathF.PI);
        if (delta.Length() > MaxKinematicSweep || MathF.Abs(turn) > 1f) return false;
        _following.Add((host, body.LinearVelocity, body.AngularVelocity));
        body.LinearVelocity = (delta / dt).ToAether();
        body.AngularVelocity = turn / dt;
        body.Awake = true;
        return true;
    }

    /// <summary>After the step the swept bodies are where their transforms asked; they keep their own speeds.</summary>
    private void EndKinematicFollow()
    {
        foreach (var (host, velocity, spin) in _following)
        {
            if (host.Removed) continue;
            host.Body.LinearVelocity = velocity;
            host.Body.AngularVelocity = spin;
        }
        _following.Clear();
    }

    internal void RunOrDefer(Action change)
    {
        if (IsLocked) _deferred.Add(change);
        else change();
    }

    private void FlushDeferred()
    {
        while (_deferred.Count > 0)
        {
            var batch = _deferred.ToArray();
            _deferred.Clear();
            foreach (var change in batch) change();
        }
    }

    // ---------------------------------------------------------------- contacts

    private readonly record struct ContactEvent(Collider2D A, Collider2D B, Vector2 VelocityA, Vector2 VelocityB, Vector2 Point, bool Trigger);

    private static (long, long) PairKey(Collider2D a, Collider2D b) => a.Seq < b.Seq ? (a.Seq, b.Seq) : (b.Seq, a.Seq);

    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return true;
        // Colliders made of several fixtures touch through several contacts; the pair begins with the first.
        var key = PairKey(a, b);
        _touching.TryGetValue(key, out var count);
        _touching[key] = count + 1;
        if (count == 0)
        {
            _events.Add(new ContactEvent(a, b, fa.Body.LinearVelocity.ToNumerics(), fb.Body.LinearVelocity.ToNumerics(),
                ContactPointOf(contact), fa.IsSensor || fb.IsSensor));
        }
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider2D a || contact.FixtureB?.Tag is not Collider2D b) return;
        var key = PairKey(a, b);
        if (!_touching.TryGetValue(key, out var count)) return;
        if (count <= 1) _touching.Remove(key);
        else _touching[key] = count - 1;
    }

    private static Vector2 ContactPointOf(Contact contact)
    {
        var n = contact.Manifold.PointCount;
        if (n > 0)
        {
            contact.GetWorldManifold(out _, out var points);
            var sum = points[0].ToNumerics();
            if (n > 1) sum = (sum + points[1].ToNumerics()) / 2f;
            return sum;
        }
        return (contact.FixtureA.Body.WorldCenter.ToNumerics() + contact.FixtureB.Body.WorldCenter.ToNumerics()) / 2f;
    }

    /// <summary>Aether pairs bodies only when one is dynamic; a trigger on a static or kinematic body still has to
    /// see kinematic bodies (and a kinematic trigger static ones), so those pairs are tested here.</summary>
    private void DetectSensorPairs()
    {
        _sensorPairsNext.Clear();
        foreach (var c in _colliders)
        {
            if (!c.IsTrigger || c.Host is not { } host || !host.Body.Enabled || host.Body.BodyType == AetherBodyType.Dynamic) continue;
            var xf = host.Body.GetTransform();
            _candidates.Clear();
            foreach (var f in c.Fixtures)
            {
                f.Shape.ComputeAABB(out var box, ref xf, 0);
                _world.QueryAABB(_collectCandidate, ref box);
            }
            if (_candidates.Count == 0) continue;
            _candidates.Sort((x, y) => x.Seq.CompareTo(y.Seq));
            foreach (var other in _candidates)
            {
                if (other == c || other.Host is not { } otherHost || otherHost == host || !other.IsActiveAndEnabled) continue;
                var otherType = otherHost.Body.BodyType;
                if (otherType == AetherBodyType.Dynamic) continue;
                if (otherType == AetherBodyType.Static && host.Body.BodyType == AetherBodyType.Static) continue;
                if (!FiltersAllow(c, other) || !Overlaps(c, other)) continue;
                var key = PairKey(c, other);
                if (_sensorPairsNext.Add(key) && !_sensorPairs.Contains(key))
                {
                    var point = (host.Body.WorldCenter.ToNumerics() + otherHost.Body.WorldCenter.ToNumerics()) / 2f;
                    _events.Add(new ContactEvent(c, other, host.Body.LinearVelocity.ToNumerics(), otherHost.Body.LinearVelocity.ToNumerics(), point, true));
                }
            }
        }
        (_sensorPairs, _sensorPairsNext) = (_sensorPairsNext, _sensorPairs);
    }

    private static bool FiltersAllow(Collider2D a, Collider2D b)
    {
        if (a.Fixtures.Count == 0 || b.Fixtures.Count == 0) return false;
        var fa = a.Fixtures[0];
        var fb = b.Fixtures[0];
        return (fa.CollidesWith & fb.CollisionCategories) != 0 && (fb.CollidesWith & fa.CollisionCategories) != 0;
    }

    private static bool Overlaps(Collider2D a, Collider2D b)
    {
        var xa = a.Host!.Body.GetTransform();
        var xb = b.Host!.Body.GetTransform();
        foreach (var fa in a.Fixtures)
        {
            foreach (var fb in b.Fixtures)
            {
                if (Collision.TestOverlap(fa.Shape, 0, fb.Shape, 0, ref xa, ref xb)) return true;
            }
        }
        return false;
    }

    /// <summary>Calls the contact and trigger callbacks of the last step, in the order the contacts began. An
    /// object deactivated, destroyed or whose collider was disabled in the meantime (by an earlier callback, say)
    /// is skipped.</summary>
    internal void DispatchCallbacks()
    {
        if (_events.Count == 0) return;
        var batch = _events.ToArray();
        _events.Clear();
        foreach (var e in batch)
        {
            if (e.Trigger)
            {
                SendTrigger(e.A, e.B);
                SendTrigger(e.B, e.A);
            }
            else
            {
                SendCollision(e.A, e.B, e.VelocityA, e.VelocityB, e.Point);
                SendCollision(e.B, e.A, e.VelocityB, e.VelocityA, e.Point);
            }
        }
    }

    private static bool CanReceive(Collider2D own) => own.IsActiveAndEnabled && !own.GameObject.DestroyPending;

    private static void SendCollision(Collider2D own, Collider2D other, Vector2 ownVelocity, Vector2 otherVelocity, Vector2 point)
    {
        if (!CanReceive(own)) return;
        var collision = new Collision2D
        {
            GameObject = other.GameObject,
            Collider = other,
            Rigidbody = other.AttachedRigidbody,
            OtherCollider = own,
            OwnVelocity = ownVelocity,
            OtherVelocity = otherVelocity,
            ContactPoint = point,
        };
        var go = own.GameObject;
        foreach (var component in go.Components.ToArray())
        {
            if (!go.IsAlive || !go.ActiveInHierarchy) break;
            if (component.IsAlive) component.OnCollisionEnter2D(collision);
        }
    }

    private static void SendTrigger(Collider2D own, Collider2D other)
    {
        if (!CanReceive(own)) return;
        var go = own.GameObject;
        foreach (var component in go.Components.ToArray())
        {
            if (!go.IsAlive || !go.ActiveInHierarchy) break;
            if (component.IsAlive) component.OnTriggerEnter2D(other);
        }
    }

    // ---------------------------------------------------------------- bodies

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
        // Colliders already on the object or its children now move with this body.
        foreach (var c in _colliders.ToArray())
        {
            if (c.Host is not { } previous || previous == host || FindRigidbody(c.GameObject) != rb) continue;
            DetachNow(c);
            AttachNow(c);
            // Scenery that just became part of this body needs no static body of its own any more.
            if (previous.Rigidbody == null && previous.Colliders.Count == 0 && !previous.Removed) RemoveHost(previous);
        }
        RefreshMass(host);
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

    // ---------------------------------------------------------------- colliders

    internal void Register(Collider2D c)
    {
        if (c.Registered) return;
        c.Seq = _nextSeq++;
        c.Registered = true;
        _colliders.Add(c);
        _collidersOnObject.TryGetValue(c.GameObject, out var n);
        _collidersOnObject[c.GameObject] = n + 1;
    }

    internal void Attach(Collider2D c)
    {
        if (IsLocked)
        {
            _deferred.Add(() => Attach(c));
            return;
        }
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
        if (c.Host != null) DetachNow(c);
        c.Registered = false;
        _colliders.Remove(c);
        var go = c.GameObject;
        var n = _collidersOnObject[go] - 1;
        if (n > 0)
        {
            _collidersOnObject[go] = n;
            return;
        }
        _collidersOnObject.Remove(go);
        if (_staticHosts.TryGetValue(go, out var host)) RemoveHost(host);
    }

    private void AttachNow(Collider2D c)
    {
        var rb = FindRigidbody(c.GameObject);
        var host = rb?.Host ?? GetOrCreateStaticHost(c.GameObject);
        c.Host = host;
        host.Colliders.Add(c);
        if (host.Rigidbody == null && !host.Body.Enabled)
        {
            host.PullFromTransform();
            host.Body.Enabled = true;
        }
        AddFixtures(c);
        RefreshMass(host);
        if (host.Body.BodyType != AetherBodyType.Static) host.Body.Awake = true;
    }

    private void DetachNow(Collider2D c)
    {
        var host = c.Host!;
        RemoveFixtures(c);
        host.Colliders.Remove(c);
        c.Host = null;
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
        c.BuiltScale = frame.Scale;
        _shapeBuffer.Clear();
        c.BuildShapes(_shapeBuffer, frame);
        foreach (var shape in _shapeBuffer)
        {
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
        var category = (Category)unchecked((int)(1u << l));
        var mask = (Category)unchecked((int)_collidesWith[l]);
        foreach (var f in c.Fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = mask;
        }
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
            target.Density = source.Density;
        }
        return true;
    }

    private static ShapeFrame FrameOf(Collider2D c, BodyHost host)
    {
        var scale = ScaleOf(c);
        if (host.Owner == c.GameObject) return new ShapeFrame(scale, Vector2.Zero, 0f);
        // A collider on a child sits where the child is, seen from the body's object.
        var bodyTransform = host.Owner.Transform;
        var own = c.Transform;
        var offset = PhysicsMath.Rotate(own.Position.Xy() - bodyTransform.Position.Xy(), -bodyTransform.Rotation);
        return new ShapeFrame(scale, offset, own.Rotation - bodyTransform.Rotation);
    }

    /// <summary>The object's lossy scale; a zero axis is kept just above zero so shapes keep an area.</summary>
    private static Vector2 ScaleOf(Collider2D c)
    {
        var s = c.Transform.LossyScale;
        return new Vector2(NonZero(s.X), NonZero(s.Y));

        static float NonZero(float v) => MathF.Abs(v) >= 1e-4f ? v : (v < 0 ? -1e-4f : 1e-4f);
    }

    // ---------------------------------------------------------------- benchmark

    /// <summary>
    /// A plain Aether world holding copies of this world's bodies (type, pose, velocities, damping, fixtures with
    /// their shapes, density, friction, restitution, sensor flag and filter) under the same gravity, so that a
    /// benchmark can step it alone and compare its cost with the wrapped world. Gravity scales other than 0 and 1
    /// have no equivalent there.
    /// </summary>
    public AetherWorldType CreateBareCopy()
    {
        if (IsLocked) throw new InvalidOperationException("The physics world is stepping.");
        var copy = new AetherWorldType(_gravity.ToAether());
        foreach (var source in _world.BodyList.ToArray())
        {
            var body = copy.CreateBody(source.Position, source.Rotation, source.BodyType);
            body.LinearDamping = source.LinearDamping;
            body.AngularDamping = source.AngularDamping;
            body.IsBullet = source.IsBullet;
            body.FixedRotation = source.FixedRotation;
            body.IgnoreGravity = source.IgnoreGravity;
            body.SleepingAllowed = source.SleepingAllowed;
            foreach (var f in source.FixtureList.ToArray())
            {
                var clone = f.CloneOnto(body);
                clone.Tag = null;
            }
            if (source.BodyType == AetherBodyType.Dynamic)
            {
                body.Mass = source.Mass;
                if (source.Inertia > 0 && !source.FixedRotation) body.Inertia = source.Inertia;
            }
            body.LinearVelocity = source.LinearVelocity;
            body.AngularVelocity = source.AngularVelocity;
            body.Enabled = source.Enabled;
            body.Awake = source.Awake;
        }
        return copy;
    }
}
