using System.Numerics;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.Physics;

public enum RigidbodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}

public enum ForceMode2D
{
    Force,
    Impulse,
}

/// <summary>
/// What a contact-begin callback receives: the other object, its collider and body, and the speeds of both
/// bodies as they were when the contact began (before the solver changed them).
/// </summary>
public sealed class Collision2D
{
    public required GameObject GameObject { get; init; }

    public required Collider2D Collider { get; init; }

    /// <summary>The other object's body, or null for static scenery without one.</summary>
    public Rigidbody2D? Rigidbody { get; init; }

    /// <summary>The receiving object's own collider.</summary>
    public required Collider2D OtherCollider { get; init; }

    /// <summary>Velocity of the receiving object's body at contact begin (zero without a body).</summary>
    public Vector2 OwnVelocity { get; init; }

    /// <summary>Velocity of the other object's body at contact begin (zero without a body).</summary>
    public Vector2 OtherVelocity { get; init; }

    public Vector2 RelativeVelocity => OtherVelocity - OwnVelocity;

    public Vector2 ContactPoint { get; init; }
}
