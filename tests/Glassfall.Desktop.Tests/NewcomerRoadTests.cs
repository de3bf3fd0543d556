using Glassfall.Desktop.Rendering;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// A newcomer's road through the real window, played by scripted clicks on the buttons' names, with a picture
/// of every screen kept in artifacts/screenshots/road-*.png. The road is two runs, each short enough for one
/// window: the first from the start to a won level, the pause panel's ways out and the exit question; the
/// second, on the progress the first left, a failed level, its retry, the back key to the grid, the main menu and
/// the quit.
/// Each run starts on the loading screen, which shows the launch advert after its seven seconds (nothing
/// answers on the configuration's address here; the simulated network fills the advert), closed with the back
/// key; the main menu follows. Each run ends by quitting through the exit question, so the process
/// itself must end with 0.
/// </summary>
public class NewcomerRoadTests
{
    private const string FirstRun = """
        1.0 screenshot 00-loading
        7.3 screenshot 00-launch-advert
        7.5 key escape
        8.8 screenshot 01-main-menu
        9.0 click PlayButton
        9.9 screenshot 02-world-panel
        10.0 click ForestButton
        10.8 screenshot 03-level-grid
        11.0 click Level 1
        12.1 screenshot 04-level1-tutorial
        12.5 click Done
        15.0 pull -1.21 0.32
        20.5 screenshot 05-level1-won
        21.0 click LevelUpButton
        22.8 screenshot 06-level2
        23.0 click PauseButton
        23.8 screenshot 07-paused
        24.0 click ResumeButton
        24.3 screenshot 08-resumed
        24.5 click PauseButton
        25.0 click PauseReplayButton
        26.3 screenshot 09-level2-replayed
        26.5 click PauseButton
        27.0 click PauseGridButton
        28.3 screenshot 10-grid-level1-passed
        28.5 click Level 2
        30.0 click PauseButton
        30.5 click PauseMainMenuButton
        31.5 screenshot 11-main-menu-again
        31.7 click ExitButton
        32.2 screenshot 11b-exit-advert
        32.5 key escape
        33.1 screenshot 12-exit-question
        33.3 click YesButton
        """;

    private const string SecondRun = """
        7.5 key escape
        9.0 click PlayButton
        10.0 click ForestButton
        11.0 click Level 2
        13.5 pull 1.5 0.2
        18.5 pull 1.4 -0.3
        23.5 pull 1.2 0.5
        32.0 screenshot 13-level2-failed
        32.5 click RetryButton
        34.0 screenshot 14-level2-retried
        34.5 key escape
        35.3 screenshot 15-grid-by-escape
        36.5 click HomeButton
        37.5 screenshot 16-main-menu-from-grid
        37.7 key escape
        38.2 screenshot 16b-exit-advert-by-escape
        38.5 key escape
        39.1 screenshot 17-exit-question-by-escape
        39.3 click YesButton
        """;

    [Fact]
    public void A_newcomer_walks_from_the_loading_screen_through_a_won_level_and_every_way_out_of_the_pause_panel()
    {
        var data = Directory.CreateTempSubdirectory("glassfall-road-data-").FullName;
        try
        {
            var shots = Walk(FirstRun, data, "00-loading", "00-launch-advert", "01-main-menu", "02-world-panel", "03-level-grid", "04-level1-tutorial", "05-level1-won",
                "06-level2", "07-paused", "08-resumed", "09-level2-replayed", "10-grid-level1-passed", "11-main-menu-again",
                "11b-exit-advert", "12-exit-question");

            Assert.Contains(Texts(shots["00-loading"]), t => t == "Loading...");
            Assert.DoesNotContain(Names(shots["00-loading"]), n => n == "PlayButton");
            Assert.Contains(Names(shots["01-main-menu"]), n => n == "PlayButton");
            Assert.Contains(Names(shots["02-world-panel"]), n => n == "ForestButton");
            Assert.Contains(Names(shots["03-level-grid"]), n => n == "Level 1");
            Assert.Contains(Texts(shots["04-level1-tutorial"]), t => t == "How To Play");
            Assert.DoesNotContain(Names(shots["04-level1-tutorial"]), n => n == "PauseButton");
            // After the launch advert, the first level's end is within the pacing gap: no interstitial, the buttons at once.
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
            Assert.DoesNotContain(Names(shots["11b-exit-advert"]), n => n == "YesButton");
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
            var shots = Walk(SecondRun, data, "13-level2-failed", "14-level2-retried", "15-grid-by-escape", "16-main-menu-from-grid",
                "16b-exit-advert-by-escape", "17-exit-question-by-escape");

            Assert.Contains(Texts(shots["13-level2-failed"]), t => t == "Level Failed");
            Assert.Contains(Names(shots["13-level2-failed"]), n => n == "RetryButton");
            Assert.DoesNotContain(Names(shots["13-level2-failed"]), n => n == "LevelUpButton");
            Assert.Contains(Names(shots["14-level2-retried"]), n => n == "PauseButton");
            Assert.DoesNotContain(Names(shots["14-level2-retried"]), n => n == "GameOverPanel");
            // The back key in play leads straight to the grid.
            Assert.Contains(Names(shots["15-grid-by-escape"]), n => n == "Level 2");
            Assert.DoesNotContain(Names(shots["15-grid-by-escape"]), n => n == "PauseBoard");
            Assert.Contains(Names(shots["16-main-menu-from-grid"]), n => n == "PlayButton");
            // The exit advert comes before the question, and the back key closes it.
            Assert.DoesNotContain(Names(shots["16b-exit-advert-by-escape"]), n => n == "YesButton");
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
    private static Dictionary<string, ScreenshotInfo> Walk(string script, string data, params string[] expected) =>
        ScriptedWalk.Run("road", script, data, [], expected);
}
