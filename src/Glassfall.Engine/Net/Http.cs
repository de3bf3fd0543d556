using System.Text;
using Glassfall.Engine.Platform;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.Timing;

namespace Glassfall.Engine.Net;

public enum HttpBody
{
    Text,
    Bytes,
}

/// <summary>When answers reach the game.</summary>
public enum HttpDelivery
{
    /// <summary>The window: an answer is handed over in the first frame after it arrived; no frame ever waits.</summary>
    Background,

    /// <summary>Headless runs: before each frame the engine waits until every request sent in an earlier frame
    /// has its answer, or its timeout, so a request is always answered in the frame after it was sent and the
    /// same script and the same server answers give the same run.</summary>
    Lockstep,
}

/// <summary>One GET. A routine may yield it to wait for it. Its results are set on the main thread, in the
/// frame's network stage, and never change afterwards.</summary>
public sealed class HttpRequest : IAsyncOperation
{
    internal HttpRequest(string url, HttpBody kind, Component? owner, long sentFrame)
    {
        Url = url;
        Kind = kind;
        Owner = owner;
        SentFrame = sentFrame;
    }

    public string Url { get; }

    public HttpBody Kind { get; }

    /// <summary>The component that asked; the request is dropped when it dies (its scene unloaded).</summary>
    public Component? Owner { get; }

    public long SentFrame { get; }

    public long DoneFrame { get; private set; } = -1;

    public bool IsDone { get; private set; }

    /// <summary>Why the request failed (network, status, size, timeout, cancellation); null after a success.</summary>
    public string? Error { get; private set; }

    public bool Succeeded => IsDone && Error == null;

    public bool IsCancelled { get; private set; }

    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body as UTF-8 text (text requests); empty otherwise.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The body (byte requests); empty otherwise.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>Raised on the main thread when the request has finished; not raised when it is cancelled.</summary>
    public event Action<HttpRequest>? Completed;

    internal Task<HttpAnswer>? Task { get; set; }

    internal CancellationTokenSource? Cancel { get; set; }

    internal TimeSpan Timeout { get; init; }

    internal bool TimedOut { get; set; }

    internal void Succeed(long frame, HttpAnswer answer)
    {
        StatusCode = answer.StatusCode;
        if (Kind == HttpBody.Text)
        {
            // A text that is not UTF-8 is refused whole, never read with its bad bytes replaced.
            if (DecodeText(answer.Body) is not { } text)
            {
                Finish(frame, NotUtf8);
                return;
            }
            Text = text;
        }
        else
        {
            Bytes = answer.Body;
        }
        Finish(frame, null);
    }

    internal void Fail(long frame, string error, int status = 0)
    {
        StatusCode = status;
        Finish(frame, error);
    }

    internal void MarkCancelled(long frame)
    {
        IsCancelled = true;
        Error = "The request was cancelled.";
        IsDone = true;
        DoneFrame = frame;
    }

    private void Finish(long frame, string? error)
    {
        Error = error;
        IsDone = true;
        DoneFrame = frame;
        Completed?.Invoke(this);
    }

    public const string NotUtf8 = "The answer is not valid UTF-8 text.";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static string? DecodeText(byte[] body)
    {
        var span = body.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        try
        {
            return StrictUtf8.GetString(span);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }
}

/// <summary>
/// HTTP GET for the game. Requests run in the background; their answers are handed to the game on the main
/// thread, in the network stage of a frame, never in the frame they were sent in. Each has a deadline and a
/// body size limit. A request that belongs to a component is dropped when the component dies, so a scene
/// that is unloaded takes its requests with it.
/// </summary>
public sealed class Http
{
    /// <summary>Longest address a request accepts.</summary>
    public const int MaxUrlLength = 2048;

    public static readonly TimeSpan MaxTimeout = TimeSpan.FromMinutes(2);

    // A transport that ignores its cancellation must not hold a lockstep run for ever.
    private static readonly TimeSpan LockstepGrace = TimeSpan.FromSeconds(5);

    private readonly IHttpTransport _transport;
    private readonly Func<long> _frame;
    private readonly List<HttpRequest> _pending = new();
    private TimeSpan _timeout = TimeSpan.FromSeconds(10);

    public Http(IHttpTransport transport, Func<long> frame, HttpDelivery delivery = HttpDelivery.Background)
    {
        _transport = transport;
        _frame = frame;
        Delivery = delivery;
    }

    public HttpDelivery Delivery { get; set; }

    /// <summary>Deadline of each new request, from sending to the last byte of the body.</summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set => _timeout = value <= TimeSpan.Zero ? TimeSpan.FromMilliseconds(1) : value > MaxTimeout ? MaxTimeout : value;
    }

    /// <summary>Default body limit of text requests.</summary>
    public long MaxTextBytes { get; set; } = 256 * 1024;

    /// <summary>Default body limit of byte requests.</summary>
    public long MaxBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>Requests sent and not yet handed over.</summary>
    public int PendingCount => _pending.Count;

    public HttpRequest GetText(string url, Component? owner = null, long? maxBytes = null) =>
        Send(url, HttpBody.Text, owner, maxBytes ?? MaxTextBytes);

    public HttpRequest GetBytes(string url, Component? owner = null, long? maxBytes = null) =>
        Send(url, HttpBody.Bytes, owner, maxBytes ?? MaxBytes);

    private HttpRequest Send(string url, HttpBody kind, Component? owner, long maxBytes)
    {
        var request = new HttpRequest(url ?? "", kind, owner, _frame()) { Timeout = _timeout };
        _pending.Add(request);
        if (!TryParse(request.Url, out var uri, out var refusal))
        {
            request.Task = System.Threading.Tasks.Task.FromException<HttpAnswer>(new ArgumentException(refusal));
            return request;
        }
        var cancel = new CancellationTokenSource();
        request.Cancel = cancel;
        cancel.CancelAfter(request.Timeout);
        try
        {
            request.Task = _transport.GetAsync(uri, Math.Max(0, maxBytes), cancel.Token);
        }
        catch (Exception e)
        {
            request.Task = System.Threading.Tasks.Task.FromException<HttpAnswer>(e);
        }
        return request;
    }

    private static bool TryParse(string url, out Uri uri, out string refusal)
    {
        uri = null!;
        refusal = "";
        if (url.Length == 0)
        {
            refusal = "The address is empty.";
            return false;
        }
        if (url.Length > MaxUrlLength)
        {
            refusal = $"The address is longer than {MaxUrlLength} characters.";
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps))
        {
            refusal = "Only http and https addresses can be fetched.";
            return false;
        }
        uri = parsed;
        return true;
    }

    /// <summary>Drops a request: it is done, marked cancelled, and its answer (if one comes) is thrown away.</summary>
    public void Cancel(HttpRequest request)
    {
        if (request.IsDone) return;
        request.Cancel?.Cancel();
        _pending.Remove(request);
        request.MarkCancelled(_frame());
    }

    /// <summary>Blocks until every request in flight has its answer or has passed its deadline. The engine calls
    /// it before each frame in <see cref="HttpDelivery.Lockstep"/>; a runner may call it at other moments too.</summary>
    public void WaitForPending()
    {
        foreach (var request in _pending.ToArray()) WaitFor(request);
    }

    /// <summary>Blocks until this request's answer has arrived or its deadline has passed; the answer is still
    /// handed over in the next frame's network stage.</summary>
    public void WaitFor(HttpRequest request)
    {
        var task = request.Task;
        if (request.IsDone || task == null || task.IsCompleted) return;
        try
        {
            if (!task.Wait(request.Timeout + LockstepGrace)) request.TimedOut = true;
        }
        catch (AggregateException)
        {
            // Its failure is read when the request is handed over.
        }
    }

    /// <summary>The frame's network stage: drops the requests of dead owners, then hands over every answer that
    /// has arrived (in lockstep, after waiting for them), oldest request first.</summary>
    internal void Deliver()
    {
        if (_pending.Count == 0) return;
        DropOrphans();
        if (Delivery == HttpDelivery.Lockstep) WaitForPending();
        var frame = _frame();
        foreach (var request in _pending.ToArray())
        {
            if (request.SentFrame >= frame) continue;
            var task = request.Task!;
            if (!task.IsCompleted && !request.TimedOut) continue;
            _pending.Remove(request);
            if (request.IsDone) continue;
            Hand(request, task, frame);
        }
    }

    /// <summary>Cancels the requests whose owner has died; the scene manager's load calls it too.</summary>
    internal void DropOrphans()
    {
        foreach (var request in _pending.ToArray())
        {
            if (request.Owner is { IsAlive: false }) Cancel(request);
        }
    }

    private static void Hand(HttpRequest request, Task<HttpAnswer> task, long frame)
    {
        var timeoutText = $"The request timed out after {request.Timeout.TotalSeconds:0.###} s.";
        request.Cancel?.Dispose();
        if (request.TimedOut && !task.IsCompleted)
        {
            request.Fail(frame, timeoutText);
            return;
        }
        if (task.IsCompletedSuccessfully)
        {
            var answer = task.Result;
            if (answer.StatusCode is >= 200 and <= 299) request.Succeed(frame, answer);
            else request.Fail(frame, $"HTTP {answer.StatusCode} {LogText.Escape(answer.Reason, 100)}".TrimEnd(), answer.StatusCode);
            return;
        }
        if (task.IsCanceled)
        {
            request.Fail(frame, timeoutText);
            return;
        }
        var error = task.Exception!.GetBaseException();
        // A server or the system may put anything in an error; it reaches the log, so it is escaped.
        request.Fail(frame, LogText.Escape(error switch
        {
            OperationCanceledException or TimeoutException => timeoutText,
            HttpBodyTooLargeException => error.Message,
            IOException => "The answer was cut off: " + Platform.ErrorText.Chain(error),
            // A failure's cause (a TLS handshake's, a socket's) is kept with it.
            _ => Platform.ErrorText.Chain(error),
        }));
    }
}
