/*
 * Uses a task as the gate passed to HoldUntil and a fake handler that counts calls, to show that a
 * held request counts as running but isn't sent until the gate's task ends, and that an aborted
 * one isn't sent at all.
 */
using System.Net;
using Engine.Platform;

namespace Engine.Tests.Platform;

/// <summary>Requests made while the embedded server is still starting wait for it, not fail.</summary>
public sealed class HttpGateTests : IDisposable
{
    private readonly MemoryLog _log = new();
    private readonly List<HttpService> _made = new();

    public void Dispose()
    {
        foreach (var http in _made) http.Dispose();
    }

    private HttpService Service(FakeHttpHandler handler)
    {
        var http = new HttpService(handler, _log);
        _made.Add(http);
        return http;
    }

    private static readonly Uri Address = new("https://127.0.0.1:5001/content.json");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Requests_go_out_once_the_gate_opens_however_it_ends(bool gateFails)
    {
        var handler = FakeHttpHandler.Replying(HttpStatusCode.OK, [1, 2]);
        var http = Service(handler);
        var gate = new TaskCompletionSource();
        http.HoldUntil(gate.Task);

        var request = http.Get(Address);
        // Gives a request that ignored the gate time to reach the handler, so the zero means
        // something.
        Thread.Sleep(50);
        Assert.Equal((0, 1), (handler.Calls, http.Running));

        // A failed gate must release the request as well, or it would wait for ever on a server
        // that never came up.
        if (gateFails) gate.SetException(new InvalidOperationException("the server did not start"));
        else gate.SetResult();
        // The request finishes on another thread; once one is ready, Pump hands it over and its
        // bytes can be read.
        Assert.True(SpinWait.SpinUntil(() => http.ReadyToHandOver == 1, TimeSpan.FromSeconds(10)));
        http.Pump();

        Assert.Equal(1, handler.Calls);
        Assert.Equal(new byte[] { 1, 2 }, request.Bytes);
    }

    [Fact]
    public void A_request_given_up_while_it_waits_never_goes_out()
    {
        var handler = FakeHttpHandler.Replying(HttpStatusCode.OK, [1]);
        var http = Service(handler);
        var gate = new TaskCompletionSource();
        http.HoldUntil(gate.Task);

        var request = http.Get(Address);
        request.Abort();
        // The abort must be complete before the gate opens, otherwise the two would race.
        Assert.True(SpinWait.SpinUntil(() => http.Running == 0, TimeSpan.FromSeconds(10)));
        gate.SetResult();
        // Leaves time for a late send to show up in the count.
        Thread.Sleep(50);

        Assert.Equal(0, handler.Calls);
        Assert.Equal("aborted", request.Error);
    }
}
