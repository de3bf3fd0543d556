using Glassfall.ContentServer;
using Glassfall.Desktop.Gif;
using Glassfall.Engine.Net;
using Microsoft.AspNetCore.Builder;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// The main menu's advert in a real window: our content server inside the test on a loopback port chosen at run
/// time, the window pointed at it by a settings file in its data folder, and the advert's pixels compared with the
/// GIF's own frames.
/// </summary>
public sealed class MenuAdvertWindowTests : IAsyncLifetime
{
    private WebApplication? _server;
    private string _base = "";

    private static string Www => Path.Combine(AppContext.BaseDirectory, "www");

    public async Task InitializeAsync()
    {
        _server = ContentServerApp.Build(new ContentServerOptions { Port = 0, Root = Www });
        await _server.StartAsync();
        _base = ContentServerApp.BaseAddress(_server);
    }

    public async Task DisposeAsync()
    {
        if (_server != null) await _server.DisposeAsync();
    }

    [Fact]
    public void The_menu_advert_is_drawn_from_the_served_gif_at_its_own_pixel_size()
    {
        void Settings(string data)
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "settings.json"),
                $$"""{"feedUrls": ["{{_base}}/promo/menu.json", "{{_base}}/promo/interstitial.json"], "configUrl": "{{_base}}/tumblevaxConfig.json"}""");
        }
        using var shot = WindowTests.TakeScreenshot("menu-advert", Settings, "--scene", "MainMenu", "--screenshot-at", "3");

        var advert = shot.Info.Ui!.SingleOrDefault(i => i.Name == "MenuAdImage");
        Assert.True(advert != null, "no advert drawn\n" + shot.Output);
        var gif = GifDecoding.DecodeAll(new SkiaGifDecoder(), File.ReadAllBytes(Path.Combine(Www, "promo", "gifs", "try30.gif")), GifLimits.Default);
        var scale = shot.Info.Viewport.Height / 720f;
        Assert.Equal(gif.Width * scale, advert.Drawn.Width, 0.5f);
        Assert.Equal(gif.Height * scale, advert.Drawn.Height, 0.5f);
        // Its close button is drawn over it.
        Assert.Contains(shot.Info.Ui!, i => i.Path.EndsWith("MenuAdImage/MenuAdClose", StringComparison.Ordinal));

        // Whichever frame was up at the screenshot, the picture is that frame pixel for pixel (the close button's
        // corner left out).
        var best = gif.Frames.Min(f => Difference(shot.Picture, advert.Drawn, f));
        Assert.True(best < 2.0, $"the advert's pixels differ from every frame of the GIF by {best:0.0} on average");
    }

    /// <summary>The mean difference per channel between a frame and the window's pixels where it was drawn.</summary>
    private static double Difference(SkiaSharp.SKBitmap picture, Glassfall.Desktop.Rendering.ScreenshotRect drawn, GifFrame frame)
    {
        double sum = 0;
        var n = 0;
        for (var fy = 2; fy < frame.Height - 2; fy += 7)
        {
            for (var fx = 2; fx < frame.Width * 3 / 4; fx += 7)
            {
                var px = (int)(drawn.X + (fx + 0.5f) * drawn.Width / frame.Width);
                var py = (int)(drawn.Y + (fy + 0.5f) * drawn.Height / frame.Height);
                var c = picture.GetPixel(px, py);
                var i = (fy * frame.Width + fx) * 4;
                sum += Math.Abs(c.Red - frame.Pixels[i]) + Math.Abs(c.Green - frame.Pixels[i + 1]) + Math.Abs(c.Blue - frame.Pixels[i + 2]);
                n += 3;
            }
        }
        return sum / n;
    }
}
