using Glassfall.Desktop.Rendering;
using Glassfall.Desktop.Text;
using SkiaSharp;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// The result panel in a real window, in languages of three scripts: its message is checked by pixels where the
/// screenshot's sidecar says the panel and the message are. The pictures are kept under artifacts/screenshots/.
/// </summary>
public class UIWindowTests
{
    private static string LevelOnePlay => Path.Combine(DesktopProgram.RepoRoot, "tests", "Glassfall.Tests", "Plays", "level1.txt");

    /// <summary>The window plays a script on its own frame clock as the headless runner does: the recorded win breaks both bottles.</summary>
    [Fact]
    public void The_window_plays_the_recorded_winning_play_of_level_one()
    {
        using var played = WindowTests.TakeScreenshot("level1-played", "--level", "1", "--input", LevelOnePlay, "--screenshot-at", "7");
        using var idle = WindowTests.TakeScreenshot("level1-idle", "--level", "1", "--screenshot-at", "7");

        Assert.Equal(2, idle.Info.Objects.Count(o => o.Tag == "Pig"));
        Assert.Equal(3, idle.Info.Objects.Count(o => o.Tag == "Bird"));
        Assert.DoesNotContain(played.Info.Objects, o => o.Tag == "Pig");
        Assert.Equal(2, played.Info.Objects.Count(o => o.Tag == "Bird"));
    }

    [Theory]
    [InlineData("ar-EG", "نجاح المستوى")]
    [InlineData("ja-JP", "レベルクリア")]
    [InlineData("ru-RU", "Уровень очищен")]
    [InlineData("de-DE", "Level abgeschlossen")] // shrunk to fit the ribbon
    public void A_won_level_one_writes_its_message_on_the_result_panel(string language, string message)
    {
        // The play wins a little before 6 s; the level-end interstitial comes just before 7 s.
        using var shot = WindowTests.TakeScreenshot($"level1-won-{language}",
            "--level", "1", "--language", language, "--input", LevelOnePlay, "--screenshot-at", "6.6");

        CheckMessageInPanel(shot, message);
    }

    [Fact]
    public void A_broken_input_script_is_named_and_no_window_opens()
    {
        DesktopProgram.RequireDisplay();
        var script = Path.Combine(Directory.CreateTempSubdirectory("glassfall-script-").FullName, "play.txt");
        File.WriteAllText(script, "1.0 pull -1 0\n0.5 up\n");
        try
        {
            var result = DesktopProgram.Run("--level", "1", "--input", script, "--screenshot", script + ".png");

            Assert.Equal(2, result.ExitCode);
            Assert.Contains($"{script}:2: events must be in time order", result.Err);
            Assert.False(File.Exists(script + ".png"));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(script)!, recursive: true);
        }
    }

    [Theory]
    [InlineData("ar-EG", "نجاح المستوى", "1280x720")]
    [InlineData("ar-EG", "نجاح المستوى", "1920x1080")]
    [InlineData("ja-JP", "レベルクリア", "1280x720")]
    [InlineData("ja-JP", "レベルクリア", "1000x600")] // bars above and below, everything smaller
    [InlineData("ru-RU", "Уровень очищен", "1280x720")]
    [InlineData("ru-RU", "Уровень очищен", "1200x500")] // bars left and right
    [InlineData("zh-CN", "等级完成", "1280x720")]
    [InlineData("tr-TR", "Seviye tamamlandı", "1280x720")]
    public void The_demo_panel_writes_its_message_inside_the_panel(string language, string message, string size)
    {
        var name = size == "1280x720" ? $"demo-panel-{language}" : $"demo-panel-{language}-{size}";
        using var shot = WindowTests.TakeScreenshot(name, "--demo-panel", "--language", language, "--screenshot-at", "0.5", "--window-size", size);

        CheckMessageInPanel(shot, message);
        // Everything else of the panel is drawn too: its board, the stars, the buttons with their icons.
        var ui = shot.Info.Ui!;
        foreach (var sprite in new[] { "panel", "panel_dark", "ribbon", "star", "star_empty", "button", "button_wide", "icon_next", "icon_video" })
        {
            Assert.Contains(ui, i => i.Sprite == sprite);
        }
        // The backdrop reaches past the canvas, but nothing is drawn over the letterbox bars.
        var vp = shot.Info.Viewport;
        Assert.True(ui.Single(i => i.Sprite == "panel_dark").Rect.X < vp.X);
        var bars = new List<(int X, int Y)>();
        if (vp.X >= 2) bars.AddRange([(0, shot.Picture.Height / 2), ((int)vp.X - 1, 5), (shot.Picture.Width - 1, shot.Picture.Height - 1)]);
        if (vp.Y >= 2) bars.AddRange([(shot.Picture.Width / 2, 0), (5, (int)vp.Y - 1), (shot.Picture.Width - 1, shot.Picture.Height - 1)]);
        foreach (var (x, y) in bars) Assert.Equal(new SKColor(0, 0, 0), shot.Picture.GetPixel(x, y));

        var star = ui.First(i => i.Sprite == "star");
        var centre = shot.Picture.GetPixel((int)(star.Drawn.X + star.Drawn.Width / 2), (int)(star.Drawn.Y + star.Drawn.Height * 0.6));
        Assert.True(centre.Red > 200 && centre.Green > 130 && centre.Blue < 110, $"the star's middle is {centre}");
    }

    /// <summary>
    /// The message named "Message" under "GameOverPanel" carries the expected text; its colour is found inside its
    /// rectangle and the panel's, all of its ink lies inside the panel, it sits in its rectangle as its alignment
    /// says, and Arabic puts its first word at the right.
    /// </summary>
    private static void CheckMessageInPanel(WindowTests.Shot shot, string message)
    {
        var ui = shot.Info.Ui ?? throw new Xunit.Sdk.XunitException("the sidecar lists no UI");
        var drawn = string.Join("\n", ui.Select(i => $"{i.Path} {i.Kind} {i.Sprite ?? i.Text}"));
        var onPanel = ui.Where(i => i.Path.Split('/').Contains("GameOverPanel")).ToList();
        var text = onPanel.FirstOrDefault(i => i is { Kind: "text", Name: "Message" })
                   ?? throw new Xunit.Sdk.XunitException($"no text 'Message' is drawn on a 'GameOverPanel'; drawn:\n{drawn}");
        Assert.Equal(message, text.Text);
        var panel = PanelRect(onPanel) ?? throw new Xunit.Sdk.XunitException($"the result panel has no image; drawn:\n{drawn}");
        var colour = text.SkColor;
        // Tight: only the glyphs' solid middles, so a pale board behind a white text does not count.
        bool Ink(SKColor p) => Looks.Distance(p, colour) < 30;

        // Where the message's ink can be: its block, and a margin for glyphs that reach past it.
        var em = text.DrawnFontSize ?? text.PixelFontSize ?? 20f;
        var search = Grow(text.Drawn, em * 0.5f);
        var ink = Pixels(shot.Picture, search).Where(p => Ink(shot.Picture.GetPixel(p.X, p.Y))).ToList();
        var inside = ink.Count(p => Contains(text.Rect, p) && Contains(panel, p));
        Assert.True(inside > Math.Max(60, text.Drawn.Width * text.Drawn.Height * 0.04),
            $"only {inside} pixels of the message's colour {colour} inside its rectangle {text.Rect} on the panel {panel}");
        var outside = ink.Where(p => !Contains(panel, p)).ToList();
        Assert.True(outside.Count == 0, $"{outside.Count} pixels of the message lie outside the panel {panel}, e.g. {outside.FirstOrDefault()}");

        // Where the ink sits in the message's rectangle, by its alignment.
        var left = ink.Min(p => p.X);
        var right = ink.Max(p => p.X) + 1;
        var rect = text.Rect;
        var alignment = text.Alignment ?? "";
        switch (alignment)
        {
            case var a when a.EndsWith("Left"):
                Assert.InRange(left, rect.X - 1, rect.X + em * 0.3f);
                break;
            case var a when a.EndsWith("Right"):
                Assert.InRange(right, rect.X + rect.Width - em * 0.3f, rect.X + rect.Width + 1);
                break;
            default:
                Assert.InRange((left + right) / 2f, rect.X + rect.Width / 2 - em * 0.2f - 2, rect.X + rect.Width / 2 + em * 0.2f + 2);
                break;
        }

        if (Scripts.IsArabic(message[0]) && message.Contains(' '))
        {
            // Right to left: the first word is the ink right of the widest gap, as wide as that word drawn alone.
            var columns = ink.Select(p => p.X).Distinct().Order().ToList();
            var split = Enumerable.Range(1, columns.Count - 1).MaxBy(i => columns[i] - columns[i - 1]);
            var rightWidth = columns[^1] - columns[split] + 1;
            var leftWidth = columns[split - 1] - columns[0] + 1;
            var words = message.Split(' ');
            using var renderer = new TextRenderer();
            int Width(string word)
            {
                using var alone = renderer.Render(new TextBlock(word, UIDrawBuilder.FontBucket(em), text.Bold ?? false, 0, 1f, TextAlign.Left, FontFace.Japanese));
                var inked = Enumerable.Range(0, alone.Width).Where(x => Enumerable.Range(0, alone.Height).Any(y => alone.GetPixel(x, y).Alpha > 235)).ToList();
                return inked[^1] - inked[0] + 1;
            }
            Assert.InRange(rightWidth, Width(words[0]) - 4, Width(words[0]) + 4);
            Assert.InRange(leftWidth, Width(words[^1]) - 4, Width(words[^1]) + 4);
        }
    }

    /// <summary>The panel's own image, or else the bounds of every image drawn on it.</summary>
    private static ScreenshotRect? PanelRect(IReadOnlyList<ScreenshotUIItem> onPanel)
    {
        if (onPanel.FirstOrDefault(i => i is { Kind: "image", Name: "GameOverPanel" }) is { } own) return own.Drawn;
        var images = onPanel.Where(i => i.Kind == "image").Select(i => i.Drawn).ToList();
        if (images.Count == 0) return null;
        var x = images.Min(r => r.X);
        var y = images.Min(r => r.Y);
        return new ScreenshotRect(x, y, images.Max(r => r.X + r.Width) - x, images.Max(r => r.Y + r.Height) - y);
    }

    private static ScreenshotRect Grow(ScreenshotRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static bool Contains(ScreenshotRect r, (int X, int Y) p) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;

    private static IEnumerable<(int X, int Y)> Pixels(SKBitmap picture, ScreenshotRect r)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(r.X));
        var y0 = Math.Max(0, (int)MathF.Floor(r.Y));
        var x1 = Math.Min(picture.Width, (int)MathF.Ceiling(r.X + r.Width));
        var y1 = Math.Min(picture.Height, (int)MathF.Ceiling(r.Y + r.Height));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++) yield return (x, y);
        }
    }
}
