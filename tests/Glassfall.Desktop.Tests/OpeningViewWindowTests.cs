using Glassfall.Desktop.Rendering;
using Glassfall.Scenes;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// Every level's opening view in the real window, kept as a small picture (artifacts/screenshots/opening-levelNN.png) to
/// look through: its sidecar shows every waiting ball, the slingshot, every bottle and the hint inside the
/// picture, and the holds drawn for the level's floating scenery on the screen.
/// </summary>
public static class OpeningViewWindowTests
{
    /// <summary>The levels of three pages of the grid (fifteen a page), from <paramref name="firstPage"/>.</summary>
    public static IEnumerable<object[]> LevelsOfPages(int firstPage) =>
        Enumerable.Range((firstPage - 1) * 15 + 1, 45).Where(n => n <= SceneList.LevelCount && LevelLoader.Exists(n)).Select(n => new object[] { n });

    public static void ShowsEveryBallBottleAndHint(int level)
    {
        using var shot = WindowTests.TakeScreenshot($"opening-level{level:00}",
            "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--window-size", "640x360", "--screenshot-at", "1.5");
        var info = shot.Info;
        var vp = info.Viewport;
        var ppu = info.PixelsPerUnit ?? throw new Xunit.Sdk.XunitException("the sidecar gives no scale");
        bool Inside(double x0, double y0, double x1, double y1) =>
            x0 >= vp.X - 0.5 && y0 >= vp.Y - 0.5 && x1 <= vp.X + vp.Width + 0.5 && y1 <= vp.Y + vp.Height + 0.5;

        var mustShow = info.Objects.Where(o => o.Drawn && (o.Tag == "Bird" || o.Tag == "Pig" || o.Name == "Slingshot")).ToList();
        Assert.Contains(mustShow, o => o.Tag == "Pig");
        Assert.True(mustShow.Count(o => o.Tag == "Bird") >= 1, $"level {level}: no ball is drawn");
        foreach (var o in mustShow)
        {
            Assert.NotNull(o.Screen);
            // Bottles and balls open upright; half their size either way round the centre.
            var hw = o.Size.X * ppu / 2;
            var hh = o.Size.Y * ppu / 2;
            Assert.True(Inside(o.Screen!.X - hw, o.Screen.Y - hh, o.Screen.X + hw, o.Screen.Y + hh),
                $"level {level}: {o.Name} at {o.Screen} is cut by the edge of {vp}");
        }
        foreach (var t in info.WorldTexts ?? [])
        {
            Assert.True(Inside(t.Drawn.X, t.Drawn.Y, t.Drawn.X + t.Drawn.Width, t.Drawn.Y + t.Drawn.Height),
                $"level {level}: the text {t.Name} at {t.Drawn} leaves the picture");
        }
        // What the level's own objects call for is drawn: as many holds as the derivation gives.
        var holds = info.Objects.Count(o => o.Drawn && o.Sprite is "post" or "beam" or "rail");
        Assert.Equal(Glassfall.Scenery.SceneryHolds.Derive(LevelLoader.Load(level)).Count, holds);
    }
}

// Two classes, so the two runs of forty-five windows go side by side: quicker than one run, lighter than more.
public class OpeningViewsOfPages1To3
{
    public static IEnumerable<object[]> Levels() => OpeningViewWindowTests.LevelsOfPages(1);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_opening_view_shows_every_ball_bottle_and_hint(int level) => OpeningViewWindowTests.ShowsEveryBallBottleAndHint(level);
}

public class OpeningViewsOfPages4To6
{
    public static IEnumerable<object[]> Levels() => OpeningViewWindowTests.LevelsOfPages(4);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_opening_view_shows_every_ball_bottle_and_hint(int level) => OpeningViewWindowTests.ShowsEveryBallBottleAndHint(level);
}
