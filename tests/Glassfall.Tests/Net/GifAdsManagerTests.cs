/*
 * Drives the advert manager through a real engine, a loopback HTTP server and a fake decoder, from
 * feed text to finished GIF. Start builds an engine and a manager with one slot per feed, the test
 * steps it with Frames, then reads the slots, the log and the decoder's counters. Delivery is in
 * lockstep, so results can be tied to exact frame counts. The manager's Instance is static, so it
 * is reset both before an engine is built and after each test.
 */
using System.Text.RegularExpressions;
using Glassfall.Engine;
using Glassfall.Engine.Net;
using Glassfall.Engine.Platform;
using Glassfall.Hosting;
using Glassfall.Promo;

namespace Glassfall.Tests.Net;

/// <summary>Stands in for the host's decoder: any bytes become <see cref="Frames"/> 2×1 frames, unless told to
/// refuse them or to stop part way.</summary>
internal sealed class CountingDecoder : IGifDecoder
{
    public int Frames = 3;
    public string? Refuse;
    /// <summary>
    /// Number of frames handed out before decoding breaks off; the default lies beyond any frame
    /// count used here, so nothing breaks.
    /// </summary>
    public int StopAfter = int.MaxValue;
    public readonly List<byte[]> Opened = new();
    /// <summary>
    /// A count rather than a flag, so a reader that is released twice shows up as well as one that
    /// is never released.
    /// </summary>
    public int Disposed;

    public IGifFrameReader Open(byte[] bytes, GifLimits limits)
    {
        // Throws before the bytes are recorded, so a refused GIF leaves no trace in Opened and has
        // no reader to dispose.
        if (Refuse != null) throw new GifDecodeException(Refuse);
        Opened.Add(bytes);
        return new Reader(this);
    }

    private sealed class Reader(CountingDecoder d) : IGifFrameReader
    {
        public int Width => 2;
        public int Height => 1;
        public int FrameCount => d.Frames;
        public int FramesRead { get; private set; }
        public string? Problem { get; private set; }

        /// <summary>
        /// Returns null both at the regular end and at damage; Problem tells the two apart. The end
        /// is tested first, so a StopAfter equal to or above Frames never reports a problem.
        /// </summary>
        public GifFrame? ReadNext()
        {
            if (FramesRead >= d.Frames) return null;
            if (FramesRead >= d.StopAfter)
            {
                // The number in the message counts from one: with StopAfter 2 and Frames 5, two
                // frames are read and the text says "Frame 3 of 5".
                Problem = $"Frame {FramesRead + 1} of {d.Frames} could not be decoded (IncompleteInput).";
                return null;
            }
            FramesRead++;
            // Two pixels in 8 bytes make four bytes a pixel. The count has already gone up, so the
            // first frame gets 0.1 s, the second 0.2 s and so on, which lets a test recognise
            // frames by their duration.
            return new GifFrame(2, 1, new byte[8], FramesRead / 10f);
        }

        public void Dispose() => d.Disposed++;
    }
}

public sealed class GifAdsManagerTests(LoopbackServer server) : IClassFixture<LoopbackServer>, IDisposable
{
    private readonly HttpClientTransport _transport = new();
    private readonly CountingDecoder _decoder = new();

    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so this runs after each one
    /// and keeps static state from reaching the next.
    /// </summary>
    public void Dispose()
    {
        _transport.Dispose();
        ProcessState.ResetProcessState();
        GifAdsManager.ResetToInitial();
    }

    private string Gif => server.Url("/promo/gifs/try30.gif");

    /// <summary>
    /// Builds feed JSON with one entry per address; no arguments give an empty list. The doubled
    /// dollar sign makes single braces literal and double braces the placeholders. Addresses go in
    /// unescaped, so they must not hold quotes or backslashes.
    /// </summary>
    private static string Feed(params string[] gifUrls) =>
        "{\"_list\": [" + string.Join(",", gifUrls.Select((u, i) => $$"""{"CTA_android_Url": "market://details?id=com.example.app{{i}}", "CTA_ios_Url": "", "GIFUrl": "{{u}}"}""")) + "]}";

    /// <summary>An engine with a loading scene (0), the main menu (1) and a level (2); the manager is built in
    /// <paramref name="sceneName"/> with one slot per feed name.</summary>
    private (GameEngine Engine, GifAdsManager Manager) Start(string sceneName, params (string Feed, ADType Type)[] slots)
    {
        // Clears the previous manager, so a test may call Start a second time and get a fresh one.
        GifAdsManager.ResetToInitial();
        var engine = new GameEngine(new EngineOptions { HttpTransport = _transport, HttpDelivery = HttpDelivery.Lockstep, GifDecoder = _decoder });
        GifAdsManager? manager = null;
        void Build(GameEngine e)
        {
            // The slots are filled in after AddComponent has returned, so this setup relies on the
            // manager reading _adObjs later than that.
            manager = e.CreateObject("GifAdsManager").AddComponent<GifAdsManager>();
            // A feed name beginning with "http" is taken as a full address; any other is served by
            // the fixture, so "menu" becomes /feed/menu and needs an entry in server.Feeds.
            manager._adObjs = slots.Select(s => new GIFCTA_adObj { _Adtype = s.Type, _hostedJsonUrl = s.Feed.StartsWith("http") ? s.Feed : server.Url("/feed/" + s.Feed) }).ToArray();
        }
        engine.Scenes.Register("LoadingScene", e => { if (sceneName == "LoadingScene") Build(e); });
        engine.Scenes.Register("MainMenu", e => { if (sceneName == "MainMenu") Build(e); });
        engine.Scenes.Register("LEVEL1", _ => { });
        // Runs the registered builder before it returns, which is what sets manager. A scene name
        // other than LoadingScene or MainMenu would leave it null.
        engine.Scenes.LoadSceneNow(sceneName);
        return (engine, manager!);
    }

    private static void Frames(GameEngine engine, int n)
    {
        for (var i = 0; i < n; i++) engine.Frame(1 / 60f);
    }

    /// <summary>
    /// Takes error lines alone; warnings, such as the one for a damaged GIF, are not counted.
    /// </summary>
    private static string[] Errors(GameEngine engine) => engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();

    [Fact]
    public void A_feed_body_reaches_the_log_escaped_and_cut_so_it_cannot_drive_the_terminal()
    {
        // Sets the terminal's title, clears the screen and forges an error line, then pads past any sane line.
        server.Feeds["hostile"] = "\u001b]0;owned\u0007\u001b[2J\nerror: forged\r\u202e" + new string('x', 5000);
        var (engine, _) = Start("MainMenu", ("hostile", ADType.Native));
        var echoed = new StringWriter();
        // Set before the first frame, so that the echo also receives the feed body when it
        // arrives.
        engine.Log.Echo = echoed;

        Frames(engine, 2);

        var all = string.Join("\n", engine.Log.Lines.Select(l => l.Text));
        Assert.DoesNotContain('\u001b', all);
        Assert.DoesNotContain('\u0007', all);
        Assert.DoesNotContain('\r', all);
        Assert.DoesNotContain('\u202e', all);
        // Looks at the echo, because the joined log text has line breaks of its own between
        // entries.
        Assert.DoesNotContain("\nerror: forged", echoed.ToString());
        Assert.All(engine.Log.Lines, l => Assert.True(l.Text.Length < 1000, l.Text[..80]));
        // The expected text is a verbatim string: the escape character must be logged as the four
        // characters \x1B, and the line break as a backslash and an n.
        Assert.Contains(engine.Log.Lines, l => l.Text.StartsWith(@"\x1B]0;owned\x07\x1B[2J\nerror: forged\r\u202E", StringComparison.Ordinal));
    }

    /// <summary>
    /// Follows one slot frame by frame. With four GIF frames, the feed comes in game frame 1, the
    /// GIF and its first picture in 2, the other pictures in 3 to 5, and in 6 the reader answers
    /// null and the slot is filled. A GIF of n frames is thus ready in game frame n + 2.
    /// </summary>
    [Fact]
    public void The_first_entry_s_gif_is_fetched_and_decoded_one_frame_per_game_frame_and_the_menu_advert_shows_when_ready()
    {
        server.Feeds["menu"] = Feed(Gif, server.Url("/promo/gifs/stars.gif"));
        _decoder.Frames = 4;
        var (engine, manager) = Start("MainMenu", ("menu", ADType.Native));
        var shown = new List<GIFCTA_adObj>();
        manager.ShowAdRequested += shown.Add;
        var slot = manager._adObjs[0];

        Frames(engine, 1); // the feed arrives
        Assert.Equal(2, slot._GIFCTAList._list.Count);
        // The feed has two entries, and the first is the one chosen.
        Assert.Same(slot._GIFCTAList._list[0], slot._finalAdBase);
        Assert.Equal(-1, slot.adcounter);
        Assert.Null(slot._gifloaded);

        Frames(engine, 1); // the GIF arrives; its first frame is decoded in the same frame
        // Assert.Single also proves that the second entry's GIF was never opened.
        Assert.Equal(File.ReadAllBytes(Path.Combine(LoopbackServer.ContentRoot, "promo", "gifs", "try30.gif")), Assert.Single(_decoder.Opened));
        Assert.Null(slot._gifloaded);
        Frames(engine, 3);
        Assert.Null(slot._gifloaded);
        Frames(engine, 1);

        Assert.NotNull(slot._gifloaded);
        // Exact comparison of floats holds here, since dividing a small whole number by 10f rounds
        // to the same value as the literal.
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f], slot._gifloaded!.Frames.Select(f => f.Seconds));
        Assert.Same(slot, Assert.Single(shown));
        Assert.Equal(1, _decoder.Disposed);
        Assert.Contains(engine.Log.Lines, l => l.Text == LogText.Escape(server.Feeds["menu"]));
        Assert.Empty(Errors(engine));
        Assert.Same(manager, GifAdsManager.Instance);
    }

    /// <summary>
    /// The scene change is asked for after frame 2, while the two-frame GIFs would be ready in
    /// frame 4. Decoding therefore ends outside the menu, and even the Native slot, which would
    /// have been shown there, stays hidden. Leaving the menu later would defeat the test.
    /// </summary>
    [Fact]
    public void An_interstitial_slot_is_loaded_but_never_shown_by_the_load_and_nothing_shows_once_the_menu_is_left()
    {
        server.Feeds["menu"] = Feed(Gif);
        server.Feeds["inter"] = Feed(Gif);
        _decoder.Frames = 2;
        var (engine, manager) = Start("MainMenu", ("menu", ADType.Native), ("inter", ADType.Interstitial));
        var shown = new List<GIFCTA_adObj>();
        manager.ShowAdRequested += shown.Add;

        Frames(engine, 2);
        engine.Scenes.LoadScene("LEVEL1");
        Frames(engine, 4);

        Assert.All(manager._adObjs, s => Assert.NotNull(s._gifloaded));
        Assert.Empty(shown);
        Assert.True(manager.IsAlive);
    }

    [Fact]
    public void The_manager_outlives_scene_changes_and_a_second_one_removes_itself()
    {
        // An empty feed keeps downloads out of a test that is about lifetime alone.
        server.Feeds["menu"] = Feed();
        var (engine, first) = Start("LoadingScene", ("menu", ADType.Native));
        engine.Scenes.LoadSceneNow("MainMenu");
        var second = engine.CreateObject("GifAdsManager").AddComponent<GifAdsManager>();
        Frames(engine, 2);

        Assert.True(first.IsAlive);
        Assert.False(second.IsAlive);
        Assert.Same(first, GifAdsManager.Instance);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the feed body and a part of the expected
    /// reason. The HTML page fails because it is no object at the top, while the cut-short text
    /// starts like an object and fails in parsing.
    /// </summary>
    public static TheoryData<string, string, string> FeedFailures => new()
    {
        { "top level array", "[{\"_list\": []}]", "top level is not a JSON object" },
        { "not JSON", "<html>Service Unavailable</html>", "top level is not a JSON object" },
        { "cut short", "{\"_list\": [{\"GIFUrl\": \"http://127.0.0.1/a.gif\"", "not valid JSON" },
        { "list of the wrong type", "{\"_list\": {\"GIFUrl\": \"x\"}}", "wrong type" },
        { "link of the wrong type", "{\"_list\": [{\"GIFUrl\": 5}]}", "wrong type" },
        { "too many entries", "{\"_list\": [" + string.Join(",", Enumerable.Repeat("{}", 101)) + "]}", "101 entries" },
        { "a null entry", "{\"_list\": [null]}", "Entry 0 is not an object" },
    };

    [Theory]
    [MemberData(nameof(FeedFailures))]
    public void A_feed_that_cannot_be_read_is_refused_with_a_log_line_and_the_slot_keeps_its_list(string what, string text, string reason)
    {
        server.Feeds["bad"] = text;
        var (engine, manager) = Start("MainMenu", ("bad", ADType.Native));
        // Taken before any frame runs, so the later check by reference shows that the refused feed
        // did not replace the list, not even with an equal one.
        var kept = manager._adObjs[0]._GIFCTAList;

        // The feed is answered in the first frame; the further ones give a wrongly accepted entry
        // time to reach the decoder.
        Frames(engine, 3);

        var error = Assert.Single(Errors(engine));
        Assert.True(error.Contains("was refused") && error.Contains(reason), $"{what}: {error}");
        Assert.Same(kept, manager._adObjs[0]._GIFCTAList);
        Assert.Empty(_decoder.Opened);
    }

    [Fact]
    public void A_huge_feed_is_cut_off_at_its_size_limit()
    {
        // The text around the padding adds 24 characters to MaxChars. The JSON is otherwise well
        // formed, so size is the sole ground for refusal.
        server.Feeds["huge"] = "{\"_list\": [], \"pad\": \"" + new string('x', GIFCTAList.MaxChars) + "\"}";
        var (engine, manager) = Start("MainMenu", ("huge", ADType.Native));
        Frames(engine, 2);
        Assert.Contains("larger than 65536 bytes", Assert.Single(Errors(engine)));
        Assert.Empty(manager._adObjs[0]._GIFCTAList._list);
    }

    [Fact]
    public void A_misspelled_list_key_or_an_empty_list_loads_nothing_and_logs_no_error()
    {
        // The entry under the wrong key has a working address, so an empty decoder list shows that
        // it was ignored rather than failed.
        server.Feeds["typo"] = "{\"list\": [{\"GIFUrl\": \"" + Gif + "\"}]}";
        server.Feeds["empty"] = "{\"_list\": []}";
        var (engine, manager) = Start("MainMenu", ("typo", ADType.Native), ("empty", ADType.Interstitial));
        Frames(engine, 4);
        Assert.All(manager._adObjs, s => Assert.Null(s._finalAdBase));
        Assert.Empty(_decoder.Opened);
        Assert.Empty(Errors(engine));
    }

    [Fact]
    public void Download_and_decoding_failures_each_leave_the_slot_without_a_gif_and_say_why()
    {
        server.Feeds["missing"] = Feed(server.Url("/promo/gifs/nothing.gif"));
        server.Feeds["wrong"] = Feed("ftp://127.0.0.1/a.gif");
        server.Feeds["noaddress"] = Feed("");
        var (engine, manager) = Start("MainMenu", ("missing", ADType.Native), ("wrong", ADType.Native), ("noaddress", ADType.Native),
            ($"http://127.0.0.1:{LoopbackServer.ClosedPort()}/feed.json", ADType.Native));
        Frames(engine, 4);

        var errors = Errors(engine);
        Assert.Contains(errors, e => e.StartsWith("HTTP 404") && e.Contains("nothing.gif"));
        Assert.Contains(GifAdsManager.WrongUrlText, errors);
        Assert.Contains(errors, e => e.EndsWith("/feed.json)"));
        // Four slots give three errors: the 404, the closed port and one WrongUrlText. Of the ftp
        // and the empty address, then, just one logs an error.
        Assert.Equal(3, errors.Length);
        Assert.All(manager._adObjs, s => Assert.Null(s._gifloaded));
    }

    [Fact]
    public void A_refused_gif_keeps_no_advert_and_a_damaged_one_keeps_the_frames_before_the_damage()
    {
        server.Feeds["menu"] = Feed(Gif);
        _decoder.Refuse = "The GIF is 6727×65351 pixels; at most 1024×1024 are accepted.";
        var (engine, manager) = Start("MainMenu", ("menu", ADType.Native));
        // The feed comes in frame 1 and Open throws in frame 2, so three frames are enough.
        Frames(engine, 3);
        Assert.Null(manager._adObjs[0]._gifloaded);
        Assert.Contains("was refused: The GIF is 6727×65351", Assert.Single(Errors(engine)));

        _decoder.Refuse = null;
        _decoder.Frames = 5;
        _decoder.StopAfter = 2;
        (engine, manager) = Start("MainMenu", ("menu", ADType.Native));
        // Two good frames are read in game frames 2 and 3, and the damage is met in 4, so six
        // leave room to spare.
        Frames(engine, 6);
        Assert.Equal(2, manager._adObjs[0]._gifloaded!.Frames.Count);
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Frame 3 of 5"));
    }

    [Fact]
    public void A_manager_destroyed_in_mid_decoding_lets_its_decoder_go()
    {
        server.Feeds["menu"] = Feed(Gif);
        _decoder.Frames = 50;
        var (engine, manager) = Start("MainMenu", ("menu", ADType.Native));
        // One frame for the feed and four for decoding leave the reader open with 4 of its 50
        // frames read.
        Frames(engine, 5);
        engine.Destroy(manager.GameObject);
        Frames(engine, 1);
        Assert.Equal(1, _decoder.Disposed);
        Assert.Null(GifAdsManager.Instance);
    }

    /// <summary>
    /// Pins the address rule case by case: http and https alone pass, a path must not end in a
    /// slash or hold an empty segment, and a query is allowed after a file name. For bare hosts,
    /// three characters pass and two fail.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080/promo/gifs/try30.gif", true)]
    [InlineData("https://ads.example-host.org/gifs/app-1.gif", true)]
    [InlineData("https://cdn.example.com/a/b?x=1&y=2", true)]
    [InlineData("http://a.b", true)]
    [InlineData("ftp://cdn.example.com/a.gif", false)]
    [InlineData("https://cdn.example.com/gifs/", false)]
    [InlineData("https://cdn.example.com/gifs/?x=1", false)]
    [InlineData("https://cdn.example.com//a.gif", false)]
    [InlineData("http://", false)]
    [InlineData("https://localhost", true)] // the unescaped dot matches any character
    [InlineData("http://ab", false)]
    [InlineData("", false)]
    public void The_gif_address_rule(string url, bool passes) => Assert.Equal(passes, GifAdsManager.IsGifAddress(url));

    [Fact]
    public void An_address_made_to_backtrack_gets_its_answer_from_the_linear_engine()
    {
        // Forty letters and a character that fails at the very end: the backtracking engine tries every way of
        // cutting the letters into "([\w-]+.)" pieces before it gives up.
        var hostile = "http://" + new string('a', 40) + "!";

        // Checked before the hostile input is tried, so that losing the option fails the test at
        // once instead of hanging it.
        Assert.True(GifAdsManager.GifAddressPattern.Options.HasFlag(RegexOptions.NonBacktracking));
        Assert.False(GifAdsManager.IsGifAddress(hostile));
        // At this length even quadratic work would be felt, so the answer has to come from a
        // single linear pass.
        Assert.False(GifAdsManager.IsGifAddress("http://" + new string('a', 100_000) + "!"));
    }
}
