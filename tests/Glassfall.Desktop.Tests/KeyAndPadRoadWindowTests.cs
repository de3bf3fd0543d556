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
    // Half a second or more between a picture and the next press: a window behind its clock catches up with
    // several updates before it draws, and the picture shows the state it draws.
    private const string Keys = """
        7.5 key escape
        8.5 screenshot 01-menu
        9.0 key enter
        9.9 screenshot 02-worlds
        10.5 key enter
        11.5 screenshot 03-grid
        12.0 key enter
        13.5 screenshot 04-tutorial
        14.0 key enter
        16.0 key left
        16.05 key left
        16.1 key left
        16.15 key left
        16.2 key left
        16.25 key up
        16.3 key shift+up
        16.5 screenshot 05-aim
        17.0 key space
        22.5 screenshot 06-won
        23.0 key enter
        24.8 screenshot 07-next
        25.3 key p
        26.1 screenshot 08-paused
        26.6 key down
        26.8 key enter
        28.3 screenshot 09-grid-again
        """;

    private const string Pad = """
        0.5 pad connect
        7.5 pad b
        8.5 screenshot 01-menu
        9.0 pad a
        9.9 screenshot 02-worlds
        10.5 pad a
        11.5 screenshot 03-grid
        12.0 pad a
        13.5 screenshot 04-tutorial
        14.0 pad a
        16.0 pad stick -0.807 0.213
        16.3 pad stick 0 0
        16.5 screenshot 05-aim
        17.0 pad trigger 1
        17.1 pad trigger 0
        22.5 screenshot 06-won
        23.0 pad a
        24.8 screenshot 07-next
        25.3 pad start
        26.1 screenshot 08-paused
        26.6 pad stick 0 -1
        26.7 pad stick 0 0
        26.8 pad a
        28.3 screenshot 09-grid-again
        """;

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void The_newcomer_road_plays_in_the_window_by_one_hand_alone(string hand)
    {
        var shots = Walk(hand, hand == "keys" ? Keys : Pad, "01-menu", "02-worlds", "03-grid", "04-tutorial", "05-aim", "06-won", "07-next",
            "08-paused", "09-grid-again");

        Assert.Equal("PlayButton", Ringed(shots["01-menu"]));
        // The ring is painted: the middle of its band, beside the round button, has the ring's colour.
        var play = shots["01-menu"].Ui!.Single(i => i.Focused == true).Drawn;
        using (var picture = SkiaSharp.SKBitmap.Decode(Path.Combine(DesktopProgram.RepoRoot, "artifacts", "screenshots", hand + "-01-menu.png")))
        {
            var x = play.X + play.Width + UIDrawBuilder.RingGap + UIDrawBuilder.RingWidth / 2f;
            var pixel = picture.GetPixel((int)x, (int)(play.Y + play.Height / 2f));
            var light = UIDrawBuilder.RingLight;
            Assert.True(Math.Abs(pixel.Red - light.R * 255) < 12 && Math.Abs(pixel.Green - light.G * 255) < 12 && Math.Abs(pixel.Blue - light.B * 255) < 12,
                $"no ring at {x}: {pixel}");
        }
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
        var data = Directory.CreateTempSubdirectory("glassfall-hand-data-").FullName;
        try
        {
            return ScriptedWalk.Run(hand, script, data, ["--screenshot", Path.Combine(data, "end.png"), "--screenshot-at", "29"], expected);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
