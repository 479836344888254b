/*
 * Gives the server tests a real ContentServerHost over temporary folders, with two ways to reach
 * it. StartAsync writes the standard files, lets the caller add or change some, then has
 * RestartAsync start the host and build a client for it. Client is for ordinary requests, while
 * RawGetAsync opens its own TLS connection for targets that must arrive unaltered. Both accept
 * only the host's own certificate, compared byte for byte. DisposeAsync stops the host before it
 * removes the folders, so the fixture owns everything it made.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace ContentServer.Tests;

/// <summary>
/// A server on a free port over a temporary folder laid out as root/content (served), root/data (certificate)
/// and root/secret.json (outside, must never be reachable), with a client that trusts only its certificate.
/// </summary>
public sealed class ServerFixture : IAsyncDisposable
{
    public const string ContentJson = "{\"Title\":\"消えた時計の謎\",\"StageId\":1}";
    /// <summary>
    /// Tests compare these bytes with what was served; nothing here decodes them as a picture.
    /// </summary>
    public static readonly byte[] Picture = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4];

    /// <summary>
    /// The three picture addresses differ on purpose: relative, absolute, and relative with a
    /// leading slash, so that each form is covered.
    /// </summary>
    public const string InhouseAdJson = """
        {
          "default": { "app_url": "https://play.google.com/store/apps/details?id=com.example.other", "image_url": "ads/default.png" },
          "entries": [
            { "func_id": 1, "interstitial_registration_id": "house-01", "app_url": "https://apps.apple.com/app/id1", "image_url": "https://cdn.example.com/ad1.png" },
            { "func_id": 2, "interstitial_registration_id": "house-01", "app_url": "https://apps.apple.com/app/id2", "image_url": "/ads/two.png" }
          ]
        }
        """;

    private ServerFixture(string root, ConcurrentLog log)
    {
        Root = root;
        Log = log;
    }

    public string Root { get; }
    public string ContentDir => Path.Combine(Root, "content");
    public string DataDir => Path.Combine(Root, "data");
    public ConcurrentLog Log { get; }
    /// <summary>
    /// Null until RestartAsync has run for the first time; StopAsync relies on that. A prepare
    /// callback runs earlier still and may use the folders and Log, but not Host or Client.
    /// </summary>
    public ContentServerHost Host { get; private set; } = null!;
    public HttpClient Client { get; private set; } = null!;

    public static async Task<ServerFixture> StartAsync(Action<ServerFixture>? prepare = null)
    {
        var fixture = new ServerFixture(Directory.CreateTempSubdirectory("content-server-test-").FullName, new ConcurrentLog());
        Directory.CreateDirectory(Path.Combine(fixture.ContentDir, "ads"));
        File.WriteAllText(Path.Combine(fixture.ContentDir, "content.json"), ContentJson);
        File.WriteAllBytes(Path.Combine(fixture.ContentDir, "ads", "default.png"), Picture);
        File.WriteAllText(Path.Combine(fixture.ContentDir, "inhouse_ad.json"), InhouseAdJson);
        File.WriteAllText(Path.Combine(fixture.Root, "secret.json"), "{\"secret\":true}");
        prepare?.Invoke(fixture);
        await fixture.RestartAsync();
        return fixture;
    }

    /// <summary>
    /// Port 0 lets the system choose a free port, so test servers can run side by side; after a
    /// restart the port has to be read again from Host.BaseUrl.
    /// </summary>
    public ContentServerOptions Options => new() { ContentDir = ContentDir, DataDir = DataDir, Port = 0, Log = Log };

    /// <summary>Stops the running server, if any, and starts a new one over the same folders.</summary>
    public async Task RestartAsync()
    {
        await StopAsync();
        Host = await ContentServerHost.StartAsync(Options);
        // The client is tied to one host's certificate and address, so a new host needs a new
        // client.
        Client = PinnedClient(Host.Certificate);
        Client.BaseAddress = Host.BaseUrl;
    }

    /// <summary>
    /// The callback's result replaces the usual checks of issuer and name, so a certificate no
    /// authority has signed is accepted if it is the pinned one, and any other is refused.
    /// </summary>
    public static HttpClient PinnedClient(X509Certificate2 pinned) => new(new HttpClientHandler
    {
        ServerCertificateCustomValidationCallback = (_, served, _, _) => Pins(served, pinned),
    });

    /// <summary>
    /// Sends the request target byte for byte: HttpClient would tidy "/../x" into "/x" before the server saw it.
    /// </summary>
    public async Task<(int Status, string Body)> RawGetAsync(string target, string method = "GET")
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, Host.BaseUrl.Port);
        await using var tls = new SslStream(tcp.GetStream());
        X509Certificate2 pinned = Host.Certificate;
        // Only HTTP/1.1 is offered, because the request below is written as text and HTTP/2 uses
        // binary frames.
        await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions
        {
            TargetHost = "127.0.0.1",
            ApplicationProtocols = [SslApplicationProtocol.Http11],
            RemoteCertificateValidationCallback = (_, served, _, _) => served != null && served.GetRawCertData().AsSpan().SequenceEqual(pinned.RawData),
        });
        // "Connection: close" makes the server end the stream after its reply; on a connection
        // kept open, ReadToEndAsync would go on waiting.
        await tls.WriteAsync(Encoding.ASCII.GetBytes($"{method} {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(tls, Encoding.UTF8);
        string reply = await reader.ReadToEndAsync();
        string statusLine = reply[..reply.IndexOf('\r')];
        int bodyStart = reply.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        // "HTTP/1.1 404 Not Found" gives 404 as its second word. The body starts four characters
        // after the blank line is found, and is empty if there is none.
        return (int.Parse(statusLine.Split(' ')[1]), bodyStart < 0 ? "" : reply[(bodyStart + 4)..]);
    }

    private static bool Pins(X509Certificate2? served, X509Certificate2 pinned) =>
        served != null && served.RawData.AsSpan().SequenceEqual(pinned.RawData);

    private async Task StopAsync()
    {
        if (Host == null) return;
        // The client goes first, so that its pooled connections are closed before the host stops.
        Client.Dispose();
        await Host.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException e)
        {
            // A folder that cannot be removed is reported but does not fail a test that has
            // already passed.
            Console.Error.WriteLine($"could not remove {Root}: {e.Message}");
        }
    }
}
