using System.Numerics;

namespace Glassfall.Engine.Physics;

/// <summary>The 2D physics world of the engine (placeholder until the Aether wrapper lands).</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(GameEngine engine) => Engine = engine;

    internal GameEngine Engine { get; }

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    internal void Step(float dt) { }

    internal void DispatchCallbacks() { }

    public Collider2D? OverlapPoint(Vector2 point) => null;
}

public abstract class Collider2D : Scenes.Component
{
}

public sealed class Rigidbody2D : Scenes.Component
{
}
