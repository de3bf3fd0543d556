using Glassfall.Engine.Scenes;

namespace Glassfall.Scenery;

/// <summary>Turning scenery about its own z axis.</summary>
public static class Spinning
{
    /// <summary>
    /// Turns <paramref name="transform"/> by <paramref name="degrees"/> (positive counter-clockwise). The angle is
    /// kept within (-180, 180] so that small steps stay exact in a float however long the object spins.
    /// </summary>
    public static void Turn(Transform transform, float degrees)
    {
        var angle = (transform.LocalRotation + degrees) % 360f;
        if (angle > 180f) angle -= 360f;
        else if (angle <= -180f) angle += 360f;
        transform.LocalRotation = angle;
    }
}
