namespace Glassfall.Ads;

/// <summary>Names the rewarded-video flows share: the second network's placement and the analytics events.</summary>
public static class RewardedVideos
{
    /// <summary>The second network's placement of the rewarded videos.</summary>
    public const string Placement = "rewardedVideo";

    public const string WatchRewardEvent = " WatchReward ";
    public const string WatchRewardParameter = "WatchReward";
    public const string SkipRewardEvent = " SkipReward ";
    public const string SkipRewardParameter = "SkipReward";

    /// <summary>What the skip-level button says when the player asks for a video and none can be shown.</summary>
    public const string NoVideoText = "Sorry No videos available..";

    /// <summary>Seconds after the level starts at which the second network's rewarded placement is probed.</summary>
    public const float ProbeDelay = 5f;
}
