/*
 * Drives the loading scene frame by frame to the main menu and compares the simulated time of
 * arrival with the Global values, the log and the advert history. A test usually publishes a file
 * with Config, wraps its address in Settings, starts a session with Launch and lets SecondsToMenu
 * run it to the menu. The server is shared by the whole class, so tests that use its slow address
 * call ResetSlow first. Global and RemoteConfigStatus are static and are read after the frames
 * that should have changed them.
 */
using Glassfall.Ads;
using Glassfall.Engine;
using Glassfall.Engine.Net;
using Glassfall.Hosting;
using Glassfall.Play;
using Glassfall.Scenes;
using Glassfall.Tests.Net;

namespace Glassfall.Tests.Game;

/// <summary>
/// The launch road, headless, with the remote configuration fetched over real HTTP from a Kestrel host on a
/// loopback port: the wait, the launch advert or its fallback, and the main menu whatever the server does.
/// </summary>
public sealed class LoadingSceneTests(LoopbackServer server) : IClassFixture<LoopbackServer>, IDisposable
{
    /// <summary>
    /// One simulated step. The arrival checks allow four of them after the expected moment, and
    /// nothing before it.
    /// </summary>
    private const float Frame = HeadlessRunner.FrameStep;

    /// <summary>
    /// xUnit creates the class anew for each test, so each has its own transport, disposed with it,
    /// while the server lives on.
    /// </summary>
    private readonly HttpClientTransport _transport = new();

    public void Dispose() => _transport.Dispose();

    /// <summary>Both networks empty unless a test says otherwise, so no advert stands between the wait and the menu,
    /// and no cross-promotion feeds, so the menu asks the network for nothing of its own.</summary>
    private static GameSettings Settings(string configUrl, double primaryFill = 0, double secondFill = 0, double timeout = 10) =>
        GameSettings.BuiltIn with
        {
            ConfigUrl = configUrl,
            FeedUrls = [],
            HttpTimeoutSeconds = timeout,
            PrimaryAds = GameSettings.BuiltIn.PrimaryAds with { Fill = primaryFill, LoadDelaySeconds = 2 },
            SecondAds = GameSettings.BuiltIn.SecondAds with { Fill = secondFill, LoadDelaySeconds = 3 },
        };

    /// <summary>
    /// Starts a session on the given settings. beforeStart can change the shared state ahead of the
    /// first frame, and script holds timed keys: "9 key escape" presses Escape at 9 simulated
    /// seconds.
    /// </summary>
    private HeadlessSession Launch(GameSettings settings, Action<GameEngine>? beforeStart = null, string script = "") =>
        new(null, new RunOptions(), InputScript.Parse(script), beforeStart, network: new HeadlessNetwork(settings, _transport));

    /// <summary>
    /// Publishes a body on the server and returns its address. The name comes from the number of
    /// feeds, so it stays unique as long as feeds are added and not removed.
    /// </summary>
    private string Config(string body)
    {
        var name = "config" + server.Feeds.Count;
        server.Feeds[name] = body;
        return server.Url("/feed/" + name);
    }

    /// <summary>
    /// Runs until the menu is active or max is reached, and the assertion turns a run that hit the
    /// limit into a failure. The result counts from the start of the session, not from this call,
    /// so a test may run some seconds first.
    /// </summary>
    private static float SecondsToMenu(HeadlessSession s, float max = 120)
    {
        s.RunUntil(() => s.Engine.Scenes.ActiveSceneName == SceneList.MainMenu, max);
        Assert.Equal(SceneList.MainMenu, s.Engine.Scenes.ActiveSceneName);
        return s.Elapsed;
    }

    private static MainmenuLoader Loader(HeadlessSession s) => s.Engine.Scenes.FindObjectOfType<MainmenuLoader>()!;

    /// <summary>
    /// The values that hold while no file has been applied. They differ from the zeros a file
    /// leaves for members it omits, so the two cases cannot be confused.
    /// </summary>
    private static void AssertBuiltInPacing()
    {
        Assert.Equal((60f, 55f, 50f, 50f, 7f), (Global.AdGap1, Global.AdGap2, Global.AdGap3, Global.AdGap4, Global.LoadWait));
        Assert.Equal((3, 3, 3, 3), (Global.retryCount1, Global.retryCount2, Global.retryCount3, Global.retryCount4));
        Assert.True(Global.backFillAds);
    }

    /// <summary>
    /// Holds names instead of addresses, because static data cannot reach the server instance;
    /// FailingUrl turns each name into an address inside the test.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        // what the server does, a piece of the logged error
        { "closed", "Connection refused" },
        { "status", "HTTP 500" },
        { "not json", "not valid JSON" },
        { "a list", "not a JSON object" },
        { "wrong type", "wrong type" },
        { "out of range", "LoadWait is -5" },
        { "cut off", "cut off" },
        { "never", "timed out after 0.5 s" },
    };

    /// <summary>
    /// Some bodies mix a good member with a bad one: "out of range" has a valid adGap1 of 5 beside
    /// LoadWait -5. The test then expects AdGap1 to be still 60, so a refused file must change
    /// nothing, not even its valid part.
    /// </summary>
    private string FailingUrl(string kind) => kind switch
    {
        "closed" => $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/tumblevaxConfig.json",
        "status" => server.Url("/status/500"),
        "not json" => Config("{adGap1: 5}"),
        "a list" => Config("[{\"adGap1\": 5}]"),
        "wrong type" => Config("{\"adGap1\": \"5\", \"LoadWait\": 1}"),
        "out of range" => Config("{\"adGap1\": 5, \"LoadWait\": -5}"),
        "cut off" => server.CutOffUrl(),
        "never" => server.Url("/slow"),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Without_a_usable_configuration_the_menu_opens_after_seven_seconds_with_the_built_in_pacing(string kind, string error)
    {
        server.ResetSlow();
        var s = Launch(Settings(FailingUrl(kind), timeout: 0.5));
        Assert.Equal(SceneList.LoadingScene, s.Engine.Scenes.ActiveSceneName);

        // Stops just short of seven seconds to show that an early failure does not open the menu
        // early.
        s.RunFor(6.95f);
        Assert.Equal(SceneList.LoadingScene, s.Engine.Scenes.ActiveSceneName);
        Assert.Equal(MainmenuLoader.LoadingText, Loader(s).loadingText.Value);
        var menuAt = SecondsToMenu(s);

        Assert.InRange(menuAt, 7f, 7f + 4 * Frame);
        AssertBuiltInPacing();
        // The flag is set after a failure too. It marks the configuration step as done, and a
        // launch that finds it set sends no request.
        Assert.True(Global.loadedFromServer);
        Assert.False(Global.launchAdShown);
        // Single also fails on a second error line, so a failure must be reported exactly once.
        var line = Assert.Single(s.Engine.Log.Lines, l => l.Text.StartsWith(MainmenuLoader.ErrorPrefix, StringComparison.Ordinal));
        Assert.Contains(error, line.Text);
        Assert.Equal(RemoteConfigState.Failed, RemoteConfigStatus.State);
        // The networks start after the configuration step, failed or not.
        Assert.True(s.Engine.Ads.Second.IsInitialized);
        Assert.True(s.Engine.Ads.Primary.IsInitialized);
    }

    [Fact]
    public async Task A_host_that_never_answers_costs_the_request_deadline_and_is_hung_up_on()
    {
        // Clears the slow address's state, so that a start or hang-up left by an earlier test is
        // not taken for this one's.
        server.ResetSlow();
        var s = Launch(Settings(server.Url("/slow"), timeout: 0.5));
        // The first frame sends the request; the second waits for its deadline and no longer.
        s.Frame();
        s.Frame();

        Assert.Equal(RemoteConfigState.Failed, RemoteConfigStatus.State);
        // The timed-out request must have left the queue, not merely been marked as failed.
        Assert.Equal(0, s.Engine.Http.PendingCount);
        // On a machine so slow that the request never reached the server there is nothing to hang up.
        if (server.SlowStarted.Task.IsCompleted) await server.SlowAborted.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    [Fact]
    public void A_file_with_only_adGap1_sets_every_other_member_to_zero_and_the_launch_still_waits_seven_seconds()
    {
        var s = Launch(Settings(Config("{\"adGap1\": 42}")));
        var menuAt = SecondsToMenu(s);

        Assert.InRange(menuAt, 7f, 7f + 4 * Frame);
        Assert.Equal(RemoteConfigState.Applied, RemoteConfigStatus.State);
        // An accepted file replaces the whole set: members it leaves out become 0 or false and do
        // not keep their built-in values. LoadWait is 0 here as well, yet the launch takes seven
        // seconds because its wait was fixed on the first frame.
        Assert.Equal((42f, 0f, 0f, 0f, 0f), (Global.AdGap1, Global.AdGap2, Global.AdGap3, Global.AdGap4, Global.LoadWait));
        Assert.Equal((0, 0, 0, 0), (Global.retryCount1, Global.retryCount2, Global.retryCount3, Global.retryCount4));
        Assert.False(Global.backFillAds);
        Assert.DoesNotContain(s.Engine.Log.Lines, l => l.Text.StartsWith(MainmenuLoader.ErrorPrefix, StringComparison.Ordinal));
    }

    /// <summary>
    /// One wait shorter than the built-in seven seconds and one longer, so a late change would show
    /// in either direction.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(30)]
    public void A_LoadWait_that_arrives_after_the_first_frame_does_not_change_this_launchs_wait(int fileWait)
    {
        var s = Launch(Settings(Config($$"""{"adGap1": 60, "adGap2": 55, "adGap3": 50, "adGap4": 50, "LoadWait": {{fileWait}}, "backFillAds": true}""")));
        s.Frame();
        s.Frame();
        // Proves that the file's value has arrived; without this the seven seconds below could
        // simply mean that it never did.
        Assert.Equal(fileWait, Global.LoadWait);

        Assert.InRange(SecondsToMenu(s), 7f, 7f + 4 * Frame);
    }

    [Fact]
    public void The_wait_is_what_the_shared_state_holds_on_the_first_frame()
    {
        // The shared state says 3 before the first frame and the file says 9 after it. Arrival at
        // 3 seconds shows which one counts.
        var s = Launch(Settings(Config("{\"LoadWait\": 9}")), _ => Global.LoadWait = 3);
        Assert.InRange(SecondsToMenu(s), 3f, 3f + 4 * Frame);
    }

    [Fact]
    public void The_configuration_is_fetched_once_a_process_and_the_networks_still_start()
    {
        var url = Config("{\"adGap1\": 42}");
        // With the flag already set the loader skips the request: the state stays NotRequested and
        // AdGap1 keeps 60 instead of the file's 42.
        var s = Launch(Settings(url), _ => Global.loadedFromServer = true);
        SecondsToMenu(s);

        Assert.Equal(RemoteConfigState.NotRequested, RemoteConfigStatus.State);
        Assert.Equal(60f, Global.AdGap1);
        Assert.True(s.Engine.Ads.Second.IsInitialized);
        Assert.True(s.Engine.Ads.Primary.IsInitialized);
    }

    [Fact]
    public void The_loading_text_blinks_from_clear_to_opaque_and_back_every_two_seconds()
    {
        var s = Launch(Settings(Config("{}")));
        var alphas = new List<(float Time, float Alpha)>();
        // The run has to end before the menu opens, since the text is read from the loader in each
        // frame.
        for (var i = 0; i < 240; i++)
        {
            s.Frame();
            alphas.Add((s.Engine.Clock.Time, Loader(s).loadingText.Color.A));
        }

        // A triangle wave with a period of two seconds: at 0 s the opacity is 0, at 0.5 s 0.5, at
        // 1 s 1, at 1.5 s 0.5 and at 2 s 0 again.
        Assert.All(alphas, a => Assert.Equal(1 - Math.Abs(a.Time % 2 - 1), a.Alpha, 3));
        // Makes sure the sampled frames reach both ends of the wave. The margins allow for frames
        // that do not land exactly on a turning point.
        Assert.True(alphas.Min(a => a.Alpha) < 0.02f && alphas.Max(a => a.Alpha) > 0.98f);
        // The text's colour stays; only its opacity moves.
        var c = Loader(s).loadingText.Color;
        Assert.Equal((1f, 1f, 1f), (c.R, c.G, c.B));
    }

    [Fact]
    public void The_launch_interstitial_is_asked_for_at_creation_and_the_menu_waits_for_the_player_to_close_it()
    {
        // A fill of 1 gives both networks an advert, so the second network's video could appear if
        // the loader let it. Escape at 67.5 seconds closes the interstitial.
        var s = Launch(Settings(Config("{\"backFillAds\": true}"), primaryFill: 1, secondFill: 1), script: "67.5 key escape\n");
        var log = s.Engine.Log.Lines;
        // The test has run no frame yet, and the history holds just the request. The line
        // therefore goes with asking for the advert, not with its arrival after the two-second
        // load delay.
        Assert.Equal(MainmenuLoader.AdLoadedLine, Assert.Single(log).Text);
        Assert.Equal("requested", s.Engine.Ads.History.Single(e => e.Unit == GameSettings.BuiltIn.PrimaryAds.LaunchInterstitialId && e.What != "created").What);

        s.RunFor(7.1f);
        var loader = Loader(s);
        Assert.NotNull(s.Engine.Ads.Showing);
        Assert.Equal(GameSettings.BuiltIn.PrimaryAds.LaunchInterstitialId, s.Engine.Ads.Showing!.Unit);
        Assert.True(Global.launchAdShown);
        Assert.False(loader.canvas1.ActiveSelf);
        Assert.True(loader.canvas2.ActiveSelf);

        // 7.1 + 60 = 67.1 seconds, still before the key at 67.5: the advert does not close by
        // itself, and the menu waits behind it.
        s.RunFor(60f);
        Assert.Equal(SceneList.LoadingScene, s.Engine.Scenes.ActiveSceneName);
        var menuAt = SecondsToMenu(s);
        Assert.InRange(menuAt, 67.5f, 67.5f + 4 * Frame);
        // Never the second network's video on top.
        Assert.DoesNotContain(s.Engine.Ads.History, e => e.Unit == "video2" && e.What == "shown");
    }

    /// <summary>
    /// The video starts when the seven-second wait ends. Escape at 18 comes about 11 seconds into
    /// it and counts as finished, while at 9 it comes after about 2 seconds and counts as skipped.
    /// The menu opens at the key press in both cases.
    /// </summary>
    public static TheoryData<bool, string, string?, float> Fallbacks => new()
    {
        // backFillAds, script, the line HandleShowResult writes, when the menu opens
        { false, "", null, 7f },
        { true, "18 key escape\n", MainmenuLoader.FinishedLine, 18f },
        { true, "9 key escape\n", MainmenuLoader.SkippedLine, 9f },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void Without_a_launch_interstitial_the_second_networks_video2_stands_in_only_when_backFillAds_allows(
        bool backFill, string script, string? line, float menuAt)
    {
        var s = Launch(Settings(Config($$"""{"LoadWait": 7, "backFillAds": {{(backFill ? "true" : "false")}}}"""), primaryFill: 0, secondFill: 1),
            script: script);
        s.RunFor(6.9f);
        // The video is ready in all rows, so when it is not shown the reason is backFillAds and
        // not a missing advert.
        Assert.True(s.Engine.Ads.Second.IsReady("video2"));

        Assert.InRange(SecondsToMenu(s), menuAt, menuAt + 4 * Frame);
        Assert.Equal(backFill, Global.launchAdShown);
        Assert.Equal(backFill, s.Engine.Ads.History.Any(e => e.Unit == "video2" && e.What == "shown"));
        // Keeps the three possible result lines, so an unexpected FailedLine or a second result
        // fails the comparison below.
        var said = s.Engine.Log.Lines.Select(l => l.Text).Where(t => t is MainmenuLoader.FinishedLine or MainmenuLoader.SkippedLine or MainmenuLoader.FailedLine);
        Assert.Equal(line == null ? Array.Empty<string>() : [line], said);
    }

    [Fact]
    public async Task In_the_window_an_answer_still_on_its_way_is_dropped_with_the_scene()
    {
        server.ResetSlow();
        // This test builds its engine directly instead of through Launch, so it resets the static
        // state itself before the engine is made.
        ProcessState.ResetProcessState();
        // The window's delivery: no frame waits for an answer.
        var engine = SettingsWiring.CreateEngine(new EngineOptions(), Settings(server.Url("/slow"), timeout: 60), _transport, HttpDelivery.Background);
        GameBoot.Start(engine, GameBoot.FirstScene);
        engine.Frame(Frame);
        // The request is at the server before the wait runs out (the frames below take no real time).
        await server.SlowStarted.Task.WaitAsync(TimeSpan.FromSeconds(30));
        // Starts at 1 for the frame already run above. The limit of 1000 ends the loop if the menu
        // never opens.
        var frames = 1;
        while (engine.Scenes.ActiveSceneName != SceneList.MainMenu && frames < 1000)
        {
            engine.Frame(Frame);
            frames++;
        }

        Assert.Equal(SceneList.MainMenu, engine.Scenes.ActiveSceneName);
        Assert.InRange(frames * Frame, 7f, 7f + 4 * Frame);
        Assert.Equal(RemoteConfigState.Dropped, RemoteConfigStatus.State);
        // A dropped answer leaves the flag unset, unlike a failed one, so a later loader may still
        // ask for the file.
        Assert.False(Global.loadedFromServer);
        // The loader started no network (the main menu, started with its load, starts the second one for its
        // exit advert).
        Assert.False(engine.Ads.Primary.IsInitialized);
        Assert.Equal(0, engine.Http.PendingCount);
        AssertBuiltInPacing();
        // The socket is let go at once, not at the request's deadline a minute later.
        await server.SlowAborted.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    [Fact]
    public void Each_network_fills_by_its_own_seed_from_the_settings()
    {
        // Runs a launch with the given seeds and returns its advert history as text. Five seconds
        // cover both load delays, 2 and 1, and end before the wait does. The time is part of each
        // line, so a shifted event counts as a difference.
        List<string> Run(int primarySeed, int secondSeed)
        {
            var settings = Settings(Config("{}"), primaryFill: 0.5, secondFill: 0.5);
            settings = settings with
            {
                PrimaryAds = settings.PrimaryAds with { Seed = primarySeed },
                SecondAds = settings.SecondAds with { Seed = secondSeed, LoadDelaySeconds = 1 },
            };
            var s = Launch(settings);
            s.RunFor(5f);
            return s.Engine.Ads.History.Select(e => $"{e.Time} {e.Network} {e.Unit} {e.What}").ToList();
        }

        List<string> Of(List<string> history, string network) => history.Where(h => h.Contains(" " + network + " ")).ToList();
        var seeds = Enumerable.Range(1, 8).Select(seed => Run(1, seed)).ToList();

        // The same pair of seeds must give the same history in a second session.
        Assert.Equal(Run(1, 1), seeds[0]);
        // Changing the second network's seed leaves the primary's draws alone and changes its own.
        Assert.All(seeds, h => Assert.Equal(Of(seeds[0], "primary"), Of(h, "primary")));
        // At a fill of 0.5 two seeds can happen to draw alike, so the test asks for at least two
        // different histories among eight seeds, not for eight different ones.
        Assert.True(seeds.Select(h => string.Join("|", Of(h, "second"))).Distinct().Count() > 1);
    }
}
