/*
 * Tests the rule by which HttpService accepts a server certificate: ordinary validation decides,
 * except that a loopback host may present the one pinned certificate despite validation errors.
 * The table of cases calls ValidateServerCertificate directly, and one test makes real TLS
 * connections to two small local servers, one with the pinned certificate and one with another. In
 * both, the pin has to be set on the service before the check or request is made.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Engine.Platform;
using Engine.Time;

namespace Engine.Tests.Platform;

public sealed class CertificatePinningTests : IDisposable
{
    /// <summary>
    /// Both certificates carry the same subject and host names and differ in their keys, so a check
    /// that compared only names would confuse them. They are static, so all cases share them, while
    /// the service and its pin are new for each test.
    /// </summary>
    private static readonly X509Certificate2 Pinned = SelfSigned("CN=content-server");
    private static readonly X509Certificate2 Other = SelfSigned("CN=content-server");

    private readonly MemoryLog _log = new();
    private readonly HttpService _http;

    public CertificatePinningTests() => _http = new HttpService(null, _log);

    public void Dispose() => _http.Dispose();

    private static X509Certificate2 SelfSigned(string subject)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest(subject, key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        // The validity starts a day back, so the certificate is already valid when the handshake
        // takes place.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        // Through PKCS#12 so the private key is usable by the TLS server on every OS.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    /// <summary>
    /// The exception needs three things together: a loopback host, a pin that is set, and that very
    /// certificate. With all three even a name mismatch is passed over; with one missing, a chain
    /// error refuses. 127.0.0.1.example.org only starts like a loopback address and is refused. The
    /// last two rows have no errors and are accepted without the pin playing a part, even when a
    /// different certificate is pinned.
    /// </summary>
    public static TheoryData<string, bool, bool, SslPolicyErrors, bool> Cases => new()
    {
        // host, pin set, pinned one presented, errors, accepted
        { "https://127.0.0.1:5001/", true, true, SslPolicyErrors.RemoteCertificateChainErrors, true },
        { "https://[::1]:5001/", true, true, SslPolicyErrors.RemoteCertificateChainErrors, true },
        { "https://localhost:5001/", true, true, SslPolicyErrors.RemoteCertificateChainErrors | SslPolicyErrors.RemoteCertificateNameMismatch, true },
        { "https://127.0.0.1:5001/", true, false, SslPolicyErrors.RemoteCertificateChainErrors, false },
        { "https://127.0.0.1:5001/", false, true, SslPolicyErrors.RemoteCertificateChainErrors, false },
        { "https://content.example.org/", true, true, SslPolicyErrors.RemoteCertificateChainErrors, false },
        { "https://127.0.0.1.example.org/", true, true, SslPolicyErrors.RemoteCertificateChainErrors, false },
        { "https://content.example.org/", false, false, SslPolicyErrors.None, true },
        { "https://127.0.0.1:5001/", true, false, SslPolicyErrors.None, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_loopback_host_presenting_exactly_the_pinned_certificate_skips_ordinary_validation(
        string address, bool pin, bool presentPinned, SslPolicyErrors errors, bool accepted)
    {
        if (pin) _http.PinCertificate(Pinned);
        // The other certificate stands for a server that has the right names but not the pinned
        // key.
        var presented = presentPinned ? Pinned : Other;

        Assert.Equal(accepted, _http.ValidateServerCertificate(new Uri(address), presented, errors));
    }

    /// <summary>
    /// The host is loopback and a pin is set, so the missing certificate alone must lead to
    /// refusal.
    /// </summary>
    [Fact]
    public void No_certificate_is_never_accepted()
    {
        _http.PinCertificate(Pinned);
        Assert.False(_http.ValidateServerCertificate(new Uri("https://127.0.0.1/"), null, SslPolicyErrors.RemoteCertificateNotAvailable));
    }

    [Fact]
    public async Task A_real_loopback_server_with_the_pinned_certificate_is_reached_and_one_with_another_is_not()
    {
        using var good = new TlsServer(Pinned);
        using var impostor = new TlsServer(Other);
        var clock = new Clock();
        using var http = new HttpService(null, _log, clock);
        http.PinCertificate(Pinned);

        var reached = http.Get(new Uri($"https://127.0.0.1:{good.Port}/content.json"));
        var refused = http.Get(new Uri($"https://127.0.0.1:{impostor.Port}/content.json"));
        // Both requests run at once, and the limit turns a hung handshake into a failed test.
        await Task.WhenAll(reached.Work, refused.Work).WaitAsync(TimeSpan.FromSeconds(20));
        clock.Advance(1f / 60, 1.0 / 60);
        // The results are read only after Pump, which hands finished requests over on the calling
        // thread.
        http.Pump();

        Assert.True(reached.IsSuccess, reached.Error);
        Assert.Equal("{\"Data\":[]}", reached.Text);
        Assert.False(refused.IsSuccess);
        // The reason is checked too, so a refused connection or a timeout wouldn't pass for a
        // rejected certificate.
        Assert.Contains("certificate", refused.Error, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>A one-reply HTTPS server on a loopback port.</summary>
    private sealed class TlsServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so the two servers can't collide. The number is
        /// known only after Start.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly X509Certificate2 _certificate;

        public TlsServer(X509Certificate2 certificate)
        {
            _certificate = certificate;
            _listener.Start();
            // Not awaited: the loop runs beside the test. The listener has been started by then,
            // so a client may connect as soon as the constructor returns.
            _ = ServeAsync();
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

        /// <summary>
        /// Accepts clients until Dispose stops the listener; the pending accept then throws, and
        /// that is the normal way out of the loop.
        /// </summary>
        private async Task ServeAsync()
        {
            while (true)
            {
                TcpClient client;
                try
                {
                    client = await _listener.AcceptTcpClientAsync();
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    return;
                }
                // Not awaited, so one slow client doesn't keep the next from being accepted.
                _ = ReplyAsync(client);
            }
        }

        private async Task ReplyAsync(TcpClient client)
        {
            using (client)
            await using (var tls = new SslStream(client.GetStream()))
            {
                try
                {
                    await tls.AuthenticateAsServerAsync(_certificate);
                    var buffer = new byte[4096];
                    var request = new StringBuilder();
                    // A request may arrive in several pieces, so reading goes on until the blank
                    // line that ends the headers. A GET has no body to wait for, and a read of 0
                    // means the client has closed.
                    while (!request.ToString().Contains("\r\n\r\n"))
                    {
                        int read = await tls.ReadAsync(buffer);
                        if (read == 0) return;
                        request.Append(Encoding.ASCII.GetString(buffer, 0, read));
                    }
                    var body = "{\"Data\":[]}"u8.ToArray();
                    // The length is counted from the encoded bytes, 11 for this body; a wrong
                    // number would leave the client waiting or cut the text short.
                    var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                    await tls.WriteAsync(head);
                    await tls.WriteAsync(body);
                }
                catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException)
                {
                    // The client refusing our certificate ends here; that is the impostor's expected fate.
                    Console.WriteLine("test server: " + e.Message);
                }
            }
        }

        public void Dispose() => _listener.Stop();
    }
}
