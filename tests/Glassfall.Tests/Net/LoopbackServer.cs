using System.Net;
using System.Net.Sockets;
using Glassfall.ContentServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Glassfall.Tests.Net;

/// <summary>
/// Our content server on a loopback port chosen at run time, with extra routes that answer badly: never, with
/// an error status, with a body cut off halfway, or with more than a request accepts. Real HTTP over a socket.
/// </summary>
public sealed class LoopbackServer : IAsyncLifetime
{
    private WebApplication? _app;

    public string Base { get; private set; } = "";

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "www");

    /// <summary>Completed when a request to /slow has been given up by its client.</summary>
    public TaskCompletionSource SlowAborted { get; private set; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completed when a request to /slow has reached the server.</summary>
    public TaskCompletionSource SlowStarted { get; private set; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Answers to /feed/{name}, set by the test.</summary>
    public Dictionary<string, string> Feeds { get; } = new();

    public string Url(string path) => Base + path;

    public async Task InitializeAsync()
    {
        _app = ContentServerApp.Build(new ContentServerOptions { Port = 0, Root = ContentRoot }, app =>
        {
            app.MapGet("/slow", async (HttpContext c) =>
            {
                SlowStarted.TrySetResult();
                try
                {
                    await Task.Delay(Timeout.Infinite, c.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    SlowAborted.TrySetResult();
                }
            });
            app.MapGet("/status/{code:int}", (int code) => Results.StatusCode(code));
            app.MapGet("/cut", async (HttpContext c) =>
            {
                c.Response.ContentLength = 1000;
                await c.Response.Body.WriteAsync(new byte[500]);
                await c.Response.Body.FlushAsync();
                c.Abort();
            });
            app.MapGet("/bytes/{n:int}", async (int n, HttpContext c) =>
            {
                c.Response.ContentLength = n;
                await c.Response.Body.WriteAsync(new byte[n]);
            });
            // No length up front: the limit must hold while the body streams in.
            app.MapGet("/stream/{n:int}", async (int n, HttpContext c) =>
            {
                for (var sent = 0; sent < n; sent += 1000)
                {
                    await c.Response.Body.WriteAsync(new byte[Math.Min(1000, n - sent)]);
                    await c.Response.Body.FlushAsync();
                }
            });
            app.MapGet("/redirect", () => Results.Redirect("/tumblevaxConfig.json"));
            // /chain/N takes N redirects to reach the configuration; /redirect-to?to=ADDRESS sends one anywhere.
            app.MapGet("/chain/{n:int}", (int n) => Results.Redirect(n <= 1 ? "/tumblevaxConfig.json" : $"/chain/{n - 1}"));
            app.MapGet("/redirect-to", (string to) => Results.Redirect(to));
            // A configuration in Latin-1: valid JSON, but its one accented letter is no UTF-8.
            app.MapGet("/latin1.json", () => Results.Bytes([.. "{\"adGap1\": 5, \"note\": \"caf"u8, 0xE9, .. "\"}"u8], "application/json"));
            app.MapGet("/feed/{name}", (string name) => Feeds.TryGetValue(name, out var text) ? Results.Text(text, "application/json") : Results.NotFound());
        });
        await _app.StartAsync();
        Base = ContentServerApp.BaseAddress(_app);
    }

    public void ResetSlow()
    {
        SlowAborted = new(TaskCreationOptions.RunContinuationsAsynchronously);
        SlowStarted = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public async Task DisposeAsync()
    {
        _cutListener?.Stop();
        if (_app != null) await _app.DisposeAsync();
    }

    private TcpListener? _cutListener;

    /// <summary>The address of a bare socket server that promises 1000 bytes, sends 500 and then closes its side
    /// in good order, so the client reads the end of the stream in the middle of the body.</summary>
    public string CutOffUrl()
    {
        if (_cutListener == null)
        {
            _cutListener = new TcpListener(IPAddress.Loopback, 0);
            _cutListener.Start();
            _ = ServeCutOff(_cutListener);
        }
        return $"http://127.0.0.1:{((IPEndPoint)_cutListener.LocalEndpoint).Port}/half.json";
    }

    private static async Task ServeCutOff(TcpListener listener)
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            using (socket)
            {
                var buffer = new byte[4096];
                var seen = "";
                while (!seen.Contains("\r\n\r\n"))
                {
                    var n = await socket.ReceiveAsync(buffer);
                    if (n == 0) break;
                    seen += System.Text.Encoding.ASCII.GetString(buffer, 0, n);
                }
                await socket.SendAsync(System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 1000\r\n\r\n"));
                await socket.SendAsync(new byte[500]);
                socket.Shutdown(SocketShutdown.Send);
                while (await socket.ReceiveAsync(buffer) > 0)
                {
                }
            }
        }
    }

    /// <summary>A loopback port that nothing listens on: bound once, then let go.</summary>
    public static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
