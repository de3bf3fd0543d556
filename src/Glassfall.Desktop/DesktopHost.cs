using Glassfall.Desktop.Audio;
using Glassfall.Desktop.Demo;
using Glassfall.Desktop.Input;
using Glassfall.Desktop.Platform;
using Glassfall.Desktop.Rendering;
using Glassfall.Engine;
using Glassfall.Engine.Audio;
using Glassfall.Engine.Platform;
using Glassfall.Engine.Storage;
using Glassfall.Hosting;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Glassfall.Desktop;

/// <summary>
/// The window: runs the engine at a fixed 60 updates a second, feeds it the devices, draws its scene
/// letterboxed to 16:9 with the UI over it, and reports focus changes as an application pause. Resizable;
/// F11 or Alt+Enter toggle fullscreen. With an input script it plays the script instead of reading the
/// mouse and keyboard, timed by its own frame count (frames × 1/60 s) like the headless runner, so a
/// recorded play plays out the same in the window, and its pictures are of the frames they name. A scene is
/// drawn from its first update on.
/// <para>With a script or a screenshot to take the window runs on the game's own clock, as the headless runner
/// does: every frame is stepped by 1/60 s and has its draw before the next one is stepped, however slow the machine
/// (a frame late in wall time is late, never skipped), servers are answered in lockstep, tunes start in the frame
/// that asks for them, and only the script is input (not the mouse, the keyboard or the window's focus). A
/// screenshot at S shows the game at exactly S, the state the headless report shows at S.</para>
/// </summary>
public sealed partial class DesktopHost : Game
{
    private readonly DesktopOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopInput _input = new();
    private readonly GameQuit _quit;
    private readonly Glassfall.Engine.Net.HttpClientTransport _transport = new();
    private readonly IReadOnlyList<ScriptEvent>? _script;
    private ScriptPlayer? _player;
    private long _frames;
    // A frame stepped and not yet offered to be drawn: on the game's own clock the next one waits for it.
    private bool _frameUndrawn;
    private GameEngine? _engine;
    private WorldRenderer? _renderer;
    private MonoGameAudioBackend? _audio;
    private bool _paused;
    private readonly Queue<string> _shots = new();
    // Kept only with --frame-log.
    private readonly FrameLog? _frameLog;
    private WindowVisibility? _visibility;
    private long _lastDrawnFrame;
    private bool _redraw = true;

    public DesktopHost(DesktopOptions options, IReadOnlyList<ScriptEvent>? script = null)
    {
        _options = options;
        _frameLog = options.FrameLog != null ? new FrameLog() : null;
        _script = script;
        _quit = new GameQuit(this);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowWidth,
            PreferredBackBufferHeight = options.WindowHeight,
            // The window opens at its own size and goes fullscreen from there (see Initialize), so it has a
            // size and place to come back to. Fullscreen is borderless at the desktop's resolution: no mode
            // switch, quick to toggle.
            IsFullScreen = false,
            HardwareModeSwitch = false,
            // The art, the text and the sides of lines are smoothed as they are painted (art has a clear border,
            // lines a soft-sided bar), so multisampling adds nothing to see and costs every pixel, on a software GL
            // most of all. --multisample keeps it for comparison.
            PreferMultiSampling = options.MultiSample > 0,
            // Nothing the game draws is depth-tested or stencilled, and clearing those buffers costs every frame.
            PreferredDepthStencilFormat = DepthFormat.None,
            GraphicsProfile = GraphicsProfile.HiDef,
            // A screenshot run wants its frames as fast as they come; a player wants no tearing.
            SynchronizeWithVerticalRetrace = options.ScreenshotFile == null,
        };
        if (options.MultiSample > 0)
        {
            _graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.MultiSampleCount = options.MultiSample;
        }
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Glassfall";
    }

    /// <summary>The process exit code once <see cref="Game.Run()"/> returns.</summary>
    public int ExitCode { get; private set; }

    public GameEngine Engine => _engine ?? throw new InvalidOperationException("The engine starts with the window.");

    /// <summary>The window runs on the game's own clock (see the class notes): with a script or a screenshot.</summary>
    private bool OnGameClock => _script != null || _options.ScreenshotFile != null;

    /// <summary>The screenshot's frame has been stepped: the frames the headless runner counts to reach its time.</summary>
    private bool ScreenshotDue => _options.ScreenshotFile != null && _frames >= (long)Math.Round(_options.ScreenshotAt / HeadlessRunner.FrameStep);

    private static Thread? _drawingWarmup;

    /// <summary>Opens the window and runs until it closes; returns the process exit code.</summary>
    public static int RunWindow(DesktopOptions options)
    {
        IReadOnlyList<ScriptEvent>? script = null;
        if (options.Run.InputFile is { } input)
        {
            try
            {
                script = InputScript.Load(input);
            }
            catch (InputScriptException e)
            {
                Console.Error.WriteLine($"Glassfall: {e.Message}");
                return 2;
            }
        }
        SoftwareGl.LimitRasterThreads(Environment.GetEnvironmentVariable);
        // The fonts and the drawing libraries warm up while the display is checked and the window made.
        _drawingWarmup = CodeWarmup.StartDrawing();
        // Left to itself SDL would go on without a window, or fall back to an offscreen buffer that does not
        // match one, and the game would run unseen.
        if (DisplayProbe.WhyNoWindow(Environment.GetEnvironmentVariable) is { } why)
        {
            Console.Error.WriteLine($"Glassfall: {why}");
            return 1;
        }
        // One copy of the game per data folder, for as long as the window is open.
        if (!DataFolderLock.TryStart(options.Run.DataDir, Console.Error, out var folderLock)) return 1;
        using var held = folderLock;
        using var logFile = options.Run.DataDir is { } data ? Logging.LogFile.Open(data, Console.Error) : null;
        try
        {
            using var host = new DesktopHost(options, script) { LogFile = logFile };
            DisplayProbe.LetGo();
            if (DisplayProbe.WhyUnseen(Environment.GetEnvironmentVariable) is { } unseen)
            {
                Console.Error.WriteLine($"Glassfall: {unseen}");
                return 1;
            }
            host.Run();
            return host.ExitCode;
        }
        catch (Exception e) when (e is NoSuitableGraphicsDeviceException or DllNotFoundException or PlatformNotSupportedException)
        {
            Console.Error.WriteLine($"Glassfall: cannot open a window: {e.Message}");
            Console.Error.WriteLine(Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }
                ? "Check that the display accepts OpenGL."
                : "No DISPLAY is set; run under a desktop session or xvfb-run.");
            return 1;
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        if (!_options.Verbose) Platform.AlsaMessages.Silence();
        // What the sound output says before the engine exists goes into its log once it does (see KeepLog).
        var audioSays = new StringWriter();
        _audio = MonoGameAudioBackend.TryCreate(audioSays);
        var (settings, settingsLines) = SettingsWiring.Load(_options.Run.DataDir, _options.Run.SettingsFile, Console.Error);
        var engine = SettingsWiring.CreateEngine(new EngineOptions
        {
            DataFolder = _options.Run.DataDir,
            AudioBackend = _audio is null ? new SilentAudioBackend() : _audio,
            Quit = _quit,
            Links = SystemOpener.Create(settings.StoreWebHost, () => Engine.Log),
            Clipboard = new SdlClipboard(() => Engine.Log),
            // The console shows warnings and errors; every line goes to the log file (see KeepLog).
            LogEcho = Console.Out,
            LogEchoLevel = _options.Verbose ? Glassfall.Engine.Platform.LogLevel.Normal : Glassfall.Engine.Platform.LogLevel.Warning,
            Language = _options.Language is { } culture ? new FixedLanguage(culture) : null,
            GifDecoder = new Glassfall.Desktop.Gif.SkiaGifDecoder(),
            Ads = _options.DemoAd != null ? DemoAdvert.Options : null,
        }, settings, _transport, OnGameClock ? Glassfall.Engine.Net.HttpDelivery.Lockstep : Glassfall.Engine.Net.HttpDelivery.Background,
            settingsLines);
        if (_audio != null) _audio.WaitForTunes = OnGameClock;
        _engine = engine;
        KeepLog(engine, audioSays.ToString());
        SetUpWindow();
        SyncScreenSize();
        Window.ClientSizeChanged += (_, _) => OnClientSizeChanged();
        _visibility = new WindowVisibility(Window.Handle);
        Activated += (_, _) => SetPaused(false);
        Deactivated += (_, _) => SetPaused(true);
        _renderer = new WorldRenderer(GraphicsDevice);
        // The code warms up while the loading screen and the menus are up, once the window has started.
        CodeWarmup.Start(_drawingWarmup, typeof(GameEngine).Assembly, typeof(Glassfall.Scenes.LevelSceneBuilder).Assembly,
            typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly, typeof(DesktopHost).Assembly, typeof(SkiaSharp.SKCanvas).Assembly,
            typeof(HarfBuzzSharp.Buffer).Assembly, typeof(Game).Assembly);
        _renderer.DrawList.LookOverride = _options.Look;

        // A script's pictures are taken only where there is a folder to keep them.
        if (_script != null) _player = new ScriptPlayer(engine, _script) { Screenshot = _options.ScreenshotDir is null ? null : _shots.Enqueue };
        if (_options.DemoAd is { } advert) DemoAdvert.Open(engine, _options.Run, advert);
        else if (_options.DemoTexts is { } box) DemoTexts.Open(engine, box);
        else if (_options.DemoPanel) DemoPanel.Open(engine);
        else if (_options.Demo) DemoScene.Open(engine);
        else _options.Run.StartIn(engine);
    }

    protected override void Update(GameTime gameTime)
    {
        var engine = Engine;
        // Catching up after a slow frame would step the game again undrawn; on the game's clock it waits instead.
        if (OnGameClock && _frameUndrawn)
        {
            base.Update(gameTime);
            return;
        }
        // The fixed step itself rather than the measured one, so frame n happens at the same game time as headless.
        const float dt = HeadlessRunner.FrameStep;
        if (_player != null)
        {
            _player.Apply(_frames * dt);
        }
        else if (!OnGameClock)
        {
            _input.Feed(engine.Input, Window, dt);
            if (_input.FullscreenToggled) ToggleFullscreen();
        }
        FollowClientSize();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        engine.Frame(dt);
        _frameLog?.Updated(_frames, engine.Scenes.ActiveSceneName, started, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        _frames++;
        _frameUndrawn = true;
        _audio?.Tick();
        // The draw lists are built when the frame is drawn: of several updates run to catch up, only the last is.
        _listsBuilt = false;
        // A script's picture is of the frame that asks for it (or, while a new scene has not yet updated, of the
        // next), even when the window draws only every other frame to keep up.
        if (_shots.Count > 0 && engine.ReadyToDraw) KeepScriptShots(engine);
        base.Update(gameTime);
    }

    // A script's picture, rendered in an update: the window shows that frame too.
    private FramePixels? _shotPicture;

    private void KeepScriptShots(GameEngine engine)
    {
        BuildLists();
        var picture = _shotPicture = _renderer!.RenderPicture();
        var dir = _options.ScreenshotDir!;
        while (_shots.TryDequeue(out var name))
        {
            try
            {
                Screenshot.Save(picture, engine, Path.Combine(dir, name + ".png"), _renderer.UI.Drawn, _renderer.DrawList.Texts, _renderer.DrawList.Look);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A picture that cannot be kept does not end the play.
                Console.Error.WriteLine($"Glassfall: cannot write the screenshot {name}: {SafeText.Escape(e.Message)}");
            }
        }
    }

    /// <summary>Draws the frame only when it must (see <see cref="WhyDraw"/>), from the lists its last update built.</summary>
    protected override bool BeginDraw()
    {
        _frameUndrawn = false;
        _whyDrawn = WhyDraw(Engine);
        return _whyDrawn != null && base.BeginDraw();
    }

    private string? _whyDrawn;

    /// <summary>The longest an unchanged picture stands before it is drawn again anyway, in frames.</summary>
    public const int RedrawEveryFrames = 120;

    /// <summary>
    /// Whether the frame just built is drawn. A picture that would come out as the last one drawn is not drawn
    /// again, nor is anything while the window is minimised or hidden: an idle screen then costs next to nothing.
    /// A frame is drawn when anything on it changed, when the window system uncovered or resized the window, when
    /// a screenshot is due, and at least every <see cref="RedrawEveryFrames"/> frames. A scene built in this frame
    /// is drawn once it has started and updated: until then the window keeps the last picture, and a screenshot
    /// waits for the next frame.
    /// </summary>
    private string? WhyDraw(GameEngine engine)
    {
        var exposed = _visibility?.TakeExposed() ?? false;
        if (!engine.ReadyToDraw) return null;
        var shot = _shots.Count > 0 || _shotPicture != null || ScreenshotDue;
        if (!shot && (_visibility?.Hidden ?? false)) return null;
        BuildLists();
        if (shot) return "screenshot";
        if (_redraw) return "window";
        if (exposed) return "exposed";
        var pp = GraphicsDevice.PresentationParameters;
        return _renderer!.WhyDraw(pp.BackBufferWidth, pp.BackBufferHeight)
               ?? (_frames - _lastDrawnFrame >= RedrawEveryFrames ? "periodic" : null);
    }

    private bool _listsBuilt;

    /// <summary>Builds the draw lists of the frame last updated, once.</summary>
    private void BuildLists()
    {
        if (_listsBuilt) return;
        _renderer!.Build(Engine);
        _listsBuilt = true;
    }

    protected override void Draw(GameTime gameTime)
    {
        var engine = Engine;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var renderer = _renderer!;
        var shotDue = ScreenshotDue && !_quit.Requested;
        // A script's picture was rendered in the update, and nothing has stepped since: it is already in the back buffer.
        var picture = _shotPicture ?? (shotDue ? renderer.RenderPicture() : null);
        if (picture == null) renderer.Render();
        _shotPicture = null;
        _redraw = false;
        _lastDrawnFrame = _frames;
        _frameLog?.Drew(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds, _whyDrawn ?? "");
        if (shotDue && picture != null && _options.ScreenshotFile is { } file)
        {
            try
            {
                Screenshot.Save(picture, engine, file, renderer.UI.Drawn, renderer.DrawList.Texts, renderer.DrawList.Look);
                ExitCode = 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Glassfall: cannot write the screenshot {SafeText.Escape(file)}: {SafeText.Escape(e.Message)}");
                ExitCode = 1;
            }
            _quit.Quit();
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        // Present is timed on its own: on a software GL most of a frame's work happens there.
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        base.EndDraw();
        _frameLog?.Presented(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    protected override void UnloadContent()
    {
        WriteFrameLog();
        _renderer?.Dispose();
        _visibility?.Dispose();
        _audio?.Dispose();
        _transport.Dispose();
        base.UnloadContent();
    }

    private void WriteFrameLog()
    {
        if (_options.FrameLog is not { } file || _frameLog is not { Count: > 0 }) return;
        try
        {
            using var w = new StreamWriter(file);
            _frameLog.Write(w);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Glassfall: cannot write the frame log: {SafeText.Escape(e.Message)}");
        }
    }

    /// <summary>The engine's screen follows the back buffer, which is what is drawn and read back.</summary>
    private void SyncScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        _engine?.Screen.SetSize(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private void SetPaused(bool paused)
    {
        // Only changes count: the first activation at start is not a resume. On the game's clock the script alone
        // says when the game loses focus.
        if (paused == _paused || _engine == null || OnGameClock) return;
        _paused = paused;
        _engine.Log.Info(paused ? "The window lost focus: application paused." : "The window has focus again: application resumed.");
        _engine.ApplicationPause(paused);
    }
}
