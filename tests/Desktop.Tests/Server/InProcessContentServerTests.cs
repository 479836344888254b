/*
 * Starts the content server inside the test process on a loopback port and fetches a file from it
 * over HTTPS. The Ready task yields the certificate the client must see, or null when the server
 * could not start. Both servers share one log, content folder and port, and the second is created
 * while the first still runs, which is what makes the port taken.
 */
using System.Net.Sockets;

namespace Desktop.Tests.Server;

/// <summary>The server inside the process, for hosts that are not the game's own program.</summary>
public sealed class InProcessContentServerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("desktop-inprocess-").FullName;

    [Fact]
    public async Task It_serves_with_the_certificate_it_hands_over_and_a_port_in_use_gives_none()
    {
        var content = Directory.CreateDirectory(Path.Combine(_root, "content")).FullName;
        File.WriteAllText(Path.Combine(content, "content.json"), "{}");
        // Port 0 makes the system pick a free port. The listener has to stop before the server
        // starts, or the first server would find the port taken too.
        var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int taken = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var log = new MemoryLog();
        using (var server = new InProcessContentServer(content, Path.Combine(_root, "data"), taken, log))
        {
            var certificate = await server.Ready.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.NotNull(certificate);
            // Accepts only a certificate whose raw bytes equal the one from Ready, so the fetch
            // fails if the server presents another.
            using var client = new HttpClient(new HttpClientHandler
            {
                ServerCertificateCustomValidationCallback = (_, served, _, _) => served != null && served.RawData.AsSpan().SequenceEqual(certificate.RawData),
            });
            Assert.Equal("{}", await client.GetStringAsync($"https://127.0.0.1:{taken}/content.json"));

            // A second server on the same port does not start, and says so.
            using var second = new InProcessContentServer(content, Path.Combine(_root, "data"), taken, log);
            Assert.Null(await second.Ready.WaitAsync(TimeSpan.FromSeconds(30)));
            Assert.Contains(log.Errors, e => e.StartsWith("content server did not start for " + content, StringComparison.Ordinal));
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
