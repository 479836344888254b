using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using Engine.Core;
using Engine.Time;

namespace Engine.Platform;

/// <summary>
/// HTTP GET for the game. The network work runs in the background on one shared client; finished
/// requests are queued and handed over only in <see cref="Pump"/>, which the runtime calls at the start of
/// each frame, so the game sees results on its own thread and on frame boundaries. Time-outs are measured
/// on the runtime's real-time clock, which tests step. Certificates are validated as usual, except that a
/// loopback server may present exactly the pinned certificate (the embedded content server's own).
/// </summary>
public sealed class HttpService : IDisposable
{
    /// <summary>The largest reply read: room for a content document of tens of thousands of cases.</summary>
    public const long MaxBodyBytes = 64L * 1024 * 1024;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);

    private readonly HttpClient _client;
    private readonly Clock? _clock;
    private readonly Stopwatch _ownTime = Stopwatch.StartNew();
    private readonly ConcurrentQueue<Finished> _finished = new();
    private readonly List<HttpRequest> _inFlight = new();
    private readonly Dictionary<string, HttpRequest> _prefetched = new(StringComparer.Ordinal);
    private volatile X509Certificate2? _pinned;
    private volatile Task? _gate;
    private bool _disposed;
    private int _running;

    public HttpService(HttpMessageHandler? handler, ILogSink log, Clock? clock = null)
    {
        Handler = handler;
        Log = log;
        _clock = clock;
        _client = handler != null
            ? new HttpClient(handler, disposeHandler: false)
            : new HttpClient(new HttpClientHandler
            {
                ServerCertificateCustomValidationCallback = (message, cert, _, errors) =>
                    ValidateServerCertificate(message.RequestUri, cert, errors),
            }, disposeHandler: true);
        // Each request carries its own deadline; the client's would only cut them all alike.
        _client.Timeout = Timeout.InfiniteTimeSpan;
    }

    internal HttpMessageHandler? Handler { get; }
    internal ILogSink Log { get; }

    /// <summary>Requests started and not yet handed over.</summary>
    public int InFlight => _inFlight.Count;

    /// <summary>Finished in the background and waiting for the next <see cref="Pump"/>.</summary>
    internal int ReadyToHandOver => _finished.Count;

    /// <summary>Requests whose network work has not finished yet; tests wait for it to reach zero before stepping.</summary>
    public int Running => Volatile.Read(ref _running);

    /// <summary>
    /// Starts a GET. Only http and https are sent; anything else is done at once with an error.
    /// <paramref name="prepare"/>, if given, runs in the background on the text of a 2xx reply, or
    /// <paramref name="prepareBody"/> on its bytes (for a large body: no string of it is made); the result
    /// is in <see cref="HttpRequest.Prepared"/>. The first GET of an address <see cref="Prefetch"/> started
    /// takes that request over as it stands (its own timeout and prepare step are not used).
    /// </summary>
    public HttpRequest Get(Uri url, TimeSpan? timeout = null, Func<string, object?>? prepare = null, Func<ReadOnlyMemory<byte>, object?>? prepareBody = null)
    {
        if (url.IsAbsoluteUri && _prefetched.Remove(url.AbsoluteUri, out var early)) return early;
        var limit = timeout ?? DefaultTimeout;
        var request = new HttpRequest(url, Now() + limit.TotalSeconds) { Owner = this, Prepare = prepare, PrepareBody = prepareBody };
        if (!url.IsAbsoluteUri || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
        {
            request.Fail("only http and https addresses can be fetched");
            Log.Warning("http GET refused: " + Describe(url));
            return request;
        }
        if (_disposed)
        {
            request.Fail("the HTTP service is shut down");
            return request;
        }
        _inFlight.Add(request);
        Interlocked.Increment(ref _running);
        request.Work = RunAsync(request, limit);
        return request;
    }

    /// <summary>
    /// Starts a GET before the game asks for it (while the window opens), with the default timeout; the
    /// game's first <see cref="Get"/> of the same address is handed this request.
    /// </summary>
    public void Prefetch(Uri url, Func<string, object?>? prepare = null, Func<ReadOnlyMemory<byte>, object?>? prepareBody = null)
    {
        if (!url.IsAbsoluteUri || _prefetched.ContainsKey(url.AbsoluteUri)) return;
        var request = Get(url, null, prepare, prepareBody);
        _prefetched[url.AbsoluteUri] = request;
    }

    /// <summary>
    /// Trusts exactly this certificate for loopback hosts (127.0.0.1, ::1, localhost). Applies to the
    /// service's own handler only: a handler passed in (tests) is used as it is.
    /// </summary>
    public void PinCertificate(X509Certificate2 certificate) => _pinned = certificate;

    /// <summary>
    /// Requests started from now on wait in the background until <paramref name="ready"/> is done before
    /// they go out (the embedded server coming up while the game is built); their deadlines run meanwhile.
    /// The task says only when: however it ends, the requests then go out and fare as they fare.
    /// </summary>
    public void HoldUntil(Task ready) => _gate = ready.ContinueWith(static _ => { }, CancellationToken.None,
        TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    /// <summary>Hands finished requests to the game and gives up those past their deadline.</summary>
    internal void Pump()
    {
        while (_finished.TryDequeue(out var done))
        {
            var request = done.Request;
            // Timed out or aborted meanwhile: the late answer is dropped.
            if (request.IsDone) continue;
            _inFlight.Remove(request);
            if (done.Error != null)
            {
                Log.Warning($"http GET {Describe(request.Url)} failed: {done.Error}");
                request.Fail(done.Error);
            }
            else
            {
                request.Complete(done.StatusCode, done.Body, done.Text, done.Prepared);
            }
        }
        if (_inFlight.Count == 0) return;
        var now = Now();
        for (int i = _inFlight.Count - 1; i >= 0; i--)
        {
            var request = _inFlight[i];
            if (now < request.Deadline - Clock.Tolerance) continue;
            _inFlight.RemoveAt(i);
            var error = "timed out";
            Log.Warning($"http GET {Describe(request.Url)} failed: {error}");
            request.Fail(error);
        }
    }

    internal void Forget(HttpRequest request) => _inFlight.Remove(request);

    /// <summary>Ordinary validation, with one exception: the pinned certificate, byte for byte, on a loopback host.</summary>
    internal bool ValidateServerCertificate(Uri? requestUri, X509Certificate? certificate, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None) return true;
        var pinned = _pinned;
        if (pinned == null || certificate == null || requestUri == null) return false;
        if (!IsLoopback(requestUri.Host)) return false;
        return certificate.GetRawCertData().AsSpan().SequenceEqual(pinned.RawDataMemory.Span);
    }

    internal static bool IsLoopback(string host)
    {
        var bare = host.Trim('[', ']');
        if (string.Equals(bare, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(bare, out var address) && IPAddress.IsLoopback(address);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var request in _inFlight) request.Fail("cancelled");
        _inFlight.Clear();
        _client.Dispose();
    }

    private double Now() => _clock?.RealTimeSinceStartup ?? _ownTime.Elapsed.TotalSeconds;

    private async Task RunAsync(HttpRequest request, TimeSpan timeout)
    {
        try
        {
            if (_gate is { IsCompleted: false } gate)
            {
                try
                {
                    await gate.WaitAsync(request.Cancellation.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    // Given up on the main thread while it waited, which already told the game.
                    return;
                }
            }
            await SendAsync(request, timeout).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _running);
        }
    }

    private async Task SendAsync(HttpRequest request, TimeSpan timeout)
    {
        var token = request.Cancellation.Token;
        Finished result;
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, request.Url);
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var declared = response.Content.Headers.ContentLength;
            if (declared > MaxBodyBytes)
            {
                result = new Finished(request, 0, [], TooLarge);
            }
            else
            {
                var body = await ReadLimitedAsync(response.Content, declared, token).ConfigureAwait(false);
                result = body == null
                    ? new Finished(request, 0, [], TooLarge)
                    : Prepared(new Finished(request, (int)response.StatusCode, body, null));
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Given up on the main thread (time-out, abort, shutdown), which already told the game.
            return;
        }
        catch (OperationCanceledException)
        {
            result = new Finished(request, 0, [], $"timed out after {timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            result = new Finished(request, 0, [], e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message);
        }
        catch (Exception e)
        {
            // A broken handler must not take the game down; it becomes the request's error.
            result = new Finished(request, 0, [], $"{e.GetType().Name}: {e.Message}");
        }
        _finished.Enqueue(result);
    }

    // What the request's prepare step makes of the reply (and the reply's text, if the step reads text),
    // here in the background. A prepare step that throws leaves both to the main thread, which then reads
    // the body as it would without one.
    private Finished Prepared(Finished done)
    {
        if (done.StatusCode is < 200 or >= 300) return done;
        var request = done.Request;
        if (request.Prepare == null && request.PrepareBody == null) return done;
        try
        {
            if (request.PrepareBody is { } prepareBody) return done with { Prepared = prepareBody(done.Body) };
            var text = HttpRequest.Decode(done.Body);
            return done with { Text = text, Prepared = request.Prepare!(text) };
        }
        catch (Exception e)
        {
            Log.Warning($"http GET {Describe(done.Request.Url)}: reading the reply in the background failed: {e.GetType().Name}: {e.Message}");
            return done;
        }
    }

    // A declared length is read straight into a body of that size: a large document is held once, not
    // once in a growing buffer and again in its copy.
    private static async Task<byte[]?> ReadLimitedAsync(HttpContent content, long? declared, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        if (declared is { } length)
        {
            var body = new byte[length];
            int filled = 0;
            while (filled < body.Length)
            {
                int got = await stream.ReadAsync(body.AsMemory(filled), token).ConfigureAwait(false);
                if (got == 0) return body[..filled];
                filled += got;
            }
            // More than was declared: the declaration was wrong, read on under the cap.
            var probe = new byte[1];
            if (await stream.ReadAsync(probe, token).ConfigureAwait(false) == 0) return body;
            return await ReadRestAsync(stream, body, probe, token).ConfigureAwait(false);
        }
        return await ReadRestAsync(stream, [], [], token).ConfigureAwait(false);
    }

    private static async Task<byte[]?> ReadRestAsync(Stream stream, byte[] head, byte[] next, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        buffer.Write(head);
        buffer.Write(next);
        var chunk = new byte[81920];
        while (true)
        {
            if (buffer.Length > MaxBodyBytes) return null;
            int read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) return buffer.ToArray();
            if (buffer.Length + read > MaxBodyBytes) return null;
            buffer.Write(chunk, 0, read);
        }
    }

    private static readonly string TooLarge = $"reply body larger than {MaxBodyBytes / (1024 * 1024)} MB";

    // The query can carry ids; the log gets the address without it.
    private static string Describe(Uri url) => url.IsAbsoluteUri ? url.GetLeftPart(UriPartial.Path) : url.OriginalString;

    private sealed record Finished(HttpRequest Request, int StatusCode, byte[] Body, string? Error)
    {
        public string? Text { get; init; }
        public object? Prepared { get; init; }
    }
}
