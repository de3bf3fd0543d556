using Glassfall.Desktop.Rendering;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// The newcomer's road in the real window by the keyboard alone, and again by the pad alone (scripted pad
/// actions): the launch advert, the menu, the worlds, the Forest, the grid, level 1 with its tutorial, the win
/// and the next level, its pause panel and the way from it to the grid. Every screen is pictured in artifacts/screenshots/keys-*.png and pad-*.png, and each
/// picture's description must show the focus ring round the button the next press presses.
/// </summary>
public class KeyAndPadRoadWindowTests
{
    private const string Keys = """
        7.5 key escape
        8.8 screenshot 01-menu
        9.0 key enter
        9.9 screenshot 02-worlds
        10.0 key enter
        10.9 screenshot 03-grid
        11.0 key enter
        12.4 screenshot 04-tutorial
        12.5 key enter
        15.0 key left
        15.05 key left
        15.1 key left
        15.15 key left
        15.2 key left
        15.25 key up
        15.3 key shift+up
        15.4 screenshot 05-aim
        15.5 key space
        20.9 screenshot 06-won
        21.0 key enter
        22.8 screenshot 07-next
        23.0 key escape
        23.8 screenshot 08-paused
        24.0 key down
        24.2 key enter
        25.8 screenshot 09-grid-again
        """;

    private const string Pad = """
        0.5 pad connect
        7.5 pad b
        8.8 screenshot 01-menu
        9.0 pad a
        9.9 screenshot 02-worlds
        10.0 pad a
        10.9 screenshot 03-grid
        11.0 pad a
        12.4 screenshot 04-tutorial
        12.5 pad a
        15.0 pad stick -0.807 0.213
        15.3 pad stick 0 0
        15.4 screenshot 05-aim
        15.5 pad trigger 1
        15.6 pad trigger 0
        20.9 screenshot 06-won
        21.0 pad a
        22.8 screenshot 07-next
        23.0 pad start
        23.8 screenshot 08-paused
        24.0 pad stick 0 -1
        24.1 pad stick 0 0
        24.2 pad a
        25.8 screenshot 09-grid-again
        """;

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void The_newcomer_road_plays_in_the_window_by_one_hand_alone(string hand)
    {
        var shots = Walk(hand, hand == "keys" ? Keys : Pad, "01-menu", "02-worlds", "03-grid", "04-tutorial", "05-aim", "06-won", "07-next",
            "08-paused", "09-grid-again");

        Assert.Equal("PlayButton", Ringed(shots["01-menu"]));
        Assert.Equal("ForestButton", Ringed(shots["02-worlds"]));
        Assert.Equal("Level 1", Ringed(shots["03-grid"]));
        Assert.Equal("Done", Ringed(shots["04-tutorial"]));
        // In play nothing is ringed: the keys and the pad aim, and the preview shows the throw.
        Assert.Null(Ringed(shots["05-aim"]));
        Assert.Contains(shots["06-won"].Ui!, i => i.Kind == "text" && i.Text == "Level Cleared");
        Assert.Equal("LevelUpButton", Ringed(shots["06-won"]));
        Assert.Contains(shots["07-next"].Ui!, i => i.Name == "PauseButton");
        Assert.Null(Ringed(shots["07-next"]));
        Assert.Equal("ResumeButton", Ringed(shots["08-paused"]));
        // Down from resume is the pause panel's way to the grid, which opens on the level just played.
        Assert.Equal("Level 2", Ringed(shots["09-grid-again"]));
    }

    /// <summary>The button whose art the focus ring was drawn round, or none.</summary>
    private static string? Ringed(ScreenshotInfo shot)
    {
        var ringed = shot.Ui!.Where(i => i.Focused == true).ToList();
        Assert.True(ringed.Count <= 1, $"{ringed.Count} rings");
        return ringed.Count == 0 ? null : ringed[0].Name;
    }

    /// <summary>Plays the script in the window on a fresh data folder; a last picture after it ends the run.</summary>
    private static Dictionary<string, ScreenshotInfo> Walk(string hand, string script, params string[] expected)
    {
        DesktopProgram.RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("glassfall-hand-").FullName;
        try
        {
            var file = Path.Combine(dir, "road.txt");
            File.WriteAllText(file, script);
            var shots = Path.Combine(dir, "shots");
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            var result = DesktopProgram.Run("--input", file, "--screenshot-dir", shots, "--data-dir", data, "--language", "en-GB",
                "--screenshot", Path.Combine(dir, "end.png"), "--screenshot-at", "26.5");
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Out}{result.Err}");
            var artifacts = Path.Combine(DesktopProgram.RepoRoot, "artifacts", "screenshots");
            Directory.CreateDirectory(artifacts);
            var found = new Dictionary<string, ScreenshotInfo>();
            foreach (var name in expected)
            {
                var png = Path.Combine(shots, name + ".png");
                Assert.True(File.Exists(png), $"no picture {name}\n{result.Out}{result.Err}");
                File.Copy(png, Path.Combine(artifacts, hand + "-" + name + ".png"), overwrite: true);
                File.Copy(png + ".json", Path.Combine(artifacts, hand + "-" + name + ".png.json"), overwrite: true);
                found[name] = ScreenshotInfo.Read(png + ".json");
            }
            return found;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
