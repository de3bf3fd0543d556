using System.Numerics;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.Physics;

// Interim surface so the game compiles while the Aether wrapper is finished; replaced wholesale by it.

public sealed class PhysicsWorld
{
    internal PhysicsWorld(GameEngine engine) => Engine = engine;

    internal GameEngine Engine { get; }

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    public int BodyCount => 0;

    internal void Step(float dt) { }

    internal void DispatchCallbacks() { }

    public Collider2D? OverlapPoint(Vector2 point) => null;

    public Collider2D[] OverlapCircleAll(Vector2 center, float radius) => [];

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) { }

    public bool GetIgnoreLayerCollision(int a, int b) => false;

    public nkast.Aether.Physics2D.Dynamics.World CreateBareCopy() => new();
}

public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }
    public float Density { get; set; } = 1;
    public float Friction { get; set; } = 0.4f;
    public float Bounciness { get; set; }
    public Vector2 Offset { get; set; }
    public Rigidbody2D? AttachedRigidbody => GameObject.GetComponent<Rigidbody2D>();
    public bool OverlapPoint(Vector2 p) => false;
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;
}

public sealed class PolygonCollider2D : Collider2D
{
    public IReadOnlyList<Vector2> Points { get; set; } = [];
}

public sealed class Rigidbody2D : Component
{
    public RigidbodyType2D BodyType { get; set; }
    public Vector2 Velocity { get; set; }
    public float AngularVelocity { get; set; }
    public float GravityScale { get; set; } = 1;
    public float Mass { get; set; } = 1;
    public float LinearDamping { get; set; }
    public float AngularDamping { get; set; }
    public bool FixedRotation { get; set; }
    public bool IsBullet { get; set; }
    public bool IsAwake => true;
    public void WakeUp() { }
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force) { }
    public void AddTorque(float torque) { }
    public Vector2 Position { get; set; }
    public float Rotation { get; set; }
    public void MovePosition(Vector2 p) { }
    public void MoveRotation(float degrees) { }
}
