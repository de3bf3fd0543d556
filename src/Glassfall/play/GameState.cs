namespace Glassfall.Play;

/// <summary>State of the level being played; the level controller keeps the current one.</summary>
public enum GameState
{
    Start = 0,
    BirdMovingToSlingshot = 1,
    Playing = 2,
    Won = 3,
    Lost = 4,
    RewardedBall = 5,
    Rewared_Video_Started = 6,
    Rewared_Video_InCompleted = 7,
}

public enum SlingshotState
{
    Idle = 0,
    UserPulling = 1,
    BirdFlying = 2,
}

public enum BirdState
{
    BeforeThrown = 0,
    Thrown = 1,
}
