/*
 * Opens 64 connections that never finish a request, then asks for a document until it is served.
 * Half of them never begin TLS; the others, run by Trickle, send one more header line each second
 * and never the blank line that would end the headers. The test passes if the server drops them
 * soon enough, if some attempts failed before that, and if the log mentions the connection limit
 * exactly once. DisposeAsync cancels the trickling and closes whatever is still held.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Text;

namespace ContentServer.Tests;

/// <summary>Clients that take every slot and then dawdle must not shut the game out for long.</summary>
public sealed class SlowClientsTests : IAsyncLifetime
{
    private ServerFixture _server = null!;
    /// <summary>
    /// Owns every socket until DisposeAsync. Trickle adds its own before its first await, so the
    /// list is complete when the starting loop ends.
    /// </summary>
    private readonly List<IDisposable> _held = new();
    private readonly CancellationTokenSource _stop = new();

    public async Task InitializeAsync() => _server = await ServerFixture.StartAsync();

    public async Task DisposeAsync()
    {
        _stop.Cancel();
        foreach (var held in _held) held.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public async Task SlowHandshakesAndTricklingHeadersGiveTheirSlotsBackAndTheRefusalsLogOnce()
    {
        int port = _server.Host.BaseUrl.Port;
        // Half of the slots: connections that never start TLS; the other half: TLS, then a header line a second.
        for (int i = 0; i < 32; i++)
        {
            var idle = new TcpClient();
            await idle.ConnectAsync(IPAddress.Loopback, port);
            _held.Add(idle);
        }
        // The tasks are not awaited: each runs until the server closes its connection or _stop is
        // cancelled.
        for (int i = 0; i < 32; i++)
            _ = Trickle(port, _stop.Token);
        // Gives the connections time to take their slots; otherwise the first attempt might get
        // through and refused would stay 0.
        await Task.Delay(500);

        var clock = Stopwatch.StartNew();
        bool served = false;
        int refused = 0;
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            try
            {
                // An attempt may hang instead of failing, so it is cut off after one second and
                // counted as refused too. With the pause below, a failed round takes about 1.2
                // seconds at most.
                using var attempt = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                using var reply = await _server.Client.GetAsync("content.json", attempt.Token);
                if (reply.StatusCode == HttpStatusCode.OK)
                {
                    served = true;
                    break;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                refused++;
            }
            await Task.Delay(200);
        }

        Assert.True(served, "the content was never served");
        // The loop's 20 seconds only keep it from running on; this is the real limit, with four
        // seconds allowed beyond the headers timeout for the attempts and pauses.
        Assert.True(clock.Elapsed < ContentServerHost.HeadersTimeout + TimeSpan.FromSeconds(4),
            $"served only after {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(refused > 0, "the slots were never full, so this proved nothing");
        var limitLines = _server.Log.Lines.Count(l => l.Contains("maximum number of concurrent connections", StringComparison.OrdinalIgnoreCase));
        // Several attempts may be refused, yet only one line may appear, so repeated refusals must
        // not fill the log.
        Assert.InRange(limitLines, 1, 1);
    }

    private async Task Trickle(int port, CancellationToken stop)
    {
        var tcp = new TcpClient();
        lock (_held) _held.Add(tcp);
        try
        {
            await tcp.ConnectAsync(IPAddress.Loopback, port, stop);
            var tls = new SslStream(tcp.GetStream());
            await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions
            {
                TargetHost = "127.0.0.1",
                ApplicationProtocols = [SslApplicationProtocol.Http11],
                RemoteCertificateValidationCallback = (_, _, _, _) => true,
            }, stop);
            // The text stops after the Host line without the closing blank line, so the request
            // stays incomplete however many X-Slow lines follow.
            await tls.WriteAsync(Encoding.ASCII.GetBytes("GET /content.json HTTP/1.1\r\nHost: 127.0.0.1\r\n"), stop);
            for (int i = 0; !stop.IsCancellationRequested; i++)
            {
                await Task.Delay(1000, stop);
                await tls.WriteAsync(Encoding.ASCII.GetBytes($"X-Slow-{i}: 1\r\n"), stop);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or System.Security.Authentication.AuthenticationException)
        {
            // Closed by the server, which is the point.
        }
    }
}
