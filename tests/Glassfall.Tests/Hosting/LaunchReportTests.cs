/*
 * Plays whole headless runs in a temporary folder and judges them by exit code, error text and
 * JSON report. Each test writes a settings file, calls Run, parses the report and deletes its
 * folder in a finally block. Run makes and removes the data folder on every call, so two runs in
 * one test share only the settings file and the server. That server is a class fixture, started
 * once for all the tests here.
 */
using System.Text.Json;
using Glassfall.Hosting;
using Glassfall.Tests.Net;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Hosting;

/// <summary>
/// The headless runner from the launch on: its settings files, and the report's configuration, advert and
/// cross-promotion parts, with the configuration served by a Kestrel host on a loopback port.
/// </summary>
public sealed class LaunchReportTests(LoopbackServer server) : IClassFixture<LoopbackServer>
{
    /// <summary>
    /// Report is empty when the runner wrote no file; parsing it as JSON then throws, which fails
    /// the test.
    /// </summary>
    private sealed record Result(int Code, string Report, string Errors);

    /// <summary>
    /// Settings can come from two places: settingsFile is the path handed over as an option, null
    /// for none, and dataSettings is text put into settings.json in the data folder before the run.
    /// </summary>
    private static Result Run(string dir, string? settingsFile, string script, float seconds, string? dataSettings = null)
    {
        var data = Path.Combine(dir, "data");
        // The folder has to exist before settings.json is written, as WriteAllText makes no
        // folders.
        Directory.CreateDirectory(data);
        if (dataSettings != null) File.WriteAllText(Path.Combine(data, "settings.json"), dataSettings);
        var scriptFile = Path.Combine(dir, "play.txt");
        var reportFile = Path.Combine(dir, "report.json");
        File.WriteAllText(scriptFile, script);
        var errors = new StringWriter();
        var code = HeadlessRunner.Run(new RunOptions
        {
            InputFile = scriptFile, Seconds = seconds, ReportFile = reportFile, DataDir = data, SettingsFile = settingsFile, Headless = true,
        }, new StringWriter(), errors);
        var report = File.Exists(reportFile) ? File.ReadAllText(reportFile) : "";
        // Both deletions matter to a second call with the same dir: it can neither read back the
        // earlier report nor start from the earlier run's saved state.
        File.Delete(reportFile);
        Directory.Delete(data, true);
        return new Result(code, report, errors.ToString());
    }

    /// <summary>
    /// The doubled dollar sign makes {{ }} the insertion marks, so single braces stay plain JSON.
    /// Load delays of 2 and 3 seconds end well inside the 7 second launch wait, and the fixed seeds
    /// keep both runs alike.
    /// </summary>
    private string ServerSettings() => $$"""
        {
          "configUrl": "{{server.Url("/tumblevaxConfig.json")}}",
          "feedUrls": ["{{server.Url("/promo/menu.json")}}", "{{server.Url("/promo/interstitial.json")}}"],
          "primaryAds": { "fill": 1, "loadDelaySeconds": 2, "seed": 7 },
          "secondAds": { "fill": 1, "loadDelaySeconds": 3, "seed": 8 }
        }
        """;

    [Fact]
    public void The_same_script_and_the_same_answers_give_the_same_report_with_the_configuration_and_the_launch_advert()
    {
        var dir = LevelSession.NewDataDir();
        try
        {
            var settings = Path.Combine(dir, "server.json");
            File.WriteAllText(settings, ServerSettings());
            // The launch interstitial comes up at 7 s; the player closes it at 9.
            const string script = "9 key escape\n";
            // Eleven seconds leave two after the advert is closed, time enough for the main menu
            // that the scene check expects.
            var first = Run(dir, settings, script, 11f);
            var second = Run(dir, settings, script, 11f);

            Assert.Equal(0, first.Code);
            Assert.Equal("", first.Errors);
            // The whole text is compared, so anything taken from the wall clock would break this.
            // Both runs use the same folder and server, so paths and addresses cannot differ.
            Assert.Equal(first.Report, second.Report);

            using var doc = JsonDocument.Parse(first.Report);
            var root = doc.RootElement;
            Assert.Equal("MainMenu", root.GetProperty("scene").GetString());
            var config = root.GetProperty("configuration");
            Assert.Equal("Applied", config.GetProperty("state").GetString());
            Assert.Equal(server.Url("/tumblevaxConfig.json"), config.GetProperty("url").GetString());
            Assert.Equal(7, config.GetProperty("applied").GetProperty("LoadWait").GetInt32());
            // An offline launch also waits seven seconds, so it is this flag, with the state
            // above, that tells the served configuration from the built-in one.
            Assert.True(root.GetProperty("global").GetProperty("loadedFromServer").GetBoolean());

            var history = root.GetProperty("adverts").GetProperty("history").EnumerateArray()
                .Select(e => (Time: e.GetProperty("time").GetDouble(), Network: e.GetProperty("network").GetString(),
                    Kind: e.GetProperty("kind").GetString(), Unit: e.GetProperty("unit").GetString(), What: e.GetProperty("what").GetString()))
                .ToList();
            // Single also proves that no second advert was shown, from either network.
            var shown = Assert.Single(history, h => h.What == "shown");
            Assert.Equal(("primary", "interstitial", "glassfall-launch"), (shown.Network, shown.Kind, shown.Unit));
            // Events fall on frames, so the time may lie slightly after the seven second mark but
            // not before it.
            Assert.InRange(shown.Time, 7.0, 7.1);
            var closed = Assert.Single(history, h => h.What == "closed");
            Assert.InRange(closed.Time, 9.0, 9.1);
            // The networks start only after the configuration step.
            var applied = history.FindIndex(h => h.Kind == "sdk" && h.Network == "second");
            Assert.True(applied > history.FindIndex(h => h is { Unit: "glassfall-launch", What: "requested" }));
            Assert.True(root.GetProperty("adverts").GetProperty("primaryInitialised").GetBoolean());
            Assert.Equal(JsonValueKind.Array, root.GetProperty("crossPromotion").ValueKind);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Static because MemberData reads it without an instance. Each row fails at a different point:
    /// no file, cut-off JSON, an unknown member, a number out of range, a wrong scheme, and a
    /// nested member named by its dotted path.
    /// </summary>
    public static TheoryData<string?, string> BadFiles => new()
    {
        // the --settings file's text (null: no such file), what the line says of it
        { null, "it does not exist" },
        { "{ \"configUrl\": ", "it is not valid JSON" },
        { "{ \"confgUrl\": \"http://127.0.0.1:1/x.json\" }", "it has an unknown member 'confgUrl'" },
        { "{ \"httpTimeoutSeconds\": 0 }", "httpTimeoutSeconds is 0" },
        { "{ \"configUrl\": \"file:///etc/passwd\" }", "configUrl is not an http or https address" },
        { "{ \"primaryAds\": { \"fill\": 2 } }", "primaryAds.fill is 2" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_settings_file_is_named_in_one_line_on_stderr_and_in_the_log_and_the_values_before_it_stay(string? text, string fault)
    {
        var dir = LevelSession.NewDataDir();
        try
        {
            var file = Path.Combine(dir, "bad-settings.json");
            if (text != null) File.WriteAllText(file, text);
            // Nothing is meant to answer at this port, so the configuration request fails and the
            // state below becomes Failed.
            var closed = $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/tumblevaxConfig.json";
            // The good values go into the data folder and the bad file comes in as the option.
            // With fill 0 no advert needs closing, so an empty script and 8 seconds are enough to
            // pass the wait and reach the menu.
            var result = Run(dir, file, "", 8f, dataSettings: $$"""{ "configUrl": "{{closed}}", "primaryAds": { "fill": 0 }, "secondAds": { "fill": 0 } }""");

            // A bad settings file is reported but does not fail the run.
            Assert.Equal(0, result.Code);
            // The text ends in a line break, which would leave an empty last piece; with that
            // removed, Single means exactly one line.
            var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Glassfall: Settings file " + file + " was not used: " + fault, line);
            using var doc = JsonDocument.Parse(result.Report);
            var root = doc.RootElement;
            Assert.Contains(root.GetProperty("log").EnumerateArray(), l => l.GetProperty("text").GetString()!.Contains(fault));
            // The data folder's settings still count: the configuration is asked of its address, and no advert
            // holds up the menu.
            Assert.Equal(closed, root.GetProperty("configuration").GetProperty("url").GetString());
            Assert.Equal("Failed", root.GetProperty("configuration").GetProperty("state").GetString());
            Assert.Equal("MainMenu", root.GetProperty("scene").GetString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_settings_file_changes_only_the_members_it_names_and_the_run_follows_them()
    {
        var dir = LevelSession.NewDataDir();
        try
        {
            var file = Path.Combine(dir, "settings.json");
            // Only two members are given, so the advert settings must come from the defaults,
            // which the last check looks for.
            File.WriteAllText(file, $$"""{ "configUrl": "{{server.Url("/status/404")}}", "httpTimeoutSeconds": 3 }""");
            var result = Run(dir, file, "", 1f);

            // The file itself is good, so stderr stays empty; the server's 404 is read from the
            // report instead.
            Assert.Equal("", result.Errors);
            using var doc = JsonDocument.Parse(result.Report);
            var config = doc.RootElement.GetProperty("configuration");
            Assert.Equal(server.Url("/status/404"), config.GetProperty("url").GetString());
            Assert.Equal("HTTP 404 Not Found", config.GetProperty("error").GetString());
            // The advert ids are still the shipped ones.
            Assert.Contains(doc.RootElement.GetProperty("adverts").GetProperty("history").EnumerateArray(),
                e => e.GetProperty("unit").GetString() == "glassfall-launch");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
