using Glassfall.Ads;
using Glassfall.Engine;
using Glassfall.Engine.Ads;
using Glassfall.Engine.Net;
using Glassfall.Engine.Platform;

namespace Glassfall.Hosting;

/// <summary>
/// Where the game's settings reach the engine, for both hosts: the advert networks' fill, load time and seed,
/// the deadline of every HTTP request, and how requests travel (real sockets; answers in the frame after they
/// arrive in the window, on a fixed frame in a headless run).
/// </summary>
public static class SettingsWiring
{
    /// <summary>The shipped settings, the data folder's file and the --settings file, in that order. A file that
    /// cannot be used is said on <paramref name="errors"/> at once (the engine's log does not exist yet) and its
    /// line is kept for the log; the values before it stay.</summary>
    public static (GameSettings Settings, IReadOnlyList<LogLine> Lines) Load(string? dataFolder, string? settingsFile, TextWriter errors)
    {
        var log = new Log(() => 0);
        var settings = GameSettings.Load(log, dataFolder, settingsFile);
        foreach (var line in log.Lines) errors.WriteLine("Glassfall: " + SafeText.Escape(line.Text));
        return (settings, log.Lines.ToArray());
    }

    /// <summary>What the two simulated networks do under <paramref name="settings"/>. A load takes exactly its
    /// network's loadDelaySeconds; the video length and the second network's retry stay as built.</summary>
    public static AdNetworkOptions AdOptions(GameSettings settings) => new()
    {
        Primary = new AdNetworkBehaviour(settings.PrimaryAds.Fill, settings.PrimaryAds.LoadDelaySeconds, 0),
        Second = new AdNetworkBehaviour(settings.SecondAds.Fill, settings.SecondAds.LoadDelaySeconds, 0),
        Seed = (ulong)settings.PrimaryAds.Seed,
        SecondSeed = (ulong)settings.SecondAds.Seed,
    };

    /// <summary>Fills in what the settings decide. <paramref name="options"/>' own advert options, when it has
    /// them (a demo's), are kept.</summary>
    public static EngineOptions Wire(EngineOptions options, GameSettings settings, IHttpTransport transport, HttpDelivery delivery)
    {
        options.HttpTransport = transport;
        options.HttpDelivery = delivery;
        options.HttpTimeout = TimeSpan.FromSeconds(settings.HttpTimeoutSeconds);
        options.Ads ??= AdOptions(settings);
        return options;
    }

    /// <summary>An engine of the game wired to <paramref name="settings"/>; the lines of the settings files that
    /// were refused go into its log.</summary>
    public static GameEngine CreateEngine(EngineOptions options, GameSettings settings, IHttpTransport transport, HttpDelivery delivery,
        IReadOnlyList<LogLine>? settingsLines = null)
    {
        var engine = GameBoot.CreateEngine(Wire(options, settings, transport, delivery));
        EngineSettings.Use(engine, settings);
        // The feeds, the store host and the package ids that the menus and the cross-promotion read.
        Glassfall.Menus.StoreSettings.Settings = settings;
        if (settingsLines is { Count: > 0 })
        {
            // Said on stderr already; the window's log echo would say it twice.
            var echo = engine.Log.Echo;
            engine.Log.Echo = null;
            foreach (var line in settingsLines) engine.Log.Write(line.Level, line.Text);
            engine.Log.Echo = echo;
        }
        return engine;
    }
}
