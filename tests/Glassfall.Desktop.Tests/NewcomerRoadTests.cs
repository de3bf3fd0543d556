using Glassfall.Desktop.Rendering;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// A newcomer's road through the real window, played by scripted clicks on the buttons' names, with a picture
/// of every screen kept in artifacts/screenshots/road-*.png. The road is two runs, each short enough for one
/// window: the first from the start to a won level, the pause panel's ways out and the exit question; the
/// second, on the progress the first left, a failed level, its retry, the grid, the main menu and the quit.
/// Each run ends by quitting through the exit question, so the process itself must end with 0.
/// </summary>
public class NewcomerRoadTests
{
    private const string FirstRun = """
        0.3 screenshot 01-main-menu
        0.5 click PlayButton
        1.4 screenshot 02-world-panel
        1.5 click ForestButton
        2.3 screenshot 03-level-grid
        2.5 click Level 1
        3.6 screenshot 04-level1-tutorial
        4.0 click Done
        6.5 pull -1.21 0.32
        11.6 screenshot 05a-level1-advert
        11.8 key escape
        12.0 screenshot 05-level1-won
        12.5 click LevelUpButton
        14.3 screenshot 06-level2
        14.5 click PauseButton
        15.3 screenshot 07-paused
        15.5 click ResumeButton
        15.8 screenshot 08-resumed
        16.0 click PauseButton
        16.5 click PauseReplayButton
        17.8 screenshot 09-level2-replayed
        18.0 click PauseButton
        18.5 click PauseGridButton
        19.8 screenshot 10-grid-level1-passed
        20.0 click Level 2
        21.5 click PauseButton
        22.0 click PauseMainMenuButton
        23.0 screenshot 11-main-menu-again
        23.2 click ExitButton
        23.8 screenshot 12-exit-question
        24.0 click YesButton
        """;

    private const string SecondRun = """
        0.5 click PlayButton
        1.5 click ForestButton
        2.5 click Level 2
        5.0 pull 1.5 0.2
        10.0 pull 1.4 -0.3
        15.0 pull 1.2 0.5
        23.5 screenshot 13-level2-failed
        24.0 click RetryButton
        25.5 screenshot 14-level2-retried
        26.0 key escape
        26.8 screenshot 15-paused-by-escape
        27.0 click PauseGridButton
        28.0 click HomeButton
        29.0 screenshot 16-main-menu-from-grid
        29.2 key escape
        29.8 screenshot 17-exit-question-by-escape
        30.0 click YesButton
        """;

    [Fact]
    public void A_newcomer_walks_from_the_main_menu_through_a_won_level_and_every_way_out_of_the_pause_panel()
    {
        var data = Directory.CreateTempSubdirectory("glassfall-road-data-").FullName;
        try
        {
            var shots = Walk(FirstRun, data, "01-main-menu", "02-world-panel", "03-level-grid", "04-level1-tutorial", "05a-level1-advert", "05-level1-won",
                "06-level2", "07-paused", "08-resumed", "09-level2-replayed", "10-grid-level1-passed", "11-main-menu-again",
                "12-exit-question");

            Assert.Contains(Names(shots["01-main-menu"]), n => n == "PlayButton");
            Assert.Contains(Names(shots["02-world-panel"]), n => n == "ForestButton");
            Assert.Contains(Names(shots["03-level-grid"]), n => n == "Level 1");
            Assert.Contains(Texts(shots["04-level1-tutorial"]), t => t == "How To Play");
            Assert.DoesNotContain(Names(shots["04-level1-tutorial"]), n => n == "PauseButton");
            // The first level of a run without a launch advert ends with an interstitial, and the result buttons wait
            // under it until Escape closes it.
            Assert.Contains(Texts(shots["05a-level1-advert"]), t => t == "Level Cleared");
            Assert.DoesNotContain(Names(shots["05a-level1-advert"]), n => n == "LevelUpButton");
            Assert.Contains(Texts(shots["05-level1-won"]), t => t == "Level Cleared");
            Assert.Contains(Names(shots["05-level1-won"]), n => n == "LevelUpButton");
            Assert.Contains(Names(shots["06-level2"]), n => n == "PauseButton");
            // The pause panel opened at a standing clock and is drawn in full.
            var board = shots["07-paused"].Ui!.Single(i => i.Name == "PauseBoard");
            Assert.Equal("FF", board.Color[^2..]);
            Assert.Equal(560, board.Drawn.Width, 1);
            Assert.DoesNotContain(Names(shots["08-resumed"]), n => n == "PauseBoard");
            Assert.Contains(Names(shots["09-level2-replayed"]), n => n == "PauseButton");
            Assert.Contains(Names(shots["10-grid-level1-passed"]), n => n == "level1_3star 3");
            Assert.DoesNotContain(Names(shots["10-grid-level1-passed"]), n => n == "lock2");
            Assert.Contains(Names(shots["11-main-menu-again"]), n => n == "PlayButton");
            Assert.Contains(Names(shots["12-exit-question"]), n => n == "YesButton");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void A_newcomer_fails_a_level_retries_it_and_leaves_the_game_by_the_back_key_and_the_exit_question()
    {
        var data = Directory.CreateTempSubdirectory("glassfall-road-data-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(data, "progress.json"), """{ "level1": 3, "SOUND": 1 }""");
            var shots = Walk(SecondRun, data, "13-level2-failed", "14-level2-retried", "15-paused-by-escape", "16-main-menu-from-grid",
                "17-exit-question-by-escape");

            Assert.Contains(Texts(shots["13-level2-failed"]), t => t == "Level Failed");
            Assert.Contains(Names(shots["13-level2-failed"]), n => n == "RetryButton");
            Assert.DoesNotContain(Names(shots["13-level2-failed"]), n => n == "LevelUpButton");
            Assert.Contains(Names(shots["14-level2-retried"]), n => n == "PauseButton");
            Assert.DoesNotContain(Names(shots["14-level2-retried"]), n => n == "GameOverPanel");
            Assert.Contains(Names(shots["15-paused-by-escape"]), n => n == "PauseBoard");
            Assert.Contains(Names(shots["16-main-menu-from-grid"]), n => n == "PlayButton");
            Assert.Contains(Names(shots["17-exit-question-by-escape"]), n => n == "YesButton");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static IEnumerable<string> Names(ScreenshotInfo shot) => shot.Ui!.Select(i => i.Name);

    private static IEnumerable<string?> Texts(ScreenshotInfo shot) => shot.Ui!.Where(i => i.Kind == "text").Select(i => i.Text);

    /// <summary>Plays the script in the window on the given data folder and returns its pictures' descriptions.</summary>
    private static Dictionary<string, ScreenshotInfo> Walk(string script, string data, params string[] expected)
    {
        DesktopProgram.RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("glassfall-road-").FullName;
        try
        {
            var file = Path.Combine(dir, "road.txt");
            File.WriteAllText(file, script);
            var shots = Path.Combine(dir, "shots");
            var result = DesktopProgram.Run("--input", file, "--screenshot-dir", shots, "--data-dir", data, "--language", "en-GB");
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Out}{result.Err}");
            var artifacts = Path.Combine(DesktopProgram.RepoRoot, "artifacts", "screenshots");
            Directory.CreateDirectory(artifacts);
            var found = new Dictionary<string, ScreenshotInfo>();
            foreach (var name in expected)
            {
                var png = Path.Combine(shots, name + ".png");
                Assert.True(File.Exists(png), $"no picture {name}\n{result.Out}{result.Err}");
                File.Copy(png, Path.Combine(artifacts, "road-" + name + ".png"), overwrite: true);
                File.Copy(png + ".json", Path.Combine(artifacts, "road-" + name + ".png.json"), overwrite: true);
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
