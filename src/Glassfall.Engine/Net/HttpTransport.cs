using System.Net;

namespace Glassfall.Engine.Net;

/// <summary>What came back from a server: its status and, for a success, the body.</summary>
public sealed record HttpAnswer(int StatusCode, string Reason, byte[] Body);

/// <summary>An answer body went past the request's size limit; the rest of it was never read.</summary>
public sealed class HttpBodyTooLargeException(long limit) : IOException($"The answer is larger than {limit} bytes.")
{
    public long Limit { get; } = limit;
}

/// <summary>
/// Sends a GET and reads the answer, off the main thread. Failures of the network are thrown; an HTTP error
/// status is an answer (with an empty body, which is never read).
/// </summary>
public interface IHttpTransport
{
    Task<HttpAnswer> GetAsync(Uri url, long maxBodyBytes, CancellationToken cancel);
}

/// <summary>A machine without a network: every request fails. The engine uses it unless a host gives another,
/// so tests and tools reach no server by accident.</summary>
public sealed class OfflineTransport : IHttpTransport
{
    public const string ErrorText = "No network in this run.";

    public Task<HttpAnswer> GetAsync(Uri url, long maxBodyBytes, CancellationToken cancel) =>
        Task.FromException<HttpAnswer>(new HttpRequestException(ErrorText));
}

/// <summary>Real sockets through one shared <see cref="HttpClient"/>.</summary>
public sealed class HttpClientTransport : IHttpTransport, IDisposable
{
    /// <summary>A redirect chain longer than this is an error; the default of fifty only wastes time.</summary>
    public const int MaxRedirects = 5;

    private static readonly HashSet<int> RedirectStatuses = [301, 302, 303, 307, 308];

    private readonly HttpClient _client;

    public HttpClientTransport()
    {
        var handler = new SocketsHttpHandler
        {
            // Redirects are followed here, one by one, so that each new address is checked like the first.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            // The request's own deadline covers the whole exchange; this only stops a dead host early.
            ConnectTimeout = TimeSpan.FromSeconds(10),
            MaxResponseHeadersLength = 64,
        };
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Glassfall/1.0");
    }

    public async Task<HttpAnswer> GetAsync(Uri url, long maxBodyBytes, CancellationToken cancel)
    {
        for (var redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (!RedirectStatuses.Contains((int)response.StatusCode) || response.Headers.Location is not { } location)
                return await ReadAnswer(response, maxBodyBytes, cancel).ConfigureAwait(false);
            if (redirects == MaxRedirects) throw new HttpRequestException($"More than {MaxRedirects} redirects.");
            url = NextAddress(url, location);
        }
    }

    /// <summary>Where a redirect leads: only to http or https, and never from https back to plain http.</summary>
    internal static Uri NextAddress(Uri from, Uri location)
    {
        var next = location.IsAbsoluteUri ? location : new Uri(from, location);
        if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
            throw new HttpRequestException($"A redirect to the scheme \"{Glassfall.Engine.Platform.LogText.Escape(next.Scheme, 20)}\" was refused: only http and https are followed.");
        if (from.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
            throw new HttpRequestException("A redirect from https to plain http was refused.");
        return next;
    }

    private static async Task<HttpAnswer> ReadAnswer(HttpResponseMessage response, long maxBodyBytes, CancellationToken cancel)
    {
        var status = (int)response.StatusCode;
        var reason = response.ReasonPhrase ?? "";
        if (!response.IsSuccessStatusCode) return new HttpAnswer(status, reason, []);
        if (response.Content.Headers.ContentLength is long declared && declared > maxBodyBytes)
            throw new HttpBodyTooLargeException(maxBodyBytes);

        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var initial = (int)Math.Min(response.Content.Headers.ContentLength ?? 16 * 1024, maxBodyBytes);
        using var body = new MemoryStream(Math.Max(initial, 0));
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (read == 0) break;
            if (body.Length + read > maxBodyBytes) throw new HttpBodyTooLargeException(maxBodyBytes);
            body.Write(buffer, 0, read);
        }
        return new HttpAnswer(status, reason, body.ToArray());
    }

    public void Dispose() => _client.Dispose();
}
