using System.Net;
using System.Net.Sockets;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// The launch in a real window: the loading screen with its blinking label, then the main menu after the wait,
/// with the remote configuration asked of a loopback host that takes the connection and never answers. A
/// screenshot run is on the game's clock, so the request costs its deadline once (a second here) and fails in the
/// frame after it was sent, as in a headless run, and the picture at S is the game at S however busy the machine.
/// </summary>
public sealed class LoadingWindowTests : IDisposable
{
    // Accepted by the system's backlog and never read: the request waits for an answer that never comes.
    private readonly TcpListener _silent = new(IPAddress.Loopback, 0);

    public LoadingWindowTests() => _silent.Start();

    public void Dispose() => _silent.Stop();

    private string SilentUrl => $"http://127.0.0.1:{((IPEndPoint)_silent.LocalEndpoint).Port}/tumblevaxConfig.json";

    /// <summary>The data folder's settings: the silent host, and advert networks that never fill, so nothing but
    /// the wait stands before the menu.</summary>
    private void Seed(string data)
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"),
            $$"""{ "configUrl": "{{SilentUrl}}", "httpTimeoutSeconds": 1, "primaryAds": { "fill": 0 }, "secondAds": { "fill": 0 } }""");
    }

    [Fact]
    public void The_game_starts_on_the_loading_screen_and_reaches_the_main_menu_after_the_wait_though_the_host_never_answers()
    {
        using (var loading = WindowTests.TakeScreenshot("loading", Seed, "--screenshot-at", "1", "--verbose"))
        {
            var ui = loading.Info.Ui!;
            var label = Assert.Single(ui, i => i.Text == "Loading...");
            // A second in, the blink is at its most opaque.
            Assert.True(Convert.ToInt32(label.Color[7..9], 16) > 0xE0, $"the label is faint: {label.Color}");
            Assert.Contains("ERROR: The request timed out after 1 s.", loading.Output);
            Assert.Contains(ui, i => i.Text == "Glassfall");
            Assert.DoesNotContain(ui, i => i.Name == "PlayButton");
            Assert.Contains("AD LOADED XXX", loading.Output);
        }

        var bad = Path.Combine(Path.GetTempPath(), $"glassfall-bad-settings-{Environment.ProcessId}.json");
        File.WriteAllText(bad, "{ \"configUrl\": 5 }");
        try
        {
            using var menu = WindowTests.TakeScreenshot("loading-then-menu", Seed, "--settings", bad, "--screenshot-at", "7.4", "--verbose");
            var ui = menu.Info.Ui!;
            Assert.Contains(ui, i => i.Name == "PlayButton");
            Assert.DoesNotContain(ui, i => i.Text == "Loading...");
            // The bad file is named once, and the data folder's settings stand: the silent host was asked, once.
            var named = $"Settings file {bad} was not used: configUrl is not a string";
            Assert.Contains("Glassfall: " + named, menu.Output);
            Assert.Single(menu.Output.Split(named).Skip(1));
            Assert.Single(menu.Output.Split("ERROR: The request timed out after 1 s.").Skip(1));
        }
        finally
        {
            File.Delete(bad);
        }
    }
}
