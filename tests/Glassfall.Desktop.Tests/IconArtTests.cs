/*
 * Checks the program's icon in two forms: bitmaps rendered in memory, judged by a few sampled
 * pixels, and the files written to a temporary folder. The second test walks the ICO's bytes
 * itself, from the header to each directory entry and on to the image that entry points at. It
 * takes the expected sizes from IconArt.Sizes, so a size added there is checked without a change
 * here.
 */
using System.Buffers.Binary;
using Glassfall.Desktop.Art;
using SkiaSharp;

namespace Glassfall.Desktop.Tests;

/// <summary>The program's icon: painted at every size, and an ICO that Windows can read.</summary>
public class IconArtTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void The_icon_is_a_rounded_tile_with_the_ball_and_the_bottle_at_every_size(int size)
    {
        using var icon = IconArt.Render(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        // The corners are cut round and left clear; the middle of the tile is solid.
        Assert.Equal(0, icon.GetPixel(0, 0).Alpha);
        Assert.Equal(0, icon.GetPixel(size - 1, size - 1).Alpha);
        Assert.Equal(255, icon.GetPixel(size / 2, size / 2).Alpha);
        // The red ball upper left of the middle, the green bottle right of it.
        var ball = icon.GetPixel((int)(size * 0.33f), (int)(size * 0.37f));
        Assert.True(ball.Red > 180 && ball.Green < 110 && ball.Blue < 110, $"the ball is {ball}");
        var bottle = icon.GetPixel((int)(size * 0.6f), (int)(size * 0.6f));
        Assert.True(bottle.Green > bottle.Red + 40 && bottle.Green > bottle.Blue + 20, $"the bottle is {bottle}");
    }

    [Fact]
    public void The_written_icons_are_pngs_of_each_size_and_an_ico_holding_those_up_to_256()
    {
        using var dir = new TempFolder();
        IconArt.WriteAll(dir.Path);

        foreach (var size in IconArt.Sizes)
        {
            using var png = SKBitmap.Decode(Path.Combine(dir.Path, $"glassfall-{size}.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
        }
        var ico = File.ReadAllBytes(Path.Combine(dir.Path, "glassfall.ico"));
        ushort U16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(at));
        int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(at));
        Assert.Equal((0, 1), (U16(0), U16(2)));
        // The ICO's entries must come in the order of IconArt.Sizes, because entry i is compared
        // with inIco[i] below.
        var inIco = IconArt.Sizes.Where(s => s <= 256).ToList();
        Assert.Equal(inIco.Count, U16(4));
        for (var i = 0; i < inIco.Count; i++)
        {
            // A 6-byte header comes first, then 16 bytes for each entry, so entry 2 starts at byte
            // 38.
            var entry = 6 + 16 * i;
            // The side is held in a single byte, which cannot hold 256; the format writes that
            // size as 0.
            var side = ico[entry] == 0 ? 256 : ico[entry];
            Assert.Equal(inIco[i], side);
            Assert.Equal(32, U16(entry + 6));
            var (length, offset) = (I32(entry + 8), I32(entry + 12));
            Assert.InRange(offset + length, 0, ico.Length);
            using var image = SKBitmap.Decode(ico.AsSpan(offset, length).ToArray());
            Assert.Equal((side, side), (image.Width, image.Height));
        }
    }
}
