using Glassfall.Ads;
using Glassfall.Audio;
using Glassfall.Play;

namespace Glassfall.Hosting;

/// <summary>The game's process-wide records in one place, so a new session (or test) starts clean.</summary>
public static class ProcessState
{
    public static void ResetProcessState()
    {
        Global.ResetToInitial();
        GameScript.ResetToInitial();
        GameManager.ResetToInitial();
        AudioManager.ResetToInitial();
        RewardedVideoAvailability.ResetToInitial();
        AdBanner.ResetToInitial();
        Glassfall.Menus.MainMenuController.ResetToInitial();
        Glassfall.Menus.StoreSettings.ResetToInitial();
        Glassfall.Promo.GifAdsManager.ResetToInitial();
        MainmenuLoader.ResetToInitial();
    }
}
