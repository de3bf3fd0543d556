using Glassfall.Engine.Scenes;

namespace Glassfall.Scenery;

/// <summary>Turns an object clockwise at a steady rate of the scaled clock.</summary>
public sealed class Rotateback : Component
{
    /// <summary>Degrees per second; negative values turn counter-clockwise.</summary>
    public int speedInDegrees;

    protected override void Update() => Spinning.Turn(Transform, -speedInDegrees * Clock.DeltaTime);
}
