using Glassfall.Desktop.Rendering;
using Glassfall.Engine.Storage;
using SkiaSharp;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// The level grid in a real window, reached as a player reaches it today: level 1, then the back key. Checked
/// through the screenshot's sidecar (which tiles, stars, locks and numbers are drawn where) and by pixels. The
/// pictures are kept under artifacts/screenshots/.
/// </summary>
public class GridWindowTests
{
    private static WindowTests.Shot Grid(string name, string language, int page, Dictionary<int, int> progress)
    {
        var dir = Directory.CreateTempSubdirectory("glassfall-grid-script-");
        try
        {
            var script = Path.Combine(dir.FullName, "grid.txt");
            // The wheel turns the grid's pages.
            File.WriteAllText(script, page > 1 ? $"0.8 wheel {1 - page}\n" : "");
            return WindowTests.TakeScreenshot(name, data =>
            {
                var store = new KeyValueStore(data);
                foreach (var (level, stars) in progress) store.SetInt("level" + level, stars);
            }, "--scene", "LEVEL_SELECT_new", "--language", language, "--input", script, "--screenshot-at", "2.5");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static bool OnScreen(ScreenshotUIItem i, ScreenshotInfo info) =>
        i.Drawn.X >= info.Viewport.X && i.Drawn.X + i.Drawn.Width <= info.Viewport.X + info.Viewport.Width + 0.5f;

    [Theory]
    [InlineData("en-US", 1)]
    [InlineData("ar-EG", 1)]
    [InlineData("en-US", 6)]
    [InlineData("ar-EG", 6)]
    public void The_grid_shows_the_page_with_its_stars_and_locks(string language, int page)
    {
        // Page 1: levels 1 to 3 passed with 3, 2 and 1 stars. Page 6: levels 1 to 80 passed, stars 1 to 3 in turn.
        var progress = page == 1
            ? new Dictionary<int, int> { [1] = 3, [2] = 2, [3] = 1 }
            : Enumerable.Range(1, 80).ToDictionary(n => n, n => n % 3 + 1);
        using var shot = Grid($"grid-page{page}-{language}", language, page, progress);
        var ui = shot.Info.Ui!;
        var shown = ui.Where(i => OnScreen(i, shot.Info)).ToList();

        // The page's fifteen numbers, each inside its box.
        var first = (page - 1) * 15 + 1;
        var numbers = shown.Where(i => i.Kind == "text").ToList();
        Assert.Equal(Enumerable.Range(first, 15).Select(n => n.ToString()), numbers.Select(t => t.Text!).OrderBy(int.Parse));
        foreach (var n in numbers)
        {
            Assert.True(n.Drawn.X >= n.Rect.X - 0.5f && n.Drawn.Y >= n.Rect.Y - 0.5f && n.Drawn.X + n.Drawn.Width <= n.Rect.X + n.Rect.Width + 0.5f
                        && n.Drawn.Y + n.Drawn.Height <= n.Rect.Y + n.Rect.Height + 0.5f, $"{n.Text}: {n.Drawn} is not inside {n.Rect}");
        }

        int Count(string sprite) => shown.Count(i => i.Sprite == sprite);
        var (stars, empty, locked) = page == 1 ? (3 + 2 + 1, 0 + 1 + 2 + 3, 11) : (2 + 3 + 1 + 2 + 3, 1 + 0 + 2 + 1 + 0 + 3, 9);
        Assert.Equal((15, locked, locked), (Count("level_tile"), Count("level_tile_locked"), Count("icon_lock")));
        Assert.Equal((stars, empty), (Count("star"), Count("star_empty")));

        // The page icon that shows is the page's own, counted from the left.
        var icons = ui.Where(i => i.Path.Contains("/PageIcons/")).OrderBy(i => i.Drawn.X).ToList();
        Assert.Equal(6, icons.Count);
        Assert.Equal(page - 1, icons.FindIndex(i => i.Sprite == "page_dot_on"));
        Assert.Equal(page > 1, ui.Any(i => i.Name == "PrevButton"));
        Assert.Equal(page < 6, ui.Any(i => i.Name == "NextButton"));

        // By pixels: an open tile is green, a locked one grey-brown with its padlock.
        var open = shown.First(i => i.Name == "Level " + (page == 1 ? 1 : 81));
        var closed = shown.First(i => i.Name == "lock" + (page == 1 ? 15 : 90));
        SKColor At(ScreenshotRect r, float fx, float fy) => shot.Picture.GetPixel((int)(r.X + r.Width * fx), (int)(r.Y + r.Height * fy));
        var green = At(open.Drawn, 0.12f, 0.5f);
        Assert.True(green.Green > green.Red + 40 && green.Green > green.Blue + 60, $"the open tile's edge is {green}");
        var grey = At(closed.Drawn, 0.12f, 0.5f);
        Assert.True(Math.Abs(grey.Red - grey.Green) < 40 && grey.Red > 90 && grey.Red < 200, $"the locked tile's edge is {grey}");
        var padlock = At(closed.Drawn, 0.42f, 0.55f);
        Assert.True(Looks.Distance(padlock, new SKColor(0xFF, 0xF4, 0xDA)) < 60, $"the padlock's body is {padlock}");
    }
}

/// <summary>
/// The level's own result panel and extra-ball offer in a real window, each box holding the widest of its texts in
/// any of the thirteen languages (<c>--demo-texts</c>): the sidecar says each text's block lies inside its box, and
/// the pixels of the text's colour round the box stay inside it too.
/// </summary>
public class TextFitWindowTests
{
    [Theory]
    [InlineData("result", "1280x720", "Message", "SkipLabel", "HintLabel")]
    [InlineData("result", "1000x600", "Message", "SkipLabel", "HintLabel")]
    [InlineData("reward", "1280x720", "RewardText", "RewardCountdown")]
    public void The_widest_text_of_each_box_stays_inside_it(string box, string size, params string[] names)
    {
        using var shot = WindowTests.TakeScreenshot($"texts-{box}-{size}", "--demo-texts", box, "--window-size", size, "--screenshot-at", "0.5");
        var texts = shot.Info.Ui!.Where(i => i.Kind == "text").ToList();

        Assert.Equal(names, texts.Select(t => t.Name));
        // The widest title is too wide for the ribbon at its own size, so it was drawn smaller.
        if (box == "result") Assert.True(texts[0].DrawnFontSize < texts[0].PixelFontSize, $"the title was drawn at {texts[0].DrawnFontSize} px");
        foreach (var t in texts)
        {
            var (r, d) = (t.Rect, t.Drawn);
            Assert.True(d.X >= r.X - 0.5f && d.Y >= r.Y - 0.5f && d.X + d.Width <= r.X + r.Width + 0.5f && d.Y + d.Height <= r.Y + r.Height + 0.5f,
                $"{t.Name} \"{t.Text}\": {d} is not inside {r}");
            // The text's own colour in a narrow band beside and above and below its box, its corners left out so the
            // backdrop showing past the board's round ends stays out: ink belongs inside the box, a pixel of smoothing aside.
            var colour = t.SkColor;
            int inside = 0, outside = 0;
            for (var y = (int)(r.Y - 5); y < r.Y + r.Height + 5; y++)
            {
                for (var x = (int)(r.X - 5); x < r.X + r.Width + 5; x++)
                {
                    if (x < 0 || y < 0 || x >= shot.Picture.Width || y >= shot.Picture.Height) continue;
                    var beside = x < r.X - 2 || x >= r.X + r.Width + 2;
                    var over = y < r.Y - 2 || y >= r.Y + r.Height + 2;
                    if (beside && over) continue;
                    if (Looks.Distance(shot.Picture.GetPixel(x, y), colour) >= 30) continue;
                    if (beside || over) outside++;
                    else inside++;
                }
            }
            Assert.True(inside > 200, $"{t.Name}: only {inside} pixels of its colour {colour} in its box");
            Assert.True(outside == 0, $"{t.Name}: {outside} pixels of its colour {colour} outside its box {r}");
        }
    }
}
