using Glassfall.Engine.Scenes;

namespace Glassfall.Scenery;

/// <summary>
/// Slides an object to and fro between its start and a marker, turning round a tenth of a unit before each
/// end. Used for sideways travel; the direction comes from where the marker lies.
/// </summary>
public sealed class MoveLeftandRight : TwoPointMover
{
    protected override void Arrived(Transform mover) => Reverse();
}
