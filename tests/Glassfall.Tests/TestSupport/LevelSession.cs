using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Physics;
using Glassfall.Hosting;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.Tests.TestSupport;

/// <summary>
/// A level running headless with a fresh data folder and clean process-wide state, with helpers that act
/// as the player's hand: they press, drag and release through the same pointer input the window feeds.
/// </summary>
public sealed class LevelSession : IDisposable
{
    public const float Step = HeadlessRunner.FrameStep;

    private LevelSession(string dataDir, HeadlessSession session)
    {
        DataDir = dataDir;
        Session = session;
    }

    public string DataDir { get; }

    public HeadlessSession Session { get; }

    public GameEngine Engine => Session.Engine;

    public GameManager Manager => Find<GameManager>();

    public SlingShot Sling => Find<SlingShot>();

    public static string NewDataDir() => Directory.CreateTempSubdirectory("glassfall-test-").FullName;

    /// <summary>Opens a shipped level.</summary>
    public static LevelSession Open(int level, Action<GameEngine>? beforeStart = null, string? dataDir = null)
    {
        dataDir ??= NewDataDir();
        // English whatever the machine's own language, so result texts can be compared.
        var session = new HeadlessSession(dataDir, level, [], beforeStart,
            new Glassfall.Engine.Platform.FixedLanguage(System.Globalization.CultureInfo.GetCultureInfo("en-GB")));
        return new LevelSession(dataDir, session);
    }

    /// <summary>Opens a level from an empty level folder, as a level whose file is not written yet.</summary>
    public static LevelSession OpenWithoutFile(int level)
    {
        var folder = Directory.CreateTempSubdirectory("glassfall-levels-").FullName;
        LevelSceneBuilder.LevelFolder = folder;
        var s = Open(level);
        s._customFolder = folder;
        return s;
    }

    /// <summary>Opens a level made from a shipped file with a different level number, for the rules that
    /// depend on the number (preview points, grab radius, side limits).</summary>
    public static LevelSession OpenAs(int level, int fromLevel = 1, Func<string, string>? edit = null)
    {
        var folder = Directory.CreateTempSubdirectory("glassfall-levels-").FullName;
        var json = File.ReadAllText(LevelLoader.PathOf(fromLevel));
        json = System.Text.RegularExpressions.Regex.Replace(json, "\"level\":\\s*\\d+", $"\"level\": {level}");
        if (edit != null) json = edit(json);
        File.WriteAllText(Path.Combine(folder, LevelLoader.FileName(level)), json);
        LevelSceneBuilder.LevelFolder = folder;
        var s = Open(level);
        s._customFolder = folder;
        return s;
    }

    private string? _customFolder;

    public T Find<T>() where T : Glassfall.Engine.Scenes.Component =>
        Engine.LiveObjects.Select(o => o.GetComponent<T>()).FirstOrDefault(c => c != null)
        ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Session.Frame();
    }

    public void Seconds(float s) => Session.RunFor(s);

    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        Session.RunUntil(condition, maxSeconds);
        return condition();
    }

    /// <summary>Runs until a ball lies in the slingshot ready to be pulled.</summary>
    public void WaitUntilReady()
    {
        if (!RunUntil(() => GameManager.gameState == GameState.Playing && Sling.Enabled && Sling.slingShootState == SlingshotState.Idle, 10f))
        {
            throw new InvalidOperationException($"No ball became ready (state {GameManager.gameState}).");
        }
        Frames(1);
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Engine.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void PointerAt(Vector3 world, bool held) => Engine.Input.SetPointer(ScreenOf(world), held);

    public Vector3 Rest => Sling.birdWaitPosition.Position;

    /// <summary>Presses on the waiting ball, drags it to rest + <paramref name="offset"/> over a few frames and
    /// holds it there for a frame.</summary>
    public void Drag(Vector2 offset, int frames = 10)
    {
        var rest = Rest;
        PointerAt(rest, true);
        Frames(1);
        for (var i = 1; i <= frames; i++)
        {
            PointerAt(rest + new Vector3(offset * (i / (float)frames), 0), true);
            Frames(1);
        }
    }

    public void Release()
    {
        Engine.Input.SetPointer(Engine.Input.PointerPosition, false);
        Frames(1);
    }

    /// <summary>Waits for a ball, pulls it by <paramref name="offset"/> from its rest point and lets go.</summary>
    public void Throw(Vector2 offset)
    {
        WaitUntilReady();
        Drag(offset);
        Release();
    }

    public CircleCollider2D ColliderOf(Glassfall.Engine.Scenes.GameObject ball) => ball.GetComponent<CircleCollider2D>()!;

    public void Dispose()
    {
        LevelSceneBuilder.LevelFolder = null;
        try
        {
            Directory.Delete(DataDir, recursive: true);
            if (_customFolder != null) Directory.Delete(_customFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
