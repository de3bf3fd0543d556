using System.Globalization;
using Glassfall.Engine;
using Glassfall.Engine.Ads;
using Glassfall.Engine.Scenes;
using Glassfall.Menus;
using Glassfall.Play;
using Glassfall.Promo;
using Glassfall.Scenes;

namespace Glassfall.Ads;

/// <summary>
/// The advert service of a level or of the level grid. It keeps the banner, asks for the level interstitial,
/// and is the gate of navigation: the controls only file a request (<see cref="GameScript.sceneName"/> and
/// <see cref="GameScript.isReplay"/>), and this loads the scene at once or after an interstitial. When the level
/// has ended (<see cref="GameScript.isGameOver"/>) it shows an interstitial if one is due and then the result
/// panel's buttons. Each of its two decisions is made once per scene.
/// <para>An interstitial is due when more than <see cref="Global.AdInterval"/> seconds of game time have passed
/// since the last one (or the last rewarded video for the extra ball). The primary network's comes first, then
/// the cross-promotion interstitial; with neither, nothing waits.</para>
/// </summary>
public sealed class AdScript : Component, IRewardedVideoListener
{
    /// <summary>Seconds between a decision and its interstitial.</summary>
    public const float ShowDelay = 0.4f;

    /// <summary>Seconds after the start at which the second network's two placements are probed.</summary>
    public const float ProbeDelay = 5f;

    /// <summary>Gaps before an interstitial when the player leaves a level: fixed, whatever the remote file says.</summary>
    public const float NavigationGapEarly = 45f, NavigationGapMiddle = 35f, NavigationGapLate = 30f;

    /// <summary>Levels from here on ask for the later level interstitial.</summary>
    public const int LateInterstitialFrom = 6;

    public bool hasShownAdOneTime;
    public bool hasShownReplayAd;
    public float currentAdDisplayTime;
    public string stroreId = "";
    public string video_ad = "video";
    public string video_ad2 = "video2";
    public RewardBasedVideoAd? rewardBasedVideo;

    public static GameManager? gm;
    public static BannerView? bannerAd1;
    public static InterstitialAd? interstitialGoogle1;
    public static bool rewardLoaded;

    // The banner and the interstitial belong to one running game; a new engine (a test) starts without them.
    private static GameEngine? owner;
    private static AdScript? current;

    private Action<GIFCTA_adObj>? _promoClosed;

    /// <summary>Forgets the run's banner and interstitial (a new process, or a test).</summary>
    public static void ResetToInitial()
    {
        gm = null;
        bannerAd1 = null;
        interstitialGoogle1 = null;
        rewardLoaded = false;
        owner = null;
        current = null;
    }

    private static AdNetworkSettings PrimarySettings => StoreSettings.Settings.PrimaryAds;

    /// <summary>A request naming the test device, as every request of the level service does.</summary>
    private static AdRequest TestRequest() => new AdRequest.Builder().AddTestDevice(PrimarySettings.TestDeviceId).Build();

    protected override void Start()
    {
        if (owner != Engine) ResetToInitial();
        owner = Engine;
        current = this;

        stroreId = StoreSettings.Settings.SecondAds.AppId;
        Engine.Ads.Second.Initialize(stroreId, testMode: false);
        Invoke(nameof(SecondaryAdsReady), ProbeDelay);

        rewardLoaded = false;
        gm = Engine.Scenes.FindObjectOfType<GameManager>();
        if (Global.currentLevel > 0) PrepareBanner();
        hasShownAdOneTime = false;
        if (interstitialGoogle1 == null || !interstitialGoogle1.IsLoaded()) RequestInterstitial();

        rewardBasedVideo = Engine.Ads.Primary.RewardBasedVideo;
        rewardBasedVideo.Listen(this, true);

        if (GifAdsManager.Instance is { } promo)
        {
            _promoClosed = _ => oninterstitialclosedfunc();
            promo.InterstitialHidden += _promoClosed;
        }
    }

    protected override void OnDestroy()
    {
        if (rewardBasedVideo != null) rewardBasedVideo.Listen(this, false);
        if (_promoClosed != null && GifAdsManager.Instance is { } promo) promo.InterstitialHidden -= _promoClosed;
        if (current == this) current = null;
    }


    /// <summary>The one banner of the run: made once, hidden until it has loaded, and shown only in a level.</summary>
    private void PrepareBanner()
    {
        if (bannerAd1 != null) return;
        var banner = Engine.Ads.Primary.CreateBanner(PrimarySettings.BannerId, AdSize.FullWidthAdaptive(), AdPosition.Bottom);
        bannerAd1 = banner;
        banner.LoadAd(TestRequest());
        banner.Hide();
        var engine = Engine;
        banner.OnAdLoaded += (_, _) =>
        {
            if (engine.Scenes.ActiveSceneBuildIndex >= SceneList.FirstLevelBuildIndex) banner.Show();
        };
        banner.OnAdFailedToLoad += (_, _) => { };
    }

    /// <summary>The level interstitial for the band of the current level; it replaces the one used up.</summary>
    private void RequestInterstitial()
    {
        var unit = Global.currentLevel < LateInterstitialFrom ? PrimarySettings.InterstitialId : PrimarySettings.LateInterstitialId;
        var ad = Engine.Ads.Primary.CreateInterstitial(unit);
        interstitialGoogle1 = ad;
        ad.OnAdClosed += (_, _) => oninterstitialclosedfunc();
        ad.OnAdFailedToLoad += (_, _) => { };
        ad.LoadAd(TestRequest());
    }

    /// <summary>The gap a level end must leave after the last advert: none at the end of the first level of a
    /// run that showed no launch advert, then the remote gaps by level band.</summary>
    public static float LevelEndGap(int level, bool launchAdShown, float previous) => level switch
    {
        <= 1 => launchAdShown ? previous : 0f,
        <= 4 => Global.AdGap1,
        <= 13 => Global.AdGap2,
        _ => Global.AdGap3,
    };

    /// <summary>The gap before an interstitial when the player leaves a level or the grid.</summary>
    public static float NavigationGap(int level) => level switch
    {
        <= 3 => NavigationGapEarly,
        <= 12 => NavigationGapMiddle,
        _ => NavigationGapLate,
    };

    protected override void Update()
    {
        if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded()) rewardLoaded = true;

        if (GameScript.isGameOver && !hasShownAdOneTime)
        {
            hasShownAdOneTime = true;
            Global.AdInterval = LevelEndGap(Global.currentLevel, Global.launchAdShown, Global.AdInterval);
            currentAdDisplayTime = Clock.Time;
            if (currentAdDisplayTime - Global.lastAdDisplayTime > Global.AdInterval) Invoke(nameof(showInterstitialAd), ShowDelay);
            else ShowResultButtons();
        }

        if (GameScript.isReplay && !hasShownReplayAd)
        {
            hasShownReplayAd = true;
            Global.AdInterval = NavigationGap(Global.currentLevel);
            currentAdDisplayTime = Clock.Time;
            if (currentAdDisplayTime - Global.lastAdDisplayTime > Global.AdInterval) Invoke(nameof(showInterstitialAd), ShowDelay);
            else LoadRequestedScene();
        }
    }

    /// <summary>The interstitial waterfall: the primary network's, then the cross-promotion one, then nothing,
    /// and with nothing the flow goes on at once.</summary>
    public void showInterstitialAd()
    {
        currentAdDisplayTime = Clock.Time;
        bannerAd1?.Hide();
        if (interstitialGoogle1 != null && interstitialGoogle1.IsLoaded())
        {
            interstitialGoogle1.Show();
            Global.lastAdDisplayTime = currentAdDisplayTime;
            return;
        }
        if (GifAdsManager.Instance is { } promo && promo._adObjs.Length > 1
            && promo._adObjs[1] is { _Adtype: ADType.Interstitial } slot && GifAdsManager.CanShow(slot))
        {
            promo.ShowAd(slot);
            Global.lastAdDisplayTime = currentAdDisplayTime;
            return;
        }
        if (GameScript.isReplay) LoadRequestedScene();
        if (GameScript.isGameOver) ShowResultButtons();
    }

    /// <summary>After an interstitial has been closed: the result buttons, or the scene that was asked for.</summary>
    public static void oninterstitialclosedfunc()
    {
        if (current is not { IsAlive: true } service) return;
        if (GameScript.isGameOver) service.ShowResultButtons();
        if (GameScript.isReplay) service.LoadRequestedScene();
    }

    /// <summary>For a button of a scene: the level interstitial if it is loaded, else the requested scene.</summary>
    public void showGoogleInterstetial()
    {
        if (interstitialGoogle1 != null && interstitialGoogle1.IsLoaded())
        {
            interstitialGoogle1.Show();
            Global.lastAdDisplayTime = Clock.Time;
        }
        else
        {
            LoadRequestedScene();
        }
    }

    /// <summary>Asks the second network about its two interstitial placements; nothing depends on the answer.</summary>
    public void SecondaryAdsReady()
    {
        if (!Engine.Ads.Second.IsReady(video_ad)) Engine.Ads.Second.IsReady(video_ad2);
    }

    /// <summary>Retry and menu, and next level when the level was won and is not the last.</summary>
    public void ShowResultButtons()
    {
        if (gm is not { IsAlive: true } level) return;
        level.retry?.SetActive(true);
        level.menu?.SetActive(true);
        if (Global.count >= Global.target && Global.currentLevel != SceneList.LevelCount) level.levelup?.SetActive(true);
    }

    private void LoadRequestedScene()
    {
        var scene = GameScript.sceneName;
        if (scene != null && Engine.Scenes.Exists(scene)) Engine.Scenes.LoadScene(scene);
        else Engine.Log.Error($"navigation: no scene named '{scene}' to load.");
    }

    /// <summary>For a button of a scene: a primary video whose reward, granted through this entry, skips the level.</summary>
    public void watchRewardVideo()
    {
        Engine.Analytics.CustomEvent(RewardedVideos.WatchRewardEvent,
            new Dictionary<string, object> { [RewardedVideos.WatchRewardParameter] = Global.currentLevel });
        if (!rewardLoaded || rewardBasedVideo == null) return;
        rewardBasedVideo.Show();
        GameManager.gameState = GameState.Rewared_Video_Started;
    }

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => Engine.Log.Info("HandleRewardBasedVideoLoaded event received");

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Engine.Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) => Engine.Log.Info("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) => Engine.Log.Info("HandleRewardBasedVideoStarted event received");

    public void HandleRewardBasedVideoRewarded(object? sender, RewardEventArgs args)
    {
        GameManager.gameState = GameState.RewardedBall;
        Engine.Log.Info("HandleRewardBasedVideoRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        Engine.Log.Info("HandleRewardBasedVideoClosed event received");
        if (GameManager.gameState != GameState.RewardedBall) GameManager.gameState = GameState.Rewared_Video_InCompleted;
    }

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) =>
        Engine.Log.Info("HandleRewardBasedVideoLeftApplication event received");
}
