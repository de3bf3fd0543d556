using System.Numerics;
using Glassfall.Engine.Scenes;

namespace Glassfall.Scenery;

/// <summary>
/// Carries a cloud from its start towards a marker; on arrival it goes back to a separate loop start, so
/// a cloud that first appears mid-sky afterwards enters from the edge like the others.
/// </summary>
public sealed class cSmallMove : TwoPointMover
{
    public GameObject? nextLoopObj;

    public Vector3 nextLoopStart;

    protected override bool RecordExtraPoints()
    {
        if (!Stepping.IsPresent(nextLoopObj)) return false;
        nextLoopStart = nextLoopObj.Transform.LocalPosition;
        return true;
    }

    protected override void Arrived(Transform mover) => mover.LocalPosition = nextLoopStart;
}
