using Glassfall.Engine;
using Glassfall.Engine.Ads;
using Glassfall.Engine.Scenes;
using Glassfall.Hosting;

namespace Glassfall.Desktop.Demo;

/// <summary>
/// A level with one of the simulated adverts over it (<c>--demo-ad banner|interstitial|video|second</c>): a
/// developer's look at each overlay. The networks fill every request here, a quarter of a second after it.
/// </summary>
public static class DemoAdvert
{
    public static readonly IReadOnlyList<string> Kinds = ["banner", "interstitial", "video", "second"];

    public static readonly AdNetworkOptions Options = new()
    {
        Primary = new AdNetworkBehaviour(1, 0.25, 0),
        Second = new AdNetworkBehaviour(1, 0.25, 0),
    };

    /// <summary>Opens the run's own start (a level, a scene or the main menu) with the advert over it.</summary>
    public static void Open(GameEngine engine, Glassfall.Hosting.RunOptions run, string kind)
    {
        run.StartIn(engine);
        var go = engine.CreateObject("DemoAdvert");
        engine.DontDestroyOnLoad(go);
        go.AddComponent<Shower>().Kind = kind;
    }

    /// <summary>Asks for the advert and shows it as soon as it has loaded.</summary>
    public sealed class Shower : Component
    {
        public string Kind = "";
        private InterstitialAd? _interstitial;
        private bool _shown;

        protected override void Start()
        {
            var ads = Engine.Ads;
            var request = new AdRequest.Builder().Build();
            switch (Kind)
            {
                case "banner":
                    ads.Primary.CreateBanner("demo-banner", AdSize.FullWidthAdaptive(), AdPosition.Bottom).LoadAd(request);
                    _shown = true;
                    break;
                case "interstitial":
                    _interstitial = ads.Primary.CreateInterstitial("demo-interstitial");
                    _interstitial.LoadAd(request);
                    break;
                case "video":
                    ads.Primary.RewardBasedVideo.LoadAd(request, "demo-reward");
                    break;
                default:
                    ads.Second.Initialize("demo", testMode: true);
                    break;
            }
        }

        protected override void Update()
        {
            if (_shown) return;
            var ads = Engine.Ads;
            if (_interstitial?.IsLoaded() == true) _interstitial.Show();
            else if (Kind == "video" && ads.Primary.RewardBasedVideo.IsLoaded()) ads.Primary.RewardBasedVideo.Show();
            else if (Kind == "second" && ads.Second.GetPlacementContent("rewardedVideo") is ShowAdPlacementContent video) video.Show(null);
            _shown = ads.Showing != null;
        }
    }
}
