/*
 * Starts a content server for each test, loads a small engine whose MainMenu scene holds a
 * GifAdsManager, and steps frames until the feeds have been fetched and their GIFs decoded or
 * refused. Start can only run after InitializeAsync, because it builds the feed addresses from
 * _base. GifAdsManager keeps static state, so it is reset before each engine is made and again on
 * disposal; the shared collection keeps xUnit from running these tests in parallel with others in
 * it.
 */
using Glassfall.ContentServer;
using Glassfall.Desktop.Gif;
using Glassfall.Engine;
using Glassfall.Engine.Net;
using Glassfall.Promo;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Glassfall.Desktop.Tests;

/// <summary>The whole road of a cross-promotion advert: our content server on a loopback port, the feed and the
/// GIF over real HTTP, and the host's decoder.</summary>
[Collection(InProcessGame.Name)]
public sealed class CrossPromotionDownloadTests : IAsyncLifetime
{
    private WebApplication? _server;
    private string _base = "";
    private readonly HttpClientTransport _transport = new();

    public async Task InitializeAsync()
    {
        _server = ContentServerApp.Build(new ContentServerOptions { Port = 0, Root = Path.Combine(AppContext.BaseDirectory, "www") }, app =>
        {
            // The frame claims 6727 × 65351, about 440 million pixels, or some 1.8 GB at four
            // bytes each. The refusal test looks for these two numbers in the log.
            var hostile = GifFixtures.Tiny(10, 10, frameW: 6727, frameH: 65351);
            // The GIF's address is built from the host of the incoming request, so it is right for
            // whatever port the server got. With $$ only double braces interpolate; the single
            // ones stay as JSON.
            app.MapGet("/hostile/feed.json", (HttpContext c) => Results.Text(
                $$"""{"_list": [{"CTA_android_Url": "market://details?id=com.example.x", "GIFUrl": "http://{{c.Request.Host}}/hostile/big.gif"}]}""", "application/json"));
            app.MapGet("/hostile/big.gif", () => Results.Bytes(hostile, "image/gif"));
        });
        await _server.StartAsync();
        // Port 0 lets the system pick a free port, so the real address can be read only once the
        // server has started.
        _base = ContentServerApp.BaseAddress(_server);
    }

    public async Task DisposeAsync()
    {
        _transport.Dispose();
        GifAdsManager.ResetToInitial();
        if (_server != null) await _server.DisposeAsync();
    }

    private (GameEngine, GifAdsManager) Start(params string[] feeds)
    {
        GifAdsManager.ResetToInitial();
        // The tests step a fixed number of frames without sleeping or polling, so they depend on
        // Lockstep to deliver responses within those frames.
        var engine = new GameEngine(new EngineOptions { HttpTransport = _transport, HttpDelivery = HttpDelivery.Lockstep, GifDecoder = new SkiaGifDecoder() });
        GifAdsManager? manager = null;
        engine.Scenes.Register("LoadingScene", _ => { });
        engine.Scenes.Register("MainMenu", e =>
        {
            manager = e.CreateObject("GifAdsManager").AddComponent<GifAdsManager>();
            // The first feed becomes the native slot and later ones interstitial slots, in
            // argument order, so _adObjs[0] and _adObjs[1] match the feeds passed in.
            manager._adObjs = feeds.Select((f, i) => new GIFCTA_adObj { _Adtype = i == 0 ? ADType.Native : ADType.Interstitial, _hostedJsonUrl = _base + f }).ToArray();
        });
        engine.Scenes.LoadSceneNow("MainMenu");
        return (engine, manager!);
    }

    [Fact]
    public void The_served_feeds_bring_our_house_adverts_decoded_frame_by_frame()
    {
        var (engine, manager) = Start("/promo/menu.json", "/promo/interstitial.json");
        var shown = 0;
        manager.ShowAdRequested += _ => shown++;

        for (var i = 0; i < HouseAdverts.Frames + 2; i++) engine.Frame(1 / 60f);

        var menu = manager._adObjs[0];
        var inter = manager._adObjs[1];
        Assert.Equal(_base + "/promo/gifs/try30.gif", menu._finalAdBase!.GIFUrl);
        Assert.Equal(2, menu._GIFCTAList._list.Count);
        Assert.Equal((320, 180, HouseAdverts.Frames), (menu._gifloaded!.Width, menu._gifloaded.Height, menu._gifloaded.Frames.Count));
        Assert.Equal((480, 270), (inter._gifloaded!.Width, inter._gifloaded.Height));
        // Two slots are loaded, yet just one request to show an advert may be raised.
        Assert.Equal(1, shown);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level != Engine.Platform.LogLevel.Normal);
    }

    [Fact]
    public void A_hostile_gif_from_the_feed_is_refused_with_a_log_line()
    {
        var (engine, manager) = Start("/hostile/feed.json");
        for (var i = 0; i < 4; i++) engine.Frame(1 / 60f);

        Assert.Null(manager._adObjs[0]._gifloaded);
        // The error must quote the claimed size, written with a multiplication sign and not the
        // letter x.
        Assert.Contains(engine.Log.Lines, l => l.Level == Engine.Platform.LogLevel.Error && l.Text.Contains("6727×65351"));
    }
}
