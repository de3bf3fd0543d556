using System.Numerics;
using Glassfall.Engine.Scenes;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Glassfall.Engine.Physics;

/// <summary>
/// A shape that collides. It belongs to the <see cref="Rigidbody2D"/> on its object or on the nearest parent; without
/// one it becomes part of a static body of its own object. A disabled collider, or one on an inactive object,
/// neither collides, nor triggers, nor answers queries; enabling it again restores it.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;
    private float _density = 1f;
    private float _friction = 0.4f;
    private float _bounciness;
    private Vector2 _offset;

    /// <summary>Creation order among the world's colliders and bodies; keeps pairs and queries deterministic.</summary>
    internal long Seq { get; set; } = -1;

    internal bool Registered { get; set; }

    /// <summary>The body the collider's fixtures live on while it is attached.</summary>
    internal BodyHost? Host { get; set; }

    internal List<Fixture> Fixtures { get; } = new();

    /// <summary>Layer and matrix version the fixtures were last filtered with.</summary>
    internal int FilterLayer { get; set; }

    internal int FilterVersion { get; set; } = -1;

    /// <summary>Lossy scale the shapes were last built with.</summary>
    internal Vector2 BuiltScale { get; set; }

    private PhysicsWorld World => Engine.Physics;

    /// <summary>A trigger reports the bodies that enter it and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // Contacts restart as the other kind, so a rebuild rather than a flag flip.
            if (Host != null) World.RebuildFixtures(this);
        }
    }

    /// <summary>Mass per unit area; the body's mass is the sum over its colliders unless it is set.</summary>
    public float Density
    {
        get => _density;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A density must be zero or more.");
            if (_density == value) return;
            _density = value;
            if (Host != null) World.UpdateShapes(this);
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A friction must be zero or more.");
            _friction = value;
            foreach (var f in Fixtures) f.Friction = value;
        }
    }

    /// <summary>Restitution: 0 stops dead, 1 bounces back at full speed.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A bounciness must be zero or more.");
            _bounciness = value;
            foreach (var f in Fixtures) f.Restitution = value;
        }
    }

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (!PhysicsMath.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "An offset must be finite.");
            if (_offset == value) return;
            _offset = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider moves with: the Rigidbody2D on its object or the nearest parent.</summary>
    public Rigidbody2D? AttachedRigidbody => Host != null ? Host.Rigidbody : PhysicsWorld.FindRigidbody(GameObject);

    /// <summary>True when the point lies inside the shape (on its edge counts); false while disabled.</summary>
    public bool OverlapPoint(Vector2 point) => World.ColliderContains(this, point);

    protected sealed override void Awake() => World.Register(this);

    protected sealed override void OnEnable() => World.Attach(this);

    protected sealed override void OnDisable() => World.Detach(this);

    protected sealed override void OnDestroy() => World.Unregister(this);

    private protected void ShapeChanged()
    {
        if (Host != null) World.UpdateShapes(this);
    }

    /// <summary>Adds the shapes of this collider, placed in the frame of the body that carries it.</summary>
    internal abstract void BuildShapes(List<Shape> shapes, in ShapeFrame frame);
}

/// <summary>Where a collider's object sits on its body: its lossy scale and its pose relative to the body.</summary>
internal readonly struct ShapeFrame
{
    public ShapeFrame(Vector2 scale, Vector2 position, float rotation)
    {
        Scale = scale;
        Position = position;
        Rotation = rotation;
    }

    public Vector2 Scale { get; }

    public Vector2 Position { get; }

    /// <summary>Degrees.</summary>
    public float Rotation { get; }

    /// <summary>A point of the object's local space in the body's frame.</summary>
    public Vector2 Map(Vector2 local) => Position + PhysicsMath.Rotate(local * Scale, Rotation);
}
