/*
 * Gives physics tests their scene builders, stepping and contact recording. `Ball` and `Box`
 * create objects in the engine passed in and give each a `ContactLog`, which stores the callbacks
 * raised while `Steps` runs. Tests then read the outcome through the extension methods on
 * `GameObject`.
 */
using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.Timing;

namespace Glassfall.Tests.Engine.Physics;

/// <summary>Records the contact and trigger callbacks its object receives; can react to the first ones.</summary>
internal sealed class ContactLog : Component
{
    public List<Collision2D> Collisions { get; } = new();

    public List<Collider2D> Triggers { get; } = new();

    /// <summary>
    /// Runs after the collision is stored, and for every collision, so a handler that should act
    /// only once must keep track of that itself.
    /// </summary>
    public Action<Collision2D>? OnHit { get; set; }

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        Collisions.Add(collision);
        OnHit?.Invoke(collision);
    }

    protected internal override void OnTriggerEnter2D(Collider2D other) => Triggers.Add(other);
}

/// <summary>Small builders for physics tests on a real engine.</summary>
internal static class PhysicsScene
{
    public static GameObject Ball(GameEngine e, Vector2 at, float radius = 0.5f, RigidbodyType2D type = RigidbodyType2D.Dynamic, string name = "ball")
    {
        var go = e.CreateObject(name, new Vector3(at, 0));
        // The body goes on before the collider, so the collider finds it on its own object when it
        // is added.
        go.AddComponent<Rigidbody2D>().BodyType = type;
        go.AddComponent<CircleCollider2D>().Radius = radius;
        go.AddComponent<ContactLog>();
        return go;
    }

    /// <summary>Scenery: a box collider without a body.</summary>
    public static GameObject Box(GameEngine e, Vector2 at, Vector2 size, string name = "ground", bool trigger = false)
    {
        var go = e.CreateObject(name, new Vector3(at, 0));
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        go.AddComponent<ContactLog>();
        return go;
    }

    public static void Steps(GameEngine e, int steps)
    {
        // Each frame gets exactly one fixed step of time, so simulated time is `steps` times
        // `FixedStep`.
        for (var i = 0; i < steps; i++) e.Frame(Clock.FixedStep);
    }

    /// <summary>
    /// The object needs a `ContactLog`; without one this returns null despite the `!`.
    /// </summary>
    public static ContactLog Log(this GameObject go) => go.GetComponent<ContactLog>()!;

    public static Rigidbody2D Body(this GameObject go) => go.GetComponent<Rigidbody2D>()!;

    public static Vector2 Position(this GameObject go) => new(go.Transform.Position.X, go.Transform.Position.Y);
}
