using System.Numerics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Glassfall.Engine.Physics;

public sealed partial class PhysicsWorld
{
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
}
