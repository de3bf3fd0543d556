using System.Numerics;
using Glassfall.Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Glassfall.Engine.Physics;

/// <summary>
/// One Aether body and the object whose transform it shares: the body of a <see cref="Rigidbody2D"/>, or the static
/// body that carries the colliders of an object without one.
/// </summary>
internal sealed class BodyHost
{
    public BodyHost(GameObject owner, Rigidbody2D? rigidbody, Body body)
    {
        Owner = owner;
        Rigidbody = rigidbody;
        Body = body;
    }

    public GameObject Owner { get; }

    /// <summary>Null for the static body of collider-only scenery.</summary>
    public Rigidbody2D? Rigidbody { get; }

    public Body Body { get; }

    /// <summary>Attached colliders in the order they were attached.</summary>
    public List<Collider2D> Colliders { get; } = new();

    // The transform as read back after the last exchange with the body, and the body pose at that moment: a
    // transform that differs from the first was moved by code, a body that differs from the second was moved by
    // the solver.
    public Vector2 TransformPosition;
    public float TransformRotation;
    public AVector2 BodyPosition;
    public float BodyRotation;

    public bool Removed { get; set; }

    /// <summary>Puts the body where the transform is.</summary>
    public void PullFromTransform()
    {
        var t = Owner.Transform;
        var p = t.Position.Xy();
        var r = t.Rotation;
        Body.SetTransform(p.ToAether(), r * PhysicsMath.Deg2Rad);
        TransformPosition = p;
        TransformRotation = r;
        BodyPosition = Body.Position;
        BodyRotation = Body.Rotation;
    }

    /// <summary>True when code moved the transform since the last exchange.</summary>
    public bool TransformMoved()
    {
        var t = Owner.Transform;
        return t.Position.Xy() != TransformPosition || t.Rotation != TransformRotation;
    }

    /// <summary>Writes the body pose into the transform if the solver moved it.</summary>
    public void PushToTransform()
    {
        var p = Body.Position;
        var r = Body.Rotation;
        if (p == BodyPosition && r == BodyRotation) return;
        var t = Owner.Transform;
        var z = t.Position.Z;
        t.Position = new Vector3(p.X, p.Y, z);
        t.Rotation = r * PhysicsMath.Rad2Deg;
        // Read back: a parent chain may round, and the rounded value is what code will compare against.
        TransformPosition = t.Position.Xy();
        TransformRotation = t.Rotation;
        BodyPosition = p;
        BodyRotation = r;
    }

    /// <summary>Records transform and body as in step, for a body just made where its transform is.</summary>
    public void MarkExchanged()
    {
        var t = Owner.Transform;
        TransformPosition = t.Position.Xy();
        TransformRotation = t.Rotation;
        BodyPosition = Body.Position;
        BodyRotation = Body.Rotation;
    }
}
