namespace Glassfall.Play;

/// <summary>Physics layers of the game.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>A ball that has not been thrown: its large grab circle answers the pointer but touches nothing.</summary>
    public const int WaitingBall = 8;

    /// <summary>Sets up the collision matrix of a level's physics world.</summary>
    public static void Configure(Glassfall.Engine.Physics.PhysicsWorld physics)
    {
        for (var layer = 0; layer < 32; layer++) physics.IgnoreLayerCollision(WaitingBall, layer);
    }
}
