/*
 * Requests files from a running server whose content folder is filled with ordinary documents,
 * refused names and symbolic links of many shapes. InitializeAsync lays these out through the
 * fixture's prepare step, and xUnit builds a new instance, and so a new server, for each test
 * case. Cases with an ordinary path go through the fixture's HttpClient; those that depend on the
 * exact request target use RawGetAsync. A link counts by where it finally leads: inside the folder
 * it is served, outside it is a 404.
 */
using System.Net;

namespace ContentServer.Tests;

public sealed class ContentFilesTests : IAsyncLifetime
{
    private ServerFixture _server = null!;

    public async Task InitializeAsync()
    {
        // The callback runs after the fixture has written its own files and before the server
        // starts, so the server finds all of this in place from the beginning.
        _server = await ServerFixture.StartAsync(f =>
        {
            string content = f.ContentDir;
            File.WriteAllText(Path.Combine(content, ".hidden.json"), "{}");
            File.WriteAllText(Path.Combine(content, "notes.txt"), "not for the game");
            File.WriteAllText(Path.Combine(content, "cert.pfx"), "not for the game");
            File.CreateSymbolicLink(Path.Combine(content, "leak.json"), Path.Combine(f.Root, "secret.json"));
            // This leads to the root above the content folder, so /up/content/content.json ends at
            // a served file but passes outside on its way, and is expected to be refused.
            Directory.CreateSymbolicLink(Path.Combine(content, "up"), f.Root);
            File.CreateSymbolicLink(Path.Combine(content, "alias.json"), Path.Combine(content, "content.json"));
            // An author's usual set-up: the name the game asks for, linked to the current version beside it.
            File.WriteAllText(Path.Combine(content, "content-v2.json"), LongDocument);
            // A relative target counts from the folder that holds the link, not from the working
            // directory of the process.
            File.CreateSymbolicLink(Path.Combine(content, "current.json"), "content-v2.json");
            Directory.CreateDirectory(Path.Combine(content, "versions"));
            File.WriteAllText(Path.Combine(content, "versions", "v3.json"), LongDocument);
            // Two steps: chain.json leads to current.json, which leads to content-v2.json.
            File.CreateSymbolicLink(Path.Combine(content, "chain.json"), "current.json");
            File.CreateSymbolicLink(Path.Combine(content, "nested.json"), "versions/v3.json");
            // Here the link is a folder in the middle of the path: latest/v3.json has to resolve
            // to versions/v3.json.
            Directory.CreateSymbolicLink(Path.Combine(content, "latest"), "versions");
            // Counted from versions, the first ".." is the content folder and the second the root,
            // so this ends at secret.json outside.
            File.CreateSymbolicLink(Path.Combine(content, "versions", "escape.json"), "../../secret.json");
            // A link to itself has no final target; the request for it must still end in a plain
            // 404.
            File.CreateSymbolicLink(Path.Combine(content, "loop.json"), "loop.json");
        });
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task ContentDocumentIsServedAsUtf8JsonThatIsNeverCached()
    {
        using HttpResponseMessage reply = await _server.Client.GetAsync("content.json");

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("application/json; charset=utf-8", reply.Content.Headers.ContentType?.ToString());
        Assert.True(reply.Headers.CacheControl?.NoCache);
        Assert.Equal(ServerFixture.ContentJson, await reply.Content.ReadAsStringAsync());
        Assert.StartsWith("https://127.0.0.1:", _server.Host.BaseUrl.AbsoluteUri);
    }

    [Fact]
    public async Task PictureIsServedAsPng()
    {
        using HttpResponseMessage reply = await _server.Client.GetAsync("ads/default.png");

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("image/png", reply.Content.Headers.ContentType?.MediaType);
        Assert.Equal(ServerFixture.Picture, await reply.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task LinkThatStaysInsideTheFolderIsServed()
    {
        (int status, string body) = await _server.RawGetAsync("/alias.json");

        Assert.Equal(200, status);
        Assert.Equal(ServerFixture.ContentJson, body);
    }

    /// <summary>
    /// Each of the 200 entries has 20 characters but 28 bytes in UTF-8, since its four Japanese
    /// characters take three bytes each. With brackets and commas that makes 4210 characters and
    /// 5810 bytes, so a length counted in characters, or taken from a link instead of its target,
    /// does not match.
    /// </summary>
    private static readonly string LongDocument = "{\"Data\":[" + string.Join(",", Enumerable.Repeat("{\"StageName\":\"長い事件\"}", 200)) + "]}";

    [Theory]
    [InlineData("current.json")]
    [InlineData("chain.json")]
    [InlineData("nested.json")]
    [InlineData("latest/v3.json")]
    public async Task LinkWithARelativeTargetInsideTheFolderIsServedWhole(string name)
    {
        using HttpResponseMessage reply = await _server.Client.GetAsync(name);

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal(System.Text.Encoding.UTF8.GetByteCount(LongDocument), reply.Content.Headers.ContentLength);
        Assert.Equal(LongDocument, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The targets go out unaltered through RawGetAsync, as HttpClient would resolve the dots
    /// itself. Some hide ".." behind percent codes or backslashes; "%252e" becomes "%2e" when
    /// decoded once and a dot only when decoded twice. The rest are links leading out, a hidden
    /// name, other file types, folders and a missing file.
    /// </summary>
    [Theory]
    [InlineData("/versions/escape.json")]
    [InlineData("/latest/escape.json")]
    [InlineData("/loop.json")]
    [InlineData("/../secret.json")]
    [InlineData("/ads/../../secret.json")]
    [InlineData("/%2e%2e/secret.json")]
    [InlineData("/%2E%2E%2Fsecret.json")]
    [InlineData("/..%2fsecret.json")]
    [InlineData("/..%5csecret.json")]
    [InlineData("/ads/..\\..\\secret.json")]
    [InlineData("/%252e%252e/secret.json")]
    [InlineData("//secret.json")]
    [InlineData("/leak.json")]
    [InlineData("/up/secret.json")]
    [InlineData("/up/content/content.json")]
    [InlineData("/.hidden.json")]
    [InlineData("/notes.txt")]
    [InlineData("/cert.pfx")]
    [InlineData("/")]
    [InlineData("/ads")]
    [InlineData("/ads/")]
    [InlineData("/missing.json")]
    public async Task AnythingButAPlainFileInsideTheFolderIs404(string target)
    {
        (int status, string body) = await _server.RawGetAsync(target);

        Assert.Equal(404, status);
        // The file outside holds the word "secret", and many targets do too, so the body may
        // neither leak the file nor repeat the path.
        Assert.DoesNotContain("secret", body);
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    [InlineData("OPTIONS")]
    public async Task OnlyGetAndHeadAreAnswered(string method)
    {
        (int status, _) = await _server.RawGetAsync("/content.json", method);

        // The document exists and is served to GET, so the method alone decides this answer.
        Assert.Equal(405, status);
    }

    [Fact]
    public async Task HeadGivesTheHeadersWithoutTheBody()
    {
        using var request = new HttpRequestMessage(HttpMethod.Head, "content.json");
        using HttpResponseMessage reply = await _server.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // The header must give the size GET would send, in bytes; the Japanese title makes that
        // larger than the string's length.
        Assert.Equal(System.Text.Encoding.UTF8.GetByteCount(ServerFixture.ContentJson), reply.Content.Headers.ContentLength);
        Assert.Empty(await reply.Content.ReadAsByteArrayAsync());
    }
}
