namespace Glassfall.Engine.Ads;

/// <summary>
/// The second advert network: videos by placement name. Initialised, it starts loading each of its placements;
/// one that does not fill tries again a while later, and one that has been shown loads its next video. A video
/// ends in the finish handler given to its show: finished when watched to the end, skipped when closed early,
/// failed when it could not be shown.
/// </summary>
public sealed class SecondAdNetwork
{
    public const string Name = "second";

    /// <summary>The placements the game's dashboard holds.</summary>
    public static readonly IReadOnlyList<string> Placements = ["video", "video2", "rewardedVideo"];

    private readonly AdNetworks _owner;
    private readonly Dictionary<string, Placement> _placements = new();
    private SeededRandom _random;

    private sealed class Placement
    {
        public bool Loading;
        public bool Ready;
        public int Creative;
    }

    internal SecondAdNetwork(AdNetworks owner, SeededRandom random)
    {
        _owner = owner;
        _random = random;
        foreach (var p in Placements) _placements[p] = new Placement();
    }

    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    public bool IsInitialized => GameId != null;

    /// <summary>Starts the network; every scene asks, and only the first call counts.</summary>
    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized) return;
        GameId = gameId;
        TestMode = testMode;
        _owner.Note(Name, "sdk", gameId, testMode ? "initialised in test mode" : "initialised");
        foreach (var p in Placements) Load(p);
    }

    public bool IsReady(string placementId) => _placements.TryGetValue(placementId, out var p) && p.Ready;

    /// <summary>The placement's content: a showable video when one is ready, content that cannot be shown
    /// otherwise, or null for a placement the network does not know.</summary>
    public PlacementContent? GetPlacementContent(string placementId)
    {
        if (!_placements.TryGetValue(placementId, out var p)) return null;
        return p.Ready ? new ShowAdPlacementContent(this, placementId) : new PlacementContent(placementId);
    }

    internal void Show(string placementId, Action<ShowResult>? onFinish)
    {
        void Finish(ShowResult result) =>
            _owner.Post(() => AdNetworks.Deliver(onFinish, d => ((Action<ShowResult>)d)(result)));

        if (!_placements.TryGetValue(placementId, out var p) || !p.Ready || _owner.Showing != null)
        {
            _owner.Note(Name, "video", placementId, "could not be shown");
            Finish(ShowResult.Failed);
            return;
        }
        var overlay = new AdOverlay(AdOverlayKind.Video, Name, placementId, p.Creative, _owner.Options.VideoSeconds, () => _owner.Now)
        {
            WhenClosed = o =>
            {
                Finish(o.Completed ? ShowResult.Finished : ShowResult.Skipped);
                Load(placementId);
            },
        };
        p.Ready = false;
        _owner.Open(overlay);
    }

    private void Load(string placementId)
    {
        var p = _placements[placementId];
        if (p.Loading || p.Ready) return;
        p.Loading = true;
        var (fills, delay, creative) = PrimaryAdSdk.Roll(ref _random, _owner.Options.Second);
        _owner.Note(Name, "video", placementId, "requested");
        _owner.After(delay, () =>
        {
            p.Loading = false;
            _owner.Note(Name, "video", placementId, fills ? "ready" : "no fill");
            if (fills)
            {
                p.Ready = true;
                p.Creative = creative;
            }
            else
            {
                _owner.After(_owner.Options.SecondRetrySeconds, () => Load(placementId));
            }
        });
    }
}

/// <summary>What a placement holds now; only a <see cref="ShowAdPlacementContent"/> can be shown.</summary>
public class PlacementContent
{
    internal PlacementContent(string placementId) => PlacementId = placementId;

    public string PlacementId { get; }

    public virtual bool IsShowable => false;
}

/// <summary>A video ready to be shown.</summary>
public sealed class ShowAdPlacementContent : PlacementContent
{
    private readonly SecondAdNetwork _network;

    internal ShowAdPlacementContent(SecondAdNetwork network, string placementId)
        : base(placementId) => _network = network;

    public override bool IsShowable => true;

    /// <summary>Shows the video; <paramref name="onFinish"/> hears how it ended (failed if it is no longer ready).</summary>
    public void Show(Action<ShowResult>? onFinish) => _network.Show(PlacementId, onFinish);
}
