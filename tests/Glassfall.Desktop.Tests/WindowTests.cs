using Glassfall.Desktop.Rendering;
using SkiaSharp;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// The real program in a real window (under Xvfb in CI): a screenshot taken by the program itself, checked
/// pixel by pixel where its sidecar says the ball and the slingshot are. The pictures are kept under
/// artifacts/screenshots/ at the repository root.
/// </summary>
public class WindowTests
{
    internal sealed record Shot(SKBitmap Picture, ScreenshotInfo Info, string Output) : IDisposable
    {
        public void Dispose() => Picture.Dispose();
    }

    internal static Shot TakeScreenshot(string artifactName, params string[] args) => TakeScreenshot(artifactName, null, args);

    /// <param name="seed">Fills the run's data folder (saved progress) before the window opens.</param>
    internal static Shot TakeScreenshot(string artifactName, Action<string>? seed, params string[] args)
    {
        DesktopProgram.RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("glassfall-window-");
        try
        {
            seed?.Invoke(Path.Combine(dir.FullName, "data"));
            var png = Path.Combine(dir.FullName, "shot.png");
            var result = DesktopProgram.Run([.. args, "--screenshot", png, "--data-dir", Path.Combine(dir.FullName, "data")]);
            var output = result.Out + result.Err;
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{output}");
            Assert.True(File.Exists(png), $"no screenshot was written\n{output}");
            var info = ScreenshotInfo.Read(png + ".json");
            var artifacts = DesktopProgram.Screenshots;
            File.Copy(png, Path.Combine(artifacts, artifactName + ".png"), overwrite: true);
            File.Copy(png + ".json", Path.Combine(artifacts, artifactName + ".png.json"), overwrite: true);
            var picture = SKBitmap.Decode(png) ?? throw new InvalidDataException($"{png} is not a picture");
            return new Shot(picture, info, output);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>The waiting ball: the object tagged "Bird" nearest the object named "Slingshot".</summary>
    private static (ScreenshotObject Slingshot, ScreenshotObject Ball) SlingshotAndBall(ScreenshotInfo info)
    {
        var names = string.Join(", ", info.Objects.Select(o => $"{o.Name} [{o.Tag}]"));
        var slingshot = info.Objects.FirstOrDefault(o => o.Name == "Slingshot")
                        ?? throw new Xunit.Sdk.XunitException($"no object named Slingshot with a sprite; the scene has: {names}");
        var ball = info.Objects.Where(o => o.Tag == "Bird")
                       .OrderBy(o => Math.Pow(o.World.X - slingshot.World.X, 2) + Math.Pow(o.World.Y - slingshot.World.Y, 2))
                       .FirstOrDefault()
                   ?? throw new Xunit.Sdk.XunitException($"no object tagged Bird; the scene has: {names}");
        Assert.NotNull(slingshot.Screen);
        Assert.NotNull(ball.Screen);
        return (slingshot, ball);
    }

    /// <summary>The share of pixels within <paramref name="radius"/> of a point that pass <paramref name="look"/>.</summary>
    private static double Share(SKBitmap picture, ScreenshotPoint at, float radius, Func<SKColor, bool> look, out SKColor centre)
    {
        centre = picture.GetPixel((int)at.X, (int)at.Y);
        int hits = 0, total = 0;
        var r = Math.Max(1, (int)radius);
        for (var dy = -r; dy <= r; dy++)
        {
            for (var dx = -r; dx <= r; dx++)
            {
                var x = (int)at.X + dx;
                var y = (int)at.Y + dy;
                if (dx * dx + dy * dy > r * r || x < 0 || y < 0 || x >= picture.Width || y >= picture.Height) continue;
                total++;
                if (look(picture.GetPixel(x, y))) hits++;
            }
        }
        return total == 0 ? 0 : hits / (double)total;
    }

    private static void CheckBallAndSlingshot(Shot shot)
    {
        var (slingshot, ball) = SlingshotAndBall(shot.Info);
        var ppu = shot.Info.PixelsPerUnit ?? throw new Xunit.Sdk.XunitException("the scene has no main camera");

        // The middle of the ball is red. The pouch is drawn over the ball from its centre outwards, so
        // a clear majority of it, not every pixel.
        var ballRadius = ball.Size.X * ppu / 2f;
        var ballShare = Share(shot.Picture, ball.Screen!, ballRadius * 0.7f, Looks.BallRed, out var ballPixel);
        Assert.True(ballShare > 0.55, $"the ball at {ball.Screen} is not red: centre {ballPixel}, {ballShare:P0} red");

        // The slingshot's middle is wood, and not the sky behind it.
        var woodShare = Share(shot.Picture, slingshot.Screen!, slingshot.Size.X * ppu * 0.08f, Looks.WoodBrown, out var woodPixel);
        Assert.True(woodShare > 0.6, $"the slingshot at {slingshot.Screen} is not wood: centre {woodPixel}, {woodShare:P0} brown");
        Assert.True(Looks.WoodBrown(woodPixel), $"the slingshot's centre at {slingshot.Screen} is {woodPixel}");
        var vp = shot.Info.Viewport;
        var sky = shot.Picture.GetPixel((int)(vp.X + vp.Width / 2), (int)(vp.Y + 4));
        Assert.True(Looks.Distance(woodPixel, sky) > 120, $"the slingshot {woodPixel} looks like the sky {sky}");
    }

    [Fact]
    public void Level_one_shows_the_ball_waiting_in_the_slingshot()
    {
        using var shot = TakeScreenshot("level1", "--level", "1", "--screenshot-at", "2");

        Assert.Equal((1280, 720), (shot.Info.WindowWidth, shot.Info.WindowHeight));
        CheckBallAndSlingshot(shot);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 600)] // too tall for 16:9: bars above and below
    [InlineData(1200, 500)] // too wide: bars left and right
    public void The_demo_scene_is_drawn_where_the_camera_says_and_letterboxed(int w, int h)
    {
        using var shot = TakeScreenshot($"demo-{w}x{h}", "--demo", "--screenshot-at", "1", "--window-size", $"{w}x{h}");
        var info = shot.Info;

        Assert.Equal((w, h), (info.WindowWidth, info.WindowHeight));
        Assert.Equal((w, h), (shot.Picture.Width, shot.Picture.Height));
        var vw = Math.Min(w, h * 16f / 9f);
        var vh = vw * 9f / 16f;
        Assert.Equal((w - vw) / 2, info.Viewport.X, 0.5);
        Assert.Equal((h - vh) / 2, info.Viewport.Y, 0.5);
        Assert.Equal(vw, info.Viewport.Width, 0.5);
        CheckBallAndSlingshot(shot);

        // The bars are black and the picture fills the letterbox up to its edges.
        var vp = info.Viewport;
        (int X, int Y)[] outside = vp.X >= 2 ? [(0, h / 2), (w - 1, h / 2), (0, 0)] : vp.Y >= 2 ? [(w / 2, 0), (w / 2, h - 1), (w - 1, 0)] : [];
        foreach (var (x, y) in outside) Assert.Equal(new SKColor(0, 0, 0), shot.Picture.GetPixel(x, y));
        (int X, int Y)[] inside = [((int)vp.X + 1, (int)(vp.Y + vp.Height / 2)), ((int)(vp.X + vp.Width) - 2, (int)(vp.Y + 2)), ((int)(vp.X + vp.Width / 2), (int)(vp.Y + vp.Height) - 2)];
        foreach (var (x, y) in inside) Assert.NotEqual(new SKColor(0, 0, 0), shot.Picture.GetPixel(x, y));

        // Up is up: the sky along the top, the ground's brown soil along the bottom (pebbles aside).
        var topRow = (int)vp.Y + 3;
        var bottomRow = (int)(vp.Y + vp.Height) - 3;
        var columns = Enumerable.Range((int)vp.X + 2, (int)vp.Width - 4).ToList();
        var sky = columns.Count(x => Looks.SkyBlue(shot.Picture.GetPixel(x, topRow))) / (double)columns.Count;
        var soil = columns.Count(x => Looks.WoodBrown(shot.Picture.GetPixel(x, bottomRow))) / (double)columns.Count;
        Assert.True(sky > 0.9, $"only {sky:P0} of the top row is sky");
        Assert.True(soil > 0.8, $"only {soil:P0} of the bottom row is soil");
    }

    /// <summary>
    /// A scripted window runs on the game's clock: the screenshot asked for at S is the game at exactly S, frame for
    /// frame the state a headless run reports at S, however busy the machine (a slow frame is waited for, never
    /// skipped). A thrown ball is where the headless runner has it, to the fourth decimal.
    /// </summary>
    [Fact]
    public void A_screenshot_at_s_shows_the_game_at_exactly_s_as_the_headless_report_does()
    {
        var dir = Directory.CreateTempSubdirectory("glassfall-clock-");
        try
        {
            var play = Path.Combine(dir.FullName, "play.txt");
            File.WriteAllText(play, "1.0 pull -1.4 -0.5\n");
            var report = Path.Combine(dir.FullName, "report.json");
            var headless = DesktopProgram.Run("--headless", "--level", "1", "--input", play, "--seconds", "1.75", "--report", report,
                "--data-dir", Path.Combine(dir.FullName, "data"));
            Assert.True(headless.ExitCode == 0, headless.Out + headless.Err);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
            var balls = doc.RootElement.GetProperty("objects").GetProperty("Bird").EnumerateArray()
                .ToDictionary(b => b.GetProperty("name").GetString()!, b => (X: b.GetProperty("x").GetDouble(), Y: b.GetProperty("y").GetDouble()));

            using var shot = TakeScreenshot("on-the-game-clock", "--level", "1", "--input", play, "--screenshot-at", "1.75");

            Assert.Equal(105, shot.Info.Frame);
            Assert.Equal(doc.RootElement.GetProperty("frames").GetInt64(), shot.Info.Frame);
            Assert.Equal(1.75, shot.Info.Time, 3);
            var drawn = shot.Info.Objects.Where(o => o.Tag == "Bird").ToList();
            Assert.NotEmpty(drawn);
            // The thrown ball is in the air: a frame either way would put it elsewhere.
            Assert.Equal("BirdFlying", doc.RootElement.GetProperty("slingshot").GetProperty("state").GetString());
            foreach (var ball in drawn)
            {
                Assert.True(balls.TryGetValue(ball.Name, out var at), $"the headless run has no ball {ball.Name}");
                Assert.True(Math.Abs(ball.World.X - at.X) < 1e-3 && Math.Abs(ball.World.Y - at.Y) < 1e-3,
                    $"{ball.Name} is at ({ball.World.X}, {ball.World.Y}) in the window and at ({at.X}, {at.Y}) headless");
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_wrong_option_prints_the_usage_and_exits_with_2()
    {
        var result = DesktopProgram.Run("--no-such-option");

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("unknown option '--no-such-option'", result.Err);
        Assert.Contains("usage: Glassfall.Desktop", result.Err);
        Assert.Contains("--screenshot-at", result.Err);
    }
}
