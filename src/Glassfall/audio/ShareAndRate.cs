using System.Collections;
using Glassfall.Engine.Platform;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.Timing;
using Glassfall.Menus;

namespace Glassfall.Audio;

/// <summary>
/// The share, rate and pro-version buttons of the menus. Sharing offers the game's title and store page through
/// the share sheet; rating and the pro link open the share package's store page. No click, nothing stored.
/// </summary>
public sealed class ShareAndRate : Component
{
    public const string ProLogLine = "PRO LINK CODE HERE";

    public string subject = "Glassfall";

    public string body = LinkRules.StorePage(StoreSettings.StoreWebHost, StoreSettings.SharePackageId);

    /// <summary>The screen's share sheet, which takes the place of the phone's.</summary>
    public ShareSheet? shareSheet;

    /// <summary>The store link the rate and pro buttons open.</summary>
    public static string StoreLink => StoreSettings.MarketLink(StoreSettings.SharePackageId);

    public void OnAndroidTextSharingClick() => StartCoroutine(ShareAndroidText());

    /// <summary>The button of another phone system; it has nothing to do here.</summary>
    public void OniOSTextSharingClick()
    {
    }

    private IEnumerator ShareAndroidText()
    {
        yield return new WaitForEndOfFrame();
        if (shareSheet is { IsAlive: true } sheet) sheet.Show(subject, body);
        else Engine.Log.Warning("Share: this screen has no share sheet.");
    }

    public void RateUs() => Engine.Links.Open(StoreLink);

    public void ProLink()
    {
        Engine.Analytics.CustomEvent(MainMenuController.ProEvent, new Dictionary<string, object> { ["PRO"] = "PLAYSTORE" });
        Engine.Links.Open(StoreLink);
        Engine.Log.Info(ProLogLine);
    }
}
