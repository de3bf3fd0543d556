using Glassfall.Engine.Scenes;

namespace Glassfall.Scenery;

/// <summary>Carries a cloud from its start towards a marker and puts it back at its start on arrival.</summary>
public sealed class moveClouds : TwoPointMover
{
    protected override void Arrived(Transform mover) => mover.LocalPosition = posA;
}
