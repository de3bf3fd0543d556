using Glassfall.Engine.Net;
using Glassfall.Play;
using Glassfall.Promo;
using Glassfall.Tests.Net;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Promo;

/// <summary>The cross-promotion interstitial at the ends of levels, with a feed whose entries are not all good.</summary>
public sealed class InterstitialPromoTests(LoopbackServer server) : IClassFixture<LoopbackServer>, IDisposable
{
    private readonly HttpClientTransport _transport = new();
    private readonly SizedDecoder _decoder = new();

    public void Dispose() => _transport.Dispose();

    /// <summary>A feed whose entry i has the GIF of <paramref name="sizes"/>[i] bytes.</summary>
    private string Feed(params int[] sizes) =>
        "{\"_list\": [" + string.Join(",", sizes.Select((n, i) =>
            $$"""{"CTA_android_Url": "https://play.google.com/store/apps/details?id=com.example.app{{i}}", "GIFUrl": "{{server.Url("/bytes/" + n)}}"}""")) + "]}";

    /// <summary>Ends the level, long after the last advert and with the primary network empty, so the waterfall comes
    /// to the cross-promotion slot, and tells whether the slot comes on the screen.</summary>
    private static bool LevelEndShowsThePromo(AdSession s, GIFCTA_adObj slot)
    {
        s.WaitUntilPlaying();
        Global.lastAdDisplayTime = s.Engine.Clock.Time - 100f;
        s.EndLevel(0);
        return s.RunUntil(() => slot._AD_Image!.GameObject.ActiveInHierarchy, 5f);
    }

    [Fact]
    public void A_bad_second_gif_leaves_the_first_one_to_show_at_the_second_level_end()
    {
        server.Feeds["inter"] = Feed(50, 60);
        _decoder.Refused.Add(60);
        // The manager is there before the level, as the main menu leaves it; made outside a scene builder, it
        // starts its fetch when told.
        GifAdsManager? promo = null;
        using var s = AdSession.OpenLevel(4, primaryFill: 0, secondFill: 0,
            e => promo = GifAdsObjects.Ensure(e, ["", server.Url("/feed/inter")]), (_transport, _decoder));
        var slot = promo!._adObjs[1];
        promo.StartCoroutine(promo.GetADText(slot));

        Assert.True(LevelEndShowsThePromo(s, slot), string.Join("\n", s.Engine.Log.Lines.Select(l => l.Text)) + $" loaded {slot._gifloaded != null} entries {slot._GIFCTAList._list.Count} retry {s.Object("RetryButton").ActiveInHierarchy} over {GameScript.isGameOver} state {GameManager.gameState}");
        Assert.Equal(50, slot._AnimImg!.Gif!.Frames[0].Width);
        Assert.True(s.Engine.UI.Click(slot._CloseBtn!.GameObject));
        // While it is away the second entry's GIF is fetched, and refused.
        s.Seconds(0.5f);
        Assert.Equal([50, 60], _decoder.Opened);

        Assert.True(s.RunUntil(() => s.Object("RetryButton").ActiveInHierarchy, 3f), "no result buttons after the advert");
        s.Click("RetryButton");
        Assert.True(LevelEndShowsThePromo(s, slot), "the second level end showed no cross-promotion interstitial");
        Assert.Equal(50, slot._AnimImg!.Gif!.Frames[0].Width);
        Assert.Equal("https://play.google.com/store/apps/details?id=com.example.app0", slot._finalAdBase!.CTA_android_Url);
        Assert.Contains(s.Engine.Log.Lines, l => l.Text.Contains("a test GIF of 60 bytes is refused"));
    }
}
