using System.Numerics;
using Glassfall.Engine.Ads;
using Glassfall.Engine.Audio;
using Glassfall.Engine.Input;
using Glassfall.Engine.Net;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Platform;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.Storage;
using Glassfall.Engine.Timing;
using Glassfall.Engine.Tweening;
using Glassfall.Engine.UI;

namespace Glassfall.Engine;

/// <summary>Everything a host hands to the engine when it creates it.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder of the saved progress and the analytics file; null keeps both in memory.</summary>
    public string? DataFolder { get; init; }

    public IAudioBackend? AudioBackend { get; init; }

    public IDeviceLanguage? Language { get; init; }

    public ILinkOpener? Links { get; init; }

    public IQuit? Quit { get; init; }

    public IClipboard? Clipboard { get; init; }

    public TextWriter? LogEcho { get; init; }

    /// <summary>The least level of the lines <see cref="LogEcho"/> shows.</summary>
    public LogLevel LogEchoLevel { get; init; } = LogLevel.Normal;

    /// <summary>The kind of value each saved key holds (see <see cref="KeyValueStore(string, Log?, Func{string, StoreValueKind?}?)"/>);
    /// the game fills in its own catalogue of keys when it boots.</summary>
    public Func<string, StoreValueKind?>? StoreKinds { get; set; }
    /// <summary>How requests reach servers; null: no network (every request fails), so nothing is contacted by accident.</summary>
    public IHttpTransport? HttpTransport { get; set; }

    /// <summary>Lockstep for headless runs, background for the window.</summary>
    public HttpDelivery HttpDelivery { get; set; } = HttpDelivery.Background;

    /// <summary>Deadline of each HTTP request; null for the built-in ten seconds.</summary>
    public TimeSpan? HttpTimeout { get; set; }

    /// <summary>Decodes downloaded GIFs; null refuses them all.</summary>
    public IGifDecoder? GifDecoder { get; init; }

    /// <summary>Fill, load delays and seed of the simulated advert networks; null for the built-in values.</summary>
    public AdNetworkOptions? Ads { get; set; }

    /// <summary>Most physics steps run in one frame; a longer backlog is dropped so a slow frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;
}

/// <summary>
/// The engine: clock, scheduler, routines, tweens, scenes, physics, input, audio, store and services.
/// One instance per game (and per test). A frame runs in this order:
/// <list type="number">
/// <item>input snapshot (what the host reported since the last frame), then the advert networks (finished
/// loads, the callbacks they owe, and the pointer and keys while a full-screen advert is up), then pointer
/// routing to the UI (presses, clicks, drags), so button handlers run before any update;</item>
/// <item>the network stage: HTTP answers that arrived are handed over (in lockstep, after waiting for them);</item>
/// <item>pending starts, then fixed steps: the scaled frame time goes into an accumulator and each 0.02 s of
/// it runs fixed update, the physics step, then contact and trigger callbacks (at most
/// <see cref="EngineOptions.MaxFixedStepsPerFrame"/> steps, the rest of the backlog dropped);</item>
/// <item>update;</item>
/// <item>delayed calls, then routines;</item>
/// <item>tweens;</item>
/// <item>late update;</item>
/// <item>routines waiting for the end of the frame;</item>
/// <item>deferred destroys, then the pending scene load.</item>
/// </list>
/// A scene loaded at the end of a frame starts there and updates in the next one; until that frame has run it is
/// not drawn (<see cref="ReadyToDraw"/>), so the host keeps the last picture of the old scene for that one frame.
/// </summary>
public sealed class GameEngine
{
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly int _maxSteps;
    private long _nextId;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        _maxSteps = Math.Max(1, options.MaxFixedStepsPerFrame);
        Clock = new Clock();
        Log = new Log(() => Clock.FrameCount, options.LogEcho) { EchoLevel = options.LogEchoLevel };
        Scheduler = new Scheduler(Clock);
        Routines = new Routines(Clock);
        Tweens = new Tweens(Clock);
        Lifecycle = new Lifecycle();
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Screen = new Screen();
        UI = new UISystem(this);
        Audio = options.AudioBackend ?? new SilentAudioBackend();
        AudioPause = new AudioPause(this);
        Ads = new AdNetworks(this, options.Ads);
        DataFolder = options.DataFolder;
        Store = options.DataFolder == null ? new KeyValueStore() : new KeyValueStore(options.DataFolder, Log, options.StoreKinds);
        Analytics = new Analytics(options.DataFolder == null ? null : Path.Combine(options.DataFolder, "analytics.jsonl"));
        Language = options.Language ?? new SystemLanguage();
        Links = options.Links ?? new RecordingLinkOpener();
        QuitService = options.Quit ?? new RecordingQuit();
        Clipboard = options.Clipboard ?? new RecordingClipboard();
        Http = new Http(options.HttpTransport ?? new OfflineTransport(), () => Clock.FrameCount, options.HttpDelivery);
        if (options.HttpTimeout is { } timeout) Http.Timeout = timeout;
        Gifs = options.GifDecoder ?? new NoGifDecoder();
        // A scene that goes away takes its requests with it.
        Scenes.SceneLoaded += _ => Http.DropOrphans();
    }

    public Clock Clock { get; }

    public Log Log { get; }

    public Scheduler Scheduler { get; }

    public Routines Routines { get; }

    public Tweens Tweens { get; }

    public Lifecycle Lifecycle { get; }

    public SceneManager Scenes { get; }

    public PhysicsWorld Physics { get; }

    public InputState Input { get; }

    public Screen Screen { get; }

    public UISystem UI { get; }

    public IAudioBackend Audio { get; set; }

    /// <summary>Holds every sound at once and lets it go again.</summary>
    public AudioPause AudioPause { get; }

    /// <summary>The simulated advert networks and the advert that is up.</summary>
    public AdNetworks Ads { get; }

    public string? DataFolder { get; }

    public KeyValueStore Store { get; }

    public Analytics Analytics { get; }

    public IDeviceLanguage Language { get; }

    public ILinkOpener Links { get; }

    public IQuit QuitService { get; }

    public IClipboard Clipboard { get; }

    public Http Http { get; }

    public IGifDecoder Gifs { get; }

    /// <summary>Frames per second the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Every object created and not yet swept after its scene ended, in creation order.</summary>
    internal List<GameObject> Objects { get; } = new();

    public int LiveObjectCount => Objects.Count(o => o.IsAlive);

    /// <summary>Every live object, active or not, in creation order.</summary>
    public IEnumerable<GameObject> LiveObjects => Objects.Where(o => o.IsAlive);

    internal long NextObjectId() => _nextId++;

    private Camera? _mainCamera;

    /// <summary>The first active, enabled camera on an object tagged "MainCamera". Many components ask every
    /// frame, so the last answer is kept while it still holds.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (_mainCamera is { IsActiveAndEnabled: true } kept && kept.GameObject.Tag == "MainCamera") return kept;
            _mainCamera = null;
            foreach (var go in Objects)
            {
                if (!go.IsAlive || !go.ActiveInHierarchy || go.Tag != "MainCamera") continue;
                var cam = go.GetComponent<Camera>();
                if (cam is { Enabled: true })
                {
                    _mainCamera = cam;
                    break;
                }
            }
            return _mainCamera;
        }
    }

    public GameObject CreateObject(string name, Transform? parent = null) => Scenes.CreateObject(name, parent);

    public GameObject CreateObject(string name, Vector3 position, Transform? parent = null)
    {
        var go = Scenes.CreateObject(name, parent);
        go.Transform.Position = position;
        return go;
    }

    /// <summary>Destroys the object (and its children) at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (!go.IsAlive || go.DestroyPending) return;
        go.DestroyPending = true;
        _destroyQueue.Add(go);
    }

    public void Destroy(Component c)
    {
        if (!c.IsAlive) return;
        _componentDestroyQueue.Add(c);
    }

    public void DontDestroyOnLoad(GameObject go) => Scenes.DontDestroyOnLoad(go);

    public void Quit() => QuitService.Quit();

    /// <summary>False between a scene load and the end of the next frame: the new scene has been built and
    /// started but has not updated yet, and a host draws nothing of it.</summary>
    public bool ReadyToDraw => Scenes.ActiveScene is not { HasUpdated: false };

    /// <summary>The host tells the engine that the window lost (true) or regained (false) focus.</summary>
    public void ApplicationPause(bool paused) => Lifecycle.ApplicationPause(paused);

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> seconds of real time.</summary>
    public void Frame(float realDelta)
    {
        Ads.BeforeFrame();
        Clock.BeginFrame(realDelta);
        Input.Snapshot();
        Ads.Update();
        UI.ProcessPointer();
        Http.Deliver();

        var running = Scenes.ActiveScene;
        Lifecycle.RunPendingStarts();
        Clock.Accumulator += Clock.FrameDeltaTime;
        var steps = 0;
        while (Clock.Accumulator >= Clock.FixedStep - 1e-6)
        {
            if (steps == _maxSteps)
            {
                Clock.Accumulator = 0;
                break;
            }
            Clock.Accumulator -= Clock.FixedStep;
            Clock.InFixedStep = true;
            try
            {
                Clock.AdvanceFixed();
                Lifecycle.FixedUpdate();
                Physics.Step(Clock.FixedStep);
                Physics.DispatchCallbacks();
            }
            finally
            {
                Clock.InFixedStep = false;
            }
            steps++;
        }

        Lifecycle.Update();
        Scheduler.Run();
        Routines.Run(endOfFrame: false);
        Tweens.Run(Clock.FrameDeltaTime, Clock.UnscaledDeltaTime);
        Lifecycle.LateUpdate();
        Routines.Run(endOfFrame: true);
        FlushDestroys();
        // Only a scene that was active for the whole frame has run its starts and updates.
        if (running != null && ReferenceEquals(running, Scenes.ActiveScene)) running.HasUpdated = true;
        Scenes.ApplyPendingLoad();
    }

    private void FlushDestroys()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            var comps = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in comps)
            {
                if (!c.IsAlive) continue;
                c.RunDestroy();
                c.GameObject.RemoveComponent(c);
            }
            var objs = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var go in objs) DestroyNow(go);
        }
        if (Objects.Count > 64 && Objects.Count(o => !o.IsAlive) > Objects.Count / 2) Objects.RemoveAll(o => !o.IsAlive);
    }

    private void DestroyNow(GameObject go)
    {
        if (!go.IsAlive) return;
        foreach (var child in go.Transform.Children.ToArray()) DestroyNow(child.GameObject);
        go.MarkDead();
        go.Transform.Parent?.DetachChild(go.Transform);
        go.Scene?.Objects.Remove(go);
    }
}
