using System.Text.Json;
using Glassfall.Engine.Input;
using Glassfall.Hosting;
using Glassfall.Scenes;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Hosting;

/// <summary>Starting in any scene, pressing buttons by name and keys from a script, and what the report says of the screen.</summary>
public class SceneScriptTests
{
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

    [Theory]
    [InlineData("1 key q", "'key' takes one of escape, p, r, enter, space, left, right, up, down")]
    [InlineData("1 key shift+", "'key' takes one of")]
    [InlineData("1 key", "'key' takes one of")]
    [InlineData("1 click", "'click' takes the name of a button")]
    [InlineData("1 screenshot ../x", "'screenshot' takes a name")]
    [InlineData("1 screenshot a b", "'screenshot' takes a name")]
    public void A_bad_key_click_or_screenshot_is_refused_with_its_line(string line, string expected)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(line, "s.txt"));
        Assert.StartsWith("s.txt:1: " + expected, e.Message);
    }

    [Fact]
    public void A_click_name_longer_than_the_bound_is_refused()
    {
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
        var s = new HeadlessSession(null, SceneList.MainMenu, InputScript.Parse("0.5 click NoSuchButton\n0.6 click YesButton\n0.7 click PlayButton\n"));
        s.RunFor(2f);
        var warnings = s.Engine.Log.Lines.Where(l => l.Text.StartsWith("script line", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        Assert.Equal(["script line 1: click 'NoSuchButton': no button of that name in the scene.", "script line 2: click 'YesButton': the button is hidden."], warnings);
        Assert.True(s.Engine.Scenes.FindIncludingInactive("WorldPanel")!.ActiveInHierarchy);
    }

    /// <summary>A headless run of <paramref name="script"/> in a fresh folder: its exit code, its lines and its report.</summary>
    internal static (int Code, string Output, string Errors, JsonDocument? Report) Run(RunOptions options, string script = "")
    {
        var dir = LevelSession.NewDataDir();
        try
        {
            var file = Path.Combine(dir, "play.txt");
            File.WriteAllText(file, script);
            var report = Path.Combine(dir, "report.json");
            var output = new StringWriter();
            var errors = new StringWriter();
            var code = HeadlessRunner.Run(options with { InputFile = file, ReportFile = report, DataDir = Path.Combine(dir, "data"), Headless = true }, output, errors);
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
        var (code, output, _, _) = Run(new RunOptions { Seconds = 0.5f });
        Assert.Equal(0, code);
        Assert.StartsWith("LoadingScene: no level after 0.5 s", output);

        // Offline, the loading scene waits its seven seconds and shows the launch advert (the shipped networks
        // fill it); the back key closes it and the menu opens.
        (code, output, _, var report) = Run(new RunOptions { Seconds = 9f }, "7.5 key escape\n");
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
        Assert.Equal(89, grid.GetProperty("locked").GetArrayLength());
        Assert.Equal(2, grid.GetProperty("locked")[0].GetInt32());
        Assert.Equal(0, grid.GetProperty("stars").GetProperty("1").GetInt32());

        (code, output, _, report) = Run(new RunOptions { Scene = SceneList.MainMenu, Seconds = 4f },
            "0.5 click PlayButton\n1.5 click ForestButton\n2.5 click Level 1\n");
        Assert.Equal(0, code);
        Assert.StartsWith("LEVEL1: in play after 4 s", output);
        var panels = report!.RootElement.GetProperty("screen").GetProperty("panels").EnumerateArray().Select(p => p.GetString()).ToList();
        Assert.Contains("Tuto 2", panels);
    }

    [Fact]
    public void The_same_road_gives_the_same_report_byte_for_byte()
    {
        // From the start of the game: the loading scene's seven seconds and its launch advert, closed by the back
        // key, then the menu, the grid and level 1.
        const string road = "7.5 key escape\n8.5 click PlayButton\n9.5 click ForestButton\n10.5 click Level 1\n12 key enter\n14.5 pull -1.21 0.32\n";
        var a = Run(new RunOptions { Seconds = 20f }, road);
        var b = Run(new RunOptions { Seconds = 20f }, road);
        Assert.Equal(a.Report!.RootElement.ToString(), b.Report!.RootElement.ToString());
        Assert.StartsWith("LEVEL1: won after 20 s", a.Output);
        Assert.Equal("won", a.Report.RootElement.GetProperty("result").GetProperty("outcome").GetString());
    }
}
