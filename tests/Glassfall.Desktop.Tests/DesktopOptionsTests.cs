/*
 * Checks how the desktop program's command line becomes a DesktopOptions object. A good line
 * yields the options and no error; a mistake yields null and a message naming the option. The
 * tests cover a line with many options, the defaults, the wording of the mistakes, scene names,
 * the data folder of a headless run and empty paths. Most go through the Parse helper, which
 * splits one string at its spaces.
 */
namespace Glassfall.Desktop.Tests;

public class DesktopOptionsTests
{
    /// <summary>
    /// Splits at spaces and drops empty pieces, so a blank line means no arguments, and neither an
    /// empty value nor one with a space can be passed this way. The delegate stands for the user's
    /// data folder, so a result of "/default/data" shows that the default was used.
    /// </summary>
    private static DesktopOptions? Parse(string line, out string? error) =>
        DesktopOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), () => "/default/data", out error);

    [Fact]
    public void Every_option_lands_where_the_hosts_read_it()
    {
        // Run holds the settings of the run itself, and the window, picture and demo settings sit
        // beside it. The language is expected in both places, so a change to one must keep the
        // other in step.
        var o = Parse("--level 7 --input in.txt --seconds 12.5 --report r.json --data-dir /d --fullscreen --screenshot s.png --screenshot-at 2 --window-size 1000x600 --demo --demo-panel --language ar-EG --look Snow --verbose --write-icons /icons", out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(7, o.Run.Level);
        Assert.Equal("in.txt", o.Run.InputFile);
        Assert.Equal(12.5f, o.Run.Seconds);
        Assert.Equal("r.json", o.Run.ReportFile);
        Assert.Equal("/d", o.Run.DataDir);
        Assert.True(o.Run.Fullscreen);
        Assert.False(o.Run.Headless);
        Assert.Equal("s.png", o.ScreenshotFile);
        Assert.Equal(2f, o.ScreenshotAt);
        Assert.Equal((1000, 600), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.Demo);
        Assert.True(o.DemoPanel);
        Assert.Equal("ar-EG", o.Language?.Name);
        Assert.Equal("ar-EG", o.Run.Language?.Name);
        Assert.Equal(Glassfall.Scenery.Look.Snow, o.Look);
        Assert.True(o.Verbose);
        Assert.Equal("/icons", o.WriteIconsTo);
    }

    [Fact]
    public void Defaults_open_the_loading_scene_in_a_720p_window_with_the_users_data_folder()
    {
        // With no arguments, the level, scene, look and language stay null rather than taking a
        // value, which lets later code tell "not given" from a choice.
        var o = Parse("", out _)!;

        Assert.Null(o.Run.Level);
        Assert.Null(o.Run.Scene);
        Assert.Null(o.Run.SettingsFile);
        Assert.Equal("/default/data", o.Run.DataDir);
        Assert.Equal((1280, 720), (o.WindowWidth, o.WindowHeight));
        Assert.Null(o.ScreenshotFile);
        Assert.Null(o.Language);
        Assert.Null(o.Look);
        Assert.False(o.Run.Headless);
        Assert.True(Parse("--headless", out _)!.Run.Headless);
    }

    /// <summary>
    /// The rows sit on the edges of the accepted ranges: levels 0 and 91 around 1 to 90, and 86401
    /// just past 86400 seconds. Names must match exactly, so "mainmenu" and "LEVEL05" are refused,
    /// and a look given as the number 1 is refused too, although it could pass for an enum value.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--level", "--level needs a value")]
    [InlineData("--level 0", "--level needs a whole number")]
    [InlineData("--level two", "--level needs a whole number")]
    [InlineData("--seconds -1", "--seconds needs a number")]
    [InlineData("--screenshot-at NaN", "--screenshot-at needs a number")]
    [InlineData("--window-size 1280", "--window-size needs WIDTHxHEIGHT")]
    [InlineData("--window-size 10x10", "--window-size needs WIDTHxHEIGHT")]
    [InlineData("level 3", "unknown option 'level'")]
    [InlineData("--level 91", "--level needs a whole number from 1 to 90, not '91'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene mainmenu", "--scene needs a scene name such as MainMenu, LEVEL_SELECT_new or LEVEL5, not 'mainmenu'")]
    [InlineData("--scene LEVEL91", "--scene needs a scene name such as MainMenu, LEVEL_SELECT_new or LEVEL5, not 'LEVEL91'")]
    [InlineData("--scene LEVEL05", "--scene needs a scene name")]
    [InlineData("--level 3 --scene MainMenu", "--level and --scene both choose the first scene; give one of them")]
    [InlineData("--demo-menu", "unknown option '--demo-menu'")]
    [InlineData("--seconds 1e12", "--seconds needs a number of seconds from 0 to 86400")]
    [InlineData("--screenshot-at 86401", "--screenshot-at needs a number of seconds from 0 to 86400")]
    [InlineData("--language", "--language needs a value")]
    [InlineData("--language xx-Nowhere", "--language needs a language tag")]
    [InlineData("--language !!", "--language needs a language tag")]
    [InlineData("--look jungle", "--look needs forest, desert or snow, not 'jungle'")]
    [InlineData("--look 1", "--look needs forest, desert or snow, not '1'")]
    [InlineData("--look", "--look needs a value")]
    public void A_mistake_is_named(string line, string expected)
    {
        var o = Parse(line, out var error);

        Assert.Null(o);
        Assert.NotNull(error);
        // Compares the start of the message, so a row may give just its opening words and leave
        // out the rest, such as the offending value.
        Assert.StartsWith(expected, error);
    }

    [Theory]
    [InlineData("--scene MainMenu", "MainMenu")]
    [InlineData("--scene LEVEL_SELECT_new", "LEVEL_SELECT_new")]
    [InlineData("--scene LEVEL90 --headless", "LEVEL90")]
    public void A_scene_is_taken_by_its_exact_name(string line, string scene)
    {
        var o = Parse(line, out var error);
        Assert.Null(error);
        Assert.Equal(scene, o!.Run.Scene);
        // A scene such as LEVEL90 is kept as a name and is not turned into a level number, so
        // Run.Level stays null.
        Assert.Null(o.Run.Level);
    }

    [Fact]
    public void A_headless_run_without_a_data_folder_gets_none_so_it_never_plays_in_the_players()
    {
        // Headless alone gives no folder, an explicit folder wins even when headless, and a run
        // with a window falls back to the default.
        Assert.Null(Parse("--headless --level 2", out _)!.Run.DataDir);
        Assert.Equal("/elsewhere", Parse("--headless --data-dir /elsewhere", out _)!.Run.DataDir);
        Assert.Equal("/default/data", Parse("--level 2", out _)!.Run.DataDir);
    }

    [Theory]
    [InlineData("--data-dir", "--data-dir needs a folder name, not an empty one")]
    [InlineData("--input", "--input needs a file name, not an empty one")]
    [InlineData("--report", "--report needs a file name, not an empty one")]
    [InlineData("--screenshot", "--screenshot needs a file name, not an empty one")]
    [InlineData("--write-sounds", "--write-sounds needs a folder name, not an empty one")]
    public void An_empty_path_is_a_mistake(string option, string expected)
    {
        // Calls the parser directly, because the Parse helper would drop the empty string and the
        // option would then fail for a missing value instead.
        Assert.Null(DesktopOptions.Parse(["--headless", option, ""], () => "/default/data", out var error));
        Assert.Equal(expected, error);
    }
}
