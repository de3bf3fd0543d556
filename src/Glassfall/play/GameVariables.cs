namespace Glassfall.Play;

/// <summary>Fixed tuning of the ball.</summary>
public static class GameVariables
{
    /// <summary>Squared speed at or below which a thrown ball counts as stopped.</summary>
    public const float MinVelocity = 0.09f;

    /// <summary>Radius of a ball's collider while it flies.</summary>
    public const float BirdColliderRadiusNormal = 0.86f;

    /// <summary>Radius while a ball waits in the slingshot, so that a touch near it grabs it.</summary>
    public const float BirdColliderRadiusBig = 10f;

    /// <summary>The waiting radius in the crowded levels listed in <see cref="LevelRules.UsesSmallGrabRadius"/>.</summary>
    public const float BirdColliderRadiusLev18 = 7f;

    /// <summary>Radius while a ball moves to the slingshot and while it is pulled.</summary>
    public const float BirdColliderRadiusZero = 0f;
}
