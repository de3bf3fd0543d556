using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherWorldType = nkast.Aether.Physics2D.Dynamics.World;

namespace Glassfall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>The Aether world underneath, for diagnostics; change it only through this class.</summary>
    public AetherWorldType AetherWorld => _world;

    /// <summary>Bodies in the Aether world: one per Rigidbody2D, one per collider-only object.</summary>
    public int BodyCount => _world.BodyList.Count;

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
