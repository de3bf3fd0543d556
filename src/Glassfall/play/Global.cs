namespace Glassfall.Play;

/// <summary>
/// The state of this run of the game that every scene shares. Values are set once when the application
/// starts and are never restored by a scene load; the components that own a level-scoped value reset it when
/// a level starts.
/// </summary>
public static class Global
{
    public static int currentLevel;
    public static int target;
    public static int count;
    public static int birdCount;
    public static int TotalbirdCount;
    public static string world = "N";
    public static bool isWater;
    public static bool isExtraBallReward;
    public static bool rewardUsed;
    public static bool tutorialDisplaye;
    public static bool fromLevelSelection;
    public static int exitLevel = 1;
    public static int noOfTries;
    public static int retryCount = 3;
    public static int retryCount1 = 3;
    public static int retryCount2 = 3;
    public static int retryCount3 = 3;
    public static int retryCount4 = 3;
    public static float AdInterval = 90;
    public static float AdGap1 = 60;
    public static float AdGap2 = 55;
    public static float AdGap3 = 50;
    public static float AdGap4 = 50;
    public static float lastAdDisplayTime;
    public static float backFillAdGap = 60;
    public static bool backFillAds = true;
    public static float LoadWait = 7;
    public static bool launchAdShown;
    public static bool loadedFromServer;
    public static bool isGameOverTest;
    public static bool isReplayTest;
    public static string str1 = "NONE";
    public static string str2 = "NONE";

    /// <summary>Bottles already counted as fallen in this level; emptied when a level scene starts.</summary>
    public static readonly List<Glassfall.Engine.Scenes.GameObject> botList = new();

    /// <summary>Shattering components of the bottles broken in this level, so their glass can be swept later.
    /// Emptied when a level scene starts, so no entry outlives its scene.</summary>
    public static readonly List<Glassfall.Engine.Effects.Shatter> brokenBotList = new();

    /// <summary>Removes the glass fragments of every bottle broken in this level.</summary>
    public static void SweepBrokenGlass()
    {
        foreach (var shatter in brokenBotList) shatter.RemoveFragments();
    }

    /// <summary>Puts every value back to its start-of-application value (a new process, or a test).</summary>
    public static void ResetToInitial()
    {
        currentLevel = 0;
        target = 0;
        count = 0;
        birdCount = 0;
        TotalbirdCount = 0;
        world = "N";
        isWater = false;
        isExtraBallReward = false;
        rewardUsed = false;
        tutorialDisplaye = false;
        fromLevelSelection = false;
        exitLevel = 1;
        noOfTries = 0;
        retryCount = 3;
        retryCount1 = retryCount2 = retryCount3 = retryCount4 = 3;
        AdInterval = 90;
        AdGap1 = 60;
        AdGap2 = 55;
        AdGap3 = 50;
        AdGap4 = 50;
        lastAdDisplayTime = 0;
        backFillAdGap = 60;
        backFillAds = true;
        LoadWait = 7;
        launchAdShown = false;
        loadedFromServer = false;
        isGameOverTest = false;
        isReplayTest = false;
        str1 = "NONE";
        str2 = "NONE";
        botList.Clear();
        brokenBotList.Clear();
    }
}
