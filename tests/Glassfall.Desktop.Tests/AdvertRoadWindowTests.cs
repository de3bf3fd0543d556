using Glassfall.Desktop.Ads;
using Glassfall.Desktop.Rendering;
using SkiaSharp;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// The adverts where a player meets them in the real window, with the pictures kept in
/// artifacts/screenshots/adverts-*.png: the exit advert before the exit question.
/// </summary>
public class AdvertRoadWindowTests
{
    /// <summary>The launch advert comes first (the loading scene's seven seconds), closed by the back key.</summary>
    private const string ExitScript = """
        7.5 key escape
        12.0 click ExitButton
        12.6 screenshot exit-advert
        13.0 key escape
        13.6 screenshot exit-question
        14.0 click YesButton
        """;

    [Fact]
    public void Leaving_from_the_main_menu_shows_the_exit_advert_and_its_close_opens_the_exit_question()
    {
        DesktopProgram.RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("glassfall-adverts-").FullName;
        try
        {
            var file = Path.Combine(dir, "exit.txt");
            File.WriteAllText(file, ExitScript);
            var shots = Path.Combine(dir, "shots");
            var result = DesktopProgram.Run("--input", file, "--screenshot-dir", shots, "--data-dir", Path.Combine(dir, "data"), "--language", "en-GB");
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Out}{result.Err}");
            var artifacts = DesktopProgram.Screenshots;
            var info = new Dictionary<string, ScreenshotInfo>();
            foreach (var name in new[] { "exit-advert", "exit-question" })
            {
                var png = Path.Combine(shots, name + ".png");
                Assert.True(File.Exists(png), $"no picture {name}\n{result.Out}{result.Err}");
                File.Copy(png, Path.Combine(artifacts, "adverts-" + name + ".png"), overwrite: true);
                info[name] = ScreenshotInfo.Read(png + ".json");
            }
            // Under the advert the question waits; Escape closes the advert and the question opens.
            Assert.DoesNotContain(info["exit-advert"].Ui!, i => i.Name == "YesButton");
            Assert.Contains(info["exit-question"].Ui!, i => i.Name == "YesButton");
            // The advert's dark surround covers the menu, and is gone once it is closed.
            Assert.True(Backdrop(Path.Combine(shots, "exit-advert.png")), "no advert over the menu");
            Assert.False(Backdrop(Path.Combine(shots, "exit-question.png")), "the advert stayed up");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Whether the picture shows the full-screen advert's dark surround at the left edge.</summary>
    private static bool Backdrop(string png)
    {
        using var picture = SKBitmap.Decode(png);
        var c = picture.GetPixel(40, 400);
        var want = AdOverlayDrawBuilder.Backdrop;
        return Math.Abs(c.Red - want.R * 255) <= 12 && Math.Abs(c.Green - want.G * 255) <= 12 && Math.Abs(c.Blue - want.B * 255) <= 12;
    }
}
