using System.Numerics;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.Effects;

/// <summary>Pushes the dynamic bodies around a point away from it, harder the closer they are.</summary>
public sealed class Blast : Component
{
    /// <summary>Impulse given to a body at the centre; it falls to nothing at <see cref="Radius"/>.</summary>
    public float Strength { get; set; } = 1.5f;

    public float Radius { get; set; } = 1.5f;

    /// <summary>Pushes every dynamic body whose collider touches the circle; returns how many were pushed.</summary>
    public int Explode(Vector2 at)
    {
        var pushed = new HashSet<Rigidbody2D>();
        foreach (var col in Engine.Physics.OverlapCircleAll(at, Radius))
        {
            var body = col.AttachedRigidbody;
            if (body == null || body.BodyType != RigidbodyType2D.Dynamic || !pushed.Add(body)) continue;
            var offset = body.Position - at;
            var distance = offset.Length();
            var dir = distance > 1e-4f ? offset / distance : new Vector2(0, 1);
            var falloff = Math.Clamp(1f - distance / Radius, 0f, 1f);
            body.AddForce(dir * Strength * falloff, ForceMode2D.Impulse);
        }
        return pushed.Count;
    }
}
