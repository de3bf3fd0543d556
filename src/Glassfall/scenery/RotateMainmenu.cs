using Glassfall.Engine.Scenes;

namespace Glassfall.Scenery;

/// <summary>
/// Turns a menu decoration counter-clockwise by a fixed angle every frame. It ignores the clock on purpose,
/// so it keeps turning while the game is paused; its rate follows the frame rate.
/// </summary>
public sealed class RotateMainmenu : Component
{
    /// <summary>Degrees per frame.</summary>
    public float speed = 0.0001f;

    protected override void Update() => Spinning.Turn(Transform, speed);
}
