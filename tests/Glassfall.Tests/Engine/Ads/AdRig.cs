using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Ads;
using Glassfall.Engine.Audio;
using Glassfall.Engine.Input;

namespace Glassfall.Tests.Engine.Ads;

/// <summary>An engine with chosen advert settings, its sounds recorded, and the player's hand on the advert.</summary>
internal sealed class AdRig
{
    public const float Step = 1f / 60f;

    public AdRig(AdNetworkOptions? options = null)
    {
        GameEngine? engine = null;
        Audio = new RecordingAudioBackend(() => engine?.Clock.FrameCount ?? 0);
        engine = new GameEngine(new EngineOptions { Ads = options, AudioBackend = Audio });
        Engine = engine;
    }

    /// <summary>Every load instant and every request filled.</summary>
    public static AdNetworkOptions Certain(double delay = 0) => new()
    {
        Primary = new AdNetworkBehaviour(1, delay, 0),
        Second = new AdNetworkBehaviour(1, delay, 0),
        VideoSeconds = 5,
    };

    public static AdNetworkOptions Never() => new()
    {
        Primary = new AdNetworkBehaviour(0, 0.5, 0),
        Second = new AdNetworkBehaviour(0, 0.5, 0),
    };

    public GameEngine Engine { get; }

    public RecordingAudioBackend Audio { get; }

    public AdNetworks Ads => Engine.Ads;

    public AdRequest Request => new AdRequest.Builder().Build();

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++) Engine.Frame(Step);
    }

    public void Seconds(double s) => Frames((int)Math.Round(s / Step));

    /// <summary>Presses and releases at a point of the reference screen (the window is 1280×720).</summary>
    public void Tap(Vector2 at)
    {
        Engine.Input.SetPointer(at, true);
        Frames();
        Engine.Input.SetPointer(at, false);
        Frames();
    }

    public void TapClose() => Tap(AdLayout.Close.Center);

    public void Escape()
    {
        Engine.Input.PressKey(Key.Escape);
        Frames();
        Engine.Input.ReleaseKey(Key.Escape);
        Frames();
    }

    /// <summary>The shared rewarded video with every one of its events written into <paramref name="log"/>.</summary>
    public RewardBasedVideoAd WatchedVideo(List<string> log)
    {
        var v = Ads.Primary.RewardBasedVideo;
        v.OnAdLoaded += (_, _) => log.Add("loaded");
        v.OnAdFailedToLoad += (_, e) => log.Add("failed: " + e.Message);
        v.OnAdOpening += (_, _) => log.Add("opening");
        v.OnAdStarted += (_, _) => log.Add("started");
        v.OnAdRewarded += (_, e) => log.Add($"rewarded {e.Amount} {e.Type}");
        v.OnAdClosed += (_, _) => log.Add("closed");
        return v;
    }
}
