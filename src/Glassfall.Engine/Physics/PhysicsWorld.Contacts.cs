/*
 * Turns overlaps into one begin event per collider pair and delivers them to components later.
 * Aether's contacts are counted per pair in _touching, while DetectSensorPairs finds trigger pairs
 * Aether leaves out by comparing this pass with the previous one. Both sources append to _events,
 * and DispatchCallbacks empties that list and calls the components on both sides. Keeping
 * detection and delivery apart means game code does not run from inside a contact callback.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Glassfall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Velocities and point are copied when the contact begins, because the bodies may have moved
    /// and changed speed by the time the event is delivered.
    /// </summary>
    private readonly record struct ContactEvent(Collider2D A, Collider2D B, Vector2 VelocityA, Vector2 VelocityB, Vector2 Point, bool Trigger);

    /// <summary>
    /// The smaller Seq goes first, so colliders 7 and 3 give (3, 7) whichever way round Aether
    /// names them.
    /// </summary>
    private static (long, long) PairKey(Collider2D a, Collider2D b) => a.Seq < b.Seq ? (a.Seq, b.Seq) : (b.Seq, a.Seq);

    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        // Returning true leaves the contact enabled; false would make Aether switch it off.
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return true;
        // Colliders made of several fixtures touch through several contacts; the pair begins with the first.
        var key = PairKey(a, b);
        // A missing key leaves count at 0. For a collider of two pieces landing on the ground the
        // count goes 1, 2, and only the first contact adds an event; the ends take it back to 1
        // and then remove the key.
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
        // An end without a counted begin is ignored, so counts stay at one or more.
        if (!_touching.TryGetValue(key, out var count)) return;
        if (count <= 1) _touching.Remove(key);
        else _touching[key] = count - 1;
    }

    private static Vector2 ContactPointOf(Contact contact)
    {
        // A manifold has at most two points: (1, 0) and (3, 0) give (2, 0). With none, as for
        // sensors, the midpoint between the two bodies' centres of mass stands in.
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
            // Triggers on dynamic bodies are left to Aether, which already pairs those with other
            // bodies; testing them here would report them twice.
            if (!c.IsTrigger || c.Host is not { } host || !host.Body.Enabled || host.Body.BodyType == AetherBodyType.Dynamic) continue;
            var xf = host.Body.GetTransform();
            _candidates.Clear();
            foreach (var f in c.Fixtures)
            {
                f.Shape.ComputeAABB(out var box, ref xf, 0);
                _world.QueryAABB(_collectCandidate, ref box);
            }
            if (_candidates.Count == 0) continue;
            // Sorting by Seq makes the event order independent of the order in which the broad
            // phase returns its hits.
            _candidates.Sort((x, y) => x.Seq.CompareTo(y.Seq));
            foreach (var other in _candidates)
            {
                if (other == c || other.Host is not { } otherHost || otherHost == host || !other.IsActiveAndEnabled) continue;
                var otherType = otherHost.Body.BodyType;
                if (otherType == AetherBodyType.Dynamic) continue;
                // Two static bodies are skipped, so at least one side of a reported pair is
                // kinematic.
                if (otherType == AetherBodyType.Static && host.Body.BodyType == AetherBodyType.Static) continue;
                if (!FiltersAllow(c, other) || !Overlaps(c, other)) continue;
                var key = PairKey(c, other);
                // Add fails if the pair was already met in this pass, for instance when both
                // colliders are triggers. A pair also in _sensorPairs was overlapping last time,
                // so it is kept for the next comparison but raises no event.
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
        // The first fixture speaks for the whole collider, since ApplyFilter gives the same filter
        // to each of them.
        var fa = a.Fixtures[0];
        var fb = b.Fixtures[0];
        return (fa.CollidesWith & fb.CollisionCategories) != 0 && (fb.CollidesWith & fa.CollisionCategories) != 0;
    }

    /// <summary>
    /// Exact shape test for candidates found by bounding box alone; the caller has already made
    /// sure that both colliders have a host.
    /// </summary>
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
        // The batch is copied and the list cleared before any callback runs, so events added
        // meanwhile wait for the next dispatch and cannot disturb this loop.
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
                // The second call swaps colliders and velocities, so each receiver sees its own
                // speed as OwnVelocity. Its receiver is checked afresh, after the first side's
                // callbacks have run.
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
        // Iterates over a copy because a callback may add or remove components.
        foreach (var component in go.Components.ToArray())
        {
            // Tested before each component: once a callback deactivates or destroys the object,
            // the remaining components hear nothing.
            if (!go.IsAlive || !go.ActiveInHierarchy) break;
            if (component.IsAlive) component.OnCollisionEnter2D(collision);
        }
    }

    private static void SendTrigger(Collider2D own, Collider2D other)
    {
        if (!CanReceive(own)) return;
        var go = own.GameObject;
        // As for collisions, a copy of the list is walked and the object is checked again before
        // each call.
        foreach (var component in go.Components.ToArray())
        {
            if (!go.IsAlive || !go.ActiveInHierarchy) break;
            if (component.IsAlive) component.OnTriggerEnter2D(other);
        }
    }
}
