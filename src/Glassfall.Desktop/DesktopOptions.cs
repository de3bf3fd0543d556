using System.Globalization;
using Glassfall.Hosting;
using Glassfall.Scenery;

namespace Glassfall.Desktop;

/// <summary>The command line of the desktop program: the options both hosts share plus the window's own.</summary>
public sealed record DesktopOptions
{
    public const string Usage =
        """
        usage: Glassfall.Desktop [options]
          --level N             level to open (default 1)
          --headless            run without a window at a fixed frame step
          --input FILE          scripted input to play (both hosts; the window plays it on its own
                                frame clock, 60 frames a second, so a recorded play plays the same)
          --seconds S           game seconds a headless run lasts
          --report FILE         where a headless run writes its JSON report
          --data-dir DIR        folder of saved progress and analytics
          --fullscreen          start in fullscreen
          --screenshot FILE     write the window's picture to FILE (PNG) and FILE.json, then exit
          --screenshot-at S     game seconds before the screenshot (default 1)
          --window-size WxH     window size in pixels (default 1280x720)
          --language TAG        the device language, e.g. ar-EG, ja-JP, ru-RU (both hosts; without it
                                the system's, from LANGUAGE, LC_ALL, LC_MESSAGES or LANG)
          --look NAME           draw every level's scenery as forest, desert or snow (a developer's aid)
          --demo                open the drawing demo scene instead of a level
          --demo-panel          open the demo scene with a result panel over it (UI and text check)
          --demo-menu           open the main menu instead of a level (until the menus lead to the levels)
          --demo-texts BOX      open the level's result panel (result) or extra-ball offer (reward) with the
                                widest text of each box in any language (text fitting check)
          --write-sounds DIR    write every synthesised sound to DIR as WAV files, then exit
        """;

    public RunOptions Run { get; init; } = new();

    public string? ScreenshotFile { get; init; }

    public float ScreenshotAt { get; init; } = 1f;

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    public bool Demo { get; init; }

    /// <summary>The scenery every level is drawn in, whatever its group; null for each level's own.</summary>
    public Look? Look { get; init; }

    /// <summary>The demo scene with a result panel in the device language over it.</summary>
    public bool DemoPanel { get; init; }

    /// <summary>Opens on the main menu: a developer's way in until the game starts there.</summary>
    public bool DemoMenu { get; init; }

    /// <summary>The device language the window reports to the game; null for the system's.</summary>
    public CultureInfo? Language { get; init; }

    public string? WriteSoundsTo { get; init; }

    /// <summary>The level's panel whose boxes show their widest texts: "result" or "reward"; null for none.</summary>
    public string? DemoTexts { get; init; }

    /// <summary>Parses the arguments; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, Func<string> defaultDataDir, out string? error)
    {
        error = null;
        var run = new RunOptions();
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new FormatException($"{arg} needs a value");
                return args[++i];
            }

            try
            {
                switch (arg)
                {
                    case "--level":
                        run = run with { Level = PositiveInt(arg, Value()) };
                        break;
                    case "--headless":
                        run = run with { Headless = true };
                        break;
                    case "--input":
                        run = run with { InputFile = Value() };
                        break;
                    case "--seconds":
                        run = run with { Seconds = NonNegativeFloat(arg, Value()) };
                        break;
                    case "--report":
                        run = run with { ReportFile = Value() };
                        break;
                    case "--data-dir":
                        run = run with { DataDir = Value() };
                        break;
                    case "--fullscreen":
                        run = run with { Fullscreen = true };
                        break;
                    case "--screenshot":
                        o = o with { ScreenshotFile = Value() };
                        break;
                    case "--screenshot-at":
                        o = o with { ScreenshotAt = NonNegativeFloat(arg, Value()) };
                        break;
                    case "--window-size":
                        var (w, h) = WindowSize(arg, Value());
                        o = o with { WindowWidth = w, WindowHeight = h };
                        break;
                    case "--look":
                        var name = Value();
                        o = o with { Look = LevelLook.TryParse(name, out var look) ? look : throw new FormatException($"--look needs forest, desert or snow, not '{name}'") };
                        break;
                    case "--demo":
                        o = o with { Demo = true };
                        break;
                    case "--demo-panel":
                        o = o with { DemoPanel = true };
                        break;
                    case "--demo-menu":
                        o = o with { DemoMenu = true };
                        break;
                    case "--demo-texts":
                        var box = Value();
                        if (!Glassfall.Desktop.Demo.DemoTexts.Boxes.Contains(box))
                            throw new FormatException($"{arg} needs one of {string.Join(", ", Glassfall.Desktop.Demo.DemoTexts.Boxes)}, not '{box}'");
                        o = o with { DemoTexts = box };
                        break;
                    case "--language":
                        var culture = Culture(arg, Value());
                        o = o with { Language = culture };
                        run = run with { Language = culture };
                        break;
                    case "--write-sounds":
                        o = o with { WriteSoundsTo = Value() };
                        break;
                    default:
                        throw new FormatException($"unknown option '{arg}'");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        if (string.IsNullOrEmpty(run.DataDir)) run = run with { DataDir = defaultDataDir() };
        return o with { Run = run };
    }

    private static int PositiveInt(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1
            ? n
            : throw new FormatException($"{option} needs a whole number from 1, not '{text}'");

    private static float NonNegativeFloat(string option, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f >= 0 && float.IsFinite(f)
            ? f
            : throw new FormatException($"{option} needs a number of seconds, not '{text}'");

    private static CultureInfo Culture(string option, string text)
    {
        try
        {
            var culture = CultureInfo.GetCultureInfo(text);
            // ICU makes up a culture for any well-formed name; only the ones it knows count.
            if (!culture.CultureTypes.HasFlag(CultureTypes.UserCustomCulture) && culture.Name.Length > 0) return culture;
        }
        catch (CultureNotFoundException)
        {
        }
        throw new FormatException($"{option} needs a language tag such as ar-EG or ja-JP, not '{text}'");
    }

    private static (int, int) WindowSize(string option, string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
        {
            return (w, h);
        }
        throw new FormatException($"{option} needs WIDTHxHEIGHT in pixels, not '{text}'");
    }
}
