using System.Numerics;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.Effects;

/// <summary>
/// Breaks an object's glass and destroys the object: its outline (<see cref="Shape"/>) cracks from the point it
/// lies on, the neck and base break off whole, and the pieces fly as one <see cref="ShardBurst"/> object. That
/// object stays until <see cref="RemoveFragments"/> sweeps it, which works after the object itself is gone. The
/// cracks come from our own seeded generator, from <see cref="Seed"/> and the object's creation order, so the
/// same play breaks the same glass on every machine and runtime.
/// </summary>
public sealed class Shatter : Component
{
    private readonly List<GameObject> _fragments = new();

    /// <summary>How many straight cracks run out from the impact; the rings across them make about three times as
    /// many shards, fewer where the cracks run off the glass.</summary>
    public int Cracks { get; set; } = 11;

    public GlassShape Shape { get; set; } = GlassShape.Bottle;

    public string FragmentTag { get; set; } = "untagged";

    /// <summary>How far from the object the glass looks for fixed scenery to land on, in world units.</summary>
    public float Reach { get; set; } = 8f;

    public int Seed { get; set; } = 7;

    public bool IsShattered { get; private set; }

    /// <summary>The glass this component made: one object per break, holding every shard.</summary>
    public IReadOnlyList<GameObject> Fragments => _fragments;

    /// <summary>Breaks the object into glass and destroys it. A second call does nothing.</summary>
    public void ShatterNow()
    {
        if (IsShattered || !IsAlive) return;
        IsShattered = true;
        var sprite = GameObject.GetComponent<SpriteRenderer>();
        var scale = Transform.LossyScale;
        var size = (sprite?.Size ?? new Vector2(0.6f, 1.6f)) * new Vector2(Math.Abs(scale.X), Math.Abs(scale.Y));
        var position = Transform.Position;
        var centre = new Vector2(position.X, position.Y);
        var turn = Transform.Rotation * MathF.PI / 180f;
        var velocity = GameObject.GetComponent<Rigidbody2D>()?.Velocity ?? Vector2.Zero;
        var random = new SeededRandom(((ulong)(uint)Seed << 32) ^ (ulong)GameObject.Id);

        var impact = LowestPoint(size, turn);
        var pieces = Fracture.Cut(Shape, size, impact, Cracks, ref random);
        var glass = Engine.CreateObject(GameObject.Name + " glass", position);
        glass.Tag = FragmentTag;
        var burst = glass.AddComponent<ShardBurst>();
        burst.ArtKey = sprite?.Sprite?.Key ?? "bottle";
        burst.ArtSize = size;
        burst.Tint = sprite?.Color ?? Color.White;
        burst.SortingLayerName = sprite?.SortingLayerName ?? "Default";
        burst.SortingOrder = sprite?.SortingOrder ?? 0;
        burst.Gravity = Engine.Physics.Gravity;
        var floor = GlassFloor.Around(Engine.Physics, centre, Reach + size.Length());
        burst.Burst(pieces, centre, turn, sprite?.FlipX ?? false, centre + GlassFloor.Rotate(impact, turn), velocity, floor, ref random);
        _fragments.Add(glass);
        Engine.Destroy(GameObject);
    }

    /// <summary>Where the glass rests on what it fell on: the middle of the outline's lowest points, in the object's
    /// own units.</summary>
    private Vector2 LowestPoint(Vector2 size, float turn)
    {
        var outline = Shape.Outline;
        var lowest = float.MaxValue;
        foreach (var p in outline) lowest = MathF.Min(lowest, GlassFloor.Rotate(p * size, turn).Y);
        var sum = Vector2.Zero;
        var count = 0;
        foreach (var p in outline)
        {
            if (GlassFloor.Rotate(p * size, turn).Y > lowest + 0.04f * size.Y) continue;
            sum += p * size;
            count++;
        }
        return sum / Math.Max(count, 1);
    }

    /// <summary>Destroys the glass this component made; safe to call any number of times, and after the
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
