/*
 * Checks the simulated adverts in two ways. The screenshot tests run the game with a demo advert
 * and compare single pixels with the colours AdOverlayDrawBuilder publishes, mostly at points
 * given in reference coordinates that OnWindow turns into window pixels. The last test takes no
 * screenshot: it drives a GameEngine frame by frame, asks the draw builder where the close button
 * went and clicks there.
 */
using System.Numerics;
using Glassfall.Desktop.Ads;
using Glassfall.Desktop.Text;
using Glassfall.Engine;
using Glassfall.Engine.Ads;
using Glassfall.Engine.Rendering;
using SkiaSharp;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// Each simulated advert in a real window over level 1, checked by pixels where the networks' layout puts its
/// pieces; and the drawn close button where the networks test the pointer, at any window size. The pictures are
/// kept under artifacts/screenshots/.
/// </summary>
public class AdOverlayWindowTests
{
    /// <summary>
    /// Skia's channels run from 0 to 255 and the engine's from 0 to 1, hence the scaling. With the
    /// default tolerance a wanted 0.5, which is 127.5, accepts 116 to 139. Alpha is not compared.
    /// </summary>
    private static bool Near(SKColor c, Glassfall.Engine.Rendering.Color want, int tolerance = 12) =>
        Math.Abs(c.Red - want.R * 255) <= tolerance && Math.Abs(c.Green - want.G * 255) <= tolerance && Math.Abs(c.Blue - want.B * 255) <= tolerance;

    /// <summary>
    /// Uses the engine's own Screen for the conversion, so the sampled points follow the same
    /// scaling rule as the game at any window size.
    /// </summary>
    private static Vector2 OnWindow(int w, int h, Vector2 reference)
    {
        var screen = new Screen();
        screen.SetSize(w, h);
        return screen.ReferenceToScreen(reference);
    }

    [Theory]
    [InlineData("interstitial", 1280, 720)]
    [InlineData("video", 1280, 720)]
    [InlineData("second", 1000, 720)]
    public void A_full_screen_advert_covers_the_game_with_its_close_button_top_right(string kind, int w, int h)
    {
        using var shot = WindowTests.TakeScreenshot($"advert-{kind}", "--level", "1", "--demo-ad", kind, "--screenshot-at", "2",
            "--window-size", $"{w}x{h}");
        // Sampled 26 reference units left of the centre, where the button is expected to show its
        // plain face colour.
        var close = OnWindow(w, h, AdLayout.Close.Center + new Vector2(-26, 0));
        Assert.True(Near(shot.Picture.GetPixel((int)close.X, (int)close.Y), AdOverlayDrawBuilder.CloseFace), $"close button at {close}");
        // The game's sky and slingshot are hidden behind the advert's dark surround.
        var left = OnWindow(w, h, new Vector2(40, 400));
        Assert.True(Near(shot.Picture.GetPixel((int)left.X, (int)left.Y), AdOverlayDrawBuilder.Backdrop));
        var card = OnWindow(w, h, new Vector2(700, 400));
        var sky = shot.Picture.GetPixel((int)card.X, (int)card.Y);
        // The test does not fix which advert is shown, so the sky colour of any of them passes.
        Assert.Contains(AdOverlayDrawBuilder.Adverts, a => Near(sky, a.Sky));
        // A video writes its countdown in white above the advert; an interstitial leaves that strip dark.
        var white = 0;
        // Samples every second reference unit, 205 columns by 22 rows or 4510 points, so the count
        // hardly depends on the window size. More than 40 white ones prove a countdown.
        for (var x = 90; x < 500; x += 2)
        {
            for (var y = 40; y < 84; y += 2)
            {
                var p = OnWindow(w, h, new Vector2(x, y));
                var c = shot.Picture.GetPixel((int)p.X, (int)p.Y);
                if (c.Red > 230 && c.Green > 230 && c.Blue > 230) white++;
            }
        }
        // The kind "second" takes the other branch as well, so it must show a countdown just like
        // "video".
        if (kind == "interstitial") Assert.Equal(0, white);
        else Assert.True(white > 40, $"{white} white pixels where the countdown should be");
    }

    [Fact]
    public void The_banner_is_a_strip_along_the_bottom_with_the_game_above_it()
    {
        using var shot = WindowTests.TakeScreenshot("advert-banner", "--level", "1", "--demo-ad", "banner", "--screenshot-at", "2");
        // These are raw window pixels, not reference points, so they hold only for the window size
        // used when none is passed.
        var strip = shot.Picture.GetPixel(10, 670);
        Assert.Contains(AdOverlayDrawBuilder.Adverts, a => Near(strip, a.Sky));
        var ground = shot.Picture.GetPixel(400, 714);
        Assert.Contains(AdOverlayDrawBuilder.Adverts, a => Near(ground, a.Ground));
        // Above the strip the game is drawn as ever.
        var above = shot.Picture.GetPixel(10, 300);
        // The tolerance is tightened to 4 so that a game colour merely similar to an advert's sky
        // does not fail the test.
        Assert.DoesNotContain(AdOverlayDrawBuilder.Adverts, a => Near(above, a.Sky, 4));
        Assert.False(Near(above, AdOverlayDrawBuilder.Backdrop));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1600, 720)]
    [InlineData(800, 900)]
    public void The_close_button_is_drawn_where_a_click_closes_the_advert(int w, int h)
    {
        var engine = new GameEngine(new EngineOptions { Ads = new AdNetworkOptions { Primary = new AdNetworkBehaviour(1, 0, 0) } });
        engine.Screen.SetSize(w, h);
        var video = engine.Ads.Primary.RewardBasedVideo;
        video.LoadAd(new AdRequest.Builder().Build(), "reward");
        engine.Frame(1 / 60f);
        video.Show();
        engine.Frame(1 / 60f);
        using var text = new TextRenderer();
        var builder = new AdOverlayDrawBuilder(text);
        builder.Build(engine);
        // Single also fails the test if the button was drawn twice or not at all.
        var close = builder.Drawn.Single(d => d.Name == "close").Rect;
        Assert.Contains(builder.Drawn, d => d.Name == "countdown");

        var centre = close.Center;
        // Press and release each get a frame of their own; set both before one frame and the
        // engine would see only the released pointer.
        engine.Input.SetPointer(centre, true);
        engine.Frame(1 / 60f);
        engine.Input.SetPointer(centre, false);
        engine.Frame(1 / 60f);
        Assert.Null(engine.Ads.Showing);
    }
}
