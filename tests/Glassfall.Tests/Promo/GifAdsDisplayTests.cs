/*
 * Drives the cross-promotion adverts from feed to tap: Menu resets the process state, publishes
 * two feeds on the loopback server and loads the main menu, whose manager then fetches feeds and
 * GIFs as Frames advances the engine. SizedDecoder turns a GIF's byte count into its first frame's
 * width, so a test can read off the screen which entry is showing. The tests act through the menu,
 * the manager or the buttons, then check the slot's picture, the links opened, the analytics
 * events and the log. Slot 0 is the menu advert and slot 1 the interstitial, in the order of the
 * feed addresses.
 */
using Glassfall.Engine;
using Glassfall.Engine.Net;
using Glassfall.Engine.Platform;
using Glassfall.Engine.UI;
using Glassfall.Hosting;
using Glassfall.Menus;
using Glassfall.Promo;
using Glassfall.Tests.Net;

namespace Glassfall.Tests.Promo;

/// <summary>Tells GIFs apart by their length: a GIF of n bytes decodes to frames n, n+1, n+2 ... pixels wide and
/// one high, each shown 0.1 s. The loopback server's /bytes/n gives a "GIF" of n bytes.</summary>
internal sealed class SizedDecoder : IGifDecoder
{
    /// <summary>
    /// Read when a GIF is opened, so a test must set it before the fetch it is meant for.
    /// </summary>
    public int Frames = 2;
    public readonly List<int> Opened = new();

    /// <summary>Lengths whose GIF is refused, as a damaged file would be.</summary>
    public readonly HashSet<int> Refused = new();

    /// <summary>
    /// The length is noted before the refusal, so Opened also lists GIFs that were turned down. The
    /// limits play no part here.
    /// </summary>
    public IGifFrameReader Open(byte[] bytes, GifLimits limits)
    {
        Opened.Add(bytes.Length);
        if (Refused.Contains(bytes.Length)) throw new GifDecodeException($"a test GIF of {bytes.Length} bytes is refused");
        return new Reader(bytes.Length, Frames);
    }

    private sealed class Reader(int width, int frames) : IGifFrameReader
    {
        public int Width => width;
        public int Height => 1;
        public int FrameCount => frames;
        public int FramesRead { get; private set; }
        public string? Problem => null;

        /// <summary>
        /// Width grows by one a frame: a GIF of 30 bytes with 4 frames gives 30, 31, 32, 33 and
        /// then null. The buffer holds four bytes for each pixel of the single row.
        /// </summary>
        public GifFrame? ReadNext()
        {
            if (FramesRead >= frames) return null;
            var w = width + FramesRead++;
            return new GifFrame(w, 1, new byte[w * 4], 0.1f);
        }

        public void Dispose()
        {
        }
    }
}

/// <summary>
/// The adverts as the player meets them: the manager and its pictures built by the main menu, feeds and GIFs
/// over a loopback socket, answers delivered in lockstep so every frame is the same on every run.
/// </summary>
public sealed class GifAdsDisplayTests(LoopbackServer server) : IClassFixture<LoopbackServer>, IDisposable
{
    /// <summary>
    /// Belongs to the test rather than to an engine, so two engines can use it in turn; Dispose
    /// releases it.
    /// </summary>
    private readonly HttpClientTransport _transport = new();
    private readonly SizedDecoder _decoder = new();
    private readonly RecordingLinkOpener _links = new();

    /// <summary>
    /// The manager and the store settings are reached through statics that outlive an engine, so
    /// the process state is reset for whichever test comes next.
    /// </summary>
    public void Dispose()
    {
        _transport.Dispose();
        ProcessState.ResetProcessState();
    }

    private static string Link(int i) => $"https://play.google.com/store/apps/details?id=com.example.app{i}";

    /// <summary>A feed whose entry i has the GIF of <paramref name="sizes"/>[i] bytes and the store link of app i.</summary>
    private string Feed(params int[] sizes) =>
        "{\"_list\": [" + string.Join(",", sizes.Select((n, i) =>
            $$"""{"CTA_android_Url": "{{Link(i)}}", "CTA_ios_Url": "ios{{i}}", "GIFUrl": "{{server.Url("/bytes/" + n)}}"}""")) + "]}";

    /// <summary>
    /// The order matters: the reset comes first, and the feeds and their addresses must be in place
    /// before the scene loads, because the menu builds the manager that fetches them. The
    /// interstitial's feed is empty unless a test gives one, which keeps its GIFs out of Opened.
    /// </summary>
    private GameEngine Menu(string menuFeed, string interFeed = "{\"_list\": []}")
    {
        ProcessState.ResetProcessState();
        server.Feeds["m"] = menuFeed;
        server.Feeds["i"] = interFeed;
        StoreSettings.Settings = StoreSettings.Settings with { FeedUrls = [server.Url("/feed/m"), server.Url("/feed/i")] };
        var engine = GameBoot.CreateEngine(new EngineOptions
        {
            HttpTransport = _transport, HttpDelivery = HttpDelivery.Lockstep, GifDecoder = _decoder, Links = _links,
        });
        engine.Scenes.LoadSceneNow(Glassfall.Scenes.SceneList.MainMenu);
        return engine;
    }

    /// <summary>
    /// Delivery is in lockstep, so the number of frames, not elapsed real time, decides how far a
    /// fetch has come. The small counts in the tests are chosen to stop before or after a GIF
    /// arrives.
    /// </summary>
    private static void Frames(GameEngine engine, int n)
    {
        for (var i = 0; i < n; i++) engine.Frame(1 / 60f);
    }

    /// <summary>
    /// Looked up at each use, so after a second engine has loaded its menu this is that engine's
    /// manager. It must not be used before Menu has run.
    /// </summary>
    private static GifAdsManager Manager => GifAdsManager.Instance!;

    private static GIFCTA_adObj Slot(int i) => Manager._adObjs[i];

    /// <summary>
    /// Takes the parents into account: a picture that is switched on under a hidden parent counts
    /// as hidden.
    /// </summary>
    private static bool Visible(GIFCTA_adObj slot) => slot._AD_Image!.GameObject.ActiveInHierarchy;

    /// <summary>The width of the first frame on the slot's picture, which names the GIF; 0 when hidden.</summary>
    private static int ShownGif(GIFCTA_adObj slot) => Visible(slot) ? slot._AnimImg!.Gif!.Frames[0].Width : 0;

    /// <summary>
    /// Returns what follows the prefix, in the order the events were recorded. For a Play link made
    /// by Link that is the bare package id.
    /// </summary>
    private static string[] Events(GameEngine engine, string prefix) =>
        engine.Analytics.Events.Where(e => e.Name.StartsWith(prefix, StringComparison.Ordinal)).Select(e => e.Name[prefix.Length..]).ToArray();

    /// <summary>
    /// The counter starts at -1 and steps before use, so the first showing takes entry 0 and
    /// showing k, counted from 0, takes k modulo the number of entries: seven showings of three
    /// entries end on entry 0 again.
    /// </summary>
    [Theory]
    [InlineData(1, 5, new[] { 0, 0, 0, 0, 0 })]
    [InlineData(3, 7, new[] { 0, 1, 2, 0, 1, 2, 0 })]
    public void Each_showing_moves_to_the_next_entry_from_entry_0_even_with_no_gif_yet(int entries, int showings, int[] expected)
    {
        var engine = Menu("{\"_list\": []}");
        Frames(engine, 2);
        var list = new GIFCTAList();
        for (var i = 0; i < entries; i++) list._list.Add(new AdBase { CTA_android_Url = Link(i) });
        // A slot made by hand, with no GIF loaded. It borrows the menu advert's picture so that
        // ShowAd has something to hide.
        var slot = new GIFCTA_adObj { _GIFCTAList = list, _AD_Image = Slot(0)._AD_Image };
        Assert.Equal(-1, slot.adcounter);

        var used = new List<int>();
        for (var i = 0; i < showings; i++)
        {
            Manager.ShowAd(slot);
            // The entries have different links, so IndexOf identifies the one used without doubt.
            used.Add(list._list.IndexOf(slot._finalAdBase!));
        }

        Assert.Equal(expected, used);
        // Nothing to show: no picture and no event.
        Assert.False(Visible(slot));
        Assert.Empty(Events(engine, GifAdsManager.ShownEvent));
    }

    /// <summary>
    /// Follows three entries through one slot. A mismatch between picture and link would send the
    /// player to the wrong store page, so the width, the entry and the opened link are checked
    /// against each other at each step.
    /// </summary>
    [Fact]
    public void Each_entry_is_shown_with_its_own_gif_and_its_own_link_and_never_with_another_s()
    {
        var engine = Menu(Feed(11, 22, 33));
        var menu = engine.Scenes.FindObjectOfType<MainMenuController>()!;
        Frames(engine, 6);
        var slot = Slot(0);
        Assert.Equal(11, ShownGif(slot));
        Assert.Equal(new System.Numerics.Vector2(11, 1), slot._AD_Image!.SizeDelta);

        // The exit question takes the advert away and the next entry's GIF is fetched meanwhile.
        menu.showExitPanel();
        Frames(engine, 1);
        Assert.False(Visible(slot));
        Frames(engine, 4);
        // The player lets go of its GIF while the slot is hidden, so the old picture cannot flash
        // up at the next showing.
        Assert.Null(slot._AnimImg!.Gif);
        menu.hideExitPanel();
        // No frame has run since the panel was closed, so GIF 22 must have been fetched while the
        // advert was away.
        Assert.Equal(22, ShownGif(slot));
        Engine_tap(engine, slot);
        Assert.Equal(Link(1), Assert.Single(_links.Opened));

        // Shown again at once, before the third GIF could be fetched: the picture goes until the right one is here.
        menu.showExitPanel();
        menu.hideExitPanel();
        Assert.False(Visible(slot));
        // The slot has moved on to entry 2 although nothing is visible; the picture then appears
        // by itself once GIF 33 is in, with no further call to show it.
        Assert.Same(slot._GIFCTAList._list[2], slot._finalAdBase);
        Frames(engine, 4);
        Assert.Equal(33, ShownGif(slot));

        Assert.Equal(["com.example.app0", "com.example.app1", "com.example.app2"], Events(engine, GifAdsManager.ShownEvent));
        Assert.Equal(["com.example.app1"], Events(engine, GifAdsManager.ClickedEvent));
        // One decoded GIF per slot at a time.
        Assert.Equal([11, 22, 33], _decoder.Opened);
    }

    /// <summary>
    /// Asserts that the click was taken, so a tap that missed fails here and not later as a missing
    /// link.
    /// </summary>
    private static void Engine_tap(GameEngine engine, GIFCTA_adObj slot) => Assert.True(engine.UI.Click(slot._CTABtn!.GameObject));

    /// <summary>
    /// With one entry the counter wraps from 0 back to 0, so the next GIF is the one already held.
    /// Four showings, the menu's own and three here, must cost a single decode.
    /// </summary>
    [Fact]
    public void A_one_entry_feed_loads_its_gif_once_and_every_showing_uses_entry_0()
    {
        var engine = Menu(Feed(40));
        var menu = engine.Scenes.FindObjectOfType<MainMenuController>()!;
        Frames(engine, 5);
        for (var i = 0; i < 3; i++)
        {
            menu.showExitPanel();
            Frames(engine, 2);
            menu.hideExitPanel();
            Assert.Equal(40, ShownGif(Slot(0)));
            Assert.Equal(0, Slot(0).adcounter);
        }
        Assert.Equal([40], _decoder.Opened);
    }

    /// <summary>
    /// The menu shows the slot once and the test twice more, which makes three shown events. Had
    /// each showing added a listener to the buttons, one tap would open the link three times.
    /// </summary>
    [Fact]
    public void A_slot_shown_three_times_and_tapped_once_opens_once_with_one_action_on_each_button()
    {
        var engine = Menu(Feed(10));
        Frames(engine, 5);
        var slot = Slot(0);
        Manager.ShowAd(slot);
        Manager.ShowAd(slot);

        Assert.Equal(1, slot._CTABtn!.OnClick.ListenerCount);
        Assert.Equal(1, slot._CloseBtn!.OnClick.ListenerCount);
        Engine_tap(engine, slot);
        Assert.Single(_links.Opened);
        Assert.Single(Events(engine, GifAdsManager.ClickedEvent));
        Assert.Equal(3, Events(engine, GifAdsManager.ShownEvent).Length);
        // The advert stays after a tap; the close button hides it.
        Assert.True(Visible(slot));
        Assert.True(engine.UI.Click(slot._CloseBtn.GameObject));
        Assert.False(Visible(slot));
    }

    [Theory]
    [InlineData("play.google.com", "https://play.google.com/store/apps/details?id=com.example.x", "com.example.x")]
    [InlineData("play.google.com", "market://details?id=com.example.x", "market://details?id=com.example.x")]
    [InlineData("play.google.com", "https://example.org/app", "https://example.org/app")]
    [InlineData("store.example.org", "https://store.example.org/store/apps/details?id=a.b", "a.b")]
    [InlineData("store.example.org", "https://play.google.com/store/apps/details?id=a.b", "https://play.google.com/store/apps/details?id=a.b")]
    [InlineData("play.google.com", "https://play.google.com/store/apps/details?id=https://play.google.com/store/apps/details?id=x", "x")]
    public void Event_names_drop_the_store_web_prefix_of_the_settings_host(string host, string link, string name)
    {
        StoreSettings.Settings = StoreSettings.Settings with { StoreWebHost = host };
        Assert.Equal(GifAdsManager.ShownEvent + name, GifAdsManager.EventName(GifAdsManager.ShownEvent, link));
    }

    /// <summary>
    /// The http, https and market schemes pass. Other schemes are refused, and so are a blank
    /// inside an https address, a control character and an empty link.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=a.b", true)]
    [InlineData("market://details?id=a.b", true)]
    [InlineData("http://127.0.0.1:5080/page", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("intent://scan/#Intent;scheme=zxing;end", false)]
    [InlineData("ftp://example.org/a", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("\u001b]8;;https://x\u0007", false)]
    [InlineData("", false)]
    public void Only_web_and_store_links_of_a_feed_reach_the_link_opener(string link, bool opened)
    {
        var engine = Menu("{\"_list\": []}");
        Frames(engine, 1);
        // Called directly with an empty feed, so the link under test is the only one that can
        // reach the opener.
        Manager.CTAFunc(link, "");

        Assert.Equal(opened, _links.Opened.Count == 1);
        var warnings = engine.Log.Lines.Where(l => l.Level == LogLevel.Warning && l.Text.StartsWith("The advert's link was not opened", StringComparison.Ordinal)).ToList();
        Assert.Equal(opened ? 0 : 1, warnings.Count);
        // A feed's text ends up in the log, where a raw escape character could act as a terminal
        // command.
        Assert.All(warnings, w => Assert.DoesNotContain('\u001b', w.Text));
        // The tap is counted all the same.
        Assert.Single(Events(engine, GifAdsManager.ClickedEvent));
    }

    /// <summary>
    /// InterstititalClosed is what a caller can poll and InterstitialHidden what it can subscribe
    /// to; the test holds the two in step through one showing.
    /// </summary>
    [Fact]
    public void Closing_the_interstitial_hands_back_to_the_advert_service_once_and_closing_the_menu_advert_does_not()
    {
        var engine = Menu(Feed(10), Feed(50));
        Frames(engine, 6);
        var hidden = new List<GIFCTA_adObj>();
        Manager.InterstitialHidden += hidden.Add;
        var inter = Slot(1);
        // The load never puts the interstitial up by itself.
        Assert.False(Visible(inter));
        Assert.True(GifAdsManager.CanShow(inter));
        // True before the first showing too: it tells that the interstitial is not on screen, not
        // that it has been shown and closed.
        Assert.True(Manager.InterstititalClosed(inter));

        Manager.ShowAd(inter);
        Assert.Equal(50, ShownGif(inter));
        Assert.True(inter.RootTint!.ActiveSelf);
        Assert.False(Manager.InterstititalClosed(inter));
        Assert.True(engine.UI.Click(inter._CloseBtn!.GameObject));
        // Closing the menu advert as well is the counter-check: the list below must still hold the
        // interstitial alone.
        Assert.True(engine.UI.Click(Slot(0)._CloseBtn!.GameObject));

        Assert.Same(inter, Assert.Single(hidden));
        Assert.False(inter.RootTint.ActiveSelf);
        Assert.True(Manager.InterstititalClosed(inter));
        // The menu advert is hidden by now, yet the answer is false, because the question applies
        // to the interstitial slot only.
        Assert.False(Manager.InterstititalClosed(Slot(0)));
    }

    [Fact]
    public void The_picture_takes_the_pixel_size_of_the_first_frame_whatever_the_later_ones_are()
    {
        // Set before Menu, since each reader takes its frame count when the GIF is opened.
        _decoder.Frames = 4;
        var engine = Menu(Feed(30));
        Frames(engine, 8);
        var slot = Slot(0);
        Assert.Equal([30, 31, 32, 33], slot._gifloaded!.Frames.Select(f => f.Width));
        // The frames differ in width on purpose: a size taken from the last one would be 33.
        Assert.Equal(new System.Numerics.Vector2(30, 1), slot._AD_Image!.SizeDelta);
        Assert.Equal(1f, slot.Cgrp!.Alpha);
    }

    /// <summary>
    /// The advert has to go both when a world button hides the main group and when the scene
    /// changes, while the manager and its slots live on across scenes.
    /// </summary>
    [Fact]
    public void The_menu_shows_its_advert_with_the_main_group_hides_it_on_a_world_button_and_when_the_menu_is_left()
    {
        var engine = Menu(Feed(10, 20));
        var menu = engine.Scenes.FindObjectOfType<MainMenuController>()!;
        Frames(engine, 5);
        var slot = Slot(0);
        Assert.True(Visible(slot));

        menu.PlayGame("D");
        Assert.False(Visible(slot));
        menu.PlayGame("N");
        Frames(engine, 6);
        Assert.Equal(Glassfall.Scenes.SceneList.LevelSelect, engine.Scenes.ActiveScene!.Name);
        Assert.False(Visible(slot));
        // The next entry's GIF came while the player was away; the menu shows it as it opens.
        Assert.Equal(20, slot._gifloaded!.Frames[0].Width);
        engine.Scenes.LoadSceneNow(Glassfall.Scenes.SceneList.MainMenu);
        Frames(engine, 1);
        Assert.Same(Manager, GifAdsManager.Instance);
        // The slot was obtained before the scene change, so this also shows that the reopened menu
        // drives the same slot.
        Assert.Equal(20, ShownGif(slot));
        // Coming back to the menu must reuse the manager; a second object would mean a second set
        // of adverts.
        Assert.Single(engine.LiveObjects, o => o.Name == "GifAdsManager");
    }

    /// <summary>
    /// One frame is too few for the GIF, so the player leaves while it is still on its way. It must
    /// still be loaded for later, but neither shown nor counted as shown.
    /// </summary>
    [Fact]
    public void A_menu_left_before_its_first_gif_arrives_shows_nothing_and_an_offline_menu_shows_nothing_and_stays_quiet()
    {
        var engine = Menu(Feed(10));
        var menu = engine.Scenes.FindObjectOfType<MainMenuController>()!;
        Frames(engine, 1);
        menu.PlayGame("N");
        Frames(engine, 8);
        Assert.NotNull(Slot(0)._gifloaded);
        Assert.False(Visible(Slot(0)));
        Assert.Empty(Events(engine, GifAdsManager.ShownEvent));

        // The second engine needs a manager of its own, so the first one's state is cleared before
        // the new menu is loaded.
        ProcessState.ResetProcessState();
        StoreSettings.Settings = StoreSettings.Settings with { FeedUrls = [$"http://127.0.0.1:{LoopbackServer.ClosedPort()}/m.json"] };
        var offline = GameBoot.CreateEngine(new EngineOptions { HttpTransport = _transport, HttpDelivery = HttpDelivery.Lockstep, GifDecoder = _decoder });
        offline.Scenes.LoadSceneNow(Glassfall.Scenes.SceneList.MainMenu);
        // Long enough for a failure repeated on each frame to pile up in the log; the one error
        // line below shows that it does not.
        Frames(offline, 30);
        Assert.False(Visible(Slot(0)));
        Assert.Empty(Events(offline, GifAdsManager.ShownEvent));
        Assert.Single(offline.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
