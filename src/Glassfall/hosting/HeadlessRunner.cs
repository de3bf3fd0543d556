using Glassfall.Engine;
using Glassfall.Engine.Audio;
using Glassfall.Engine.Storage;

namespace Glassfall.Hosting;

/// <summary>Runs the game without a window at a fixed frame step, as fast as the CPU allows.</summary>
public static class HeadlessRunner
{
    public const float FrameStep = 1f / 60f;

    /// <summary>Runs a headless session and returns the process exit code: 2 when the level file is refused.</summary>
    /// <param name="errors">Where refusals go; the process's standard error unless told.</param>
    public static int Run(RunOptions options, TextWriter output, TextWriter? errors = null)
    {
        IReadOnlyList<ScriptEvent> script = [];
        if (options.InputFile != null)
        {
            try
            {
                script = InputScript.Parse(File.ReadAllText(options.InputFile), options.InputFile);
            }
            catch (Exception e) when (e is FormatException or IOException)
            {
                output.WriteLine("error: " + e.Message);
                return 2;
            }
        }

        var language = options.Language == null ? null : new Glassfall.Engine.Platform.FixedLanguage(options.Language);
        var dataDir = options.DataDir ?? KeyValueStore.DefaultFolder();
        // One copy of the game per data folder, for as long as the run lasts.
        if (!DataFolderLock.TryStart(dataDir, Console.Error, out var folderLock)) return 1;
        using var held = folderLock;
        var session = new HeadlessSession(dataDir, options.Level, script, language: language);
        if (session.Engine.Scenes.FindObjectOfType<Scenes.LevelErrorScreen>()?.LoadError is { } loadError)
        {
            (errors ?? Console.Error).WriteLine("error: " + loadError);
            return 2;
        }
        session.RunFor(options.Seconds);
        var report = session.Report();
        if (options.ReportFile != null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(options.ReportFile));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(options.ReportFile, report);
        }
        output.WriteLine($"{session.Engine.Scenes.ActiveSceneName}: {Play.GameManager.gameState} after {options.Seconds:0.##} s " +
            $"({session.Engine.Clock.FrameCount} frames), {Play.Global.birdCount} thrown, {Play.Global.count} bottles down");
        return 0;
    }
}

/// <summary>A game running headless: an engine, a level and a script, stepped at a fixed frame rate.</summary>
public sealed class HeadlessSession
{
    private readonly ScriptPlayer _player;
    private long _frames;

    /// <param name="beforeStart">Runs after the engine exists and before the level opens (tests use it to seed
    /// the saved progress or register scenes).</param>
    /// <param name="language">The device language; the system's when none is given.</param>
    public HeadlessSession(string? dataDir, int level, IEnumerable<ScriptEvent> script, Action<GameEngine>? beforeStart = null,
        Glassfall.Engine.Platform.IDeviceLanguage? language = null)
    {
        ProcessState.ResetProcessState();
        Sounds = new RecordingAudioBackend(() => Engine?.Clock.FrameCount ?? 0);
        Engine = Hosting.GameBoot.CreateEngine(new EngineOptions
        {
            DataFolder = dataDir,
            AudioBackend = Sounds,
            Language = language,
        });
        _player = new ScriptPlayer(Engine, script);
        beforeStart?.Invoke(Engine);
        GameBoot.Start(Engine, level);
    }

    public GameEngine Engine { get; }

    public RecordingAudioBackend Sounds { get; }

    /// <summary>Seconds of frames run so far (the runner's own clock, which runs while the game is paused).</summary>
    public float Elapsed => _frames * HeadlessRunner.FrameStep;

    public void Frame()
    {
        _player.Apply(Elapsed);
        Engine.Frame(HeadlessRunner.FrameStep);
        _frames++;
    }

    public void RunFor(float seconds)
    {
        var end = (long)Math.Round((Elapsed + seconds) / HeadlessRunner.FrameStep);
        while (_frames < end) Frame();
    }

    public void RunUntil(Func<bool> condition, float maxSeconds)
    {
        var end = (long)Math.Round((Elapsed + maxSeconds) / HeadlessRunner.FrameStep);
        while (_frames < end && !condition()) Frame();
    }

    public string Report() => RunReport.Build(Engine, Elapsed, Sounds);
}
