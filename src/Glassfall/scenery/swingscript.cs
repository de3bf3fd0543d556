using Glassfall.Engine.Physics;
using Glassfall.Engine.Scenes;

namespace Glassfall.Scenery;

/// <summary>
/// Keeps a hanging body swinging: whenever it passes through the low middle of its swing more slowly than
/// <see cref="velocityThreshold"/>, it gets that angular speed back in the direction it already turns. The
/// physics does the rest. The push zone is measured as the z part of the rotation quaternion, sin(angle/2).
/// </summary>
#pragma warning disable CS8981 // The scenes know the component by this all-lower-case name.
public sealed class swingscript : Component
#pragma warning restore CS8981
{
    /// <summary>The swinging body; always the one on this object once the scene starts.</summary>
    public Rigidbody2D? body2d;

    /// <summary>Left end of the push zone, in quaternion units (negative).</summary>
    public float leftPushRange;

    /// <summary>Right end of the push zone, in quaternion units (positive).</summary>
    public float rightPushRange;

    /// <summary>Degrees per second that a push restores.</summary>
    public float velocityThreshold;

    protected override void Start()
    {
        body2d = GameObject.GetComponent<Rigidbody2D>();
        // The first push sets it going counter-clockwise.
        if (body2d != null) body2d.AngularVelocity = velocityThreshold;
    }

    protected override void Update()
    {
        if (body2d is not { IsAlive: true }) return;
        var z = RotationZ(Transform.Rotation);
        var omega = body2d.AngularVelocity;
        if (z > 0f && z < rightPushRange && omega > 0f && omega < velocityThreshold)
        {
            body2d.AngularVelocity = velocityThreshold;
        }
        else if (z < 0f && z > leftPushRange && omega < 0f && omega > -velocityThreshold)
        {
            body2d.AngularVelocity = -velocityThreshold;
        }
    }

    /// <summary>The z part of the quaternion of a turn by <paramref name="degrees"/> about z: sin(angle / 2).</summary>
    public static float RotationZ(float degrees) => (float)Math.Sin(degrees * Math.PI / 360.0);
}
