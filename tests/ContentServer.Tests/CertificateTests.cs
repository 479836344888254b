/*
 * Checks the certificate the content server makes for itself: what it contains, when it is kept or
 * replaced, and that clients trusting something else are refused. The server tests start one
 * through ServerFixture, and the restart tests compare raw certificate bytes before and after
 * RestartAsync. The renewal theory calls ServerCertificateStore directly with a fixed clock,
 * because it needs dates that lie years apart.
 */
using System.Net;
using System.Security.Cryptography.X509Certificates;

namespace ContentServer.Tests;

public sealed class CertificateTests
{
    [Fact]
    public async Task CertificateIsForLoopbackOnlyAndLastsFiveYears()
    {
        await using ServerFixture server = await ServerFixture.StartAsync();
        X509Certificate2 cert = server.Host.Certificate;

        Assert.Equal("CN=127.0.0.1", cert.Subject);
        // Clients pin this object, for which the public part is enough.
        Assert.False(cert.HasPrivateKey);
        var names = cert.Extensions.OfType<X509SubjectAlternativeNameExtension>().Single();
        Assert.Equal(new[] { IPAddress.Loopback, IPAddress.IPv6Loopback }, names.EnumerateIPAddresses());
        Assert.Equal(new[] { "localhost" }, names.EnumerateDnsNames());
        // The range, 1824 to 1831 days, leaves room for leap days: five calendar years usually
        // come to 1826 or 1827.
        Assert.InRange((cert.NotAfter - cert.NotBefore).TotalDays, 5 * 365 - 1, 5 * 366 + 1);
        // Unix file modes cannot be read on Windows. Elsewhere the file must be open to its owner
        // alone.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(ServerCertificateStore.PathIn(server.DataDir)));
    }

    [Fact]
    public async Task RestartWithTheSameDataFolderKeepsTheCertificate()
    {
        await using ServerFixture server = await ServerFixture.StartAsync();
        byte[] first = server.Host.Certificate.RawData;

        await server.RestartAsync();

        Assert.Equal(first, server.Host.Certificate.RawData);
        // Equal bytes do not show that the private key was loaded again as well; a request that
        // succeeds over TLS does.
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("content.json")).StatusCode);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x30, 0x82, 0x01, 0x00, 0xFF, 0xFF })]
    [InlineData(new byte[] { (byte)'h', (byte)'e', (byte)'l', (byte)'l', (byte)'o' })]
    public async Task CorruptCertificateFileIsReplacedAndLogged(byte[] garbage)
    {
        await using ServerFixture server = await ServerFixture.StartAsync();
        byte[] old = server.Host.Certificate.RawData;
        string path = ServerCertificateStore.PathIn(server.DataDir);
        // Written while the server runs on the certificate it has already loaded, so the bad file
        // comes into play at the restart.
        File.WriteAllBytes(path, garbage);

        await server.RestartAsync();

        Assert.NotEqual(old, server.Host.Certificate.RawData);
        Assert.True(server.Log.Has("could not be read"), string.Join("\n", server.Log.Lines));
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("content.json")).StatusCode);
        using X509Certificate2 stored = X509CertificateLoader.LoadPkcs12FromFile(path, password: null);
        // Reading the file back shows that the replacement was saved. If it were just held in
        // memory, the next restart would change the certificate again.
        Assert.Equal(server.Host.Certificate.RawData, stored.RawData);
    }

    [Fact]
    public async Task ClientPinningAnotherCertificateIsRefused()
    {
        await using ServerFixture server = await ServerFixture.StartAsync();
        // A second server supplies a working certificate of the same kind, so the refusal comes
        // from the pin and not from a malformed certificate.
        await using ServerFixture other = await ServerFixture.StartAsync();
        using HttpClient wrongPin = ServerFixture.PinnedClient(other.Host.Certificate);

        await Assert.ThrowsAsync<HttpRequestException>(() => wrongPin.GetAsync(new Uri(server.Host.BaseUrl, "content.json")));
    }

    [Fact]
    public async Task ClientTrustingTheSystemStoreIsRefused()
    {
        await using ServerFixture server = await ServerFixture.StartAsync();
        // Uses the platform's normal validation, which does not accept a certificate the server
        // made for itself.
        using var plain = new HttpClient();

        await Assert.ThrowsAsync<HttpRequestException>(() => plain.GetAsync(new Uri(server.Host.BaseUrl, "content.json")));
    }

    /// <summary>
    /// Days count from the making of the certificate, which ends after about 1825. Day 1460 keeps
    /// it; day 1805, some 20 days before the end, renews it, as does day 2190, past the end. At -3
    /// the clock stands before the certificate was made, which also calls for a new one.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(4 * 365, false)]
    [InlineData(5 * 365 - 20, true)]
    [InlineData(6 * 365, true)]
    [InlineData(-3, true)]
    public void StoredCertificateIsRenewedOnlyNearOrPastItsEnd(int daysLater, bool renewed)
    {
        string dataDir = Directory.CreateTempSubdirectory("content-server-cert-").FullName;
        try
        {
            var log = new ConcurrentLog();
            var made = new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero);
            using X509Certificate2 first = ServerCertificateStore.LoadOrCreate(dataDir, log, new FixedTime(made));

            using X509Certificate2 later = ServerCertificateStore.LoadOrCreate(dataDir, log, new FixedTime(made.AddDays(daysLater)));

            Assert.Equal(renewed, !first.RawData.AsSpan().SequenceEqual(later.RawData));
            // One log serves both calls, so in the rows that keep the certificate this also
            // requires that the very first creation does not log the text.
            Assert.Equal(renewed, log.Has("making a new one"));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
