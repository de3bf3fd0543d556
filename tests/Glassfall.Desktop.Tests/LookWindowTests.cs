using Glassfall.Desktop.Rendering;
using SkiaSharp;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// The three looks in the real window: the demo scene (planks, crate, stone, bottles, a pond and a wall) forced
/// into each look, checked so that every one of those stands out from the scenery right beside it.
/// </summary>
public class LookWindowTests
{
    private static readonly string[] Mechanics = ["Post", "Beam", "Leaning Plank", "Crate", "Stone", "Bottle", "Pond", "Wall"];

    [Theory]
    [InlineData("forest")]
    [InlineData("desert")]
    [InlineData("snow")]
    public void Planks_crates_stones_bottles_water_and_walls_stand_out_on_every_look(string look)
    {
        using var shot = WindowTests.TakeScreenshot($"look-{look}", "--demo", "--look", look, "--screenshot-at", "1");
        var info = shot.Info;
        Assert.Equal(look, info.Look, ignoreCase: true);
        var ppu = info.PixelsPerUnit ?? throw new Xunit.Sdk.XunitException("the demo has no main camera");
        var vp = info.Viewport;

        var checkedObjects = 0;
        foreach (var o in info.Objects.Where(o => Mechanics.Contains(o.Name) && o.Screen != null))
        {
            var at = o.Screen!;
            var halfW = o.Size.X * ppu / 2f;
            var inside = Mean(shot.Picture, (int)at.X, (int)at.Y);
            foreach (var side in new[] { -1, 1 })
            {
                // Beside a turned plank the box's side is not where the plank ends; step further out.
                var x = (int)(at.X + side * (halfW + (o.Name == "Leaning Plank" ? 0.8f * ppu : 6)));
                if (x < vp.X + 3 || x > vp.X + vp.Width - 4) continue;
                var beside = Mean(shot.Picture, x, (int)at.Y);
                var d = Looks.Distance(inside, beside);
                Assert.True(d >= 60, $"{look}: the {o.Name} at {at.X:F0},{at.Y:F0} is {inside}, too close to the scenery beside it {beside} (distance {d})");
                checkedObjects++;
            }
        }
        Assert.True(checkedObjects >= 14, $"only {checkedObjects} sides were checked");
    }

    [Fact]
    public void A_level_of_the_second_music_group_is_drawn_in_the_desert_look()
    {
        using var shot = WindowTests.TakeScreenshot("level9-desert", "--level", "9", "--screenshot-at", "1.5");

        Assert.Equal("Desert", shot.Info.Look);
        // Warm sand along the ground's top, under the bottles' level.
        var ground = shot.Info.Objects.Single(o => o.Tag == "ground" && o.Sprite == "ground");
        var ppu = shot.Info.PixelsPerUnit!.Value;
        var top = (int)(ground.Screen!.Y - ground.Size.Y * ppu / 2f + 8);
        var vp = shot.Info.Viewport;
        var row = Enumerable.Range((int)vp.X + 5, (int)vp.Width - 10).Select(x => shot.Picture.GetPixel(x, top)).ToList();
        var sand = row.Count(p => p.Red > p.Green && p.Green > p.Blue + 30 && p.Red > 200) / (double)row.Count;
        Assert.True(sand > 0.7, $"only {sand:P0} of the ground's top row is sand");
    }

    /// <summary>The mean colour of the 5×5 pixels round a point.</summary>
    private static SKColor Mean(SKBitmap picture, int cx, int cy)
    {
        int r = 0, g = 0, b = 0, n = 0;
        for (var y = cy - 2; y <= cy + 2; y++)
        {
            for (var x = cx - 2; x <= cx + 2; x++)
            {
                if (x < 0 || y < 0 || x >= picture.Width || y >= picture.Height) continue;
                var p = picture.GetPixel(x, y);
                r += p.Red;
                g += p.Green;
                b += p.Blue;
                n++;
            }
        }
        return n == 0 ? SKColors.Black : new SKColor((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }
}
