using System.Numerics;
using Glassfall.Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Glassfall.Engine.Physics;

/// <summary>
/// Pins the body on its object to a fixed point of the world, about which it turns freely (or within limits):
/// a swing, a pendulum, a hanging sign. The pin is made when the component starts.
/// </summary>
public sealed class HingeJoint2D : Component
{
    private RevoluteJoint? _joint;
    private Body? _pin;

    /// <summary>The hinge point in the object's own coordinates.</summary>
    public Vector2 Anchor { get; set; }

    public bool UseLimits { get; set; }

    /// <summary>Limits of the turn from the starting angle, in degrees.</summary>
    public float LowerAngle { get; set; }

    public float UpperAngle { get; set; }

    /// <summary>Where the hinge is in the world.</summary>
    public Vector2 WorldAnchor { get; private set; }

    public bool IsConnected => _joint != null;

    /// <summary>The turn from the starting angle, in degrees.</summary>
    public float JointAngle => _joint == null ? 0f : _joint.JointAngle * 180f / MathF.PI;

    protected internal override void Start() => Connect();

    // After the first start, switching the component back on pins the body again.
    protected override void OnEnable()
    {
        if (_started) Connect();
    }

    private bool _started;

    private void Connect()
    {
        _started = true;
        if (_joint != null) return;
        var rb = GameObject.GetComponent<Rigidbody2D>();
        var body = rb?.Body;
        if (body == null)
        {
            Engine.Log.Warning($"A hinge on '{Name}' has no body to hold.");
            return;
        }
        var world = Engine.Physics;
        var p = Transform.TransformPoint(new Vector3(Anchor, 0));
        WorldAnchor = new Vector2(p.X, p.Y);
        world.RunOrDefer(() =>
        {
            if (_joint != null || !IsActiveAndEnabled) return;
            var aether = world.AetherWorld;
            _pin = aether.CreateBody(WorldAnchor.ToAether(), 0f, BodyType.Static);
            _joint = new RevoluteJoint(_pin, body, WorldAnchor.ToAether(), true);
            if (UseLimits)
            {
                _joint.SetLimits(LowerAngle * MathF.PI / 180f, UpperAngle * MathF.PI / 180f);
                _joint.LimitEnabled = true;
            }
            aether.Add(_joint);
            body.Awake = true;
        });
    }

    private void Disconnect()
    {
        var world = Engine.Physics;
        world.RunOrDefer(() =>
        {
            if (_joint != null) world.AetherWorld.Remove(_joint);
            if (_pin != null) world.AetherWorld.Remove(_pin);
            _joint = null;
            _pin = null;
        });
    }

    protected override void OnDisable() => Disconnect();

    protected override void OnDestroy() => Disconnect();
}
