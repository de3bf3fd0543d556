namespace Glassfall.Engine.Ads;

/// <summary>
/// The primary advert network: banners, interstitials and one rewarded-video object shared by the whole game.
/// Every request draws its fill, its load time and its house advert from the network's seeded generator, in
/// the order the requests are made.
/// </summary>
public sealed class PrimaryAdSdk
{
    public const string Name = "primary";

    private readonly List<BannerView> _banners = new();
    private SeededRandom _random;

    internal PrimaryAdSdk(AdNetworks owner, SeededRandom random)
    {
        Owner = owner;
        _random = random;
        RewardBasedVideo = new RewardBasedVideoAd(this);
    }

    internal AdNetworks Owner { get; }

    public string? ApplicationId { get; private set; }

    public bool IsInitialized => ApplicationId != null;

    /// <summary>The one rewarded-video object; every scene subscribes to this same instance.</summary>
    public RewardBasedVideoAd RewardBasedVideo { get; }

    internal IReadOnlyList<BannerView> Banners => _banners;

    /// <summary>Starts the network. Adverts may be requested before it; they load all the same.</summary>
    public void Initialize(string applicationId)
    {
        if (IsInitialized) return;
        ApplicationId = applicationId;
        Owner.Note(Name, "sdk", applicationId, "initialised");
    }

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new BannerView(this, adUnitId, size, position);
        _banners.Add(banner);
        Owner.Note(Name, "banner", adUnitId, "created");
        return banner;
    }

    public InterstitialAd CreateInterstitial(string adUnitId)
    {
        Owner.Note(Name, "interstitial", adUnitId, "created");
        return new InterstitialAd(this, adUnitId);
    }

    /// <summary>Starts a load; <paramref name="done"/> runs when it ends, with the house advert it filled with or null.</summary>
    internal void Load(string kind, string unit, Action<int?> done)
    {
        var (fills, delay, creative) = Roll(ref _random, Owner.Options.Primary);
        Owner.Note(Name, kind, unit, "requested");
        Owner.After(delay, () =>
        {
            Owner.Note(Name, kind, unit, fills ? "loaded" : "no fill");
            done(fills ? creative : null);
        });
    }

    /// <summary>
    /// Loads one advert of <paramref name="kind"/> and settles it: <paramref name="settle"/> first (it says whether the
    /// advert still wants the answer), then <paramref name="filled"/> with the house advert it got, and the loaded or
    /// failed-to-load event the frame after.
    /// </summary>
    internal void Load(string kind, string unit, Func<bool> settle, Action<int> filled, Action reportLoaded,
        Action<AdFailedToLoadEventArgs> reportFailed) =>
        Load(kind, unit, creative =>
        {
            if (!settle()) return;
            if (creative is { } c)
            {
                filled(c);
                Owner.Post(reportLoaded);
            }
            else
            {
                var args = new AdFailedToLoadEventArgs(NoFill);
                Owner.Post(() => reportFailed(args));
            }
        });

    internal void Forget(BannerView banner) => _banners.Remove(banner);

    /// <summary>Always three draws a request, so one request's outcome never shifts the next one's numbers.</summary>
    internal static (bool Fills, double Delay, int Creative) Roll(ref SeededRandom random, AdNetworkBehaviour behaviour)
    {
        var fill = random.Next();
        var spread = random.Next();
        var creative = random.Next();
        return (fill < behaviour.Fill, behaviour.LoadDelay + behaviour.LoadDelaySpread * spread,
            Math.Min(AdLayout.Creatives - 1, (int)(creative * AdLayout.Creatives)));
    }

    internal const string NoFill = "No fill: the network had no advert for this request.";
}

/// <summary>What every advert of the primary network has: its loaded and failed-to-load events, raised the frame
/// after its load settles.</summary>
public abstract class LoadableAd
{
    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    private protected void ReportLoaded() => AdNetworks.Deliver(OnAdLoaded, d => ((EventHandler<EventArgs>)d)(this, EventArgs.Empty));

    private protected void ReportFailed(AdFailedToLoadEventArgs args) =>
        AdNetworks.Deliver(OnAdFailedToLoad, d => ((EventHandler<AdFailedToLoadEventArgs>)d)(this, args));
}

/// <summary>A banner across the bottom of the screen. It shows once loaded unless it has been hidden.</summary>
public sealed class BannerView : LoadableAd
{
    private readonly PrimaryAdSdk _sdk;
    private bool _loading;

    internal BannerView(PrimaryAdSdk sdk, string adUnitId, AdSize size, AdPosition position)
    {
        _sdk = sdk;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsLoaded { get; private set; }

    public bool IsHidden { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>On screen: loaded, not hidden, not destroyed.</summary>
    public bool IsVisible => IsLoaded && !IsHidden && !IsDestroyed;

    /// <summary>The house advert it shows once loaded.</summary>
    public int Creative { get; private set; }

    public void LoadAd(AdRequest request)
    {
        if (_loading || IsDestroyed) return;
        _loading = true;
        _sdk.Load("banner", AdUnitId, Settle, c =>
        {
            IsLoaded = true;
            Creative = c;
        }, ReportLoaded, ReportFailed);
    }

    /// <summary>A load has come back: no longer loading, and wanted unless the advert was destroyed meanwhile.</summary>
    private bool Settle()
    {
        _loading = false;
        return !IsDestroyed;
    }

    public void Show() => IsHidden = false;

    public void Hide() => IsHidden = true;

    public void Destroy()
    {
        IsDestroyed = true;
        _sdk.Forget(this);
    }
}

/// <summary>A full-screen advert with a close button. Once shown it is used up: load another for the next time.</summary>
public sealed class InterstitialAd : LoadableAd
{
    private readonly PrimaryAdSdk _sdk;
    private bool _loading;
    private int _creative;

    internal InterstitialAd(PrimaryAdSdk sdk, string adUnitId)
    {
        _sdk = sdk;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event EventHandler<EventArgs>? OnAdOpening;

    /// <summary>The player dismissed the shown advert.</summary>
    public event EventHandler<EventArgs>? OnAdClosed;

    public bool IsDestroyed { get; private set; }

    private bool _loaded;

    /// <summary>Whether it can be shown now.</summary>
    public bool IsLoaded() => _loaded && !IsDestroyed;

    public void LoadAd(AdRequest request)
    {
        if (_loading || _loaded || IsDestroyed) return;
        _loading = true;
        _sdk.Load("interstitial", AdUnitId, Settle, c =>
        {
            _loaded = true;
            _creative = c;
        }, ReportLoaded, ReportFailed);
    }

    /// <summary>A load has come back: no longer loading, and wanted unless the advert was destroyed meanwhile.</summary>
    private bool Settle()
    {
        _loading = false;
        return !IsDestroyed;
    }

    /// <summary>Shows it if it is loaded and nothing else is up; otherwise does nothing, as a phone's would.</summary>
    public void Show()
    {
        var owner = _sdk.Owner;
        if (!IsLoaded() || owner.Showing != null)
        {
            owner.Engine.Log.Warning($"The interstitial {AdUnitId} is not ready to be shown.");
            return;
        }
        var overlay = new AdOverlay(AdOverlayKind.Interstitial, PrimaryAdSdk.Name, AdUnitId, _creative, 0, () => owner.Now)
        {
            WhenClosed = _ => owner.Post(() => AdNetworks.Deliver(OnAdClosed, d => ((EventHandler<EventArgs>)d)(this, EventArgs.Empty))),
        };
        _loaded = false;
        owner.Open(overlay);
        owner.Post(() => AdNetworks.Deliver(OnAdOpening, d => ((EventHandler<EventArgs>)d)(this, EventArgs.Empty)));
    }

    public void Destroy() => IsDestroyed = true;
}

/// <summary>
/// The shared rewarded video. Shown, it reports opening and started; watched to the end it reports rewarded,
/// and when the player closes it, closed: rewarded always before closed, and closed without rewarded when it was
/// closed early. A load that does not fill reports failed to load and never loaded.
/// </summary>
public sealed class RewardBasedVideoAd : LoadableAd
{
    /// <summary>What a video watched to the end grants.</summary>
    public static readonly Reward Granted = new("ball", 1);

    private readonly PrimaryAdSdk _sdk;
    private bool _loading;
    private bool _loaded;
    private int _creative;
    private string _unit = "";

    internal RewardBasedVideoAd(PrimaryAdSdk sdk) => _sdk = sdk;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdStarted;

    public event EventHandler<RewardEventArgs>? OnAdRewarded;

    public event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>Never raised here: our house adverts lead nowhere outside the game.</summary>
    public event EventHandler<EventArgs>? OnAdLeavingApplication
    {
        add { }
        remove { }
    }

    /// <summary>Hands every event to <paramref name="listener"/>'s handler for it, or takes them all back.</summary>
    public void Listen(IRewardedVideoListener listener, bool on)
    {
        if (on)
        {
            OnAdLoaded += listener.HandleRewardBasedVideoLoaded;
            OnAdFailedToLoad += listener.HandleRewardBasedVideoFailedToLoad;
            OnAdOpening += listener.HandleRewardBasedVideoOpened;
            OnAdStarted += listener.HandleRewardBasedVideoStarted;
            OnAdRewarded += listener.HandleRewardBasedVideoRewarded;
            OnAdClosed += listener.HandleRewardBasedVideoClosed;
            OnAdLeavingApplication += listener.HandleRewardBasedVideoLeftApplication;
        }
        else
        {
            OnAdLoaded -= listener.HandleRewardBasedVideoLoaded;
            OnAdFailedToLoad -= listener.HandleRewardBasedVideoFailedToLoad;
            OnAdOpening -= listener.HandleRewardBasedVideoOpened;
            OnAdStarted -= listener.HandleRewardBasedVideoStarted;
            OnAdRewarded -= listener.HandleRewardBasedVideoRewarded;
            OnAdClosed -= listener.HandleRewardBasedVideoClosed;
            OnAdLeavingApplication -= listener.HandleRewardBasedVideoLeftApplication;
        }
    }

    public bool IsLoaded() => _loaded;

    /// <summary>Asks for a video. A load already under way is left to finish; a loaded video stays and reports
    /// itself loaded again.</summary>
    public void LoadAd(AdRequest request, string adUnitId)
    {
        if (_loading) return;
        if (_loaded)
        {
            _sdk.Owner.Post(ReportLoaded);
            return;
        }
        _loading = true;
        _unit = adUnitId;
        _sdk.Load("rewarded video", adUnitId, Settle, c =>
        {
            _loaded = true;
            _creative = c;
        }, ReportLoaded, ReportFailed);
    }

    /// <summary>A load has come back: no longer loading; the shared video always wants the answer.</summary>
    private bool Settle()
    {
        _loading = false;
        return true;
    }

    public void Show()
    {
        var owner = _sdk.Owner;
        if (!_loaded || owner.Showing != null)
        {
            owner.Engine.Log.Warning("The rewarded video is not ready to be shown.");
            return;
        }
        var overlay = new AdOverlay(AdOverlayKind.Video, PrimaryAdSdk.Name, _unit, _creative, owner.Options.VideoSeconds, () => owner.Now)
        {
            WhenCompleted = () =>
            {
                var args = new RewardEventArgs(Granted);
                owner.Post(() => AdNetworks.Deliver(OnAdRewarded, d => ((EventHandler<RewardEventArgs>)d)(this, args)));
            },
            WhenClosed = _ => owner.Post(() => AdNetworks.Deliver(OnAdClosed, d => ((EventHandler<EventArgs>)d)(this, EventArgs.Empty))),
        };
        _loaded = false;
        owner.Open(overlay);
        owner.Post(() => AdNetworks.Deliver(OnAdOpening, d => ((EventHandler<EventArgs>)d)(this, EventArgs.Empty)));
        owner.Post(() => AdNetworks.Deliver(OnAdStarted, d => ((EventHandler<EventArgs>)d)(this, EventArgs.Empty)));
    }
}
