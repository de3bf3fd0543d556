/*
 * Turns the program's arguments into one immutable record of settings, and checks ahead of a run
 * that its output paths can be written. Parse walks the arguments with an OptionReader, gathers
 * the options shared with the headless runner in a RunOptions and the window's own in the record,
 * and joins the two at the end; a mistake gives null and a message instead of a half-filled
 * record. ProbeOutputs is a separate step which Parse does not call: it comes after a successful
 * parse and reports a refusal by throwing OptionException. DesktopHost takes the finished record
 * and reads its window settings from it.
 */
using System.Globalization;
using Glassfall.Hosting;
using Glassfall.Scenery;
using Glassfall.Scenes;

namespace Glassfall.Desktop;

/// <summary>The command line of the desktop program: the options both hosts share plus the window's own.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// The text is a constant, so the limits and defaults in it are written out by hand: 90 levels,
    /// 1280x720, a screenshot after 1 second. They have to be changed together with
    /// SceneList.LevelCount and the initial values of the properties below.
    /// </summary>
    public const string Usage =
        """
        usage: Glassfall.Desktop [options]
          --level N             open level N, 1 to 90, straight into play (without it the game starts in
                                the loading scene, which leads on to the main menu)
          --scene NAME          open the scene NAME: MainMenu, LEVEL_SELECT_new, LEVEL1 to LEVEL90 (as a
                                player finds it: level 1 shows its tutorial), LoadingScene, Tutorial Scene
          --headless            run without a window at a fixed frame step
          --input FILE          scripted input to play (both hosts; the window plays it on its own
                                frame clock, 60 frames a second, so a recorded play plays the same)
          --seconds S           game seconds a headless run lasts (default 10, at most a day)
          --report FILE         where a headless run writes its JSON report
          --data-dir DIR        folder of saved progress and analytics (the window's default is the
                                player's own; a headless run's is a fresh temporary folder)
          --settings FILE       a settings file that changes the members it names (both hosts; after the
                                shipped settings.json and the data folder's)
          --fullscreen          start in fullscreen
          --screenshot FILE     write the window's picture to FILE (PNG) and FILE.json, then exit
          --screenshot-at S     game seconds before the screenshot (default 1)
          --screenshot-dir DIR  where the input script's 'screenshot NAME' lines write NAME.png and
                                NAME.png.json
          --frame-log FILE      write each frame's update, draw and Present time, interval and scene
                                to FILE (tab-separated) when the window closes
          --window-size WxH     window size in pixels (default 1280x720)
          --language TAG        the device language, e.g. ar-EG, ja-JP, ru-RU (both hosts; without it
                                the system's, from LANGUAGE, LC_ALL, LC_MESSAGES or LANG)
          --look NAME           draw every level's scenery as forest, desert or snow (a developer's aid)
          --multisample N       draw with N samples a pixel (0, 2, 4 or 8; default 0: the art and lines
                                are smoothed already; a developer's aid to compare)
          --demo                open the drawing demo scene instead of a level
          --demo-panel          open the demo scene with a result panel over it (UI and text check)
          --demo-texts BOX      open the level's result panel (result) or extra-ball offer (reward) with the
                                widest text of each box in any language (text fitting check)
          --demo-ad KIND        open the level with a simulated advert over it: banner, interstitial,
                                video (rewarded, primary network) or second (the second network's video)
          --write-sounds DIR    write every synthesised sound to DIR as WAV files, then exit
          --write-icons DIR     write the program's icon to DIR (PNGs of each size and an ICO), then exit
          --verbose             show every line of the game's log on the console (without it only warnings
                                and errors; every line is in glassfall.log in the data folder either way)
          --help                print this and exit
        """;

    /// <summary>
    /// Holds defaults until Parse puts in the RunOptions it filled; DesktopHost takes the input
    /// script, data folder, settings file and fullscreen choice from here.
    /// </summary>
    public RunOptions Run { get; init; } = new();

    /// <summary>
    /// Null for no screenshot. A value changes how the whole window runs, not only its end:
    /// DesktopHost steps on the game's own clock, ignores mouse, keyboard and focus, does not wait
    /// for vertical retrace, and quits once it has tried to save the picture.
    /// </summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>
    /// Counts only when ScreenshotFile is set. DesktopHost divides it by the frame step and rounds
    /// to a whole frame, so the default of 1 second is due once 60 frames have been stepped.
    /// </summary>
    public float ScreenshotAt { get; init; } = 1f;

    /// <summary>Folder of the input script's screenshots; null to take none.</summary>
    public string? ScreenshotDir { get; init; }

    /// <summary>File the window writes its frame times to when it closes; null for none.</summary>
    public string? FrameLog { get; init; }

    /// <summary>
    /// The size the window asks for at its start and not a promise: the back buffer later follows
    /// the client size the system reports. The range of 64 to 16384 is kept by WindowSize during
    /// parsing, so a record built directly is not checked.
    /// </summary>
    public int WindowWidth { get; init; } = 1280;

    /// <summary>Samples a pixel the window draws with; 0 draws without multisampling.</summary>
    public int MultiSample { get; init; }

    /// <summary>
    /// Set together with WindowWidth, from the same --window-size value.
    /// </summary>
    public int WindowHeight { get; init; } = 720;

    /// <summary>
    /// The last of the demo choices DesktopHost looks at: DemoAd, DemoTexts and DemoPanel each win
    /// over it, and it wins over the level or scene in Run.
    /// </summary>
    public bool Demo { get; init; }

    /// <summary>The scenery every level is drawn in, whatever its group; null for each level's own.</summary>
    public Look? Look { get; init; }

    /// <summary>The demo scene with a result panel in the device language over it.</summary>
    public bool DemoPanel { get; init; }

    /// <summary>The device language the window reports to the game; null for the system's.</summary>
    public CultureInfo? Language { get; init; }

    /// <summary>
    /// Folder for the synthesised sounds; null for none. ProbeOutputs checks it when it is set.
    /// </summary>
    public string? WriteSoundsTo { get; init; }

    /// <summary>Folder the icon files are written to (for packaging); null for none.</summary>
    public string? WriteIconsTo { get; init; }

    /// <summary>Every log line on the console, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>The level's panel whose boxes show their widest texts: "result" or "reward"; null for none.</summary>
    public string? DemoTexts { get; init; }

    /// <summary>The simulated advert shown over the level: see <see cref="Glassfall.Desktop.Demo.DemoAdvert.Kinds"/>; null for none.</summary>
    public string? DemoAd { get; init; }


    /// <summary>Print the usage and exit.</summary>
    public bool Help { get; init; }

    /// <summary>
    /// Parses the arguments; on a mistake returns null and says why, in one line naming the option, in
    /// <paramref name="error"/>. The window falls back to the player's data folder; a headless run without
    /// --data-dir is left without one, so that it plays in a fresh folder of its own.
    /// </summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, Func<string> defaultDataDir, out string? error)
    {
        // A null error goes with a returned record and a message goes with a null result, so a
        // caller may test either one.
        error = null;
        // Kept apart from the record while the loop runs, since both are immutable and each option
        // replaces one of them with a changed copy. The last line of the method joins them.
        var run = new RunOptions();
        var o = new DesktopOptions();
        var reader = new OptionReader(args);
        try
        {
            // Next hands out the option and the case takes its value from the same reader, which
            // moves past it. With "--level 5 --headless", the case for --level consumes the 5 and
            // the next turn sees --headless.
            while (reader.Next(out var arg))
            {
                // The sections of a switch share one scope, so a local declared in one case needs
                // a name that no other case uses.
                switch (arg)
                {
                    case "--level":
                        run = run with { Level = reader.Int(arg, 1, SceneList.LevelCount) };
                        break;
                    case "--scene":
                        var scene = reader.Value(arg);
                        // Refused here so that a mistyped name ends as a one-line message before
                        // any window or engine is made.
                        if (!SceneList.IsScene(scene))
                            throw new OptionException($"{arg} needs a scene name such as MainMenu, LEVEL_SELECT_new or LEVEL5, not {SafeText.Quote(scene)}");
                        run = run with { Scene = scene };
                        break;
                    case "--headless":
                        run = run with { Headless = true };
                        break;
                    case "--input":
                        run = run with { InputFile = reader.InputFile(arg) };
                        break;
                    case "--seconds":
                        run = run with { Seconds = reader.Seconds(arg) };
                        break;
                    case "--report":
                        run = run with { ReportFile = reader.OutputFile(arg) };
                        break;
                    case "--data-dir":
                        run = run with { DataDir = reader.OutputFolder(arg) };
                        break;
                    case "--settings":
                        run = run with { SettingsFile = reader.InputFile(arg) };
                        break;
                    case "--fullscreen":
                        run = run with { Fullscreen = true };
                        break;
                    case "--screenshot":
                        o = o with { ScreenshotFile = reader.OutputFile(arg) };
                        break;
                    case "--screenshot-at":
                        o = o with { ScreenshotAt = reader.Seconds(arg) };
                        break;
                    case "--screenshot-dir":
                        o = o with { ScreenshotDir = reader.OutputFolder(arg) };
                        break;
                    case "--frame-log":
                        o = o with { FrameLog = reader.OutputFile(arg) };
                        break;
                    case "--window-size":
                        var (w, h) = WindowSize(arg, reader.Value(arg));
                        o = o with { WindowWidth = w, WindowHeight = h };
                        break;
                    case "--multisample":
                        var samples = reader.Int(arg, 0, 8);
                        // The range check still lets 1, 3, 5, 6 and 7 through; this narrows it to
                        // the supported counts. A value of 3 passes the reader and is refused
                        // here.
                        o = o with { MultiSample = samples is 0 or 2 or 4 or 8 ? samples : throw new OptionException($"{arg} takes 0, 2, 4 or 8, not {samples}") };
                        break;
                    case "--look":
                        var name = reader.Value(arg);
                        o = o with { Look = LevelLook.TryParse(name, out var look) ? look : throw new OptionException($"{arg} needs forest, desert or snow, not {SafeText.Quote(name)}") };
                        break;
                    case "--demo":
                        o = o with { Demo = true };
                        break;
                    case "--demo-panel":
                        o = o with { DemoPanel = true };
                        break;
                    case "--demo-texts":
                        var box = reader.Value(arg);
                        if (!Glassfall.Desktop.Demo.DemoTexts.Boxes.Contains(box))
                            throw new OptionException($"{arg} needs one of {string.Join(", ", Glassfall.Desktop.Demo.DemoTexts.Boxes)}, not {SafeText.Quote(box)}");
                        o = o with { DemoTexts = box };
                        break;
                    case "--demo-ad":
                        var kind = reader.Value(arg);
                        if (!Glassfall.Desktop.Demo.DemoAdvert.Kinds.Contains(kind))
                            throw new OptionException($"{arg} needs one of {string.Join(", ", Glassfall.Desktop.Demo.DemoAdvert.Kinds)}, not {SafeText.Quote(kind)}");
                        o = o with { DemoAd = kind };
                        break;
                    case "--language":
                        var culture = reader.Culture(arg);
                        // The language goes into both records: DesktopHost reads this one to fix
                        // the engine's language, and the shared options carry their own copy.
                        // Setting only one would let the two disagree.
                        o = o with { Language = culture };
                        run = run with { Language = culture };
                        break;
                    case "--write-sounds":
                        o = o with { WriteSoundsTo = reader.OutputFolder(arg) };
                        break;
                    case "--write-icons":
                        o = o with { WriteIconsTo = reader.OutputFolder(arg) };
                        break;
                    case "--verbose":
                        o = o with { Verbose = true };
                        break;
                    case "--help":
                        // Only noted: the loop goes on, so a mistake in a later argument still
                        // gives an error instead of the help.
                        o = o with { Help = true };
                        break;
                    default:
                        throw OptionReader.Unknown(arg);
                }
            }
        }
        catch (OptionException e)
        {
            // Whatever was gathered so far is dropped, so a caller never gets the options that
            // came before the mistake.
            error = e.Message;
            return null;
        }
        // Checked after the loop because the two options may come in either order.
        if (run.Level != null && run.Scene != null)
        {
            error = "--level and --scene both choose the first scene; give one of them";
            return null;
        }
        // Has to wait for the end of the loop as well, since --headless may follow other options.
        // The default folder is asked for only when a windowed run named none.
        if (run.DataDir == null && !run.Headless) run = run with { DataDir = defaultDataDir() };
        // Without this step the options gathered in run would be lost, as the record still holds
        // the default RunOptions.
        return o with { Run = run };
    }

    /// <summary>
    /// Checks, before anything runs, that the screenshot and the sounds can be written (the headless runner
    /// checks its report itself).
    /// </summary>
    public void ProbeOutputs()
    {
        // The two files are probed outside the try: a refusal here leaves the method before any
        // folder has been made, so there is nothing to take back.
        if (ScreenshotFile is { } shot) OptionReader.ProbeOutputFile("--screenshot", shot);
        if (FrameLog is { } log) OptionReader.ProbeOutputFile("--frame-log", log);
        // The folders are made last, and a refusal takes back the ones it made: a refused run leaves nothing.
        var made = new List<string>();
        try
        {
            foreach (var (option, folder) in new[] { ("--write-sounds", WriteSoundsTo), ("--write-icons", WriteIconsTo), ("--screenshot-dir", ScreenshotDir) })
            {
                if (folder == null) continue;
                // Has to run before the probe, which makes the folder and would leave nothing
                // missing to find. Noting it first also covers a probe that fails after making
                // part of the path.
                if (FirstMissing(folder) is { } top) made.Add(top);
                OptionReader.ProbeOutputFolder(option, folder);
            }
        }
        catch (OptionException)
        {
            // Newest first, so a folder made inside one noted earlier goes before its parent. If
            // the first option made out/a and the second out/b, the list holds out and then out/b,
            // and out/b is deleted first.
            foreach (var top in Enumerable.Reverse(made))
            {
                try
                {
                    // Recursive because only the outermost new folder was noted. A folder that was
                    // never made, or cannot be deleted, is passed over so that the remaining ones
                    // still get their turn and the refusal itself reaches the caller.
                    Directory.Delete(top, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
            // Rethrows the same exception, so the caller still learns which option was refused.
            throw;
        }
    }

    /// <summary>The outermost folder of the path that does not exist yet, or null when the whole path does.</summary>
    private static string? FirstMissing(string folder)
    {
        string? top = null;
        try
        {
            // Climbs from the full path towards the root and remembers the last missing folder.
            // With only /srv present, /srv/out/shots gives /srv/out/shots, then /srv/out, and
            // stops at /srv, leaving /srv/out. A file in the way stops the climb too, and above
            // the root GetDirectoryName gives null. A path that GetFullPath rejects leaves top
            // null, so nothing is marked for deletion and the probe judges the path.
            for (var dir = Path.GetFullPath(folder); !string.IsNullOrEmpty(dir) && !Directory.Exists(dir) && !File.Exists(dir); dir = Path.GetDirectoryName(dir))
                top = dir;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
        }
        return top;
    }

    /// <summary>
    /// Gives width and height in that order; any other text throws OptionException, which Parse
    /// turns into its error message.
    /// </summary>
    private static (int, int) WindowSize(string option, string text)
    {
        var parts = text.Split('x', 'X');
        // Exactly two parts are needed, so "1280" and "1280x720x2" fail. NumberStyles.None takes
        // digits alone: a sign or a space, as in "-1280x720" or "1280 x 720", is refused, and a
        // number too large for an int fails to parse instead of wrapping round. Both ends of the
        // range are allowed, so 64x64 passes and 63x64 does not.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
        {
            return (w, h);
        }
        throw new OptionException($"{option} needs WIDTHxHEIGHT in pixels, each from 64 to 16384, not {SafeText.Quote(text)}");
    }
}
