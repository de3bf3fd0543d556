using System.Text.Json;
using Glassfall.ContentServer;
using Microsoft.AspNetCore.Builder;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// The desktop program run headless against our content server: the cross-promotion GIFs are decoded by the
/// window's own decoder, so the slots, the advert's tap and the report are the game's, and two runs of the same
/// script against the same server give the same report byte for byte.
/// </summary>
public sealed class HeadlessGifTests : IAsyncLifetime
{
    private WebApplication? _server;
    private string _base = "";

    public async Task InitializeAsync()
    {
        _server = ContentServerApp.Build(new ContentServerOptions { Port = 0, Root = Path.Combine(AppContext.BaseDirectory, "www") });
        await _server.StartAsync();
        _base = ContentServerApp.BaseAddress(_server);
    }

    public async Task DisposeAsync()
    {
        if (_server != null) await _server.DisposeAsync();
    }

    private string RunHeadless(string script)
    {
        var dir = Directory.CreateTempSubdirectory("glassfall-headless-gif-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "settings.json"),
                $$"""{"feedUrls": ["{{_base}}/promo/menu.json", "{{_base}}/promo/interstitial.json"], "configUrl": "{{_base}}/tumblevaxConfig.json"}""");
            var input = Path.Combine(dir.FullName, "play.txt");
            File.WriteAllText(input, script);
            var report = Path.Combine(dir.FullName, "report.json");
            var result = DesktopProgram.Run("--headless", "--scene", "MainMenu", "--seconds", "4", "--input", input, "--report", report, "--data-dir", data);
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Out}{result.Err}");
            return File.ReadAllText(report);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Headless_the_served_gifs_decode_as_in_the_window_and_the_same_run_gives_the_same_report()
    {
        // The menu's advert is up by then; its tap opens the advertised app's store page.
        const string script = "3 click MenuAdImage\n";
        var first = RunHeadless(script);
        var second = RunHeadless(script);
        Assert.Equal(first, second);

        using var doc = JsonDocument.Parse(first);
        var root = doc.RootElement;
        var slots = root.GetProperty("crossPromotion").EnumerateArray().ToArray();
        Assert.Equal(2, slots.Length);
        Assert.True(slots[0].GetProperty("gifLoaded").GetBoolean(), first);
        Assert.Equal((320, 180, HouseAdverts.Frames),
            (slots[0].GetProperty("width").GetInt32(), slots[0].GetProperty("height").GetInt32(), slots[0].GetProperty("frames").GetInt32()));
        Assert.True(slots[0].GetProperty("shown").GetBoolean());
        Assert.True(slots[1].GetProperty("gifLoaded").GetBoolean());
        Assert.Equal((480, 270), (slots[1].GetProperty("width").GetInt32(), slots[1].GetProperty("height").GetInt32()));
        Assert.DoesNotContain("decodes no GIFs", first);
        var link = Assert.Single(root.GetProperty("links").EnumerateArray());
        Assert.Equal("https://play.google.com/store/apps/details?id=com.tumblevax.bottle.game", link.GetProperty("url").GetString());
        Assert.Equal(180, link.GetProperty("frame").GetInt32());
    }
}
