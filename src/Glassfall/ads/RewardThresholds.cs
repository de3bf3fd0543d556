using Glassfall.Play;

namespace Glassfall.Ads;

/// <summary>How many failed attempts a level band allows before the skip-level offer shows.</summary>
public static class RewardThresholds
{
    /// <summary>Levels 1–20 use the first threshold, 21–40 the second (level 40 sits with the band before it),
    /// 41–59 the third, 60 and above the fourth.</summary>
    public static int RetryCountFor(int level) => level switch
    {
        <= 20 => Global.retryCount1,
        <= 40 => Global.retryCount2,
        <= 59 => Global.retryCount3,
        _ => Global.retryCount4,
    };
}
