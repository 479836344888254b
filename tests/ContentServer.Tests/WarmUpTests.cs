using System.Net;

namespace ContentServer.Tests;

/// <summary>The child's warm-up while the host starts: unseen by clients and by the log.</summary>
public sealed class WarmUpTests
{
    [Fact]
    public async Task A_warmed_server_answers_as_usual_and_logs_a_broken_catalog_once_for_the_one_request()
    {
        await using var fixture = await ServerFixture.StartAsync(f => File.WriteAllText(Path.Combine(f.ContentDir, "inhouse_ad.json"), "{ broken"));
        var log = new ConcurrentLog();
        var host = await ContentServerHost.StartAsync(new ContentServerOptions { ContentDir = fixture.ContentDir, DataDir = fixture.DataDir, Log = log, WarmUp = true });
        await using (host)
        {
            using var client = ServerFixture.PinnedClient(host.Certificate);
            client.BaseAddress = host.BaseUrl;
            Assert.Equal(ServerFixture.ContentJson, await client.GetStringAsync("content.json"));
            using var reply = await client.GetAsync("api/index?func_id=1&interstitial_registration_id=house-01");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, reply.StatusCode);
        }
        // Disposing waited for the warm-up, so whatever it would have logged is in by now.
        Assert.Single(log.Lines, l => l.Contains("inhouse_ad.json could not be read", StringComparison.Ordinal));
    }
}
