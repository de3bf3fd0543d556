using Glassfall.Ads;
using Glassfall.Audio;
using Glassfall.Engine.Ads;
using Glassfall.Engine.UI;
using Glassfall.Menus;
using Glassfall.Scenes;

namespace Glassfall.Play;

/// <summary>
/// The level controller's rewarded videos: the extra ball offered when the level is lost one or two bottles
/// short, and the level skip offered after enough failed attempts. A video comes from the second network when it
/// has one ready, else from the primary network's shared video; how it ended comes back as a
/// <see cref="GameState"/> that the controller acts on in its next frame.
/// </summary>
public sealed partial class GameManager : IRewardedVideoListener
{
    public string stroreId = "";
    public string rewardVideo = RewardedVideos.Placement;
    public RewardBasedVideoAd? googleRewardVideo;

    /// <summary>A rewarded video can be shown now.</summary>
    public bool RewardVideoAvailable => RewardedVideoAvailability.IsReady(Engine, googleRewardLoaded);

    private void StartRewardedVideos()
    {
        stroreId = StoreSettings.Settings.SecondAds.AppId;
        Engine.Ads.Second.Initialize(stroreId, testMode: true);
        Invoke(nameof(SecondaryAdsReady), RewardedVideos.ProbeDelay);
        googleRewardVideo = Engine.Ads.Primary.RewardBasedVideo;
        googleRewardVideo.Listen(this, true);
        googleRewardVideo.LoadAd(new AdRequest.Builder().Build(), StoreSettings.Settings.PrimaryAds.RewardedId);
    }

    protected override void OnDestroy()
    {
        if (googleRewardVideo != null) googleRewardVideo.Listen(this, false);
    }


    /// <summary>Asks the second network whether its rewarded placement is ready; nothing depends on the answer.</summary>
    public void SecondaryAdsReady() => Engine.Ads.Second.IsReady(rewardVideo);

    /// <summary>Starts a video: the second network's when it is ready, else the primary one's. False when none
    /// went up on the screen.</summary>
    private bool StartVideo()
    {
        var second = Engine.Ads.Second;
        if (second.IsReady(rewardVideo))
        {
            if (second.GetPlacementContent(rewardVideo) is not ShowAdPlacementContent content) return false;
            content.Show(HandleShowResult);
        }
        else if (googleRewardLoaded && googleRewardVideo != null)
        {
            googleRewardVideo.Show();
        }
        else
        {
            return false;
        }
        return Engine.Ads.Showing != null;
    }

    /// <summary>The extra-ball offer's watch button.</summary>
    public void watchExtraBallReward()
    {
        Engine.Analytics.CustomEvent(RewardedVideos.WatchRewardEvent,
            new Dictionary<string, object> { [RewardedVideos.WatchRewardParameter] = currentLevel });
        // With no video left to show the offer stays open and its countdown goes on.
        if (!StartVideo()) return;
        Global.isExtraBallReward = true;
        // A rewarded video counts for the interstitials' pacing as much as an interstitial does.
        Global.lastAdDisplayTime = Clock.Time;
    }

    /// <summary>The extra ball is declined (its close button, or its countdown ran out): the level is lost after all.</summary>
    public void skipRewardVideo()
    {
        AudioManager.PlayIfSoundOn(this, m => m.LevFail);
        Engine.Analytics.CustomEvent(RewardedVideos.SkipRewardEvent,
            new Dictionary<string, object> { [RewardedVideos.SkipRewardParameter] = currentLevel });
        gameOverPanel.SetActive(true);
        pauseBtn.SetActive(false);
        replayBtn.SetActive(false);
        rewardCanvas.SetActive(false);
    }

    /// <summary>The skip-level button: a video that, watched to the end, passes the level.</summary>
    public void skipSecondaryRewardVideo()
    {
        Global.noOfTries = 0;
        var second = Engine.Ads.Second;
        if (second.IsReady(rewardVideo))
        {
            if (second.GetPlacementContent(rewardVideo) is ShowAdPlacementContent content) content.Show(HandleShowResult);
            return;
        }
        if (googleRewardLoaded && googleRewardVideo != null && googleRewardVideo.IsLoaded())
        {
            googleRewardVideo.Show();
            return;
        }
        var children = skipBtn.Transform.Children;
        if (children.Count > 0 && children[0].GameObject.GetComponent<Text>() is { } label) label.Value = RewardedVideos.NoVideoText;
        if (children.Count > 1) children[1].GameObject.SetActive(false);
    }

    /// <summary>How a second-network video ended.</summary>
    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                gameState = GameState.RewardedBall;
                return;
            case ShowResult.Skipped:
                Engine.Log.Info("You will lose reward ");
                break;
            default:
                Engine.Log.Info("Sorry. No Videos Available. ");
                break;
        }
        if (gameState != GameState.RewardedBall) gameState = GameState.Rewared_Video_InCompleted;
    }

    /// <summary>
    /// A skip-level video watched to the end: the level counts as passed and the next one opens. The one star
    /// it gives never takes the place of more stars won before, and after the last level the grid opens, as
    /// there is no level after it.
    /// </summary>
    private void GrantLevelSkip()
    {
        var key = SavedProgress.LevelKey(currentLevel);
        if (Engine.Store.GetInt(key) < 1) Engine.Store.SetInt(key, 1);
        Engine.Scenes.LoadScene(currentLevel >= SceneList.LevelCount ? SceneList.LevelSelect : SceneList.LevelScene(currentLevel + 1));
    }

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => Engine.Log.Info("HandleRewardBasedVideoLoaded event received");

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        skipBtn.SetActive(false);
        Engine.Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);
    }

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) => Engine.Log.Info("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) => Engine.Log.Info("HandleRewardBasedVideoStarted event received");

    public void HandleRewardBasedVideoRewarded(object? sender, RewardEventArgs args)
    {
        gameState = GameState.RewardedBall;
        Engine.Log.Info("HandleRewardBasedVideoRewarded event received for "
            + args.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + args.Type);
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        Engine.Log.Info("HandleRewardBasedVideoClosed event received");
        if (gameState != GameState.RewardedBall) gameState = GameState.Rewared_Video_InCompleted;
    }

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args)
    {
        skipBtn.SetActive(false);
        Engine.Log.Info("HandleRewardBasedVideoLeftApplication event received");
    }
}
