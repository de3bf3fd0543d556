using Glassfall.Engine.Input;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.Ads;

/// <summary>
/// The two simulated advert networks of the desktop game and what they show. Loads take their time on the
/// unscaled clock (an advert loads while the game is paused) and fill by chance, both drawn from each network's
/// own seeded generator, so a headless run is the same every time.
/// <para>Callbacks are never made from inside a call: they are queued and delivered at the start of the next
/// frame, right after the input snapshot, before any update (see <see cref="GameEngine"/>). Handlers on
/// components that have been destroyed are skipped.</para>
/// <para>While a full-screen advert is up the game underneath is paused as on a phone sent to the background:
/// time scale 0 and every sound held. Its pointer and keys go to the advert (a click on the close button, or
/// Escape, closes it). When it closes the time scale the game had is put back, so a game that was already
/// paused stays paused; a scale the game set meanwhile is the one it gets back.</para>
/// </summary>
public sealed class AdNetworks
{
    public const int HistoryCapacity = 2000;

    private readonly GameEngine _engine;
    private readonly List<Action> _queue = new();
    private readonly List<(double Due, long Seq, Action Run)> _timers = new();
    private readonly List<AdEvent> _history = new();
    private long _seq;
    private float _restoreScale = 1f;
    private bool _pressOnClose;
    private bool _bannerHasPointer;

    internal AdNetworks(GameEngine engine, AdNetworkOptions? options)
    {
        _engine = engine;
        options ??= AdNetworkOptions.BuiltIn;
        if (options.Problem() is { } problem)
        {
            engine.Log.Warning($"Advert settings: {problem}; the built-in advert settings are used.");
            options = AdNetworkOptions.BuiltIn;
        }
        Options = options;
        Primary = new PrimaryAdSdk(this, new SeededRandom(options.Seed));
        Second = new SecondAdNetwork(this, new SeededRandom(options.SecondSeed ?? options.Seed ^ 0x5EC0_4D4E_7457_4F52UL));
    }

    public AdNetworkOptions Options { get; }

    public PrimaryAdSdk Primary { get; }

    public SecondAdNetwork Second { get; }

    /// <summary>The full-screen advert or video that is up, or null.</summary>
    public AdOverlay? Showing { get; private set; }

    /// <summary>The banner on screen: loaded, shown and not destroyed; the newest if there are several.</summary>
    public BannerView? VisibleBanner => Primary.Banners.LastOrDefault(b => b.IsVisible);

    /// <summary>What the networks were asked and did, oldest first (at most <see cref="HistoryCapacity"/>).</summary>
    public IReadOnlyList<AdEvent> History => _history;

    internal double Now => _engine.Clock.UnscaledTimeAsDouble;

    internal GameEngine Engine => _engine;

    internal void Note(string network, string kind, string unit, string what)
    {
        _history.Add(new AdEvent(Math.Round(Now, 4), network, kind, unit, what));
        if (_history.Count > HistoryCapacity) _history.RemoveRange(0, _history.Count - HistoryCapacity);
    }

    /// <summary>Runs <paramref name="run"/> once <paramref name="delay"/> unscaled seconds have passed.</summary>
    internal void After(double delay, Action run) => _timers.Add((Now + delay, _seq++, run));

    /// <summary>Delivers a callback at the start of the next frame.</summary>
    internal void Post(Action callback) => _queue.Add(callback);

    /// <summary>Calls each handler of an event whose owner is still alive.</summary>
    internal static void Deliver(Delegate? handlers, Action<Delegate> call)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            if (d.Target is Component { IsAlive: false }) continue;
            call(d);
        }
    }

    /// <summary>Puts a full-screen advert up and pauses the game under it; false if one is up already.</summary>
    internal bool Open(AdOverlay overlay)
    {
        if (Showing != null) return false;
        Showing = overlay;
        _pressOnClose = false;
        _restoreScale = _engine.Clock.TimeScale;
        _engine.Clock.TimeScale = 0f;
        _engine.AudioPause.Pause();
        Note(overlay.Network, overlay.Kind == AdOverlayKind.Video ? "video" : "interstitial", overlay.Unit, "shown");
        return true;
    }

    /// <summary>Takes the advert down, as its close button does, and gives the game its time and sound back.</summary>
    public void CloseShowing()
    {
        if (Showing is not { } overlay) return;
        Showing = null;
        overlay.Closed = true;
        _engine.Clock.TimeScale = _restoreScale;
        _engine.AudioPause.Resume();
        Note(overlay.Network, overlay.Kind == AdOverlayKind.Video ? "video" : "interstitial", overlay.Unit,
            overlay.Kind == AdOverlayKind.Video && !overlay.Completed ? "closed early" : "closed");
        overlay.WhenClosed?.Invoke(overlay);
    }

    /// <summary>Before the clock starts a frame: nothing the game did may start its time under an advert.</summary>
    internal void BeforeFrame()
    {
        if (Showing == null) return;
        var clock = _engine.Clock;
        if (clock.TimeScale != 0f)
        {
            _restoreScale = clock.TimeScale;
            clock.TimeScale = 0f;
        }
    }

    /// <summary>After the input snapshot: finished loads, the video's countdown, the advert's pointer, then the
    /// callbacks in the order they arose.</summary>
    internal void Update()
    {
        RunTimers();
        if (Showing is { } overlay)
        {
            if (overlay.Kind == AdOverlayKind.Video && !overlay.Completed && Now - overlay.StartedAt + 1e-4 >= overlay.Length)
            {
                overlay.Completed = true;
                Note(overlay.Network, "video", overlay.Unit, "watched to the end");
                overlay.WhenCompleted?.Invoke();
            }
            TakeInput(overlay);
        }
        else
        {
            TakeBannerPointer();
        }
        if (_queue.Count == 0) return;
        var callbacks = _queue.ToArray();
        _queue.Clear();
        foreach (var c in callbacks) c();
    }

    private void RunTimers()
    {
        if (_timers.Count == 0) return;
        var now = Now + 1e-4;
        // Timers set by a timer wait for the next frame.
        var due = _timers.Where(t => t.Due <= now).OrderBy(t => t.Due).ThenBy(t => t.Seq).ToList();
        _timers.RemoveAll(t => t.Due <= now);
        foreach (var t in due) t.Run();
    }

    private void TakeInput(AdOverlay overlay)
    {
        var input = _engine.Input;
        var at = _engine.Screen.ScreenToReference(input.PointerPosition);
        if (input.PointerDown) _pressOnClose = AdOverlay.OnClose(at);
        var close = input.GetKeyDown(Key.Escape) || (input.PointerUp && _pressOnClose && AdOverlay.OnClose(at));
        if (input.PointerUp) _pressOnClose = false;
        input.TakeAll();
        if (close && ReferenceEquals(Showing, overlay)) CloseShowing();
    }

    /// <summary>A press on the banner is the banner's until it is released; the game does not see it.</summary>
    private void TakeBannerPointer()
    {
        var input = _engine.Input;
        if (input.PointerDown && VisibleBanner != null)
            _bannerHasPointer = AdLayout.Banner.Contains(_engine.Screen.ScreenToReference(input.PointerPosition));
        if (!_bannerHasPointer) return;
        var released = input.PointerUp || !input.PointerHeld;
        input.TakePointer();
        if (released) _bannerHasPointer = false;
    }
}
