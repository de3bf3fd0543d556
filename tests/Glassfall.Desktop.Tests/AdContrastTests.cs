using Glassfall.Desktop.Ads;
using Glassfall.Desktop.Text;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.UI;
using SkiaSharp;
using EngineColor = Glassfall.Engine.Rendering.Color;
using GifWriter = Glassfall.ContentServer.GifWriter;
using House = Glassfall.ContentServer.HouseAdverts;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// Every text of our simulated adverts, in every creative, as a banner, an interstitial and a video: its ink
/// against whatever was drawn under it, at several points of the text, has a contrast of at least 4.5:1.
/// </summary>
public class AdContrastTests
{
    public const double Least = 4.5;

    public static TheoryData<int, string> Adverts()
    {
        var data = new TheoryData<int, string>();
        for (var c = 0; c < AdOverlayDrawBuilder.Adverts.Count; c++)
        {
            foreach (var kind in new[] { "banner", "interstitial", "video" }) data.Add(c, kind);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Adverts))]
    public void Every_text_of_a_simulated_advert_stands_out_from_what_it_is_drawn_on(int creative, string kind)
    {
        using var text = new TextRenderer();
        var builder = new AdOverlayDrawBuilder(text);
        var screen = new Screen();
        screen.SetSize(1280, 720);
        if (kind == "banner") builder.BuildBanner(screen, creative);
        else builder.BuildFullScreen(screen, creative, kind == "video" ? "Reward in 7" : null, 0.3);

        var pieces = builder.Pieces;
        var texts = pieces.Select((p, i) => (p, i)).Where(t => t.p.Text != null).ToList();
        Assert.NotEmpty(texts);
        foreach (var (piece, index) in texts)
        {
            var b = piece.Bounds;
            foreach (var (fx, fy) in new[] { (0.5f, 0.5f), (0.2f, 0.5f), (0.8f, 0.5f), (0.5f, 0.25f), (0.5f, 0.75f) })
            {
                var x = b.X + b.Width * fx;
                var y = b.Y + b.Height * fy;
                var under = Under(pieces, index, x, y);
                var ratio = AdOverlayDrawBuilder.Contrast(piece.Color, under);
                Assert.True(ratio >= Least, $"\"{piece.Text}\" in {piece.Color} on {under} at ({x:F0}, {y:F0}): {ratio:F2}:1");
            }
        }
    }

    [Fact]
    public void The_contrast_ratio_runs_from_1_for_a_colour_on_itself_to_21_for_black_on_white()
    {
        Assert.Equal(21, AdOverlayDrawBuilder.Contrast(new EngineColor(0, 0, 0, 1), EngineColor.White), 2);
        Assert.Equal(1, AdOverlayDrawBuilder.Contrast(new EngineColor(0.3f, 0.6f, 0.2f, 1), new EngineColor(0.3f, 0.6f, 0.2f, 1)), 6);
        // Mid grey: 4.48:1 against white, the usual boundary case.
        Assert.Equal(4.48, AdOverlayDrawBuilder.Contrast(new EngineColor(0x77 / 255f, 0x77 / 255f, 0x77 / 255f, 1), EngineColor.White), 2);
    }

    /// <summary>The house adverts the content server serves as GIFs: the title on its band over the sky, from the top
    /// of the sky to the band's foot, and the badge's word, each in the palette colour the GIF holds.</summary>
    [Fact]
    public void The_house_advert_gifs_write_their_words_in_colours_that_stand_out_in_their_palette()
    {
        var palette = GifWriter.CubePalette();
        EngineColor InPalette(SKColor c)
        {
            var i = GifWriter.CubeIndex(c.Red, c.Green, c.Blue) * 3;
            return new EngineColor(palette[i] / 255f, palette[i + 1] / 255f, palette[i + 2] / 255f, 1);
        }
        static SKColor Over(SKColor top, SKColor under)
        {
            var a = top.Alpha / 255f;
            byte Mix(byte t, byte u) => (byte)MathF.Round(t * a + u * (1 - a));
            return new SKColor(Mix(top.Red, under.Red), Mix(top.Green, under.Green), Mix(top.Blue, under.Blue));
        }
        var (top, bottom) = (House.SkyTop, House.SkyBottom);
        // The gradient runs over the 180 pixels of the board; the band covers its top.
        var share = House.BandHeight / 180f;
        var skyAtFoot = new SKColor((byte)(top.Red + (bottom.Red - top.Red) * share), (byte)(top.Green + (bottom.Green - top.Green) * share),
            (byte)(top.Blue + (bottom.Blue - top.Blue) * share));
        foreach (var sky in new[] { top, skyAtFoot })
        {
            var ratio = AdOverlayDrawBuilder.Contrast(InPalette(House.TitleInk),
                InPalette(Over(House.Band, sky)));
            Assert.True(ratio >= Least, $"the title on the band over {sky}: {ratio:F2}:1");
        }
        var badge = AdOverlayDrawBuilder.Contrast(InPalette(House.BadgeInk), InPalette(House.Badge));
        Assert.True(badge >= Least, $"the badge's word: {badge:F2}:1");
    }

    /// <summary>The colour at a point from the shapes drawn before piece <paramref name="before"/>, each laid over the
    /// ones beneath by its opacity, on black where nothing was drawn.</summary>
    private static EngineColor Under(IReadOnlyList<AdOverlayDrawBuilder.Piece> pieces, int before, float x, float y)
    {
        var colour = new EngineColor(0, 0, 0, 1);
        for (var i = 0; i < before; i++)
        {
            var p = pieces[i];
            if (p.Text != null || !Covers(p, x, y)) continue;
            var a = p.Color.A;
            colour = new EngineColor(p.Color.R * a + colour.R * (1 - a), p.Color.G * a + colour.G * (1 - a), p.Color.B * a + colour.B * (1 - a), 1);
        }
        return colour;
    }

    private static bool Covers(AdOverlayDrawBuilder.Piece p, float x, float y)
    {
        var b = p.Bounds;
        if (!p.IsDisc) return x >= b.X && x <= b.XMax && y >= b.Y && y <= b.YMax;
        var (cx, cy, r) = (b.X + b.Width / 2f, b.Y + b.Height / 2f, b.Width / 2f);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    }
}
