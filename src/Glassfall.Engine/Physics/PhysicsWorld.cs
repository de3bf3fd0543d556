using System.Numerics;
using Glassfall.Engine.Scenes;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherWorldType = nkast.Aether.Physics2D.Dynamics.World;

namespace Glassfall.Engine.Physics;

/// <summary>
/// The engine's 2D physics world over Aether. Each step:
/// <list type="number">
/// <item>changes asked for while Aether was stepping are applied;</item>
/// <item>colliders whose object changed layer or scale are refiltered or reshaped;</item>
/// <item>bodies whose transform code moved are put there (kinematic and static bodies follow their transform, a
/// dynamic body is teleported); MovePosition becomes a velocity for the step; gravity scales other than 1 become
/// forces;</item>
/// <item>Aether steps; contact begins are recorded with both bodies' velocities at that moment;</item>
/// <item>dynamic and kinematic bodies write their pose back into their transforms;</item>
/// <item>triggers on static or kinematic bodies are tested against static and kinematic bodies, which Aether leaves
/// out (it only pairs bodies when one of them is dynamic).</item>
/// </list>
/// <see cref="DispatchCallbacks"/> then calls OnCollisionEnter2D / OnTriggerEnter2D in the recorded order, once per
/// collider pair that began touching, on every component of both objects.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const int LayerCount = 32;

    /// <summary>
    /// Most contacts the world holds at once. Each costs the solver every step, and bodies heaped into one another
    /// make one for every pair: two thousand of them, four million. Past this many, bodies that begin to touch go
    /// through each other until contacts end, and a warning says so once. The busiest shipped level, with every
    /// bottle shattered, holds a few hundred.
    /// </summary>
    public const int MaxContacts = 8192;

    private bool _contactsCapped;

    private readonly AetherWorldType _world;
    private readonly CreationOrderList<BodyHost> _hosts = new();
    private readonly Dictionary<GameObject, BodyHost> _staticHosts = new();
    private readonly Dictionary<GameObject, List<Collider2D>> _collidersByObject = new();
    private readonly CreationOrderList<Collider2D> _colliders = new();
    private readonly CreationOrderList<Rigidbody2D> _rigidbodies = new();
    private readonly uint[] _collidesWith = new uint[LayerCount];
    private readonly List<ContactEvent> _events = new();
    private readonly Dictionary<(long, long), int> _touching = new();
    private readonly List<Action> _deferred = new();
    private readonly List<Shape> _shapeBuffer = new();
    private readonly List<Collider2D> _candidates = new();
    private readonly QueryReportFixtureDelegate _collectCandidate;
    private HashSet<(long, long)> _sensorPairs = new();
    private HashSet<(long, long)> _sensorPairsNext = new();
    private int _filterVersion;
    private long _nextSeq;
    private Vector2 _gravity = new(0, -9.81f);

    internal PhysicsWorld(GameEngine engine)
    {
        Engine = engine;
        _world = new AetherWorldType(_gravity.ToAether());
        Array.Fill(_collidesWith, uint.MaxValue);
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _world.ContactManager.ContactFilter = (_, _) => HasRoomForContact();
        _collectCandidate = f =>
        {
            if (f.Tag is Collider2D c && !_candidates.Contains(c)) _candidates.Add(c);
            return true;
        };
    }

    internal GameEngine Engine { get; }

    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            if (!PhysicsMath.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity must be finite.");
            _gravity = value;
            _world.Gravity = value.ToAether();
        }
    }

    internal bool IsLocked => _world.IsLocked;

    /// <summary>Contacts in the world now, touching or only overlapping in their bounding boxes.</summary>
    public int ContactCount => _world.ContactCount;

    private bool HasRoomForContact()
    {
        if (_world.ContactCount < MaxContacts) return true;
        if (!_contactsCapped) Engine.Log.Warning($"The physics holds {MaxContacts} contacts at once; bodies that begin to touch now pass through each other.");
        _contactsCapped = true;
        return false;
    }
}
