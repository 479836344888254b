/*
 * Stands in for the network below HttpService: SendAsync counts each request and passes it to the
 * function given at construction, so a test sets the reply and can see whether a request went out
 * at all.
 */
using System.Net;

namespace Engine.Tests.Platform;

/// <summary>An in-memory server: each request gets whatever the test's function answers.</summary>
internal sealed class FakeHttpHandler : HttpMessageHandler
{
    private readonly Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> _respond;
    private int _calls;

    public FakeHttpHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> respond) => _respond = respond;

    /// <summary>
    /// Builds a new response for each request, since a response and its content are disposed after
    /// use.
    /// </summary>
    public static FakeHttpHandler Replying(HttpStatusCode status, byte[] body) =>
        new((_, _) => Task.FromResult(new HttpResponseMessage(status) { Content = new ByteArrayContent(body) }));

    /// <summary>Never answers; notes when the caller gives up.</summary>
    public static FakeHttpHandler Hanging(TaskCompletionSource cancelled) =>
        new(async (_, token) =>
        {
            try
            {
                await Task.Delay(Timeout.Infinite, token);
            }
            finally
            {
                // Runs when the token cancels the delay; TrySetResult doesn't throw if an earlier
                // request has already signalled.
                cancelled.TrySetResult();
            }
            throw new InvalidOperationException("unreachable");
        });

    public int Calls => _calls;

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Requests may be sent from several threads at once, so a plain increment could lose
        // counts.
        Interlocked.Increment(ref _calls);
        return _respond(request, cancellationToken);
    }
}
