/*
 * Exercises the engine's HTTP service against a loopback server: when answers are handed over,
 * which are refused, and how requests end with their owner. Each test makes its own engine through
 * NewEngine, starts requests and steps frames, because a request becomes done in a frame and not
 * when its bytes arrive. Lockstep delivery makes a frame wait for the answers, while Background
 * lets frames run on. The server is shared by the class, so tests that use its /slow route call
 * ResetSlow first.
 */
using System.Collections;
using Glassfall.Engine;
using Glassfall.Engine.Net;
using Glassfall.Engine.Scenes;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Net;

public sealed class HttpTests(LoopbackServer server) : IClassFixture<LoopbackServer>, IDisposable
{
    private readonly HttpClientTransport _transport = new();

    public void Dispose() => _transport.Dispose();

    /// <summary>
    /// Both scenes are empty. Loading A gives created objects a scene to belong to, and B is there
    /// to be changed to.
    /// </summary>
    private GameEngine NewEngine(HttpDelivery delivery = HttpDelivery.Lockstep)
    {
        var engine = new GameEngine(new EngineOptions { HttpTransport = _transport, HttpDelivery = delivery });
        engine.Scenes.Register("A", _ => { });
        engine.Scenes.Register("B", _ => { });
        engine.Scenes.LoadSceneNow("A");
        return engine;
    }

    /// <summary>
    /// Owner of requests and host of the waiting routine, so one component serves both the timing
    /// and the lifetime tests.
    /// </summary>
    private sealed class Fetcher : Component
    {
        public string Url = "";
        public HttpRequest? Request;
        /// <summary>
        /// Stays at -1 if the routine never gets past its yield, which no real frame number can
        /// match.
        /// </summary>
        public long ResumedFrame = -1;

        public IEnumerator Fetch()
        {
            // Passing the component as owner ties the request to its life.
            Request = Engine.Http.GetText(Url, this);
            yield return Request;
            ResumedFrame = Engine.Clock.FrameCount;
        }
    }

    [Fact]
    public void A_text_answer_arrives_in_the_frame_after_the_request_and_a_waiting_routine_resumes_in_it()
    {
        var engine = NewEngine();
        engine.Frame(1 / 60f);
        var fetcher = engine.CreateObject("fetcher").AddComponent<Fetcher>();
        fetcher.Url = server.Url("/tumblevaxConfig.json");
        fetcher.StartCoroutine(fetcher.Fetch());
        // With the current frame number n noted here, the answer and the resumed routine must both
        // report n + 1.
        var sent = engine.Clock.FrameCount;

        engine.Frame(1 / 60f);

        var request = fetcher.Request!;
        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal(File.ReadAllText(Path.Combine(LoopbackServer.ContentRoot, "tumblevaxConfig.json")), request.Text);
        Assert.Equal(sent + 1, request.DoneFrame);
        Assert.Equal(sent + 1, fetcher.ResumedFrame);
    }

    [Fact]
    public void Bytes_arrive_whole_and_waiting_ahead_of_the_frame_does_not_hand_them_over_early()
    {
        var engine = NewEngine();
        engine.Frame(1 / 60f);
        var request = engine.Http.GetBytes(server.Url("/promo/gifs/try30.gif"));
        // Blocks until the answer has come in but does not deliver it; that is left to the next
        // frame.
        engine.Http.WaitForPending();
        Assert.False(request.IsDone);

        engine.Frame(1 / 60f);

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(File.ReadAllBytes(Path.Combine(LoopbackServer.ContentRoot, "promo", "gifs", "try30.gif")), request.Bytes);
        // A request for bytes leaves Text empty instead of decoding the body.
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void A_redirect_is_followed()
    {
        var engine = NewEngine();
        var request = engine.Http.GetText(server.Url("/redirect"));
        engine.Frame(1 / 60f);
        Assert.True(request.Succeeded, request.Error);
        Assert.Contains("\"adGap1\"", request.Text);
    }

    /// <summary>
    /// Tests both sides of the limit: a chain of five succeeds with a null error, and a sixth
    /// redirect fails.
    /// </summary>
    [Theory]
    [InlineData(5, null)]
    [InlineData(6, "More than 5 redirects.")]
    public void At_most_five_redirects_are_followed(int redirects, string? error)
    {
        var engine = NewEngine();
        var request = engine.Http.GetText(server.Url($"/chain/{redirects}"));
        engine.Frame(1 / 60f);
        Assert.Equal(error, request.Error);
    }

    [Theory]
    [InlineData("ftp")]
    [InlineData("gopher")]
    [InlineData("file")]
    public void A_redirect_to_another_scheme_ends_the_request_and_reaches_nothing(string scheme)
    {
        // A listener stands where the redirect points: a request following it would knock on it.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // The port is known only once the listener has started. It never accepts, so a connection
        // attempt would stay queued and be seen by Pending.
        listener.Start();
        try
        {
            var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
            var target = scheme == "file" ? "file:///etc/passwd" : $"{scheme}://127.0.0.1:{port}/x";
            var engine = NewEngine();

            // The target is escaped because it travels as a query value and has colons and slashes
            // of its own.
            var request = engine.Http.GetText(server.Url("/redirect-to?to=" + Uri.EscapeDataString(target)));
            engine.Frame(1 / 60f);

            Assert.False(request.Succeeded);
            Assert.Equal($"A redirect to the scheme \"{scheme}\" was refused: only http and https are followed.", request.Error);
            Assert.False(listener.Pending());
        }
        finally
        {
            listener.Stop();
        }
    }

    /// <summary>
    /// Fetches the same body twice to show that the encoding matters for text alone: the text
    /// request fails with nothing kept, while the bytes come through unchanged.
    /// </summary>
    [Fact]
    public void A_text_answer_that_is_not_utf8_is_refused_whole()
    {
        var engine = NewEngine();
        var text = engine.Http.GetText(server.Url("/latin1.json"));
        var bytes = engine.Http.GetBytes(server.Url("/latin1.json"));
        engine.Frame(1 / 60f);

        Assert.Equal(HttpRequest.NotUtf8, text.Error);
        Assert.Equal("", text.Text);
        Assert.True(bytes.Succeeded);
        // In UTF-8, 0xE9 may only open a three-byte sequence, so without two continuation bytes
        // after it the body is invalid.
        Assert.Equal(0xE9, bytes.Bytes[^3]);
    }

    /// <summary>
    /// Pairs a path with a part of the expected error. The two bodies of 300000 bytes exceed the
    /// 262144 that apply when a request names no limit.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "/status/404", "HTTP 404" },
        { "/status/500", "HTTP 500" },
        { "/status/503", "HTTP 503" },
        { "/bytes/300000", "larger than 262144 bytes" },
        { "/stream/300000", "larger than 262144 bytes" },
        { "/no-such-file.json", "HTTP 404" },
        { "/../Program.cs", "HTTP 404" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_bad_answer_fails_the_request_with_its_reason(string path, string reason)
    {
        var engine = NewEngine();
        var completed = 0;
        var request = engine.Http.GetText(server.Url(path));
        // Subscribed before the frame that delivers the outcome. The count must end at exactly
        // one, so a failure is announced too, and not twice.
        request.Completed += _ => completed++;

        engine.Frame(1 / 60f);

        Assert.True(request.IsDone);
        Assert.False(request.Succeeded);
        Assert.Contains(reason, request.Error);
        Assert.Equal("", request.Text);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_body_cut_off_halfway_fails_the_request()
    {
        var engine = NewEngine();
        var closed = engine.Http.GetText(server.CutOffUrl());
        var reset = engine.Http.GetText(server.Url("/cut"));

        engine.Frame(1 / 60f);

        // A side closed in good order shows as the end of the stream inside the body; a reset may arrive
        // before the headers are read, so all that is sure of it is that it fails.
        Assert.Contains("The answer was cut off", closed.Error);
        Assert.Equal("", closed.Text);
        Assert.True(reset.IsDone);
        Assert.False(reset.Succeeded);
        Assert.Equal("", reset.Text);
    }

    /// <summary>
    /// The limit is inclusive: 5000 bytes pass under a limit of 5000, and 5001 fail. Both requests
    /// share a frame, so neither limit affects the other.
    /// </summary>
    [Fact]
    public void The_byte_limit_of_a_request_is_its_own()
    {
        var engine = NewEngine();
        var fits = engine.Http.GetBytes(server.Url("/stream/5000"), maxBytes: 5000);
        var over = engine.Http.GetBytes(server.Url("/stream/5001"), maxBytes: 5000);
        engine.Frame(1 / 60f);
        Assert.True(fits.Succeeded, fits.Error);
        Assert.Equal(5000, fits.Bytes.Length);
        Assert.Contains("larger than 5000 bytes", over.Error);
    }

    [Fact]
    public void A_closed_port_fails_at_once_without_a_status()
    {
        var engine = NewEngine();
        var request = engine.Http.GetText($"http://127.0.0.1:{LoopbackServer.ClosedPort()}/tumblevaxConfig.json");
        engine.Frame(1 / 60f);
        Assert.True(request.IsDone);
        Assert.NotNull(request.Error);
        // A status of 0 means that no answer was received. The next check keeps a refused
        // connection distinct from a timeout.
        Assert.Equal(0, request.StatusCode);
        Assert.DoesNotContain("timed out", request.Error);
    }

    [Fact]
    public async Task A_server_that_never_answers_runs_into_the_deadline_and_is_hung_up_on()
    {
        // Renews the signals that the /slow route sets, which another test may already have
        // completed.
        server.ResetSlow();
        var engine = NewEngine();
        engine.Http.Timeout = TimeSpan.FromSeconds(1);
        var request = engine.Http.GetText(server.Url("/slow"));

        // In lockstep this call blocks until the deadline of one second has passed, so a single
        // frame is enough to see the error.
        engine.Frame(1 / 60f);

        Assert.Equal("The request timed out after 1 s.", request.Error);
        // On a machine so slow that the request never reached the server there is nothing to hang up.
        if (server.SlowStarted.Task.IsCompleted) await server.SlowAborted.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("ftp://127.0.0.1/x.json", "Only http and https")]
    [InlineData("file:///etc/passwd", "Only http and https")]
    [InlineData("/tumblevaxConfig.json", "Only http and https")]
    [InlineData("not an address", "Only http and https")]
    public void Addresses_that_are_not_absolute_http_are_refused_without_a_connection(string url, string reason)
    {
        var engine = NewEngine();
        var request = engine.Http.GetText(url);
        // Even an address refused without a connection is not done at once; the refusal is
        // delivered in the next frame like any answer.
        Assert.False(request.IsDone);
        engine.Frame(1 / 60f);
        Assert.Contains(reason, request.Error);
    }

    [Fact]
    public async Task A_request_dies_with_the_scene_that_asked_for_it_while_a_kept_owner_keeps_its_own()
    {
        server.ResetSlow();
        // Background delivery is needed, since a lockstep frame would wait for the slow answer.
        var engine = NewEngine(HttpDelivery.Background);
        var inScene = engine.CreateObject("loader").AddComponent<Fetcher>();
        var keptObject = engine.CreateObject("manager");
        // Takes the owner out of the scene's fate, so its request has to survive the change to B.
        engine.DontDestroyOnLoad(keptObject);
        var kept = keptObject.AddComponent<Fetcher>();
        var dropped = engine.Http.GetText(server.Url("/slow"), inScene);
        var survivor = engine.Http.GetText(server.Url("/tumblevaxConfig.json"), kept);
        var completions = 0;
        dropped.Completed += _ => completions++;
        // Dropped once the server holds it, so that hanging up is what the server sees.
        await server.SlowStarted.Task.WaitAsync(TimeSpan.FromSeconds(30));

        // The change is carried out within the following frame, and the request is cancelled along
        // with the component that owned it.
        engine.Scenes.LoadScene("B");
        engine.Frame(1 / 60f);

        Assert.True(dropped.IsCancelled);
        Assert.True(dropped.IsDone);
        // A cancelled request counts as done but does not raise Completed.
        Assert.Equal(0, completions);
        await server.SlowAborted.Task.WaitAsync(TimeSpan.FromSeconds(30));
        // With the slow request gone, this waits for the survivor at most; the frame after it
        // hands the answer over.
        engine.Http.WaitForPending();
        engine.Frame(1 / 60f);
        Assert.True(survivor.Succeeded, survivor.Error);
        Assert.Equal(0, engine.Http.PendingCount);
    }

    [Fact]
    public async Task The_window_never_waits_for_an_answer_and_hands_it_over_in_the_first_frame_after_it_came()
    {
        server.ResetSlow();
        var engine = NewEngine(HttpDelivery.Background);
        var slow = engine.Http.GetText(server.Url("/slow"));
        var fast = engine.Http.GetText(server.Url("/tumblevaxConfig.json"));

        // Frames run while the slow one hangs (a blocking frame would hang the test here).
        for (var i = 0; i < 5; i++) engine.Frame(1 / 60f);
        Assert.False(slow.IsDone);

        // Waits for this one request, because waiting for all pending ones would also wait for the
        // slow one.
        engine.Http.WaitFor(fast);
        Assert.False(fast.IsDone);
        engine.Frame(1 / 60f);
        Assert.True(fast.Succeeded, fast.Error);
        Assert.False(slow.IsDone);
        // Cancelling before the server holds the request could leave it with nothing to report as
        // aborted, and the last wait would run out.
        await server.SlowStarted.Task.WaitAsync(TimeSpan.FromSeconds(30));
        engine.Http.Cancel(slow);
        Assert.True(slow.IsCancelled);
        await server.SlowAborted.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    [Fact]
    public void Without_a_transport_the_engine_reaches_no_network()
    {
        // Default options carry no transport. The server is running, so the error comes from the
        // engine and not from a failed connection.
        var engine = new GameEngine();
        var request = engine.Http.GetText(server.Url("/tumblevaxConfig.json"));
        engine.Frame(1 / 60f);
        Assert.Equal(OfflineTransport.ErrorText, request.Error);
    }
}
