namespace Glassfall.Localization;

/// <summary>The player-visible messages of a level, by accessor name.</summary>
public static class Messages
{
    public static string getLevelFailedText() => "Level Failed";

    public static string getLevelClearedText() => "Level Cleared";

    public static string allLevelsClearedText() => "All levels cleared";

    public static string getRewardText() => "Watch a video for one more ball";
}
