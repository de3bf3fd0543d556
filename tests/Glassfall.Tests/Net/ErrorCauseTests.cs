/*
 * Checks how failures are turned into one line of text. One test drives a real engine request into
 * a failing TLS handshake on a loopback listener and looks at the shape of the resulting error.
 * The other hands built exception chains to ErrorText.Chain and compares the exact wording.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Glassfall.Engine;
using Glassfall.Engine.Net;
using Glassfall.Engine.Platform;

namespace Glassfall.Tests.Net;

/// <summary>A failure is said with what caused it, in one line.</summary>
public sealed class ErrorCauseTests
{
    [Fact]
    public async Task A_tls_failure_keeps_the_cause_its_message_points_at()
    {
        // Plain HTTP where the game expects TLS: the handshake fails, and the reason lies in the inner exception.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, which can be read only after Start.
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var serve = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\nhi"));
            await stream.FlushAsync();
        });
        using var transport = new HttpClientTransport();
        var engine = new GameEngine(new EngineOptions { HttpTransport = transport, HttpDelivery = HttpDelivery.Lockstep });
        var request = engine.Http.GetText($"https://127.0.0.1:{port}/config.json");
        for (var i = 0; i < 3 && !request.IsDone; i++) engine.Frame(1 / 60f);
        // Awaiting the server task brings any failure on its side into the test.
        await serve;

        Assert.True(request.IsDone);
        var error = request.Error!;
        Assert.StartsWith("The SSL connection could not be established, see inner exception.", error);
        // Two or more parts mean that an inner message was joined on, and no part may be blank.
        var cause = error.Split(ErrorText.CauseSeparator);
        Assert.True(cause.Length >= 2, $"no cause: {error}");
        Assert.All(cause, part => Assert.NotEmpty(part));
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void The_chain_is_said_outermost_first_without_wrappers_repeats_or_line_breaks()
    {
        // The line break inside this message must come out as a single space.
        var inner = new IOException("the socket closed\r\nmid-answer");
        var middle = new HttpRequestException("Connection refused (example.org:443)", new SocketException((int)SocketError.ConnectionRefused));
        // Both AggregateExceptions are wrappers whose own text must not appear, which leaves two
        // messages out of four exceptions.
        var outer = new AggregateException(new InvalidOperationException("The fetch failed.", new AggregateException(inner)));

        Assert.Equal("The fetch failed.; caused by: the socket closed mid-answer", ErrorText.Chain(outer));
        // "Connection refused" under "Connection refused (host)" says nothing new.
        Assert.Equal("Connection refused (example.org:443)", ErrorText.Chain(middle));
        Assert.Equal("No network in this run.", ErrorText.Chain(new HttpRequestException(OfflineTransport.ErrorText)));
    }
}
