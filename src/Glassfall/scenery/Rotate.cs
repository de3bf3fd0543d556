using Glassfall.Engine.Scenes;

namespace Glassfall.Scenery;

/// <summary>Turns an object counter-clockwise at a steady rate of the scaled clock.</summary>
public sealed class Rotate : Component
{
    /// <summary>Degrees per second; negative values turn clockwise.</summary>
    public int speedInDegrees;

    protected override void Update() => Spinning.Turn(Transform, speedInDegrees * Clock.DeltaTime);
}
