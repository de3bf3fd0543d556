namespace Glassfall.Ads;

/// <summary>
/// Whether a rewarded video can be shown now. The advert networks are added by the advert work; until then
/// neither has a video loaded, so no offer that needs one is shown.
/// </summary>
public static class RewardedVideoAvailability
{
    /// <summary>The primary network reports a loaded rewarded video.</summary>
    public static bool PrimaryLoaded { get; set; }

    /// <summary>The second network's "rewardedVideo" placement is ready.</summary>
    public static bool SecondNetworkReady { get; set; }

    public static bool IsReady(bool primaryLoadedSeen) => SecondNetworkReady || primaryLoadedSeen;

    public static void ResetToInitial()
    {
        PrimaryLoaded = false;
        SecondNetworkReady = false;
    }
}
