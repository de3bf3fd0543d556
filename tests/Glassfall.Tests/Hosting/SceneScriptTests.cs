/*
 * Checks timed input scripts at three depths: the parser alone, a session stepped in memory, and a
 * complete headless run read back through its JSON report. The parser tests hand single lines to
 * InputScript.Parse and look at the event or the refusal message. The session tests advance a
 * HeadlessSession with RunFor and inspect its engine and log between steps. The complete runs go
 * through the shared Run helper, which puts the script in a folder of its own and returns exit
 * code, output, errors and report. A time in a script counts seconds from the start of the run.
 */
using System.Text.Json;
using Glassfall.Engine.Input;
using Glassfall.Hosting;
using Glassfall.Scenes;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Hosting;

/// <summary>Starting in any scene, pressing buttons by name and keys from a script, and what the report says of the screen.</summary>
public class SceneScriptTests
{
    /// <summary>
    /// The argument is normalised as it is read: key names are lowered ("ENTER" gives "enter"),
    /// while a button name keeps its case and has its outer spaces trimmed and inner runs of spaces
    /// reduced to one, so "  Tuto   2  " gives "Tuto 2".
    /// </summary>
    [Theory]
    [InlineData("1 key p", "p")]
    [InlineData("1 key ENTER", "enter")]
    [InlineData("1 key shift+left", "shift+left")]
    [InlineData("1 key space", "space")]
    [InlineData("1 click Level 5", "Level 5")]
    [InlineData("1 click   Tuto   2  ", "Tuto 2")]
    [InlineData("1 screenshot road-01_a", "road-01_a")]
    public void Keys_clicks_and_screenshots_are_read_with_their_argument(string line, string argument)
    {
        var e = Assert.Single(InputScript.Parse(line));
        Assert.Equal(argument, e.Argument);
    }

    /// <summary>
    /// Refusals are compared by their beginning only, so the list of keys needs to be spelled out
    /// in full in one row. The screenshot rows show that a path or a second word is not accepted as
    /// a name.
    /// </summary>
    [Theory]
    [InlineData("1 key q", "'key' takes one of escape, p, r, enter, space, left, right, up, down")]
    [InlineData("1 key shift+", "'key' takes one of")]
    [InlineData("1 key", "'key' takes one of")]
    [InlineData("1 click", "'click' takes the name of a button")]
    [InlineData("1 screenshot ../x", "'screenshot' takes a name")]
    [InlineData("1 screenshot a b", "'screenshot' takes a name")]
    public void A_bad_key_click_or_screenshot_is_refused_with_its_line(string line, string expected)
    {
        // The second argument of Parse is the source name that the message puts before the line
        // number, which counts from 1.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(line, "s.txt"));
        Assert.StartsWith("s.txt:1: " + expected, e.Message);
    }

    [Fact]
    public void A_click_name_longer_than_the_bound_is_refused()
    {
        // One character over the limit, 101 in all. The length comes from the constant but the
        // expected message holds the number 100, so changing MaxNameLength means changing this
        // test too.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("1 click " + new string('x', InputScript.MaxNameLength + 1)));
        Assert.Contains("at most 100 characters", e.Message);
    }

    [Theory]
    [InlineData("shift+up", Key.Up, true)]
    [InlineData("r", Key.R, false)]
    [InlineData("escape", Key.Escape, false)]
    public void A_key_name_gives_its_key(string name, Key key, bool shift) => Assert.Equal((key, shift), InputScript.KeyOf(name));

    [Fact]
    public void Clicks_on_an_unknown_or_a_hidden_button_are_logged_and_the_run_goes_on()
    {
        // Two clicks that must fail come before one that must work: the open WorldPanel at the end
        // shows that the third line was still played after the two warnings.
        var s = new HeadlessSession(null, SceneList.MainMenu, InputScript.Parse("0.5 click NoSuchButton\n0.6 click YesButton\n0.7 click PlayButton\n"));
        s.RunFor(2f);
        var warnings = s.Engine.Log.Lines.Where(l => l.Text.StartsWith("script line", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        Assert.Equal(["script line 1: click 'NoSuchButton': no button of that name in the scene.", "script line 2: click 'YesButton': the button is hidden."], warnings);
        Assert.True(s.Engine.Scenes.FindIncludingInactive("WorldPanel")!.ActiveInHierarchy);
    }

    /// <summary>A headless run of <paramref name="script"/> in a fresh folder: its exit code, its lines and its report.</summary>
    internal static (int Code, string Output, string Errors, JsonDocument? Report) Run(RunOptions options, string script = "")
    {
        // Each call works in its own folder, so progress saved by one run cannot reach the next.
        var dir = LevelSession.NewDataDir();
        try
        {
            var file = Path.Combine(dir, "play.txt");
            File.WriteAllText(file, script);
            var report = Path.Combine(dir, "report.json");
            var output = new StringWriter();
            var errors = new StringWriter();
            // The copy made by "with" overrides these four options, so a caller's own values for
            // them are lost; callers choose only things like the scene, the level and the length.
            var code = HeadlessRunner.Run(options with { InputFile = file, ReportFile = report, DataDir = Path.Combine(dir, "data"), Headless = true }, output, errors);
            // The report is read fully into memory here because the finally block deletes the
            // folder before the caller sees the result. It is null when the run wrote no report,
            // and the caller owns the returned document.
            return (code, output.ToString(), errors.ToString(), File.Exists(report) ? JsonDocument.Parse(File.ReadAllText(report)) : null);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_run_without_a_scene_or_level_opens_the_loading_scene_and_then_the_main_menu()
    {
        // Half a second is too short to leave the loading scene, so this run shows which scene a
        // run without options starts in.
        var (code, output, _, _) = Run(new RunOptions { Seconds = 0.5f });
        Assert.Equal(0, code);
        Assert.StartsWith("LoadingScene: no level after 0.5 s", output);

        // Offline, the loading scene waits its seven seconds and shows the launch advert (the shipped networks
        // fill it); the back key closes it and the menu opens.
        (code, output, _, var report) = Run(new RunOptions { Seconds = 9f }, "7.5 key escape\n");
        // The escape at 7.5 s falls after the seven-second wait, when the advert is up to be
        // closed; the remaining 1.5 s let the menu open before the report is written.
        Assert.Equal(0, code);
        Assert.StartsWith("MainMenu: no level after 9 s", output);
        var screen = report!.RootElement.GetProperty("screen");
        Assert.Equal("MainMenu", screen.GetProperty("activeScene").GetString());
        Assert.Contains("UIComponents", screen.GetProperty("panels").EnumerateArray().Select(p => p.GetString()));
        Assert.Contains("PlayButton", screen.GetProperty("buttons").EnumerateArray().Select(p => p.GetString()));
    }

    [Fact]
    public void The_grid_reports_its_locks_and_stars_and_a_scripted_road_reaches_a_level()
    {
        var (code, output, _, report) = Run(new RunOptions { Scene = SceneList.LevelSelect, Seconds = 1f });
        Assert.Equal(0, code);
        var grid = report!.RootElement.GetProperty("screen").GetProperty("grid");
        // With nothing saved, only level 1 of the 90 is open: 89 locked entries, the first of them
        // level number 2, and no stars for level 1.
        Assert.Equal(89, grid.GetProperty("locked").GetArrayLength());
        Assert.Equal(2, grid.GetProperty("locked")[0].GetInt32());
        Assert.Equal(0, grid.GetProperty("stars").GetProperty("1").GetInt32());

        (code, output, _, report) = Run(new RunOptions { Scene = SceneList.MainMenu, Seconds = 4f },
            "0.5 click PlayButton\n1.5 click ForestButton\n2.5 click Level 1\n");
        Assert.Equal(0, code);
        Assert.StartsWith("LEVEL1: in play after 4 s", output);
        // Level 1 reached from the grid shows its tutorial, so the tutorial's panel is the proof
        // that the three clicks, a second apart, each found their button.
        var panels = report!.RootElement.GetProperty("screen").GetProperty("panels").EnumerateArray().Select(p => p.GetString()).ToList();
        Assert.Contains("Tuto 2", panels);
    }

    [Fact]
    public void The_same_road_gives_the_same_report_byte_for_byte()
    {
        // From the start of the game: the loading scene's seven seconds and its launch advert, closed by the back
        // key, then the menu, the grid and level 1.
        const string road = "7.5 key escape\n8.5 click PlayButton\n9.5 click ForestButton\n10.5 click Level 1\n12 key enter\n14.5 pull -1.21 0.32\n";
        // The first run wins level 1, and only the separate data folders keep that win from
        // changing the grid of the second.
        var a = Run(new RunOptions { Seconds = 20f }, road);
        var b = Run(new RunOptions { Seconds = 20f }, road);
        // ToString on an object element gives its raw JSON text, so member order and number
        // formatting must match as well as the values.
        Assert.Equal(a.Report!.RootElement.ToString(), b.Report!.RootElement.ToString());
        Assert.StartsWith("LEVEL1: won after 20 s", a.Output);
        Assert.Equal("won", a.Report.RootElement.GetProperty("result").GetProperty("outcome").GetString());
    }
}

/// <summary>The pad's lines of an input script: what they read as, what they refuse, and what they do to a run.</summary>
public class PadScriptTests
{
    /// <summary>
    /// An action without values leaves both at 0, a stick fills x and y, and a trigger puts its
    /// single value in x. The D-pad direction stays part of the argument, as "dpad left".
    /// </summary>
    [Theory]
    [InlineData("1 pad connect", "connect", 0f, 0f)]
    [InlineData("1 PAD A", "a", 0f, 0f)]
    [InlineData("1 pad lb", "lb", 0f, 0f)]
    [InlineData("1 pad dpad LEFT", "dpad left", 0f, 0f)]
    [InlineData("1 pad stick -0.8 0.3", "stick", -0.8f, 0.3f)]
    [InlineData("1 pad stick 1 -1", "stick", 1f, -1f)]
    [InlineData("1 pad trigger 0.5", "trigger", 0.5f, 0f)]
    public void A_pad_line_reads_as_its_action_and_values(string line, string argument, float x, float y)
    {
        var e = Assert.Single(InputScript.Parse(line));
        Assert.Equal(("pad", argument, x, y), (e.Action, e.Argument, e.Point.X, e.Point.Y));
    }

    /// <summary>
    /// Two kinds of refusal: a line of the wrong shape gets the list of actions, while a stick or
    /// trigger with a bad value gets its range. NaN and -1e40, which is beyond what a float can
    /// hold, count as out of range, and a control character is written out as \x1B in the message.
    /// </summary>
    [Theory]
    [InlineData("1 pad", "'pad' takes connect, disconnect")]
    [InlineData("1 pad z", "'pad' takes connect, disconnect")]
    [InlineData("1 pad a b", "'pad' takes connect, disconnect")]
    [InlineData("1 pad dpad", "'pad' takes connect, disconnect")]
    [InlineData("1 pad dpad sideways", "'pad' takes connect, disconnect")]
    [InlineData("1 pad stick 0.5", "'pad' takes connect, disconnect")]
    [InlineData("1 pad stick 1.5 0", "'pad stick' takes x and y from -1 to 1, not 1.5 0")]
    [InlineData("1 pad stick NaN 0", "'pad stick' takes x and y from -1 to 1")]
    [InlineData("1 pad stick 0 -1e40", "'pad stick' takes x and y from -1 to 1")]
    [InlineData("1 pad trigger -0.1", "'pad trigger' takes a value from 0 to 1, not -0.1")]
    [InlineData("1 pad trigger \u001b[2J", "'pad trigger' takes a value from 0 to 1, not \\x1B[2J")]
    public void A_bad_pad_line_is_refused_with_its_file_and_line(string line, string expected)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("# pad\n" + line, "p.txt"));
        Assert.StartsWith("p.txt:2: " + expected, e.Message);
    }

    [Fact]
    public void Pad_presses_before_a_connect_are_logged_and_skipped_and_after_a_disconnect_the_pad_reads_at_rest()
    {
        // The first RunFor ends at 1.3 s, after the connect, stick and trigger lines; the second
        // ends at 1.8 s, past the disconnect at 1.5 s.
        var s = new HeadlessSession(null, SceneList.MainMenu, InputScript.Parse("""
            0.5 pad a
            1.0 pad connect
            1.1 pad stick 0.9 0
            1.2 pad trigger 1
            1.5 pad disconnect
            """));
        s.RunFor(1.3f);
        var input = s.Engine.Input;
        Assert.True(input.PadConnected);
        Assert.Equal(new System.Numerics.Vector2(0.9f, 0), input.LeftStick);
        Assert.Equal(1f, input.RightTrigger);
        s.RunFor(0.5f);
        Assert.False(input.PadConnected);
        // No script line released the stick or the trigger, so the disconnect itself has to bring
        // them back to rest.
        Assert.Equal((System.Numerics.Vector2.Zero, 0f), (input.LeftStick, input.RightTrigger));
        var warning = Assert.Single(s.Engine.Log.Lines, l => l.Text.StartsWith("script line", StringComparison.Ordinal));
        Assert.Equal("script line 1: pad a, but no pad is connected ('pad connect' first).", warning.Text);
        // The press before the connect opened nothing.
        Assert.False(s.Engine.Scenes.FindIncludingInactive("WorldPanel")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("b", Key.Escape)]
    [InlineData("start", Key.P)]
    [InlineData("lb", Key.PageUp)]
    [InlineData("rb", Key.PageDown)]
    public void Some_pad_buttons_are_keys_of_the_game_too(string button, Key key)
    {
        // A bare engine with no scene is enough, since the mapping from pad button to key belongs
        // to the input state.
        var engine = new Glassfall.Engine.GameEngine();
        engine.Input.SetPadConnected(true);
        engine.Input.PressPadButton(InputScript.PadButtonOf(button));
        // The press is made between frames and read after the next one. "Down" holds for that
        // single frame; after the second frame only the held state remains, because nothing
        // released the button.
        engine.Frame(1 / 60f);
        Assert.True(engine.Input.GetKeyDown(key));
        Assert.True(engine.Input.GetPadButtonDown(InputScript.PadButtonOf(button)));
        engine.Frame(1 / 60f);
        Assert.False(engine.Input.GetKeyDown(key));
        Assert.True(engine.Input.GetPadButton(InputScript.PadButtonOf(button)));
    }
}
