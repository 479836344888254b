/*
 * Asks the running server's api/index for an advertisement and checks the choice, the addresses in
 * the reply and the refusal of bad queries. A matching entry wins, the catalog's default comes
 * next, and with neither the reply is 204. Each test case has its own server and folder, so cases
 * can overwrite or delete inhouse_ad.json without disturbing one another. They do so while the
 * server is running, which means the reply has to reflect the catalog as it is at the time of the
 * request.
 */
using System.Net;
using System.Text.Json;

namespace ContentServer.Tests;

public sealed class InhouseAdTests : IAsyncLifetime
{
    private ServerFixture _server = null!;

    public async Task InitializeAsync() => _server = await ServerFixture.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// In order: an entry with a full picture address, which is passed on unchanged; one with
    /// "/ads/two.png", which is made absolute; an unknown func_id and an unknown registration id,
    /// which both get the default; and the first pair again with its order swapped and an extra
    /// parameter, which must not matter.
    /// </summary>
    [Theory]
    [InlineData("func_id=1&interstitial_registration_id=house-01", "https://apps.apple.com/app/id1", "https://cdn.example.com/ad1.png")]
    [InlineData("func_id=2&interstitial_registration_id=house-01", "https://apps.apple.com/app/id2", "{base}ads/two.png")]
    [InlineData("func_id=3&interstitial_registration_id=house-01", "https://play.google.com/store/apps/details?id=com.example.other", "{base}ads/default.png")]
    [InlineData("func_id=1&interstitial_registration_id=someone-else", "https://play.google.com/store/apps/details?id=com.example.other", "{base}ads/default.png")]
    [InlineData("interstitial_registration_id=house-01&func_id=1&none=none", "https://apps.apple.com/app/id1", "https://cdn.example.com/ad1.png")]
    public async Task KnownIdsGetTheirAdAndOthersTheDefault(string query, string appUrl, string imageUrl)
    {
        using HttpResponseMessage reply = await _server.Client.GetAsync("api/index?" + query);

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("application/json; charset=utf-8", reply.Content.Headers.ContentType?.ToString());
        using JsonDocument body = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        Assert.Equal(appUrl, body.RootElement.GetProperty("app_url").GetString());
        // The port is known only once the server runs, so {base} is filled in here. BaseUrl ends
        // with a slash, hence "{base}ads/two.png" without another one.
        Assert.Equal(imageUrl.Replace("{base}", _server.Host.BaseUrl.AbsoluteUri), body.RootElement.GetProperty("image_url").GetString());
    }

    [Fact]
    public async Task DefaultPictureCanBeFetchedFromTheAddressGiven()
    {
        using JsonDocument ad = JsonDocument.Parse(await _server.Client.GetStringAsync("api/index?func_id=1&interstitial_registration_id=x"));

        // The address is absolute, so the client uses it as given instead of joining it to its
        // BaseAddress; a wrong host or port in the reply would fail here.
        byte[] picture = await _server.Client.GetByteArrayAsync(ad.RootElement.GetProperty("image_url").GetString());

        Assert.Equal(ServerFixture.Picture, picture);
    }

    /// <summary>
    /// Both parameters are required, exactly once and not empty. A func_id that is negative,
    /// fractional, not a number or beyond a 32-bit integer (99999999999 against 2147483647) is
    /// refused, as are registration ids which decode to a space, quotes or angle brackets.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("func_id=1")]
    [InlineData("interstitial_registration_id=house-01")]
    [InlineData("func_id=&interstitial_registration_id=house-01")]
    [InlineData("func_id=one&interstitial_registration_id=house-01")]
    [InlineData("func_id=-1&interstitial_registration_id=house-01")]
    [InlineData("func_id=1.5&interstitial_registration_id=house-01")]
    [InlineData("func_id=99999999999&interstitial_registration_id=house-01")]
    [InlineData("func_id=1&func_id=2&interstitial_registration_id=house-01")]
    [InlineData("func_id=1&interstitial_registration_id=")]
    [InlineData("func_id=1&interstitial_registration_id=a%20b")]
    [InlineData("func_id=1&interstitial_registration_id=%22%3Cscript%3E")]
    [InlineData("func_id=1&interstitial_registration_id=a&interstitial_registration_id=b")]
    public async Task MissingOrMalformedParametersAre400WithAJsonError(string query)
    {
        using HttpResponseMessage reply = await _server.Client.GetAsync("api/index?" + query);

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        using JsonDocument body = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        Assert.False(string.IsNullOrEmpty(body.RootElement.GetProperty("error").GetString()));
    }

    [Fact]
    public async Task RegistrationIdLongerThanAnyRealOneIs400()
    {
        using HttpResponseMessage reply = await _server.Client.GetAsync("api/index?func_id=1&interstitial_registration_id=" + new string('a', 129));

        // With 129 letters only the length can be at fault, since letters are accepted in the
        // shorter ids above.
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
    }

    /// <summary>
    /// HEAD is answered for files but gets 405 here, and a longer path below api/index is not taken
    /// for the API.
    /// </summary>
    [Theory]
    [InlineData("POST", "/api/index?func_id=1&interstitial_registration_id=house-01", 405)]
    [InlineData("HEAD", "/api/index?func_id=1&interstitial_registration_id=house-01", 405)]
    [InlineData("GET", "/api/index/more?func_id=1&interstitial_registration_id=house-01", 404)]
    public async Task OnlyAPlainGetReachesTheApi(string method, string target, int status)
    {
        (int actual, _) = await _server.RawGetAsync(target, method);

        Assert.Equal(status, actual);
    }

    /// <summary>
    /// An empty or blank file, missing or null members and an entry for another id all count as a
    /// catalog with nothing to offer, not as a broken one. The null case stands for no file at all.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  \n")]
    [InlineData("{}")]
    [InlineData("""{ "entries": [] }""")]
    [InlineData("""{ "entries": null, "default": null }""")]
    [InlineData("""{ "entries": [ { "func_id": 1, "interstitial_registration_id": "other", "app_url": "https://a.example/", "image_url": "x.png" } ] }""")]
    [InlineData(null)]
    public async Task NoEntryForTheIdAndNoDefaultIs204WithNoBody(string? catalog)
    {
        string path = Path.Combine(_server.ContentDir, "inhouse_ad.json");
        // The fixture has already written a catalog with a default, so leaving the file alone
        // would give 200 instead of 204.
        if (catalog == null) File.Delete(path);
        else File.WriteAllText(path, catalog);

        using HttpResponseMessage reply = await _server.Client.GetAsync("api/index?func_id=1&interstitial_registration_id=house-01");

        Assert.Equal(HttpStatusCode.NoContent, reply.StatusCode);
        Assert.Empty(await reply.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Text that is no JSON, an address that is not a web link, and a default without its picture:
    /// each makes the catalog unusable.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("""{ "default": { "app_url": "javascript:alert(1)", "image_url": "ads/default.png" } }""")]
    [InlineData("""{ "default": { "app_url": "https://apps.apple.com/app/id1" } }""")]
    public async Task UnusableCatalogIsLoggedAndAnsweredWithAnErrorWhileFilesStillServe(string catalog)
    {
        File.WriteAllText(Path.Combine(_server.ContentDir, "inhouse_ad.json"), catalog);

        using HttpResponseMessage reply = await _server.Client.GetAsync("api/index?func_id=1&interstitial_registration_id=house-01");

        // 503 keeps a catalog that cannot be used apart from one without a matching ad, which
        // gives 204.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, reply.StatusCode);
        Assert.Contains("error", await reply.Content.ReadAsStringAsync());
        // The fault must stay within the API: the same server goes on serving files.
        Assert.Equal(ServerFixture.ContentJson, await _server.Client.GetStringAsync("content.json"));
    }

    [Fact]
    public async Task BrokenCatalogLeavesAWarning()
    {
        File.WriteAllText(Path.Combine(_server.ContentDir, "inhouse_ad.json"), "{ broken");

        using HttpResponseMessage reply = await _server.Client.GetAsync("api/index?func_id=1&interstitial_registration_id=house-01");

        // The log is read after the reply has arrived, and all of its lines are shown if the
        // expected one is missing.
        Assert.True(_server.Log.Has("inhouse_ad.json could not be read"), string.Join("\n", _server.Log.Lines));
    }
}
