using System.Numerics;
using Glassfall.Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Glassfall.Engine.Physics;

/// <summary>
/// Makes its object a physics body: the colliders on the object and its children move with it. Angles are in
/// degrees and angular speeds in degrees per second. The body exists from the component's awake; it is disabled
/// while the component is disabled or its object inactive, and removed when it is destroyed. A dynamic body
/// writes its pose into the transform after every step; moving the transform by code teleports the body.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _gravityScale = 1f;
    private float? _mass;
    private float _linearDamping;
    private float _angularDamping;
    private bool _fixedRotation;
    private bool _isBullet;
    private List<(Vector2 Force, ForceMode2D Mode)>? _pendingForces;
    private float _pendingTorque;
    private Vector2? _moveTarget;
    private float? _rotationTarget;
    private Vector2 _velocityBeforeMove;
    private float _angularVelocityBeforeMove;
    private bool _moving;
    private bool _turning;

    internal BodyHost? Host { get; set; }

    /// <summary>Set once the component is on its way out, so colliders stop choosing it.</summary>
    internal bool Removed { get; set; }

    internal Body? Body => Host?.Body;

    /// <summary>The mass set by code, if any; it survives shape changes.</summary>
    internal float? MassOverride => _mass;

    private PhysicsWorld World => Engine.Physics;

    /// <summary>Dynamic, kinematic or static; may change at any time, inside contact callbacks too.</summary>
    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (Host != null) World.RunOrDefer(ApplyBodyType);
        }
    }

    public Vector2 Velocity
    {
        get => Host != null ? Host.Body.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            if (!PhysicsMath.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A velocity must be finite.");
            _velocity = value;
            if (Host != null) Host.Body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Host != null ? Host.Body.AngularVelocity * PhysicsMath.Rad2Deg : _angularVelocity;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "An angular velocity must be finite.");
            _angularVelocity = value;
            if (Host != null) Host.Body.AngularVelocity = value * PhysicsMath.Deg2Rad;
        }
    }

    /// <summary>How strongly the world's gravity pulls this body: 0 floats, 2 falls twice as fast.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A gravity scale must be finite.");
            _gravityScale = value;
            if (Host != null)
            {
                Host.Body.IgnoreGravity = value != 1f;
                if (_bodyType == RigidbodyType2D.Dynamic) Host.Body.Awake = true;
            }
        }
    }

    /// <summary>The mass: from the colliders' density and area unless set here.</summary>
    public float Mass
    {
        get
        {
            if (Host != null && Host.Body.BodyType == AetherBodyType.Dynamic) return Host.Body.Mass;
            if (_mass is float m) return m;
            return Host != null ? PhysicsWorld.ShapeMass(Host) : 0f;
        }
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be more than zero.");
            _mass = value;
            if (Host != null) World.RunOrDefer(() => World.RefreshMass(Host));
        }
    }

    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A damping must be zero or more.");
            _linearDamping = value;
            if (Host != null) Host.Body.LinearDamping = value;
        }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A damping must be zero or more.");
            _angularDamping = value;
            if (Host != null) Host.Body.AngularDamping = value;
        }
    }

    public bool FixedRotation
    {
        get => _fixedRotation;
        set
        {
            if (_fixedRotation == value) return;
            _fixedRotation = value;
            if (Host != null) World.RunOrDefer(ApplyFixedRotation);
        }
    }

    /// <summary>Continuous collision against other dynamic bodies too, for fast small things.</summary>
    public bool IsBullet
    {
        get => _isBullet;
        set
        {
            _isBullet = value;
            if (Host != null) Host.Body.IsBullet = value;
        }
    }

    /// <summary>False while the body sleeps (it rests and costs nothing until something touches it).</summary>
    public bool IsAwake
    {
        get => Host?.Body.Awake ?? false;
        set
        {
            if (Host != null) Host.Body.Awake = value;
        }
    }

    public void WakeUp() => IsAwake = true;

    /// <summary>A force (for the next step) or an impulse (at once) through the centre of mass. Before the body
    /// exists (in a scene being built) both wait for the first step.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!PhysicsMath.IsFinite(force)) throw new ArgumentOutOfRangeException(nameof(force), force, "A force must be finite.");
        if (Host == null)
        {
            (_pendingForces ??= new()).Add((force, mode));
            return;
        }
        var body = Host.Body;
        if (body.BodyType != AetherBodyType.Dynamic) return;
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(force.ToAether());
        else body.ApplyForce(force.ToAether(), body.WorldCenter);
    }

    /// <summary>A torque in newton-metres for the next step (counter-clockwise positive).</summary>
    public void AddTorque(float torque)
    {
        if (!float.IsFinite(torque)) throw new ArgumentOutOfRangeException(nameof(torque), torque, "A torque must be finite.");
        if (Host == null)
        {
            _pendingTorque += torque;
            return;
        }
        Host.Body.ApplyTorque(torque);
    }

    /// <summary>World position of the body; setting it teleports the body and its object.</summary>
    public Vector2 Position
    {
        get => Host != null ? Host.Body.Position.ToNumerics() : Transform.Position.Xy();
        set
        {
            if (!PhysicsMath.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A position must be finite.");
            Transform.Position = new Vector3(value, Transform.Position.Z);
            if (Host != null && !World.IsLocked)
            {
                Host.PullFromTransform();
                if (Host.Body.BodyType != AetherBodyType.Static) Host.Body.Awake = true;
            }
        }
    }

    /// <summary>World rotation in degrees; setting it turns the body and its object at once.</summary>
    public float Rotation
    {
        get => Host != null ? Host.Body.Rotation * PhysicsMath.Rad2Deg : Transform.Rotation;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A rotation must be finite.");
            Transform.Rotation = value;
            if (Host != null && !World.IsLocked)
            {
                Host.PullFromTransform();
                if (Host.Body.BodyType != AetherBodyType.Static) Host.Body.Awake = true;
            }
        }
    }

    /// <summary>Moves the body to the point during the next step, pushing what is in the way (for kinematic
    /// bodies); a static body just jumps there.</summary>
    public void MovePosition(Vector2 position)
    {
        if (!PhysicsMath.IsFinite(position)) throw new ArgumentOutOfRangeException(nameof(position), position, "A position must be finite.");
        if (Host == null || _bodyType == RigidbodyType2D.Static) Position = position;
        else _moveTarget = position;
    }

    /// <summary>Turns the body to the angle (degrees) during the next step.</summary>
    public void MoveRotation(float degrees)
    {
        if (!float.IsFinite(degrees)) throw new ArgumentOutOfRangeException(nameof(degrees), degrees, "A rotation must be finite.");
        if (Host == null || _bodyType == RigidbodyType2D.Static) Rotation = degrees;
        else _rotationTarget = degrees;
    }

    protected override void Awake() => World.Register(this);

    protected override void OnEnable() => World.EnableBody(this);

    protected override void OnDisable() => World.DisableBody(this);

    protected override void OnDestroy() => World.Unregister(this);

    /// <summary>Copies the settings made before the body existed onto it.</summary>
    internal void ApplySettings(Body body)
    {
        body.IgnoreGravity = _gravityScale != 1f;
        body.LinearDamping = _linearDamping;
        body.AngularDamping = _angularDamping;
        body.FixedRotation = _fixedRotation;
        body.IsBullet = _isBullet;
        body.LinearVelocity = _velocity.ToAether();
        body.AngularVelocity = _angularVelocity * PhysicsMath.Deg2Rad;
    }

    private void ApplyBodyType()
    {
        if (Host == null) return;
        Host.Body.BodyType = ToAether(_bodyType);
        Host.Body.IgnoreGravity = _gravityScale != 1f;
        World.RefreshMass(Host);
    }

    private void ApplyFixedRotation()
    {
        if (Host == null) return;
        Host.Body.FixedRotation = _fixedRotation;
        World.RefreshMass(Host);
    }

    /// <summary>Before a step: moves asked for by MovePosition/MoveRotation become velocities for this step, and
    /// gravity that is not the world's own is added as a force.</summary>
    internal void BeforeStep(float dt, Vector2 gravity)
    {
        var body = Host!.Body;
        // Pushes given before the body existed wait until its colliders are on and its mass is known.
        if (_pendingForces != null)
        {
            var pending = _pendingForces;
            _pendingForces = null;
            foreach (var (force, mode) in pending) AddForce(force, mode);
        }
        if (_pendingTorque != 0)
        {
            body.ApplyTorque(_pendingTorque);
            _pendingTorque = 0;
        }
        if (_moveTarget is Vector2 target)
        {
            _moveTarget = null;
            _velocityBeforeMove = body.LinearVelocity.ToNumerics();
            body.LinearVelocity = ((target - body.Position.ToNumerics()) / dt).ToAether();
            _moving = true;
        }
        if (_rotationTarget is float degrees)
        {
            _rotationTarget = null;
            _angularVelocityBeforeMove = body.AngularVelocity;
            body.AngularVelocity = (degrees * PhysicsMath.Deg2Rad - body.Rotation) / dt;
            _turning = true;
        }
        // A sleeping body feels no gravity; a force would wake it every step.
        if (_gravityScale != 1f && _gravityScale != 0f && body.Awake && body.BodyType == AetherBodyType.Dynamic)
        {
            body.ApplyForce((gravity * (_gravityScale * body.Mass)).ToAether(), body.WorldCenter);
        }
    }

    /// <summary>After a step: a move lasts one step, then the body keeps its own velocity again.</summary>
    internal void AfterStep()
    {
        if (Host == null) return;
        if (_moving)
        {
            _moving = false;
            Host.Body.LinearVelocity = _velocityBeforeMove.ToAether();
        }
        if (_turning)
        {
            _turning = false;
            Host.Body.AngularVelocity = _angularVelocityBeforeMove;
        }
    }

    internal static AetherBodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => AetherBodyType.Kinematic,
        RigidbodyType2D.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };
}
