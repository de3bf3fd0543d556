using System.Numerics;
using System.Reflection;
using Glassfall.Engine;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Scenes;

namespace Glassfall.Tests.TestSupport;

/// <summary>
/// Delivers a contact or trigger entry to a component directly, as the physics step would, for rules that
/// depend on exact speeds and counts rather than on how bodies happen to bounce.
/// </summary>
public static class Contacts
{
    private static readonly MethodInfo Enter = typeof(Component).GetMethod("OnCollisionEnter2D", BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly MethodInfo Trigger = typeof(Component).GetMethod("OnTriggerEnter2D", BindingFlags.NonPublic | BindingFlags.Instance)!;

    /// <summary>A stand-in for the other body: an object with a tag, a collider and (unless static) a body.</summary>
    public static GameObject Other(GameEngine engine, string tag, bool withBody = true)
    {
        var go = engine.CreateObject("other " + tag, new Vector3(40f, 40f, 0));
        go.Tag = tag;
        if (withBody)
        {
            var body = go.AddComponent<Rigidbody2D>();
            body.GravityScale = 0f;
        }
        go.AddComponent<BoxCollider2D>();
        return go;
    }

    public static void Hit(Component receiver, GameObject other, Vector2 ownVelocity = default, Vector2 otherVelocity = default)
    {
        var collision = new Collision2D
        {
            GameObject = other,
            Collider = other.GetComponent<Collider2D>()!,
            Rigidbody = other.GetComponent<Rigidbody2D>(),
            OtherCollider = receiver.GameObject.GetComponent<Collider2D>() ?? other.GetComponent<Collider2D>()!,
            OwnVelocity = ownVelocity,
            OtherVelocity = otherVelocity,
        };
        Enter.Invoke(receiver, [collision]);
    }

    public static void Enters(Component receiver, GameObject area) => Trigger.Invoke(receiver, [area.GetComponent<Collider2D>()!]);
}
