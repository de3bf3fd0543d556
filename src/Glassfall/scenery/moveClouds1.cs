using System.Numerics;
using Glassfall.Engine.Scenes;

namespace Glassfall.Scenery;

/// <summary>
/// Two clouds on one track: a large and a small one drift towards the same marker at the same speed, and
/// each, on arriving, goes back to its own start without disturbing the other.
/// </summary>
public sealed class moveClouds1 : Component
{
    /// <summary>Units per second of the scaled clock.</summary>
    public float speed;

    /// <summary>The large cloud.</summary>
    public Transform? childTransf;

    /// <summary>The small cloud.</summary>
    public Transform? cloudSmall;

    public Transform? transfB;

    public Vector3 posA;
    public Vector3 posCloudSmall;
    public Vector3 posB;
    public Vector3 nextPosition;

    private bool _ready;

    protected override void Start()
    {
        if (!Stepping.IsPresent(childTransf) || !Stepping.IsPresent(cloudSmall) || !Stepping.IsPresent(transfB)) return;
        posA = childTransf.LocalPosition;
        posCloudSmall = cloudSmall.LocalPosition;
        posB = transfB.LocalPosition;
        nextPosition = posB;
        _ready = true;
    }

    protected override void Update()
    {
        if (!_ready || !Stepping.IsPresent(childTransf) || !Stepping.IsPresent(cloudSmall)) return;
        var dt = Clock.DeltaTime;
        // Both clouds step before either is sent back, so each one's return depends on its own position only.
        Stepping.Step(childTransf, nextPosition, speed, dt);
        Stepping.Step(cloudSmall, nextPosition, speed, dt);
        if (Stepping.IsNear(childTransf.LocalPosition, posB)) childTransf.LocalPosition = posA;
        if (Stepping.IsNear(cloudSmall.LocalPosition, posB)) cloudSmall.LocalPosition = posCloudSmall;
    }
}
