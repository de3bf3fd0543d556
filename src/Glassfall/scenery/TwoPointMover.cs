using System.Numerics;
using Glassfall.Engine.Scenes;

namespace Glassfall.Scenery;

/// <summary>
/// Common ground of the movers that carry one object (<see cref="childTransf"/>) from its start towards a
/// marker (<see cref="transfB"/>) each frame; what happens on arrival is the mover's own. Both points are
/// read once, as local coordinates, when the scene starts; without either object the mover stays idle, and
/// a moved object removed later is simply left alone.
/// </summary>
public abstract class TwoPointMover : Component
{
    /// <summary>Units per second of the scaled clock.</summary>
    public float speed;

    public Transform? childTransf;
    public Transform? transfB;

    public Vector3 posA;
    public Vector3 posB;
    public Vector3 nextPosition;

    /// <summary>Whether the start found everything the mover needs.</summary>
    protected bool Ready { get; private set; }

    protected sealed override void Start()
    {
        if (!Stepping.IsPresent(childTransf) || !Stepping.IsPresent(transfB)) return;
        posA = childTransf.LocalPosition;
        posB = transfB.LocalPosition;
        nextPosition = posB;
        Ready = RecordExtraPoints();
    }

    /// <summary>Reads any further points at start; false leaves the mover idle.</summary>
    protected virtual bool RecordExtraPoints() => true;

    protected sealed override void Update()
    {
        if (!Ready || !Stepping.IsPresent(childTransf)) return;
        if (Stepping.Step(childTransf, nextPosition, speed, Clock.DeltaTime)) Arrived(childTransf);
    }

    /// <summary>Runs in the frame in which the moved object comes within arrival distance of its destination.</summary>
    protected abstract void Arrived(Transform mover);

    /// <summary>Heads for the start if not already going there, otherwise for the marker.</summary>
    protected void Reverse() => nextPosition = nextPosition != posA ? posA : posB;
}
