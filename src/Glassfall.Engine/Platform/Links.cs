using System.Text.RegularExpressions;

namespace Glassfall.Engine.Platform;

/// <summary>
/// Which links the game may hand to the system, and in what form. Only http and https pages go out; an
/// Android store link ("market://details?id=PACKAGE") becomes the store's web page for that package, since a
/// desktop has no store app. Everything else (files, other schemes, links with a user name in them, blanks or
/// control characters, anything very long) is refused with a reason.
/// </summary>
public static partial class LinkRules
{
    /// <summary>Longer links are refused: no page the game opens comes near it.</summary>
    public const int MaxLength = 2048;

    /// <summary>Java package names: dot-separated words of letters, digits and underscores.</summary>
    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z0-9_]+){0,20}$")]
    private static partial Regex PackageId();

    [GeneratedRegex(@"^[A-Za-z0-9]([A-Za-z0-9-]{0,62})(\.[A-Za-z0-9]([A-Za-z0-9-]{0,62}))*$")]
    private static partial Regex HostName();

    /// <summary>True for a plain host name such as "store.example.org" (no scheme, port, path or user).</summary>
    public static bool IsHostName(string host) => host.Length is > 0 and <= 253 && HostName().IsMatch(host);

    /// <summary>The store's web page of a package: "https://HOST/store/apps/details?id=PACKAGE".</summary>
    public static string StorePage(string storeWebHost, string packageId) => $"https://{storeWebHost}/store/apps/details?id={packageId}";

    /// <summary>
    /// The link to hand to the system for <paramref name="url"/>, or null with <paramref name="refusal"/> saying why
    /// it may not be opened.
    /// </summary>
    public static string? Resolve(string? url, string storeWebHost, out string refusal)
    {
        refusal = "";
        if (string.IsNullOrEmpty(url))
        {
            refusal = "the link is empty";
            return null;
        }
        if (url.Length > MaxLength)
        {
            refusal = $"the link is longer than {MaxLength} characters";
            return null;
        }
        if (url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
        {
            refusal = "the link holds blanks or control characters";
            return null;
        }

        const string market = "market://details?id=";
        if (url.StartsWith("market:", StringComparison.OrdinalIgnoreCase))
        {
            if (!IsHostName(storeWebHost))
            {
                refusal = $"the store's web host '{storeWebHost}' is not a host name";
                return null;
            }
            if (!url.StartsWith(market, StringComparison.OrdinalIgnoreCase) || url.Length > market.Length + 255
                || !PackageId().IsMatch(url.AsSpan(market.Length)))
            {
                refusal = "only store links of the form market://details?id=PACKAGE are opened";
                return null;
            }
            return StorePage(storeWebHost, url[market.Length..]);
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            refusal = "the link is not an absolute address";
            return null;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            refusal = $"links of the scheme '{uri.Scheme}' are not opened (only http, https and market)";
            return null;
        }
        if (uri.UserInfo.Length > 0 || uri.Host.Length == 0)
        {
            refusal = "the link names a user or no host";
            return null;
        }
        return uri.AbsoluteUri;
    }
}

/// <summary>
/// The link opener every host uses: checks each link against <see cref="LinkRules"/>, logs a refusal, and hands
/// an allowed one to <paramref name="launch"/>, which opens exactly that one address. The log is asked for when
/// needed, since a host makes its opener before the engine that keeps the log.
/// </summary>
public sealed class CheckedLinkOpener(string storeWebHost, Action<string> launch, Func<Log> logOf) : ILinkOpener
{
    public CheckedLinkOpener(string storeWebHost, Action<string> launch, Log log)
        : this(storeWebHost, launch, () => log)
    {
    }

    public void Open(string url)
    {
        var log = logOf();
        var resolved = LinkRules.Resolve(url, storeWebHost, out var refusal);
        if (resolved == null)
        {
            log.Warning($"Link not opened: {refusal}: {Shorten(url)}");
            return;
        }
        log.Info($"Opening {resolved}");
        launch(resolved);
    }

    /// <summary>A refused link goes to the log without its control characters and cut to a readable length.</summary>
    private static string Shorten(string? url)
    {
        if (url == null) return "(none)";
        var clean = new string(url.Take(120).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return url.Length > 120 ? clean + "..." : clean;
    }
}

/// <summary>The system clipboard, for texts the player copies from the game.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when the system would not take it.</summary>
    bool SetText(string text);
}

/// <summary>Keeps copied texts instead of handing them to a system (tests, headless runs).</summary>
public sealed class RecordingClipboard : IClipboard
{
    public List<string> Copied { get; } = new();

    public bool SetText(string text)
    {
        Copied.Add(text);
        return true;
    }
}
