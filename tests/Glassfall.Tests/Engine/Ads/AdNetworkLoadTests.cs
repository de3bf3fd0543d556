/*
 * Drives the simulated advert networks through loading, with no advert successfully shown. Each
 * test builds a rig from chosen fill shares, delays and retry times, sends requests, then advances
 * frames, because results arrive through callbacks while the engine runs. Outcomes are read from
 * those callbacks, from the ready flags or from the shared event history. The cases cover
 * repeatable randomness, fill rates, timing under pause, failed requests, destroyed listeners,
 * retries by the second network and rejection of bad settings.
 */
using Glassfall.Engine.Ads;

namespace Glassfall.Tests.Engine.Ads;

public class AdNetworkLoadTests
{
    /// <summary>Twenty requests of every kind, interleaved, and what the networks made of them.</summary>
    private static List<AdEvent> Session(AdNetworkOptions options)
    {
        var rig = new AdRig(options);
        // Initialising the second network is what starts its own placements loading, so its events
        // mix with those of the first.
        rig.Ads.Second.Initialize("1234567", testMode: false);
        var banner = rig.Ads.Primary.CreateBanner("banner", AdSize.FullWidthAdaptive(), AdPosition.Bottom);
        banner.LoadAd(rig.Request);
        // Twenty interstitial requests, 30 frames or half a second apart, spread over ten seconds.
        // With delays of up to four seconds, loads overlap and their results interleave.
        for (var i = 0; i < 20; i++)
        {
            rig.Ads.Primary.CreateInterstitial("level").LoadAd(rig.Request);
            rig.Frames(30);
        }
        // A further minute lets outstanding loads finish before the history is copied.
        rig.Seconds(60);
        return rig.Ads.History.ToList();
    }

    [Fact]
    public void The_same_seed_fills_and_waits_the_same_way_every_run_and_another_seed_does_not()
    {
        // Half the requests fill, after one to four seconds, so both the outcome and the waiting
        // time depend on the random draws.
        var options = new AdNetworkOptions { Primary = new AdNetworkBehaviour(0.5, 1, 3), Second = new AdNetworkBehaviour(0.5, 1, 3) };
        var first = Session(options);
        var second = Session(options);
        // The lists are compared event by event, so the order and times must match as well as the
        // outcomes.
        Assert.Equal(first, second);
        Assert.Contains(first, e => e.What == "loaded");
        Assert.Contains(first, e => e.What == "no fill");

        var other = Session(options with { Seed = options.Seed + 1 });
        // Neighbouring seeds must already differ. Only time and outcome are compared, the two
        // things the seed is meant to vary.
        Assert.NotEqual(first.Select(e => (e.Time, e.What)), other.Select(e => (e.Time, e.What)));
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.3, 120)]
    [InlineData(0.85, 340)]
    [InlineData(1.0, 400)]
    public void About_the_fill_share_of_requests_fill(double fill, int expected)
    {
        // With no delay or spread, two frames are enough to answer the whole batch of requests.
        var rig = new AdRig(new AdNetworkOptions { Primary = new AdNetworkBehaviour(fill, 0, 0) });
        var loaded = 0;
        var failed = 0;
        for (var i = 0; i < 400; i++)
        {
            var ad = rig.Ads.Primary.CreateInterstitial("level");
            ad.OnAdLoaded += (_, _) => loaded++;
            ad.OnAdFailedToLoad += (_, _) => failed++;
            ad.LoadAd(rig.Request);
        }
        rig.Frames(2);
        // The sum shows that no request was left unanswered or answered twice, which the range
        // below could miss.
        Assert.Equal(400, loaded + failed);
        // A share of 0.3 expects 120 of 400 and accepts 95 to 145, leaving room for chance.
        Assert.InRange(loaded, expected - 25, expected + 25);
    }

    [Theory]
    [InlineData(2.0, 0.0)]
    [InlineData(1.0, 2.0)]
    public void A_load_takes_its_delay_on_the_unscaled_clock_even_while_the_game_is_paused(double delay, double spread)
    {
        var rig = new AdRig(new AdNetworkOptions { Primary = new AdNetworkBehaviour(1, delay, spread) });
        // Scale 0 stops the game clock, so a delay counted on scaled time would not run out.
        rig.Engine.Clock.TimeScale = 0f;
        var video = rig.Ads.Primary.RewardBasedVideo;
        double? loadedAt = null;
        video.OnAdLoaded += (_, _) => loadedAt = rig.Engine.Clock.UnscaledTimeAsDouble;
        video.LoadAd(rig.Request, "reward");
        rig.Seconds(delay + spread + 0.5);
        Assert.NotNull(loadedAt);
        // Callbacks run on frames, so a load may be noticed up to one step late. A delay of 1 with
        // a spread of 2 must land between 1 and about 3.017 seconds.
        Assert.InRange(loadedAt!.Value, delay, delay + spread + AdRig.Step);
        Assert.True(video.IsLoaded());
        Assert.Equal(0f, rig.Engine.Clock.Time);
    }

    [Fact]
    public void A_request_that_does_not_fill_reports_failed_to_load_and_never_loaded()
    {
        var rig = new AdRig(AdRig.Never());
        var log = new List<string>();
        var video = rig.WatchedVideo(log);
        video.LoadAd(rig.Request, "reward");
        var interstitial = rig.Ads.Primary.CreateInterstitial("level");
        interstitial.OnAdLoaded += (_, _) => log.Add("interstitial loaded");
        interstitial.OnAdFailedToLoad += (_, e) => log.Add("interstitial failed");
        interstitial.LoadAd(rig.Request);
        var banner = rig.Ads.Primary.CreateBanner("banner", AdSize.FullWidthAdaptive(), AdPosition.Bottom);
        banner.OnAdLoaded += (_, _) => log.Add("banner loaded");
        banner.OnAdFailedToLoad += (_, _) => log.Add("banner failed");
        banner.LoadAd(rig.Request);
        // The three requests share a half-second delay, so five seconds is ample, and their
        // failures are expected in the order they were asked for.
        rig.Seconds(5);

        Assert.Equal(["failed: " + "No fill: the network had no advert for this request.", "interstitial failed", "banner failed"], log);
        Assert.False(video.IsLoaded());
        Assert.False(interstitial.IsLoaded());
        Assert.Null(rig.Ads.VisibleBanner);
        // Showing a video that did not load must put nothing on screen.
        video.Show();
        Assert.Null(rig.Ads.Showing);
    }

    [Fact]
    public void Callbacks_wait_for_the_next_frame_and_skip_handlers_of_destroyed_components()
    {
        var rig = new AdRig(AdRig.Certain());
        var go = rig.Engine.CreateObject("Listener");
        var listener = go.AddComponent<Listener>();
        var interstitial = rig.Ads.Primary.CreateInterstitial("level");
        // This handler is a method of the component itself, which ties it to the component's life.
        // The lambda below has no component as its target and must still be called.
        interstitial.OnAdLoaded += listener.Loaded;
        var heard = 0;
        interstitial.OnAdLoaded += (_, _) => heard++;
        rig.Engine.Destroy(go);
        // One frame lets the destruction take effect before the load is requested.
        rig.Frames();
        interstitial.LoadAd(rig.Request);
        // Even an instant load does not call back from inside LoadAd, so callers can finish their
        // own work first.
        Assert.Equal(0, heard);
        rig.Frames(2);
        Assert.Equal(1, heard);
        Assert.Equal(0, listener.Calls);
    }

    /// <summary>
    /// A component whose handler counts its calls; the count must stay 0 once its object is
    /// destroyed.
    /// </summary>
    public sealed class Listener : Glassfall.Engine.Scenes.Component
    {
        public int Calls;

        public void Loaded(object? sender, EventArgs e) => Calls++;
    }

    [Fact]
    public void The_second_network_loads_its_placements_once_initialised_and_retries_one_that_did_not_fill()
    {
        var rig = new AdRig(new AdNetworkOptions { Second = new AdNetworkBehaviour(0.5, 1, 0), SecondRetrySeconds = 5 });
        var second = rig.Ads.Second;
        Assert.False(second.IsReady("rewardedVideo"));
        // Time alone loads nothing: the network waits for Initialize, however long the game has
        // run.
        rig.Seconds(3);
        Assert.False(second.IsReady("rewardedVideo"));
        second.Initialize("1234567", testMode: true);
        // A second call is ignored, so the first game id and test mode stay in force.
        second.Initialize("other", testMode: false);
        Assert.Equal("1234567", second.GameId);
        Assert.True(second.TestMode);
        // A try takes one second and a retry comes after five, so two minutes leave room for
        // around twenty tries per placement. At a fill share of one half, each should be ready by
        // then.
        rig.Seconds(120);
        Assert.All(SecondAdNetwork.Placements, p => Assert.True(second.IsReady(p)));
        Assert.Contains(rig.Ads.History, e => e.Network == "second" && e.What == "no fill");
        // An unknown placement gives null and not ready rather than an exception.
        Assert.Null(second.GetPlacementContent("nonsense"));
        Assert.False(second.IsReady("nonsense"));
        Assert.IsType<ShowAdPlacementContent>(second.GetPlacementContent("video2"));
    }

    [Theory]
    [InlineData("fill", double.NaN)]
    [InlineData("fill", 1.5)]
    [InlineData("fill", -0.1)]
    [InlineData("delay", -1)]
    [InlineData("delay", 1e9)]
    [InlineData("spread", double.PositiveInfinity)]
    [InlineData("video", 0)]
    [InlineData("retry", 1e7)]
    public void Unusable_settings_are_named_in_one_line_and_the_built_in_values_used(string member, double value)
    {
        var b = AdNetworkOptions.BuiltIn.Second;
        // One member is spoilt at a time and the rest stay valid, so the warning can be about that
        // member alone. The last arm handles "retry".
        var options = member switch
        {
            "fill" => AdNetworkOptions.BuiltIn with { Second = b with { Fill = value } },
            "delay" => AdNetworkOptions.BuiltIn with { Second = b with { LoadDelay = value } },
            "spread" => AdNetworkOptions.BuiltIn with { Second = b with { LoadDelaySpread = value } },
            "video" => AdNetworkOptions.BuiltIn with { VideoSeconds = value },
            _ => AdNetworkOptions.BuiltIn with { SecondRetrySeconds = value },
        };
        // Building the engine is enough to check the settings; no frame has to run.
        var rig = new AdRig(options);
        var warning = Assert.Single(rig.Engine.Log.Lines);
        Assert.DoesNotContain('\n', warning.Text);
        Assert.Contains(member == "spread" ? "spread" : member == "video" ? "video length" : member == "retry" ? "retry" : member, warning.Text);
        Assert.Contains("built-in", warning.Text);
        // One bad value discards the whole set: the networks use the built-in instance itself, not
        // a repaired copy.
        Assert.Same(AdNetworkOptions.BuiltIn, rig.Ads.Options);
    }
}
