using Glassfall.Engine.Net;

namespace Glassfall.Promo;

/// <summary>A feed text that cannot be used: not JSON, not an object, too large or of the wrong shape.</summary>
public sealed class FeedException(string message) : Exception(message);

/// <summary>A parsed cross-promotion feed: its entries in display order.</summary>
public sealed class GIFCTAList
{
    /// <summary>A feed names a handful of apps; this much text is already far more.</summary>
    public const int MaxChars = 64 * 1024;

    public const int MaxEntries = 100;

    public const int MaxLinkLength = 2048;

    public List<AdBase> _list = new();

    /// <summary>Reads a feed by the exact member names; throws <see cref="FeedException"/> for anything else than
    /// an object whose <c>_list</c> is a list of entries of strings.</summary>
    public static GIFCTAList Parse(string? text)
    {
        GIFCTAList feed;
        try
        {
            feed = JsonRecords.Read<GIFCTAList>(text, MaxChars);
        }
        catch (JsonRecordException e)
        {
            throw new FeedException(e.Message);
        }
        // A null in the text reads as a missing value, never as a hole in the list.
        feed._list ??= new();
        if (feed._list.Count > MaxEntries) throw new FeedException($"It has {feed._list.Count} entries; at most {MaxEntries} are read.");
        for (var i = 0; i < feed._list.Count; i++)
        {
            var e = feed._list[i] ?? throw new FeedException($"Entry {i} is not an object.");
            e.CTA_android_Url ??= "";
            e.CTA_ios_Url ??= "";
            e.GIFUrl ??= "";
            if (e.CTA_android_Url.Length > MaxLinkLength || e.CTA_ios_Url.Length > MaxLinkLength || e.GIFUrl.Length > MaxLinkLength)
                throw new FeedException($"Entry {i} has a link longer than {MaxLinkLength} characters.");
        }
        return feed;
    }
}
