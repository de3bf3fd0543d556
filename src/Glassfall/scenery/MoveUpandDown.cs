using Glassfall.Engine.Scenes;

namespace Glassfall.Scenery;

/// <summary>
/// Slides an object to and fro between its start and a marker, turning round a tenth of a unit before each
/// end. Used for vertical travel; it moves exactly as <see cref="MoveLeftandRight"/> does.
/// </summary>
public sealed class MoveUpandDown : TwoPointMover
{
    protected override void Arrived(Transform mover) => Reverse();
}
