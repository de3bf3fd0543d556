using Glassfall.Engine.Ads;
using Glassfall.Engine.Scenes;
using Glassfall.Menus;

namespace Glassfall.Ads;

/// <summary>
/// The exit advert of the main menu. When the player asks to leave (the menu's exit button or the back key), it
/// shows the exit interstitial if one is loaded, else the second network's "video2", and opens the exit question
/// once that is over; with neither, the question opens in the same frame. It must come after the menu's
/// controller in the scene, so both run in the frame the player asked.
/// </summary>
public sealed class AdScriptExit : Component
{
    /// <summary>Seconds after the start at which the fallback placement is probed.</summary>
    public const float ProbeDelay = 5f;

    public InterstitialAd? interstitialExit;
    public string stroreId = "";
    public string video_ad = "video2";

    protected override void Start()
    {
        stroreId = StoreSettings.Settings.SecondAds.AppId;
        Engine.Ads.Second.Initialize(stroreId, testMode: false);
        Invoke(nameof(SecondaryAdsReady), ProbeDelay);
        if (interstitialExit == null || !interstitialExit.IsLoaded())
        {
            interstitialExit = Engine.Ads.Primary.CreateInterstitial(StoreSettings.Settings.PrimaryAds.ExitInterstitialId);
            interstitialExit.OnAdClosed += HandleExitAdClosed;
            interstitialExit.LoadAd(new AdRequest.Builder().Build());
            Engine.Log.Info("AD LOADED XXX");
        }
    }

    protected override void Update()
    {
        if (!MainMenuController.isExitClicked) return;
        MainMenuController.isExitClicked = false;
        showExitAd();
    }

    /// <summary>Asks the second network about the fallback placement; nothing depends on the answer.</summary>
    public void SecondaryAdsReady() => Engine.Ads.Second.IsReady(video_ad);

    public void showExitAd()
    {
        if (interstitialExit != null && interstitialExit.IsLoaded())
        {
            interstitialExit.Show();
            return;
        }
        if (!Engine.Ads.Second.IsReady(video_ad))
        {
            OpenExitQuestion();
            return;
        }
        if (Engine.Ads.Second.GetPlacementContent(video_ad) is ShowAdPlacementContent video) video.Show(HandleShowResult);
        else OpenExitQuestion();
    }

    public void HandleExitAdClosed(object? sender, EventArgs args) => OpenExitQuestion();

    /// <summary>How the fallback video ended; the question opens whatever the end.</summary>
    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                Engine.Log.Info("The ad was successfully shown.");
                break;
            case ShowResult.Skipped:
                Engine.Log.Info("The ad was skipped before reaching the end.");
                break;
            default:
                Engine.Log.Error("The ad failed to be shown.");
                break;
        }
        OpenExitQuestion();
    }

    /// <summary>Hides the menu's main group and shows the question.</summary>
    public static void OpenExitQuestion()
    {
        if (MainMenuController.UIComponents2 is { IsAlive: true } main) main.SetActive(false);
        if (MainMenuController.ExitPanel2 is { IsAlive: true } panel) panel.SetActive(true);
    }
}
