using Glassfall.Engine;
using Glassfall.Engine.Ads;
using Glassfall.Engine.Audio;
using Glassfall.Engine.Scenes;
using Glassfall.Hosting;
using Glassfall.Play;

namespace Glassfall.Tests.TestSupport;

/// <summary>
/// The game headless with advert networks of a chosen fill, so a test decides what each network has to show:
/// a fill of 1 has every request filled a quarter of a second later, a fill of 0 never fills.
/// </summary>
public sealed class AdSession : IDisposable
{
    public const float Step = HeadlessRunner.FrameStep;

    /// <summary>Seconds a video runs before its reward is due.</summary>
    public const double VideoSeconds = 10;

    private readonly string _dataDir;

    private AdSession(string dataDir, GameEngine engine, RecordingAudioBackend sounds)
    {
        _dataDir = dataDir;
        Engine = engine;
        Sounds = sounds;
    }

    public GameEngine Engine { get; }

    public RecordingAudioBackend Sounds { get; }

    public static AdNetworkOptions Networks(double primaryFill, double secondFill) => new()
    {
        Primary = new AdNetworkBehaviour(primaryFill, 0.25, 0),
        Second = new AdNetworkBehaviour(secondFill, 0.25, 0),
        VideoSeconds = VideoSeconds,
        SecondRetrySeconds = 3600,
    };

    /// <summary>Opens <paramref name="scene"/> (a level is opened as on a replay) with the given fills.</summary>
    /// <param name="network">Servers to reach, answered in lockstep, and the GIF decoder; none without it.</param>
    public static AdSession Open(string scene, double primaryFill, double secondFill, Action<GameEngine>? beforeStart = null,
        (Glassfall.Engine.Net.IHttpTransport Transport, Glassfall.Engine.Net.IGifDecoder Gifs)? network = null)
    {
        ProcessState.ResetProcessState();
        var dataDir = Directory.CreateTempSubdirectory("glassfall-ads-").FullName;
        GameEngine? engine = null;
        var sounds = new RecordingAudioBackend(() => engine?.Clock.FrameCount ?? 0);
        engine = GameBoot.CreateEngine(new EngineOptions
        {
            DataFolder = dataDir,
            AudioBackend = sounds,
            Ads = Networks(primaryFill, secondFill),
            Language = new Glassfall.Engine.Platform.FixedLanguage(System.Globalization.CultureInfo.GetCultureInfo("en-GB")),
            HttpTransport = network?.Transport,
            HttpDelivery = Glassfall.Engine.Net.HttpDelivery.Lockstep,
            GifDecoder = network?.Gifs,
        });
        beforeStart?.Invoke(engine);
        Global.tutorialDisplaye = true;
        engine.Scenes.LoadSceneNow(scene);
        return new AdSession(dataDir, engine, sounds);
    }

    public static AdSession OpenLevel(int level, double primaryFill, double secondFill, Action<GameEngine>? beforeStart = null,
        (Glassfall.Engine.Net.IHttpTransport Transport, Glassfall.Engine.Net.IGifDecoder Gifs)? network = null) =>
        Open(Glassfall.Scenes.SceneList.LevelScene(level), primaryFill, secondFill, beforeStart, network);

    public GameManager Manager => Find<GameManager>();

    public SlingShot Sling => Find<SlingShot>();

    public T Find<T>() where T : Component =>
        Engine.LiveObjects.Select(o => o.GetComponent<T>()).FirstOrDefault(c => c != null)
        ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    public GameObject Object(string name) =>
        Engine.LiveObjects.FirstOrDefault(o => o.Name == name) ?? throw new InvalidOperationException($"No object named {name}.");

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++) Engine.Frame(Step);
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s / Step));

    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        for (var i = 0; i < (int)(maxSeconds / Step) && !condition(); i++) Engine.Frame(Step);
        return condition();
    }

    /// <summary>Presses a button on the screen as the player would; fails if it is not there to press.</summary>
    public void Click(string name)
    {
        var go = Object(name);
        Assert.True(go.ActiveInHierarchy, $"{name} is not on the screen");
        Assert.True(Engine.UI.Click(go), $"{name} cannot be pressed");
    }

    /// <summary>The level's balls have come and the adverts asked for at its start have loaded.</summary>
    public void WaitUntilPlaying()
    {
        Assert.True(RunUntil(() => GameManager.gameState == GameState.Playing, 10f), $"no ball came (state {GameManager.gameState})");
        Seconds(0.5f);
    }

    /// <summary>Ends the level's last turn with <paramref name="down"/> bottles down and runs the result.</summary>
    public void EndLevel(int down)
    {
        Global.birdCount = Global.TotalbirdCount;
        Global.count = down;
        Manager.checkResult();
    }

    public void Dispose()
    {
        ProcessState.ResetProcessState();
        try
        {
            Directory.Delete(_dataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
