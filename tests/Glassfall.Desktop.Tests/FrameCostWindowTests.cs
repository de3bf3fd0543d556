using Glassfall.Desktop.Rendering;
using SkiaSharp;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// What the window draws, and what it leaves alone: an unchanged picture is not drawn again, a change is drawn at
/// once, and drawing without multisampling looks as it did with it. Frames are told apart by the frame log's
/// game frames, never by the time they took.
/// </summary>
public class FrameCostWindowTests
{
    private static List<Dictionary<string, string>> ReadFrameLog(string file)
    {
        var lines = File.ReadAllLines(file);
        Assert.Equal(Rendering.FrameLog.Header, lines[0]);
        var columns = lines[0].Split('\t');
        return lines.Skip(1).Select(l => columns.Zip(l.Split('\t')).ToDictionary(p => p.First, p => p.Second)).ToList();
    }

    [Fact]
    public void An_idle_menu_is_not_drawn_again_until_the_pointer_lights_a_button()
    {
        DesktopProgram.RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("glassfall-frames-");
        try
        {
            var script = Path.Combine(dir.FullName, "hover.txt");
            // Over the play button at 2 s: its light comes on, and nothing else moves.
            File.WriteAllText(script, "2.0 move 640 360 px\n");
            var log = Path.Combine(dir.FullName, "frames.tsv");
            var result = DesktopProgram.Run("--scene", "MainMenu", "--input", script, "--frame-log", log,
                "--screenshot", Path.Combine(dir.FullName, "menu.png"), "--screenshot-at", "3", "--data-dir", Path.Combine(dir.FullName, "data"));
            Assert.True(result.ExitCode == 0, result.Out + result.Err);

            var frames = ReadFrameLog(log);
            // Frames drawn because their picture changed: art still being painted (slower on a busy machine) and the
            // periodic redraw may draw an idle screen too, but they never count as a change.
            var changed = frames.Where(f => f["why"] == "changed").Select(f => long.Parse(f["frame"])).ToList();
            Assert.Contains(changed, f => f < 72);
            // The menu's opening has settled by 1.2 s; from then to the pointer's move nothing changes.
            var idle = changed.Where(f => f is >= 72 and < 120).ToList();
            Assert.True(idle.Count == 0, $"the idle menu changed in frames {string.Join(", ", idle)}");
            // The button lights up at once, and stays lit without being drawn again.
            Assert.Contains(changed, f => f is >= 120 and <= 122);
            var lit = changed.Where(f => f is >= 123 and < 175).ToList();
            Assert.True(lit.Count == 0, $"the lit menu changed in frames {string.Join(", ", lit)}");
            // Each frame of the run is in the log, drawn or not, with its Present time where it was drawn.
            Assert.True(frames.Count >= 180, $"{frames.Count} frames logged");
            Assert.All(frames.Where(f => f["drawn"] == "0"), f => Assert.Equal("0.000", f["present_ms"]));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Without_multisampling_a_level_looks_as_it_does_with_it()
    {
        using var plain = WindowTests.TakeScreenshot("level2-no-multisampling", "--level", "2", "--screenshot-at", "1");
        using var multisampled = WindowTests.TakeScreenshot("level2-multisampled", "--level", "2", "--screenshot-at", "1", "--multisample", "4");

        Assert.Equal((multisampled.Picture.Width, multisampled.Picture.Height), (plain.Picture.Width, plain.Picture.Height));
        long differ = 0, total = 0;
        double sum = 0;
        for (var y = 0; y < plain.Picture.Height; y++)
        {
            for (var x = 0; x < plain.Picture.Width; x++)
            {
                var a = plain.Picture.GetPixel(x, y);
                var b = multisampled.Picture.GetPixel(x, y);
                var d = Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));
                if (d > 48) differ++;
                sum += d;
                total++;
            }
        }
        // Only edges may differ, and by little: the art's borders and the soft sides of lines smooth them already.
        Assert.True(differ <= total / 200, $"{differ} of {total} pixels differ by more than 48");
        Assert.True(sum / total < 1.0, $"mean difference {sum / total:F2}");
    }
}
