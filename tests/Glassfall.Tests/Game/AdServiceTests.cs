using Glassfall.Ads;
using Glassfall.Engine.Ads;
using Glassfall.Engine.Net;
using Glassfall.Menus;
using Glassfall.Play;
using Glassfall.Promo;
using Glassfall.Scenes;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

/// <summary>The advert service in a level: the level-end and navigation decisions, their pacing by level band,
/// and the waterfall from the primary interstitial to the cross-promotion one to nothing.</summary>
public class AdServiceTests
{
    private static bool Shown(AdSession s, string name) => s.Object(name).ActiveInHierarchy;

    /// <summary>Raises the level-end flag <paramref name="elapsed"/> seconds after the last advert, on a stopped
    /// clock so the decision's frame sees exactly that gap, and tells whether the buttons were held back.</summary>
    private static bool LevelEndHoldsTheButtons(AdSession s, float elapsed, bool exactGap = false)
    {
        // The result panel's timer sets the clock going when it starts; stop it after that.
        s.Frames(1);
        s.Engine.Clock.TimeScale = 0f;
        s.Frames(1);
        var now = s.Engine.Clock.Time;
        Global.lastAdDisplayTime = now - elapsed;
        if (exactGap)
        {
            // The gap of the band is the very difference the service computes.
            Global.AdGap3 = now - Global.lastAdDisplayTime;
        }
        GameScript.isGameOver = true;
        s.Frames(1);
        var held = !Shown(s, "RetryButton");
        s.Engine.Clock.TimeScale = 1f;
        return held;
    }

    [Theory]
    // level, seconds since the last advert, a launch advert was shown, an interstitial comes
    [InlineData(1, 0.5f, false, true)]   // the first level of a run without a launch advert: no gap at all
    [InlineData(1, 40f, true, false)]    // after a launch advert the first level keeps the gap of 90
    [InlineData(3, 40f, false, false)]   // levels 2 to 4: 60
    [InlineData(3, 61f, false, true)]
    [InlineData(5, 54f, false, false)]   // levels 5 to 13: 55
    [InlineData(13, 56f, false, true)]
    [InlineData(14, 49f, false, false)]  // 14 and on: 50
    [InlineData(14, 51f, false, true)]
    [InlineData(90, 51f, false, true)]
    public void A_level_end_shows_an_interstitial_only_once_its_band_gap_has_passed(int level, float elapsed, bool launch, bool advert)
    {
        using var s = AdSession.OpenLevel(level, primaryFill: 1, secondFill: 0, e => Global.launchAdShown = launch);
        s.WaitUntilPlaying();
        Global.count = Global.target;
        s.Manager.gameOverPanel.SetActive(true);

        Assert.Equal(advert, LevelEndHoldsTheButtons(s, elapsed));
        s.Seconds(0.5f);
        Assert.Equal(advert, s.Engine.Ads.Showing is { Network: PrimaryAdSdk.Name, Kind: AdOverlayKind.Interstitial });
        if (!advert) return;

        // The buttons wait under the advert and come when it is closed; the advert's time is the new mark.
        Assert.False(Shown(s, "RetryButton"));
        Assert.True(Global.lastAdDisplayTime > 0);
        s.Engine.Ads.CloseShowing();
        s.Frames(1);
        Assert.True(Shown(s, "RetryButton"));
        Assert.True(Shown(s, "MenuButton"));
        Assert.Equal(level != 90, Shown(s, "LevelUpButton"));
    }

    [Fact]
    public void A_level_end_exactly_at_the_gap_shows_no_interstitial_and_a_remote_gap_of_zero_always_does()
    {
        using (var s = AdSession.OpenLevel(14, 1, 0))
        {
            s.WaitUntilPlaying();
            s.Manager.gameOverPanel.SetActive(true);
            Assert.False(LevelEndHoldsTheButtons(s, 50f, exactGap: true));
        }
        using (var s = AdSession.OpenLevel(9, 1, 0, _ => Global.AdGap2 = 0))
        {
            s.WaitUntilPlaying();
            s.Manager.gameOverPanel.SetActive(true);
            Assert.True(LevelEndHoldsTheButtons(s, 0.05f));
        }
    }

    [Theory]
    // level, seconds since the last advert, an interstitial comes first
    [InlineData(10, 20f, false)]
    [InlineData(10, 36f, true)]
    [InlineData(2, 44f, false)]
    [InlineData(2, 46f, true)]
    [InlineData(20, 31f, true)]
    public void Leaving_a_level_loads_the_scene_at_once_or_after_an_interstitial_by_the_fixed_gaps(int level, float elapsed, bool advert)
    {
        using var s = AdSession.OpenLevel(level, 1, 0);
        s.WaitUntilPlaying();
        Global.lastAdDisplayTime = s.Engine.Clock.Time - elapsed;
        GameScript.sceneName = SceneList.LevelSelect;
        GameScript.isReplay = true;
        s.Frames(1);
        Assert.Equal(!advert, s.Engine.Scenes.ActiveSceneName == SceneList.LevelSelect);
        if (!advert) return;

        s.Seconds(0.5f);
        Assert.NotNull(s.Engine.Ads.Showing);
        Assert.Equal(SceneList.LevelScene(level), s.Engine.Scenes.ActiveSceneName);
        s.Engine.Ads.CloseShowing();
        s.Frames(1);
        Assert.Equal(SceneList.LevelSelect, s.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>Gives the cross-promotion interstitial slot a feed of one app and its decoded GIF.</summary>
    private static GIFCTA_adObj DecodedPromoSlot(GifAdsManager promo)
    {
        var slot = promo._adObjs[1];
        var entry = new AdBase { CTA_android_Url = "https://play.google.com/store/apps/details?id=com.example.app" };
        slot._GIFCTAList = new GIFCTAList { _list = [entry] };
        slot._gifloaded = new DecodedGif([new GifFrame(2, 2, new byte[16], 0.1f)]);
        slot._gifEntry = entry;
        return slot;
    }

    [Theory]
    // the primary network fills, the cross-promotion interstitial is decoded, what the level end shows
    [InlineData(true, true, "primary")]
    [InlineData(false, true, "promo")]
    [InlineData(false, false, "nothing")]
    public void The_waterfall_goes_from_the_primary_interstitial_to_the_cross_promotion_one_to_the_buttons(bool primary, bool promoReady, string shows)
    {
        GifAdsManager? promo = null;
        using var s = AdSession.OpenLevel(4, primary ? 1 : 0, 0, e => promo = GifAdsObjects.Ensure(e, []));
        s.WaitUntilPlaying();
        var slot = promo!._adObjs[1];
        if (promoReady) DecodedPromoSlot(promo);
        s.Manager.gameOverPanel.SetActive(true);
        Global.lastAdDisplayTime = s.Engine.Clock.Time - 100f;
        GameScript.isGameOver = true;
        s.Frames(1);
        Assert.False(Shown(s, "RetryButton"));
        s.Seconds(0.45f);

        Assert.Equal(shows == "primary", s.Engine.Ads.Showing != null);
        Assert.Equal(shows == "promo", slot._AD_Image!.GameObject.ActiveSelf);
        // With nothing to show the buttons come at once: no blank wait.
        Assert.Equal(shows == "nothing", Shown(s, "RetryButton"));
        if (shows == "primary") s.Engine.Ads.CloseShowing();
        if (shows == "promo") Assert.True(s.Engine.UI.Click(slot._CloseBtn!.GameObject));
        s.Frames(1);
        Assert.True(Shown(s, "RetryButton"));
    }

    [Theory]
    [InlineData("primary")]
    [InlineData("promo")]
    public void Escape_on_a_level_end_interstitial_closes_the_advert_only_and_the_buttons_follow(string shows)
    {
        GifAdsManager? promo = null;
        using var s = AdSession.OpenLevel(4, shows == "primary" ? 1 : 0, 0, e => promo = GifAdsObjects.Ensure(e, []));
        s.WaitUntilPlaying();
        var slot = DecodedPromoSlot(promo!);
        s.Manager.gameOverPanel.SetActive(true);
        Global.lastAdDisplayTime = s.Engine.Clock.Time - 100f;
        GameScript.isGameOver = true;
        s.Seconds(0.5f);
        Assert.True(s.Engine.Ads.Showing != null || slot._AD_Image!.GameObject.ActiveSelf);

        s.Engine.Input.PressKey(Glassfall.Engine.Input.Key.Escape);
        s.Engine.Input.ReleaseKey(Glassfall.Engine.Input.Key.Escape);
        s.Frames(2);

        Assert.Null(s.Engine.Ads.Showing);
        Assert.False(slot._AD_Image!.GameObject.ActiveSelf);
        Assert.Equal(SceneList.LevelScene(4), s.Engine.Scenes.ActiveSceneName);
        Assert.True(Shown(s, "RetryButton"));
    }

    [Fact]
    public void Each_decision_is_made_once_per_scene_and_the_used_interstitial_is_replaced_at_the_next_start()
    {
        using var s = AdSession.OpenLevel(2, 1, 0);
        s.WaitUntilPlaying();
        var first = AdScript.interstitialGoogle1;
        s.Manager.gameOverPanel.SetActive(true);
        Global.lastAdDisplayTime = s.Engine.Clock.Time - 100f;
        GameScript.isGameOver = true;
        s.Seconds(0.5f);
        s.Engine.Ads.CloseShowing();
        s.Seconds(1f);
        // The flag stays up, but the decision was made: no second advert in this scene.
        Assert.Null(s.Engine.Ads.Showing);
        Assert.True(Shown(s, "RetryButton"));
        Assert.False(first!.IsLoaded());

        s.Click("RetryButton");
        s.Frames(2);
        Assert.NotSame(first, AdScript.interstitialGoogle1);
        Assert.Equal(StoreSettings.Settings.PrimaryAds.InterstitialId, AdScript.interstitialGoogle1!.AdUnitId);
    }

    [Theory]
    [InlineData(5, "glassfall-interstitial")]
    [InlineData(6, "glassfall-interstitial-late")]
    public void The_level_interstitial_comes_from_the_unit_of_the_level_band_and_names_the_test_device(int level, string unit)
    {
        using var s = AdSession.OpenLevel(level, 1, 0);
        s.Frames(2);
        Assert.Equal(unit, AdScript.interstitialGoogle1!.AdUnitId);
        Assert.Contains(s.Engine.Ads.History, h => h is { Kind: "interstitial", What: "requested" } && h.Unit == unit);
    }

    [Fact]
    public void The_banner_is_made_once_for_the_run_shows_in_play_and_hides_under_the_result_panel()
    {
        using var s = AdSession.OpenLevel(3, 1, 0);
        s.WaitUntilPlaying();
        var banner = AdScript.bannerAd1;
        Assert.NotNull(banner);
        Assert.True(banner!.IsVisible);
        s.Manager.gameOverPanel.SetActive(true);
        s.Frames(1);
        Assert.False(banner.IsVisible);


        // A replay keeps the run's banner and shows it again as the level starts.
        s.Find<menuctrl>().Load(0);
        s.Frames(2);
        Assert.Same(banner, AdScript.bannerAd1);
        Assert.True(banner.IsVisible);
        Assert.Single(s.Engine.Ads.History, h => h is { Kind: "banner", What: "created" });
    }
}
