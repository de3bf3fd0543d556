using SkiaSharp;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// Fullscreen as the player sees it: the whole X screen read back from the server (not the game's own
/// capture), on screens of two sizes, with a window manager (openbox) and without one. In fullscreen the
/// picture fills the screen at 16:9; in a window it fills the window; it is never a cropped part of a
/// picture drawn for another size. F11 and Alt+Enter are pressed on the keyboard.
/// </summary>
public class FullscreenWindowTests
{
    private const string Title = "Glassfall";

    /// <summary>The main menu as the game draws it in a 1280x720 window: what every screen is compared with.</summary>
    private static readonly Lazy<(SKBitmap Picture, SKRect Viewport)> Reference = new(() =>
    {
        using var screen = new XScreen(1280, 720, windowManager: false);
        var dir = Directory.CreateTempSubdirectory("glassfall-fullscreen-");
        try
        {
            var png = Path.Combine(dir.FullName, "menu.png");
            var result = DesktopProgram.Run(screen.Environment, "--scene", "MainMenu", "--screenshot", png, "--screenshot-at", "1",
                "--data-dir", Path.Combine(dir.FullName, "data"));
            Assert.True(result.ExitCode == 0, result.Out + result.Err);
            var info = Glassfall.Desktop.Rendering.ScreenshotInfo.Read(png + ".json");
            var vp = info.Viewport;
            return (SKBitmap.Decode(png), SKRect.Create(vp.X, vp.Y, vp.Width, vp.Height));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    });

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(1920, 1080, true)]
    public void The_fullscreen_option_fills_the_screen(int width, int height, bool windowManager)
    {
        using var screen = new XScreen(width, height, windowManager);
        using var data = new TempFolder();
        // What the game asks before it goes fullscreen: whether a window manager takes the request.
        Assert.Equal(windowManager, Platform.X11Desktop.ManagerDoesFullscreen(screen.Env));
        screen.StartGame("--scene", "MainMenu", "--fullscreen", "--data-dir", data.Path);

        screen.WaitUntil(() => FullscreenNotYet(screen), "the window covers the screen and the menu fills it");
        Keep(screen, $"fullscreen-{width}x{height}-{(windowManager ? "openbox" : "bare")}");
    }

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(1920, 1080, true)]
    public void F11_and_Alt_Enter_go_fullscreen_and_back_to_the_window_s_size_and_place(int width, int height, bool windowManager)
    {
        using var screen = new XScreen(width, height, windowManager);
        using var data = new TempFolder();
        screen.StartGame("--scene", "MainMenu", "--window-size", $"{width / 2}x{height / 2}", "--data-dir", data.Path);

        SKRectI window = default;
        screen.WaitUntil(() => WindowedNotYet(screen, null, out window), "the window shows the whole menu");
        Assert.Equal((width / 2, height / 2), (window.Width, window.Height));
        var name = $"toggle-{width}x{height}-{(windowManager ? "openbox" : "bare")}";
        Keep(screen, name + "-window");

        // Without a window manager keys go to the window under the pointer.
        screen.PointAt(window.MidX, window.MidY);
        screen.Press("F11", () => FullscreenNotYet(screen), "F11 makes the game fullscreen, the menu filling the screen");
        Keep(screen, name + "-fullscreen");
        screen.Press("F11", () => WindowedNotYet(screen, window, out _), $"F11 again brings the window back to {window}");
        screen.Press("alt+Return", () => FullscreenNotYet(screen), "Alt+Enter makes the game fullscreen");
        screen.Press("alt+Return", () => WindowedNotYet(screen, window, out _), $"Alt+Enter again brings the window back to {window}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_picture_follows_the_size_the_window_really_gets(bool windowManager)
    {
        using var screen = new XScreen(1280, 720, windowManager);
        using var data = new TempFolder();
        screen.StartGame("--scene", "MainMenu", "--window-size", "640x360", "--data-dir", data.Path);
        screen.WaitUntil(() => WindowedNotYet(screen, null, out _), "the window shows the whole menu");

        // Taller than 16:9, then wider: bars above and below, then at the sides, the menu whole between them.
        foreach (var (w, h) in new[] { (500, 420), (900, 300) })
        {
            screen.Resize(Title, w, h);
            screen.WaitUntil(() => screen.Window(Title) is { } win && (win.Bounds.Width, win.Bounds.Height) != (w, h)
                ? $"the window is at {win.Bounds}" : WindowedNotYet(screen, null, out _), $"the menu fills a {w}x{h} window");
        }
        Keep(screen, $"resized-{(windowManager ? "openbox" : "bare")}");
    }

    [Fact]
    public void Art_and_text_are_crisp_in_a_3840x2160_window()
    {
        var (reference, _) = Reference.Value;
        // Edges painted at the drawn size are as steep at 3840 pixels as at 1280; the 1280 picture blown up
        // three times (what art painted small and scaled would look like) is far softer.
        using var blown = reference.Resize(new SKImageInfo(3840, 2160), new SKSamplingOptions(SKFilterMode.Linear));
        var crisp = Sharpness(reference);
        Assert.True(Sharpness(blown) < crisp * 0.6, $"the check cannot tell: {Sharpness(blown):0.0} blown up against {crisp:0.0}");

        using var screen = new XScreen(3840, 2160, windowManager: false);
        using var data = new TempFolder();
        screen.StartGame("--scene", "MainMenu", "--window-size", "3840x2160", "--data-dir", data.Path);
        // Art at a new size may stand in smaller for a moment while it is painted; it must not stay so.
        screen.WaitUntil(() =>
        {
            if (screen.Window(Title) is not { Viewable: true } w) return "no window shown";
            if (w.Bounds != SKRectI.Create(0, 0, 3840, 2160)) return $"the window is at {w.Bounds}";
            using var picture = screen.Picture();
            if (PictureNotYet(picture, w.Bounds) is { } notYet) return notYet;
            var edges = Sharpness(picture);
            return edges > crisp * 0.75 ? null : $"edges of {edges:0.0} against {crisp:0.0} at 1280x720";
        }, "the menu in a 3840x2160 window is as crisp as in a 1280x720 one");
        Keep(screen, "menu-3840x2160");
    }

    /// <summary>
    /// How steep a picture's edges are: the mean step of brightness between neighbouring pixels, each step
    /// weighted by itself, so flat areas and gentle gradients count for little and one-pixel edges for most.
    /// </summary>
    internal static double Sharpness(SKBitmap picture)
    {
        double sum = 0, squares = 0;
        var pixels = picture.Pixels;
        var w = picture.Width;
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 1; x < w; x++)
            {
                var step = Math.Abs(Brightness(pixels[y * w + x]) - Brightness(pixels[y * w + x - 1]));
                sum += step;
                squares += step * step;
            }
        }
        return squares / Math.Max(1, sum);
    }

    private static double Brightness(SKColor c) => 0.299 * c.Red + 0.587 * c.Green + 0.114 * c.Blue;

    private static string Artifacts => DesktopProgram.Screenshots;

    /// <summary>Null once the game's window covers the whole screen and the menu fills it, uncut; otherwise what is still wrong.</summary>
    private static string? FullscreenNotYet(XScreen screen)
    {
        if (screen.Window(Title) is not { Viewable: true } w) return "no window shown";
        var full = SKRectI.Create(0, 0, screen.Width, screen.Height);
        if (w.Bounds != full) return $"the window is at {w.Bounds}";
        using var picture = screen.Picture();
        return PictureNotYet(picture, full);
    }

    /// <summary>
    /// Null once the window is shown (at <paramref name="at"/> when given) with the whole menu letterboxed in
    /// it; otherwise what is still wrong.
    /// </summary>
    private static string? WindowedNotYet(XScreen screen, SKRectI? at, out SKRectI bounds)
    {
        bounds = default;
        if (screen.Window(Title) is not { Viewable: true } w) return "no window shown";
        bounds = w.Bounds;
        if (at is { } want && w.Bounds != want) return $"the window is at {w.Bounds}";
        if (w.Bounds.Width >= screen.Width && w.Bounds.Height >= screen.Height) return "the window covers the screen";
        using var picture = screen.Picture();
        return PictureNotYet(picture, w.Bounds);
    }

    /// <summary>Null when <paramref name="area"/> of the screen holds the whole menu at 16:9, up to the edges of its letterbox.</summary>
    internal static string? PictureNotYet(SKBitmap picture, SKRectI area)
    {
        var box = Letterbox(area);
        var edges = EdgeFill(picture, box);
        if (edges < 0.9) return $"only {edges:P0} of the picture's edges inside {box} are drawn";
        var (reference, viewport) = Reference.Value;
        var difference = Difference(picture, box, reference, viewport);
        return difference > 20 ? $"the picture in {box} is not the menu (differs by {difference:0.0} a channel)" : null;
    }

    /// <summary>The 16:9 box the picture fills in an area, centred, with bars on the long sides.</summary>
    internal static SKRect Letterbox(SKRectI area)
    {
        var w = Math.Min(area.Width, area.Height * 16f / 9f);
        var h = w * 9f / 16f;
        return SKRect.Create(area.Left + (area.Width - w) / 2, area.Top + (area.Height - h) / 2, w, h);
    }

    /// <summary>The least share, over the four edges of <paramref name="box"/>, of pixels just inside it that are not black.</summary>
    internal static double EdgeFill(SKBitmap picture, SKRect box)
    {
        int left = (int)Math.Ceiling(box.Left) + 2, top = (int)Math.Ceiling(box.Top) + 2;
        int right = (int)Math.Floor(box.Right) - 3, bottom = (int)Math.Floor(box.Bottom) - 3;
        bool Drawn(int x, int y)
        {
            if (x < 0 || y < 0 || x >= picture.Width || y >= picture.Height) return false;
            var c = picture.GetPixel(x, y);
            return c.Red + c.Green + c.Blue > 40;
        }
        double Share(IEnumerable<(int X, int Y)> points)
        {
            var list = points.ToList();
            return list.Count(p => Drawn(p.X, p.Y)) / (double)Math.Max(1, list.Count);
        }
        var xs = Enumerable.Range(left, Math.Max(0, right - left + 1));
        var ys = Enumerable.Range(top, Math.Max(0, bottom - top + 1));
        return new[]
        {
            Share(xs.Select(x => (x, top))), Share(xs.Select(x => (x, bottom))),
            Share(ys.Select(y => (left, y))), Share(ys.Select(y => (right, y))),
        }.Min();
    }

    /// <summary>
    /// How far two pictures are apart, each box shrunk to a 32x18 grid of averages: the mean difference of a
    /// colour channel (0 to 255). Small movements (a cloud, a glow) barely count; another size's corner counts a lot.
    /// </summary>
    internal static double Difference(SKBitmap a, SKRect boxA, SKBitmap b, SKRect boxB)
    {
        const int cols = 32, rows = 18;
        var ga = Grid(a, boxA, cols, rows);
        var gb = Grid(b, boxB, cols, rows);
        double sum = 0;
        for (var i = 0; i < ga.Length; i++) sum += Math.Abs(ga[i] - gb[i]);
        return sum / ga.Length;
    }

    private static double[] Grid(SKBitmap picture, SKRect box, int cols, int rows)
    {
        var cells = new double[cols * rows * 3];
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++)
            {
                int x0 = (int)(box.Left + box.Width * c / cols), x1 = (int)(box.Left + box.Width * (c + 1) / cols);
                int y0 = (int)(box.Top + box.Height * r / rows), y1 = (int)(box.Top + box.Height * (r + 1) / rows);
                // Every second pixel each way is plenty for an average.
                double red = 0, green = 0, blue = 0;
                var n = 0;
                for (var y = y0; y < y1; y += 2)
                {
                    for (var x = x0; x < x1; x += 2)
                    {
                        if (x < 0 || y < 0 || x >= picture.Width || y >= picture.Height) continue;
                        var p = picture.GetPixel(x, y);
                        red += p.Red; green += p.Green; blue += p.Blue; n++;
                    }
                }
                var i = (r * cols + c) * 3;
                n = Math.Max(1, n);
                cells[i] = red / n; cells[i + 1] = green / n; cells[i + 2] = blue / n;
            }
        }
        return cells;
    }

    /// <summary>Keeps what the screen shows now under artifacts/screenshots/.</summary>
    private static void Keep(XScreen screen, string name)
    {
        using var picture = screen.Picture();
        using var file = File.Create(Path.Combine(Artifacts, name + ".png"));
        picture.Encode(file, SKEncodedImageFormat.Png, 100);
    }
}
