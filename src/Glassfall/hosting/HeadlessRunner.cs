using Glassfall.Engine;
using Glassfall.Engine.Audio;
using Glassfall.Engine.Storage;

namespace Glassfall.Hosting;

/// <summary>Runs the game without a window at a fixed frame step, as fast as the CPU allows.</summary>
public static class HeadlessRunner
{
    public const float FrameStep = 1f / 60f;

    /// <summary>
    /// Runs a headless session and returns the process exit code: 2, with one line on <paramref name="errors"/>
    /// (standard error by default), for a script or report path that can't be used. Without a data folder it
    /// plays in a fresh temporary one, removed afterwards, so a run never touches the player's saves. The run
    /// lasts <see cref="RunOptions.Seconds"/>, or ends with the frame in which the game quits.
    /// </summary>
    /// <param name="gifs">The GIF decoder, the window's own when the desktop program runs headless; without one
    /// every cross-promotion GIF is refused.</param>
    public static int Run(RunOptions options, TextWriter output, TextWriter? errors = null, Glassfall.Engine.Net.IGifDecoder? gifs = null)
    {
        errors ??= Console.Error;
        IReadOnlyList<ScriptEvent> script = [];
        try
        {
            if (options.InputFile != null) script = InputScript.Load(options.InputFile);
            if (options.ReportFile != null) OptionReader.ProbeOutputFile("--report", options.ReportFile);
        }
        catch (Exception e) when (e is InputScriptException or OptionException)
        {
            errors.WriteLine("Glassfall: " + e.Message);
            return 2;
        }

        string? scratch;
        try
        {
            scratch = options.DataDir == null ? ScratchFolder.Create("glassfall-run-") : null;
        }
        catch (ScratchFolderException e)
        {
            errors.WriteLine("Glassfall: " + e.Message);
            return 2;
        }
        try
        {
            var language = options.Language == null ? null : new Glassfall.Engine.Platform.FixedLanguage(options.Language);
            var dataDir = options.DataDir ?? scratch!;
            // One copy of the game per data folder, for as long as the run lasts.
            if (!DataFolderLock.TryStart(dataDir, errors, out var folderLock)) return 1;
            using var held = folderLock;
            var (settings, settingsLines) = SettingsWiring.Load(dataDir, options.SettingsFile, errors);
            using var transport = new Glassfall.Engine.Net.HttpClientTransport();
            var session = new HeadlessSession(dataDir, options, script, language: language,
                network: new HeadlessNetwork(settings, transport, settingsLines), gifs: gifs);
            if (session.Engine.Scenes.FindObjectOfType<Scenes.LevelErrorScreen>()?.LoadError is { } loadError)
            {
                errors.WriteLine("Glassfall: " + loadError);
                return 2;
            }
            session.RunFor(options.Seconds);
            var report = session.Report();
            if (options.ReportFile != null)
            {
                try
                {
                    var dir = Path.GetDirectoryName(Path.GetFullPath(options.ReportFile));
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    File.WriteAllText(options.ReportFile, report);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The path was writable at the start; something changed it during the run.
                    errors.WriteLine($"Glassfall: --report: cannot write {SafeText.Quote(options.ReportFile)}: {SafeText.Escape(e.Message)}");
                    return 1;
                }
            }
            output.WriteLine($"{session.Engine.Scenes.ActiveSceneName}: {RunReport.Outcome(session.Engine)} after {session.Elapsed:0.##} s " +
                $"({session.Engine.Clock.FrameCount} frames), {Play.Global.birdCount} thrown, {Play.Global.count} bottles down" +
                (session.Record.QuitFrame != null ? "; the game quit" : ""));
            return 0;
        }
        finally
        {
            if (scratch != null) TryDelete(scratch);
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind is the system's to clear; the run itself is done.
        }
    }
}

/// <summary>What a headless session reaches servers with: the settings it runs under, the transport, and the
/// lines of settings files that were refused (for its log).</summary>
public sealed record HeadlessNetwork(Glassfall.Ads.GameSettings Settings, Glassfall.Engine.Net.IHttpTransport Transport,
    IReadOnlyList<Glassfall.Engine.Platform.LogLine>? SettingsLines = null);

/// <summary>A game running headless: an engine, a level and a script, stepped at a fixed frame rate.</summary>
public sealed class HeadlessSession
{
    private readonly ScriptPlayer _player;
    private long _frames;

    /// <summary>Opens straight into the play of <paramref name="level"/> (see <see cref="GameBoot.StartLevel"/>).</summary>
    /// <param name="beforeStart">Runs after the engine exists and before the level opens (tests use it to seed
    /// the saved progress or register scenes).</param>
    /// <param name="language">The device language; the system's when none is given.</param>
    public HeadlessSession(string? dataDir, int level, IEnumerable<ScriptEvent> script, Action<GameEngine>? beforeStart = null,
        Glassfall.Engine.Platform.IDeviceLanguage? language = null)
        : this(dataDir, new RunOptions { Level = level }, script, beforeStart, language)
    {
    }

    /// <summary>Opens the scene named <paramref name="scene"/>, as a player would find it.</summary>
    public HeadlessSession(string? dataDir, string scene, IEnumerable<ScriptEvent> script, Action<GameEngine>? beforeStart = null,
        Glassfall.Engine.Platform.IDeviceLanguage? language = null)
        : this(dataDir, new RunOptions { Scene = scene }, script, beforeStart, language)
    {
    }

    /// <summary>Opens the first scene <paramref name="start"/> asks for: its scene, its level, or the loading scene.</summary>
    /// <param name="network">The settings and the way to the servers; without it the built-in settings and no
    /// network at all, so a test reaches no server by accident.</param>
    /// <param name="gifs">The GIF decoder; without one every GIF is refused.</param>
    public HeadlessSession(string? dataDir, RunOptions start, IEnumerable<ScriptEvent> script, Action<GameEngine>? beforeStart = null,
        Glassfall.Engine.Platform.IDeviceLanguage? language = null, HeadlessNetwork? network = null,
        Glassfall.Engine.Net.IGifDecoder? gifs = null)
    {
        ProcessState.ResetProcessState();
        Sounds = new RecordingAudioBackend(() => Engine?.Clock.FrameCount ?? 0);
        Record = new RunRecord(() => Engine!);
        var options = new EngineOptions
        {
            DataFolder = dataDir,
            AudioBackend = Sounds,
            Language = language,
            Quit = Record,
            Links = Record.LinkOpener(network?.Settings.StoreWebHost ?? Glassfall.Menus.StoreSettings.StoreWebHost),
            GifDecoder = gifs,
        };
        // Lockstep: a request is answered on a fixed frame, so the same script and answers give the same run.
        if (network == null)
        {
            options.HttpDelivery = Glassfall.Engine.Net.HttpDelivery.Lockstep;
            Engine = GameBoot.CreateEngine(options);
        }
        else
        {
            Engine = SettingsWiring.CreateEngine(options, network.Settings, network.Transport, Glassfall.Engine.Net.HttpDelivery.Lockstep,
                network.SettingsLines);
        }
        _player = new ScriptPlayer(Engine, script);
        beforeStart?.Invoke(Engine);
        start.StartIn(Engine);
    }

    public GameEngine Engine { get; }

    public RecordingAudioBackend Sounds { get; }

    /// <summary>The links the game opened and its quit.</summary>
    public RunRecord Record { get; }

    /// <summary>The game has quit: no frame runs after the one it quit in.</summary>
    public bool Quit => Record.QuitFrame != null;

    /// <summary>Seconds of frames run so far (the runner's own clock, which runs while the game is paused).</summary>
    public float Elapsed => _frames * HeadlessRunner.FrameStep;

    public void Frame()
    {
        if (Quit) return;
        _player.Apply(Elapsed);
        Engine.Frame(HeadlessRunner.FrameStep);
        _frames++;
    }

    public void RunFor(float seconds)
    {
        var end = (long)Math.Round((Elapsed + seconds) / HeadlessRunner.FrameStep);
        while (_frames < end && !Quit) Frame();
    }

    public void RunUntil(Func<bool> condition, float maxSeconds)
    {
        var end = (long)Math.Round((Elapsed + maxSeconds) / HeadlessRunner.FrameStep);
        while (_frames < end && !Quit && !condition()) Frame();
    }

    public string Report() => RunReport.Build(Engine, Elapsed, Sounds, Record);
}
