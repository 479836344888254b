using System.Net;
using System.Text;

namespace Game.Tests.Support;

/// <summary>
/// An in-memory web server for the game's HTTP client: routes by path, answers with a status and body,
/// or drops the connection; can be switched off as a whole (no network).
/// </summary>
public sealed class FakeHttp : HttpMessageHandler
{
    private readonly Dictionary<string, Func<HttpResponseMessage>> _routes = new(StringComparer.Ordinal);

    public bool Offline { get; set; }
    public List<Uri> Requests { get; } = new();

    /// <summary>Requests that get no answer until released (for time-outs).</summary>
    public TaskCompletionSource? Hold { get; set; }

    private int _held;

    /// <summary>Requests waiting on <see cref="Hold"/> right now.</summary>
    public int HeldCount => Volatile.Read(ref _held);

    public void Serve(string path, string body, HttpStatusCode status = HttpStatusCode.OK) =>
        _routes[path] = () => new HttpResponseMessage(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };

    public void Serve(string path, byte[] body, string contentType = "image/png") =>
        _routes[path] = () => new HttpResponseMessage(HttpStatusCode.OK)
        {
            Content = new ByteArrayContent(body) { Headers = { ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(contentType) } },
        };

    public void Remove(string path) => _routes.Remove(path);

    /// <summary>Paths that never answer (the request waits until it is given up).</summary>
    public HashSet<string> Silent { get; } = new(StringComparer.Ordinal);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        lock (Requests) Requests.Add(request.RequestUri!);
        if (Silent.Contains(request.RequestUri!.AbsolutePath))
        {
            Interlocked.Increment(ref _held);
            try { await Task.Delay(Timeout.Infinite, cancellationToken); }
            finally { Interlocked.Decrement(ref _held); }
        }
        var hold = Hold;
        if (hold != null)
        {
            Interlocked.Increment(ref _held);
            try { await hold.Task.WaitAsync(cancellationToken); }
            finally { Interlocked.Decrement(ref _held); }
        }
        if (Offline) throw new HttpRequestException("network unreachable");
        if (_routes.TryGetValue(request.RequestUri!.AbsolutePath, out var route)) return route();
        return new HttpResponseMessage(HttpStatusCode.NotFound) { Content = new StringContent("") };
    }
}
