using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Audio;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;

namespace Glassfall.Tests.TestSupport;

/// <summary>
/// An engine for one test: a manual clock stepped at a fixed 1/60 s, sounds recorded instead of played, and
/// (when asked for) a fresh data folder that is deleted afterwards. Pointer helpers script the player's
/// finger in window pixels or at world points.
/// </summary>
public sealed class TestEngine : IDisposable
{
    public const float FrameStep = 1f / 60f;

    private Vector2 _pointer;
    private bool _held;

    public TestEngine(bool withDataFolder = false, int maxFixedStepsPerFrame = 8)
    {
        if (withDataFolder)
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "glassfall-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(DataFolder);
        }
        GameEngine? engine = null;
        Audio = new RecordingAudioBackend(() => engine?.Clock.FrameCount ?? 0);
        engine = new GameEngine(new EngineOptions
        {
            DataFolder = DataFolder,
            AudioBackend = Audio,
            MaxFixedStepsPerFrame = maxFixedStepsPerFrame,
        });
        Engine = engine;
    }

    /// <summary>An engine already inside a scene named "Test" made by <paramref name="build"/>.</summary>
    public static TestEngine InScene(Action<GameEngine>? build = null, bool withDataFolder = false)
    {
        var t = new TestEngine(withDataFolder);
        t.AddScene("Test", build ?? (_ => { }));
        t.Start("Test");
        return t;
    }

    public GameEngine Engine { get; }

    public RecordingAudioBackend Audio { get; }

    public string? DataFolder { get; }

    public long Frame => Engine.Clock.FrameCount;

    /// <summary>Registers a scene at the next build index and returns that index.</summary>
    public int AddScene(string name, Action<GameEngine> build) => Engine.Scenes.Register(name, build);

    /// <summary>Opens a scene at once, as a host does at start.</summary>
    public void Start(string sceneName) => Engine.Scenes.LoadSceneNow(sceneName);

    public GameObject Create(string name, Transform? parent = null) => Engine.CreateObject(name, parent);

    /// <summary>Creates an object with one component and returns the component.</summary>
    public T Create<T>(string name, Transform? parent = null) where T : Component, new() =>
        Engine.CreateObject(name, parent).AddComponent<T>();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Frame(FrameStep);
    }

    /// <summary>Runs whole frames for about <paramref name="seconds"/> of real time.</summary>
    public void RunFor(float seconds) => Step((int)MathF.Round(seconds / FrameStep));

    /// <summary>Steps until <paramref name="condition"/> holds and returns the frames it took; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 1; i <= maxFrames; i++)
        {
            Step();
            if (condition()) return i;
        }
        throw new InvalidOperationException($"The condition did not hold within {maxFrames} frames.");
    }

    // Pointer script. Each helper reports the finger to the input state and runs one frame, so the frame's
    // input can be read right after it.

    public void Press(Vector2 screen)
    {
        _pointer = screen;
        _held = true;
        Engine.Input.SetPointer(screen, true);
        Step();
    }

    public void MoveTo(Vector2 screen)
    {
        _pointer = screen;
        Engine.Input.SetPointer(screen, _held);
        Step();
    }

    public void Release()
    {
        _held = false;
        Engine.Input.SetPointer(_pointer, false);
        Step();
    }

    /// <summary>Down on one frame, up on the next.</summary>
    public void Tap(Vector2 screen)
    {
        Press(screen);
        Release();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="moveFrames"/> even steps to <paramref name="to"/>, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int moveFrames = 10)
    {
        Press(from);
        for (var i = 1; i <= moveFrames; i++) MoveTo(Vector2.Lerp(from, to, i / (float)moveFrames));
        Release();
    }

    /// <summary>The window pixel that shows <paramref name="world"/> through the main camera.</summary>
    public Vector2 ScreenOf(Vector2 world)
    {
        var cam = Engine.MainCamera ?? throw new InvalidOperationException("There is no main camera.");
        var p = cam.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    public void PressAtWorld(Vector2 world) => Press(ScreenOf(world));

    public void TapAtWorld(Vector2 world) => Tap(ScreenOf(world));

    /// <summary>Adds a main camera (tagged "MainCamera") at <paramref name="position"/>.</summary>
    public Camera AddMainCamera(Vector2 position = default, float orthographicSize = 5f)
    {
        var go = Engine.CreateObject("Main Camera", new Vector3(position, -10));
        go.Tag = "MainCamera";
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = orthographicSize;
        return cam;
    }

    public void Dispose()
    {
        if (DataFolder == null || !Directory.Exists(DataFolder)) return;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
