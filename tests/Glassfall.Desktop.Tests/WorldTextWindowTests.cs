using Glassfall.Localization;

namespace Glassfall.Desktop.Tests;

/// <summary>The water hint as a world text in the real window, in scripts that need shaping.</summary>
public class WorldTextWindowTests
{
    [Theory]
    [InlineData("ar-EG")]
    [InlineData("ja-JP")]
    public void The_water_hint_is_drawn_in_the_world_in_the_device_language(string culture)
    {
        using var shot = WindowTests.TakeScreenshot($"world-text-{culture}", "--demo", "--language", culture, "--screenshot-at", "1");

        var expected = RenderText.HintFor(47, LanguageChoice.Recognise(System.Globalization.CultureInfo.GetCultureInfo(culture)));
        var texts = shot.Info.WorldTexts ?? throw new Xunit.Sdk.XunitException("the sidecar lists no world texts");
        var hint = Assert.Single(texts, t => t.Name == "WaterHint");
        Assert.Equal(expected, hint.Text);
        Assert.Equal(3, hint.Lines);
        Assert.Equal(("Foreground", 50), (hint.Layer, hint.Order));

        // The box lies inside the picture, and black ink fills part of it, as glyphs do, not all of it.
        var vp = shot.Info.Viewport;
        var box = hint.Drawn;
        Assert.True(box.X >= vp.X && box.Y >= vp.Y && box.X + box.Width <= vp.X + vp.Width && box.Y + box.Height <= vp.Y + vp.Height,
            $"the hint at {box} leaves the picture {vp}");
        int ink = 0, total = 0;
        for (var y = (int)box.Y; y < (int)(box.Y + box.Height); y++)
        {
            for (var x = (int)box.X; x < (int)(box.X + box.Width); x++)
            {
                var p = shot.Picture.GetPixel(x, y);
                total++;
                if (p.Red + p.Green + p.Blue < 150) ink++;
            }
        }
        var share = ink / (double)total;
        Assert.InRange(share, 0.02, 0.5);

        // The first line, the sentence, holds ink all along its width: joined Arabic or kana, not a row of boxes or gaps.
        var lineHeight = box.Height / 3;
        var columns = Enumerable.Range(0, 8).Select(i => (int)(box.X + box.Width * (i + 0.5) / 8)).ToList();
        foreach (var cx in columns)
        {
            var inkHere = false;
            for (var y = (int)box.Y; y < (int)(box.Y + lineHeight) && !inkHere; y++)
            {
                for (var x = cx - 12; x <= cx + 12 && !inkHere; x++)
                {
                    var p = shot.Picture.GetPixel(x, y);
                    inkHere = p.Red + p.Green + p.Blue < 150;
                }
            }
            Assert.True(inkHere, $"no ink in the sentence near x = {cx}");
        }
    }
}
