using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Engine.Core;
using Microsoft.AspNetCore.Http;

namespace ContentServer;

/// <summary>
/// What a fresh server process would otherwise compile on the game's first requests, done on spare cores
/// while the web host starts: a TLS handshake with the server's own certificate (both ends, over a loopback
/// connection of its own), and one in-house ad answer made in memory. Nothing here is seen by anyone, and
/// a failure costs only the head start.
/// </summary>
internal static class ServerWarmUp
{
    internal static Task Start(X509Certificate2 certificate, string contentDir) => Task.WhenAll(
        Task.Run(() => HandshakeAsync(certificate)),
        Task.Run(() => AnswerAdAsync(contentDir)));

    private static async Task HandshakeAsync(X509Certificate2 certificate)
    {
        try
        {
            using var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            using var client = new TcpClient();
            var accepting = listener.AcceptTcpClientAsync();
            await client.ConnectAsync(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port).ConfigureAwait(false);
            using var server = await accepting.ConfigureAwait(false);
            await using var serverEnd = new SslStream(server.GetStream());
            await using var clientEnd = new SslStream(client.GetStream(), false,
                (_, seen, _, _) => seen != null && seen.GetRawCertData().AsSpan().SequenceEqual(certificate.RawData));
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await Task.WhenAll(
                serverEnd.AuthenticateAsServerAsync(new SslServerAuthenticationOptions
                {
                    ServerCertificate = certificate,
                    EnabledSslProtocols = SslProtocols.Tls12 | SslProtocols.Tls13,
                }, limit.Token),
                clientEnd.AuthenticateAsClientAsync(new SslClientAuthenticationOptions { TargetHost = "127.0.0.1" }, limit.Token)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or IOException or AuthenticationException or OperationCanceledException or ObjectDisposedException or CryptographicException)
        {
        }
    }

    private static async Task AnswerAdAsync(string contentDir)
    {
        try
        {
            var context = new DefaultHttpContext();
            context.Request.Method = HttpMethods.Get;
            context.Request.QueryString = new QueryString("?func_id=0&interstitial_registration_id=warm-up");
            context.Response.Body = Stream.Null;
            await new InhouseAdEndpoint(contentDir, Quiet.Log).Handle(context).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
        }
    }

    // The warm-up's answer is thrown away, and so is what it would log (a broken catalog is logged at the real request).
    private sealed class Quiet : ILogSink
    {
        public static readonly Quiet Log = new();

        public void Info(string message) { }

        public void Warning(string message) { }

        public void Error(string message) { }
    }
}
