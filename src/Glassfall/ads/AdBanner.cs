namespace Glassfall.Ads;

/// <summary>The run's banner, once the advert service has made one: hidden under the result and pause panels,
/// shown again when play goes on.</summary>
public static class AdBanner
{
    public static bool Created => AdScript.bannerAd1 != null;

    /// <summary>Loaded, not hidden and not destroyed.</summary>
    public static bool Visible => AdScript.bannerAd1?.IsVisible == true;

    public static void HideIfCreated() => AdScript.bannerAd1?.Hide();

    public static void ShowIfCreated() => AdScript.bannerAd1?.Show();

    /// <summary>A new run has no banner and no interstitial yet.</summary>
    public static void ResetToInitial() => AdScript.ResetToInitial();
}
