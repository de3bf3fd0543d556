using System.Globalization;
using System.Text.Json;
using Glassfall.Engine.Platform;
using Glassfall.Engine.Storage;

namespace Glassfall.Ads;

/// <summary>A settings file that cannot be used; the message names the member and the fault.</summary>
public sealed class SettingsException(string message) : Exception(message);

/// <summary>One simulated advert network: its ids, how often it has an advert (0 to 1), how long a load takes,
/// and the seed of its own generator, so a headless run fills the same way every time.</summary>
public sealed record AdNetworkSettings
{
    public string AppId { get; init; } = "";
    public string BannerId { get; init; } = "";
    public string InterstitialId { get; init; } = "";

    /// <summary>The level interstitial from level 6 on; <see cref="InterstitialId"/> serves levels 1 to 5.</summary>
    public string LateInterstitialId { get; init; } = "";

    /// <summary>The interstitial shown when the player leaves the game from the main menu.</summary>
    public string ExitInterstitialId { get; init; } = "";

    /// <summary>The device the level's advert requests name as a test device.</summary>
    public string TestDeviceId { get; init; } = "";
    public string LaunchInterstitialId { get; init; } = "";
    public string RewardedId { get; init; } = "";
    public double Fill { get; init; } = 1;
    public double LoadDelaySeconds { get; init; } = 1;
    public int Seed { get; init; } = 1;
}

/// <summary>
/// The game's fixed settings: where the remote configuration and the cross-promotion feeds live, the store's
/// web host and our package ids, the advert ids and how the simulated advert networks behave. They ship as
/// content/settings.json; a settings.json in the data folder, then a file given with --settings, may change
/// any of its members. A file that cannot be used is named in one log line and changes nothing.
/// </summary>
public sealed record GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>A settings file is a page of text; anything longer is not one.</summary>
    public const int MaxChars = 64 * 1024;

    public const int MaxFeeds = 8;

    public const double MaxLoadDelaySeconds = 120;

    /// <summary>The values the game is built with; content/settings.json holds the same.</summary>
    public static readonly GameSettings BuiltIn = new();

    public string ConfigUrl { get; init; } = "http://127.0.0.1:5080/tumblevaxConfig.json";

    /// <summary>Feed of each cross-promotion slot, in slot order: the main menu's, then the interstitial's.</summary>
    public IReadOnlyList<string> FeedUrls { get; init; } =
        ["http://127.0.0.1:5080/promo/menu.json", "http://127.0.0.1:5080/promo/interstitial.json"];

    public string StoreWebHost { get; init; } = "play.google.com";

    public string GamePackageId { get; init; } = "com.tumblevax.bottle.game";

    public string SharePackageId { get; init; } = "com.quorlin.flaskvoltrix";

    /// <summary>Deadline of each HTTP request.</summary>
    public double HttpTimeoutSeconds { get; init; } = 10;

    /// <summary>Failed attempts of a level in a row after which its failed panel offers a hint.</summary>
    public int HintAfterFails { get; init; } = 3;

    public const int MaxHintAfterFails = 1000;

    public AdNetworkSettings PrimaryAds { get; init; } = new()
    {
        AppId = "glassfall-primary-app",
        BannerId = "glassfall-banner",
        InterstitialId = "glassfall-interstitial",
        LateInterstitialId = "glassfall-interstitial-late",
        ExitInterstitialId = "glassfall-exit",
        TestDeviceId = "glassfall-test-device",
        LaunchInterstitialId = "glassfall-launch",
        RewardedId = "glassfall-rewarded",
        Fill = 0.8,
        LoadDelaySeconds = 2,
        Seed = 1,
    };

    public AdNetworkSettings SecondAds { get; init; } = new()
    {
        AppId = "glassfall-second-game",
        Fill = 0.6,
        LoadDelaySeconds = 3,
        Seed = 2,
    };

    public bool Equals(GameSettings? other) =>
        other is not null && ConfigUrl == other.ConfigUrl && FeedUrls.SequenceEqual(other.FeedUrls) && StoreWebHost == other.StoreWebHost
        && GamePackageId == other.GamePackageId && SharePackageId == other.SharePackageId
        && HttpTimeoutSeconds.Equals(other.HttpTimeoutSeconds) && HintAfterFails == other.HintAfterFails && PrimaryAds == other.PrimaryAds && SecondAds == other.SecondAds;

    public override int GetHashCode() => HashCode.Combine(ConfigUrl, StoreWebHost, GamePackageId, PrimaryAds, SecondAds);

    /// <summary>The shipped file beside the program.</summary>
    public static string ShippedFile => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The shipped settings, then the data folder's file if there is one, then <paramref name="explicitFile"/>
    /// (--settings), each changing the members it names.</summary>
    public static GameSettings Load(Log log, string? dataFolder, string? explicitFile = null)
    {
        var settings = ApplyFile(BuiltIn, ShippedFile, log, mustExist: true);
        if (dataFolder != null) settings = ApplyFile(settings, Path.Combine(dataFolder, FileName), log, mustExist: false);
        if (explicitFile != null) settings = ApplyFile(settings, explicitFile, log, mustExist: true);
        return settings;
    }

    /// <summary><paramref name="baseline"/> with the members the file names; the baseline itself when the file is
    /// missing or cannot be used (and then one log line says which file and why).</summary>
    public static GameSettings ApplyFile(GameSettings baseline, string path, Log log, bool mustExist)
    {
        var shown = LogText.Escape(path);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                if (mustExist) log.Error($"Settings file {shown} was not used: it does not exist. The built-in values are used.");
                return baseline;
            }
            // The read itself is bounded and a pipe or a device is never opened: the size a file reports proves nothing.
            var bytes = DataFiles.ReadBounded(path, MaxChars * 4, out var problem)
                ?? throw new SettingsException(problem == $"is larger than {MaxChars * 4} bytes" ? $"it is longer than {MaxChars} characters" : "it " + problem);
            using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SettingsException)
        {
            log.Error($"Settings file {shown} was not used: {LogText.Escape(e.Message)}. The built-in values are used.");
            return baseline;
        }
        try
        {
            return Apply(baseline, text);
        }
        catch (SettingsException e)
        {
            log.Error($"Settings file {shown} was not used: {LogText.Escape(e.Message)}. The built-in values are used.");
            return baseline;
        }
    }

    /// <summary><paramref name="baseline"/> with the members of a settings text; throws <see cref="SettingsException"/>.</summary>
    public static GameSettings Apply(GameSettings baseline, string text)
    {
        if (text.Length > MaxChars) throw new SettingsException($"it is longer than {MaxChars} characters");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            throw new SettingsException($"it is not valid JSON (line {(e.LineNumber ?? 0) + 1})");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new SettingsException("its top level is not a JSON object");
            var s = baseline;
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                s = m.Name switch
                {
                    "configUrl" => s with { ConfigUrl = Url(m) },
                    "feedUrls" => s with { FeedUrls = Urls(m) },
                    "storeWebHost" => s with { StoreWebHost = Host(m) },
                    "gamePackageId" => s with { GamePackageId = PackageId(m) },
                    "sharePackageId" => s with { SharePackageId = PackageId(m) },
                    "httpTimeoutSeconds" => s with { HttpTimeoutSeconds = Number(m, 0.1, 120) },
                    "hintAfterFails" => s with { HintAfterFails = (int)Number(m, 1, MaxHintAfterFails, whole: true) },
                    "primaryAds" => s with { PrimaryAds = Network(m, s.PrimaryAds) },
                    "secondAds" => s with { SecondAds = Network(m, s.SecondAds) },
                    _ => throw new SettingsException($"it has an unknown member '{Short(m.Name)}'"),
                };
            }
            return s;
        }
    }

    private static AdNetworkSettings Network(JsonProperty parent, AdNetworkSettings n)
    {
        if (parent.Value.ValueKind != JsonValueKind.Object) throw new SettingsException($"{parent.Name} is not an object");
        foreach (var m in parent.Value.EnumerateObject())
        {
            var where = parent.Name + "." + m.Name;
            n = m.Name switch
            {
                "appId" => n with { AppId = Id(m, where) },
                "bannerId" => n with { BannerId = Id(m, where) },
                "interstitialId" => n with { InterstitialId = Id(m, where) },
                "lateInterstitialId" => n with { LateInterstitialId = Id(m, where) },
                "exitInterstitialId" => n with { ExitInterstitialId = Id(m, where) },
                "testDeviceId" => n with { TestDeviceId = Id(m, where) },
                "launchInterstitialId" => n with { LaunchInterstitialId = Id(m, where) },
                "rewardedId" => n with { RewardedId = Id(m, where) },
                "fill" => n with { Fill = Number(m, 0, 1, where) },
                "loadDelaySeconds" => n with { LoadDelaySeconds = Number(m, 0, MaxLoadDelaySeconds, where) },
                "seed" => n with { Seed = (int)Number(m, 0, int.MaxValue, where, whole: true) },
                _ => throw new SettingsException($"{parent.Name} has an unknown member '{Short(m.Name)}'"),
            };
        }
        return n;
    }

    private static string Short(string s) => s.Length <= 40 ? s : s[..40] + "…";

    private static string Text(JsonProperty m, string? where = null)
    {
        if (m.Value.ValueKind != JsonValueKind.String) throw new SettingsException($"{where ?? m.Name} is not a string");
        return m.Value.GetString()!;
    }

    private static string Url(JsonProperty m) => CheckUrl(m.Value.ValueKind == JsonValueKind.String ? m.Value.GetString()! : throw new SettingsException($"{m.Name} is not a string"), m.Name);

    private static string CheckUrl(string url, string where)
    {
        if (url.Length > Glassfall.Engine.Net.Http.MaxUrlLength
            || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new SettingsException($"{where} is not an http or https address");
        return url;
    }

    private static IReadOnlyList<string> Urls(JsonProperty m)
    {
        if (m.Value.ValueKind != JsonValueKind.Array) throw new SettingsException($"{m.Name} is not a list of addresses");
        var list = new List<string>();
        foreach (var e in m.Value.EnumerateArray())
        {
            if (list.Count == MaxFeeds) throw new SettingsException($"{m.Name} has more than {MaxFeeds} addresses");
            var where = $"{m.Name}[{list.Count}]";
            list.Add(CheckUrl(e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new SettingsException($"{where} is not a string"), where));
        }
        return list;
    }

    private static string Host(JsonProperty m)
    {
        var host = Text(m);
        // It goes into store links as their host, so it may hold nothing that changes where a link leads.
        if (host.Length > 253 || Uri.CheckHostName(host) != UriHostNameType.Dns) throw new SettingsException($"{m.Name} is not a host name");
        return host;
    }

    private static string PackageId(JsonProperty m)
    {
        var id = Text(m);
        if (id.Length > 200 || !IsPackageId(id)) throw new SettingsException($"{m.Name} is not a package id");
        return id;
    }

    /// <summary>
    /// Two or more names joined by dots, each an ASCII letter followed by letters, digits or underscores
    /// ("com.example.game"). Checked by hand: it runs at every start, and a regular expression would cost more to
    /// build than all the settings take to read.
    /// </summary>
    internal static bool IsPackageId(string id)
    {
        var names = 0;
        var start = true;
        foreach (var c in id)
        {
            if (start)
            {
                if (!char.IsAsciiLetter(c)) return false;
                start = false;
                names++;
            }
            else if (c == '.') start = true;
            else if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        }
        return !start && names >= 2;
    }

    private static string Id(JsonProperty m, string where)
    {
        var id = Text(m, where);
        if (id.Length > 200 || id.Any(char.IsControl)) throw new SettingsException($"{where} is not an advert id");
        return id;
    }

    private static double Number(JsonProperty m, double min, double max, string? where = null, bool whole = false)
    {
        where ??= m.Name;
        if (m.Value.ValueKind != JsonValueKind.Number || !m.Value.TryGetDouble(out var v) || !double.IsFinite(v))
            throw new SettingsException($"{where} is not a number");
        if (whole && v != Math.Floor(v)) throw new SettingsException($"{where} is not a whole number");
        if (v < min || v > max)
            throw new SettingsException(string.Create(CultureInfo.InvariantCulture, $"{where} is {v}; it must be between {min} and {max}"));
        return v;
    }
}
