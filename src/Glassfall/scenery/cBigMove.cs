using Glassfall.Engine.Scenes;

namespace Glassfall.Scenery;

/// <summary>
/// Carries a large cloud from its start towards a marker and puts it back at its start on arrival, like a
/// conveyor. A cloud that has been removed is skipped every frame.
/// </summary>
public sealed class cBigMove : TwoPointMover
{
    protected override void Arrived(Transform mover) => mover.LocalPosition = posA;
}
