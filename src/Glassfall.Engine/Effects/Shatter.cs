using System.Numerics;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.Effects;

/// <summary>
/// Replaces an object's sprite by loose physics fragments and destroys the object; the fragments stay until
/// <see cref="RemoveFragments"/> sweeps them, which works after the object itself is gone. Fragments are laid
/// out from our own seeded generator, from <see cref="Seed"/> and the object's creation order, so the same play
/// breaks the same glass on every machine and runtime.
/// </summary>
public sealed class Shatter : Component
{
    private readonly List<GameObject> _fragments = new();

    public int FragmentCount { get; set; } = 8;

    public string FragmentSprite { get; set; } = "glass_shard";

    public string FragmentTag { get; set; } = "untagged";

    /// <summary>Edge length of a fragment in world units.</summary>
    public float FragmentSize { get; set; } = 0.25f;

    /// <summary>Speed at which fragments fly out from the centre, on top of the object's own velocity.</summary>
    public float ScatterSpeed { get; set; } = 1.5f;

    public float FragmentDensity { get; set; } = 0.6f;

    public int Seed { get; set; } = 7;

    public bool IsShattered { get; private set; }

    public IReadOnlyList<GameObject> Fragments => _fragments;

    /// <summary>Breaks the object into fragments and destroys it. A second call does nothing.</summary>
    public void ShatterNow()
    {
        if (IsShattered || !IsAlive) return;
        IsShattered = true;
        var sprite = GameObject.GetComponent<SpriteRenderer>();
        var scale = Transform.LossyScale;
        var size = (sprite?.Size ?? new Vector2(FragmentSize)) * new Vector2(Math.Abs(scale.X), Math.Abs(scale.Y));
        var centre = Transform.Position;
        var angle = Transform.Rotation * MathF.PI / 180f;
        var cos = MathF.Cos(angle);
        var sin = MathF.Sin(angle);
        var baseVelocity = GameObject.GetComponent<Rigidbody2D>()?.Velocity ?? Vector2.Zero;
        // The object's place among those of its scene, not its id over the whole run: a bottle breaks alike
        // whatever scenes were opened before its level.
        var random = new SeededRandom(((ulong)(uint)Seed << 32) ^ (ulong)GameObject.SceneOrder);
        var columns = Math.Max(1, (int)MathF.Round(MathF.Sqrt(FragmentCount * size.X / Math.Max(size.Y, 0.01f))));
        var rows = Math.Max(1, (int)MathF.Ceiling(FragmentCount / (float)columns));
        for (var i = 0; i < FragmentCount; i++)
        {
            var cx = (i % columns + 0.5f) / columns - 0.5f;
            var cy = (i / columns + 0.5f) / rows - 0.5f;
            var local = new Vector2(cx * size.X, cy * size.Y)
                + new Vector2(random.Next() - 0.5f, random.Next() - 0.5f) * FragmentSize * 0.5f;
            var world = new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos) + new Vector2(centre.X, centre.Y);
            var frag = Engine.CreateObject(GameObject.Name + " shard " + i, new Vector3(world, centre.Z));
            frag.Tag = FragmentTag;
            frag.Transform.Rotation = random.Next() * 360f;
            var r = frag.AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite(FragmentSprite, new Vector2(FragmentSize));
            r.SortingLayerName = sprite?.SortingLayerName ?? "Default";
            r.SortingOrder = sprite?.SortingOrder ?? 0;
            r.Color = sprite?.Color ?? Color.White;
            var body = frag.AddComponent<Rigidbody2D>();
            var outward = world - new Vector2(centre.X, centre.Y);
            var dir = outward.LengthSquared() > 1e-6f ? Vector2.Normalize(outward) : new Vector2(0, 1);
            body.Velocity = baseVelocity + dir * ScatterSpeed * (0.5f + random.Next());
            body.AngularVelocity = (random.Next() - 0.5f) * 720f;
            var h = FragmentSize / 2f;
            var col = frag.AddComponent<PolygonCollider2D>();
            col.Points = [new Vector2(-h, -h * 0.8f), new Vector2(h, -h * 0.6f), new Vector2(h * 0.2f, h)];
            col.Density = FragmentDensity;
            col.Friction = 0.6f;
            _fragments.Add(frag);
        }
        Engine.Destroy(GameObject);
    }

    /// <summary>Destroys the fragments this component made; safe to call any number of times, and after the
    /// shattered object itself is gone.</summary>
    public void RemoveFragments()
    {
        foreach (var f in _fragments)
        {
            if (f.IsAlive) f.Engine.Destroy(f);
        }
        _fragments.Clear();
    }
}
