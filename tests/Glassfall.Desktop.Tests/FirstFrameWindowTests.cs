using System.Globalization;
using System.Text;
using Glassfall.Desktop.Rendering;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// The first frames of a scene in the real window: a replayed level 1 is pictured in every frame around the
/// replay, and none of them shows the tutorial its controller hides at once, or the camera at the level file's
/// zoom before the camera has taken the level's own.
/// </summary>
public class FirstFrameWindowTests
{
    private const int Pressed = 150;
    private const int Pictures = 10;

    [Fact]
    public void The_first_frame_of_a_window_larger_than_its_first_size_is_pictured_whole()
    {
        // The window is made at its default size and grown at once; the X server grows its surface a little later.
        using var shot = WindowTests.TakeScreenshot("first-frame-grown", "--level", "5", "--window-size", "1120x630", "--screenshot-at", "0");

        Assert.Equal((1120, 630), (shot.Picture.Width, shot.Picture.Height));
        // The level fills a 16:9 window with no bars, so nothing in it is black: count the black pixels in
        // every quarter, as a picture cut to the default size leaves the top and the right black.
        var quarters = new int[4];
        for (var y = 0; y < shot.Picture.Height; y += 2)
        {
            for (var x = 0; x < shot.Picture.Width; x += 2)
            {
                var c = shot.Picture.GetPixel(x, y);
                if (c.Red + c.Green + c.Blue < 30) quarters[(y < 315 ? 0 : 2) + (x < 560 ? 0 : 1)]++;
            }
        }
        var share = 560 * 315 / 4;
        Assert.True(quarters.All(q => q < share / 100), $"black pixels (of {share}) in each quarter: {string.Join(", ", quarters)}");
    }

    [Fact]
    public void A_replayed_level_one_is_never_drawn_with_its_tutorial_or_at_the_files_zoom()
    {
        DesktopProgram.RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("glassfall-first-frame-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            // No advert fills, so the replay loads the level at once.
            File.WriteAllText(Path.Combine(data, "settings.json"), """{ "primaryAds": { "fill": 0 }, "secondAds": { "fill": 0 } }""");
            // A picture in every frame from just before the R key to some frames after the new level has loaded.
            var script = new StringBuilder();
            script.AppendLine(Time(Pressed - 1) + " screenshot before");
            script.AppendLine(Time(Pressed) + " key r");
            for (var i = 0; i < Pictures; i++) script.AppendLine(Time(Pressed + i) + " screenshot after-" + i.ToString("D2", CultureInfo.InvariantCulture));
            var file = Path.Combine(dir, "replay.txt");
            File.WriteAllText(file, script.ToString());
            var shots = Path.Combine(dir, "shots");
            var result = DesktopProgram.Run("--level", "1", "--input", file, "--screenshot-dir", shots, "--data-dir", data,
                "--language", "en-GB", "--screenshot", Path.Combine(dir, "end.png"), "--screenshot-at", Time(Pressed + Pictures + 10));
            var output = result.Out + result.Err;
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{output}");

            var before = ScreenshotInfo.Read(Path.Combine(shots, "before.png.json"));
            Assert.NotNull(before.PixelsPerUnit);
            var after = Enumerable.Range(0, Pictures)
                .Select(i => ScreenshotInfo.Read(Path.Combine(shots, "after-" + i.ToString("D2", CultureInfo.InvariantCulture) + ".png.json")))
                .ToList();
            var artifacts = DesktopProgram.Screenshots;
            File.Copy(Path.Combine(shots, "after-01.png"), Path.Combine(artifacts, "first-frame-replayed-level1.png"), overwrite: true);

            // The replay happened: the level's ball stands back at its resting place in the last pictures.
            Assert.NotEqual(Ball(before), Ball(after[^1]));
            foreach (var shot in after)
            {
                var names = shot.Ui!.Select(i => i.Name).ToList();
                var at = $"at {shot.Time:F3} s";
                Assert.DoesNotContain("Tuto 2", names);
                Assert.DoesNotContain("Blur_bg", names);
                Assert.DoesNotContain(shot.Ui!, i => i.Text == "How To Play");
                Assert.True(names.Contains("PauseButton"), $"no pause button {at}");
                Assert.True(Math.Abs(before.PixelsPerUnit!.Value - shot.PixelsPerUnit!.Value) < 0.01f,
                    $"drawn at {shot.PixelsPerUnit} pixels a unit {at}, the level plays at {before.PixelsPerUnit}");
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static string Time(int frame) => (frame / 60.0).ToString("0.######", CultureInfo.InvariantCulture);

    /// <summary>Where the first ball by name is.</summary>
    private static (double X, double Y) Ball(ScreenshotInfo shot)
    {
        var ball = shot.Objects.Where(o => o.Tag == "Bird").OrderBy(o => o.Name, StringComparer.Ordinal).First();
        return (Math.Round(ball.World.X, 2), Math.Round(ball.World.Y, 2));
    }
}
