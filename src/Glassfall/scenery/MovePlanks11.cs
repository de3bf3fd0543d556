using System.Numerics;
using Glassfall.Engine.Scenes;

namespace Glassfall.Scenery;

/// <summary>
/// Takes a plank from where it stands to marker B, then shuttles it between markers B and C; it never goes
/// back to where it stood. The points are read as local coordinates when the scene starts.
/// </summary>
public sealed class MovePlanks11 : Component
{
    /// <summary>Units per second of the scaled clock.</summary>
    public float speed;

    public Transform? positionA;
    public Transform? positionB;
    public Transform? positionC;

    public Vector3 posA;
    public Vector3 posB;
    public Vector3 posC;
    public Vector3 nextPosition;

    private bool _ready;

    protected override void Start()
    {
        if (!Stepping.IsPresent(positionA) || !Stepping.IsPresent(positionB) || !Stepping.IsPresent(positionC)) return;
        posA = positionA.LocalPosition;
        posB = positionB.LocalPosition;
        posC = positionC.LocalPosition;
        nextPosition = posB;
        _ready = true;
    }

    protected override void Update()
    {
        if (!_ready || !Stepping.IsPresent(positionA)) return;
        if (Stepping.Step(positionA, nextPosition, speed, Clock.DeltaTime))
        {
            nextPosition = nextPosition != posB ? posB : posC;
        }
    }
}
