using Glassfall.Engine;

namespace Glassfall.Ads;

/// <summary>Whether a rewarded video can be shown now: the second network has one ready, or the primary network
/// has reported one loaded since the reserve ball was last thrown.</summary>
public static class RewardedVideoAvailability
{
    /// <summary>The second network's rewarded placement is ready.</summary>
    public static bool SecondNetworkReady(GameEngine e) => e.Ads.Second.IsReady(RewardedVideos.Placement);

    public static bool IsReady(GameEngine e, bool primaryLoadedSeen) => SecondNetworkReady(e) || primaryLoadedSeen;

    /// <summary>A new run has seen no primary video loaded.</summary>
    public static void ResetToInitial()
    {
        Glassfall.Play.GameManager.googleRewardLoaded = false;
        AdScript.rewardLoaded = false;
    }
}
