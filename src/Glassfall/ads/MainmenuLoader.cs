using System.Collections;
using Glassfall.Engine.Ads;
using Glassfall.Engine.Platform;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.Timing;
using Glassfall.Engine.UI;
using Glassfall.Play;

namespace Glassfall.Ads;

/// <summary>
/// The loading scene's component. While "Loading..." blinks it fetches the remote configuration into
/// <see cref="Global"/>, starts both advert networks and loads the launch interstitial; after the wait it shows
/// that interstitial (or the second network's "video2" when <see cref="Global.backFillAds"/> allows) and then
/// opens the main menu. The menu opens whether or not the configuration came and whether or not an advert was
/// shown: a request still on its way when the menu replaces this scene is dropped with it.
/// </summary>
public sealed class MainmenuLoader : Component
{
    public const string LoadingText = "Loading...";

    /// <summary>Written when the launch interstitial is asked for, not when it has loaded.</summary>
    public const string AdLoadedLine = "AD LOADED XXX";

    public const string ErrorPrefix = "ERROR: ";

    public const string FailedLine = "The ad failed to be shown.";
    public const string SkippedLine = "The ad was skipped before reaching the end.";
    public const string FinishedLine = "The ad was successfully shown.";

    /// <summary>Build index of the main menu.</summary>
    public const int MainMenuBuildIndex = 1;

    /// <summary>False until the first frame has started the wait.</summary>
    public bool loadScene;

    /// <summary>The blinking label.</summary>
    public Text loadingText = null!;

    /// <summary>The loading screen; hidden when a launch advert starts.</summary>
    public GameObject canvas1 = null!;

    /// <summary>The screen behind a launch advert.</summary>
    public GameObject canvas2 = null!;

    /// <summary>The second network's game id.</summary>
    public string stroreId = "";

    /// <summary>The second network's placement of the launch fallback.</summary>
    public string video_ad = "video2";

    /// <summary>The primary network's application id.</summary>
    public string appId = "";

    /// <summary>The primary network's unit of the launch interstitial.</summary>
    public string launchInterstitialId = "";

    /// <summary>Where the remote configuration lives.</summary>
    public string configUrl = "";

    /// <summary>The launch interstitial; it outlives the scene.</summary>
    public static InterstitialAd? interstitialLaunch;

    private bool _menuAsked;

    public static void ResetToInitial()
    {
        interstitialLaunch = null;
        RemoteConfigStatus.ResetToInitial();
    }

    /// <summary>True once the main menu has been asked for.</summary>
    public bool MenuRequested => _menuAsked;

    protected override void Awake()
    {
        if (interstitialLaunch != null && interstitialLaunch.IsLoaded()) return;
        interstitialLaunch = Engine.Ads.Primary.CreateInterstitial(launchInterstitialId);
        interstitialLaunch.OnAdClosed += Interstitial_OnAdClosed;
        interstitialLaunch.LoadAd(new AdRequest.Builder().Build());
        Engine.Log.Info(AdLoadedLine);
    }

    protected override void Start() => StartCoroutine(LoadConfiguration());

    protected override void Update()
    {
        if (!loadScene)
        {
            loadScene = true;
            loadingText.Value = LoadingText;
            // The wait is read now: a LoadWait that arrives later counts only for a later launch.
            StartCoroutine(WaitThenShow(Global.LoadWait));
        }
        loadingText.Color = loadingText.Color.WithAlpha(PingPong(Clock.Time, 1f));
    }

    protected override void OnDestroy()
    {
        // The menu replaced the scene before the answer came: nothing of it is applied.
        if (RemoteConfigStatus.State == RemoteConfigState.Waiting) RemoteConfigStatus.Dropped();
    }

    /// <summary>Fetches the configuration once a process, then starts the second network and the primary one.</summary>
    public IEnumerator LoadConfiguration()
    {
        if (!Global.loadedFromServer)
        {
            RemoteConfigStatus.Sent(configUrl);
            var request = Engine.Http.GetText(configUrl, this, GameConfig.MaxChars);
            yield return request;
            if (!request.Succeeded)
            {
                Fail(request.Error ?? "The request failed.");
            }
            else
            {
                try
                {
                    var config = GameConfig.Parse(request.Text);
                    config.CopyToGlobal();
                    RemoteConfigStatus.Applied(config);
                }
                catch (GameConfigException e)
                {
                    // A body that is not a configuration counts as a download that failed.
                    Fail(e.Message);
                }
            }
            Global.loadedFromServer = true;
        }
        Engine.Ads.Second.Initialize(stroreId, false);
        Engine.Ads.Primary.Initialize(appId);
    }

    private void Fail(string error)
    {
        // A configuration host chooses what its error says: it reaches the log escaped.
        error = LogText.Escape(error);
        Engine.Log.Info(ErrorPrefix + error);
        RemoteConfigStatus.Failed(error);
    }

    private IEnumerator WaitThenShow(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (interstitialLaunch != null && interstitialLaunch.IsLoaded())
        {
            var before = Engine.Ads.Showing;
            interstitialLaunch.Show();
            // An advert of something else already up keeps ours off the screen; nothing would ever close it.
            if (before != null || Engine.Ads.Showing == null)
            {
                OpenMainMenu();
                yield break;
            }
            Global.launchAdShown = true;
            canvas1.SetActive(false);
            canvas2.SetActive(true);
        }
        else if (Global.backFillAds && Engine.Ads.Second.IsReady(video_ad))
        {
            showSecondaryAd();
        }
        else
        {
            OpenMainMenu();
        }
    }

    public void showSecondaryAd()
    {
        if (!Engine.Ads.Second.IsReady(video_ad))
        {
            OpenMainMenu();
            return;
        }
        if (Engine.Ads.Second.GetPlacementContent(video_ad) is ShowAdPlacementContent video && video.IsShowable)
        {
            video.Show(HandleShowResult);
            Global.launchAdShown = true;
            canvas1.SetActive(false);
            canvas2.SetActive(true);
        }
        else
        {
            OpenMainMenu();
        }
    }

    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                Engine.Log.Error(FailedLine);
                break;
            case ShowResult.Skipped:
                Engine.Log.Info(SkippedLine);
                break;
            case ShowResult.Finished:
                Engine.Log.Info(FinishedLine);
                break;
        }
        OpenMainMenu();
    }

    public void Interstitial_OnAdClosed(object? sender, EventArgs e) => OpenMainMenu();

    private void OpenMainMenu()
    {
        if (_menuAsked) return;
        _menuAsked = true;
        Engine.Scenes.LoadSceneAsync(MainMenuBuildIndex);
    }

    /// <summary>0 to 1 and back to 0 every two lengths.</summary>
    internal static float PingPong(float t, float length)
    {
        var r = t % (2 * length);
        if (r < 0) r += 2 * length;
        return length - Math.Abs(r - length);
    }
}

public enum RemoteConfigState
{
    /// <summary>This launch has not asked (yet, or the configuration was fetched earlier in the process).</summary>
    NotRequested,

    Waiting,

    Applied,

    /// <summary>The request failed or its body was not a configuration; the values before it stay.</summary>
    Failed,

    /// <summary>The loading scene ended before the answer came.</summary>
    Dropped,
}

/// <summary>What became of this launch's remote configuration, for the run report.</summary>
public static class RemoteConfigStatus
{
    public static RemoteConfigState State { get; private set; }

    public static string Url { get; private set; } = "";

    public static string? Error { get; private set; }

    /// <summary>The configuration copied into <see cref="Global"/>, when one was.</summary>
    public static GameConfig? Config { get; private set; }

    public static void ResetToInitial()
    {
        State = RemoteConfigState.NotRequested;
        Url = "";
        Error = null;
        Config = null;
    }

    internal static void Sent(string url)
    {
        State = RemoteConfigState.Waiting;
        Url = url;
    }

    internal static void Applied(GameConfig config)
    {
        State = RemoteConfigState.Applied;
        Config = config;
    }

    internal static void Failed(string error)
    {
        State = RemoteConfigState.Failed;
        Error = error;
    }

    internal static void Dropped() => State = RemoteConfigState.Dropped;
}
