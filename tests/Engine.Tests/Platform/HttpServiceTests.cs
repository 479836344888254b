/*
 * Checks the HTTP service through a game runtime whose network is replaced by a fake message
 * handler. A test starts a request, waits in real time until the background work is ready, then
 * steps a frame, because the frame is what hands the result over to the request. Time-outs run on
 * the stepped game clock, so they need no real waiting. The log is kept in memory, so warnings can
 * be checked next to the request's own state. One test builds the service directly, because abort
 * and dispose settle requests without a frame.
 */
using System.Collections;
using System.Net;
using System.Text;
using Engine.Core;
using Engine.Platform;
using Engine.Scene;

namespace Engine.Tests.Platform;

public sealed class HttpServiceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("http-test-").FullName;
    private readonly MemoryLog _log = new();
    /// <summary>
    /// Stays null in a test that builds no runtime, which is why Dispose uses a null-conditional
    /// call.
    /// </summary>
    private GameRuntime? _runtime;

    public void Dispose()
    {
        // The runtime goes first, because its assets and data folders are the directory deleted
        // next.
        _runtime?.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Call it once per test: a second call would replace the field, and Dispose would then miss
    /// the first runtime.
    /// </summary>
    private GameRuntime Runtime(HttpMessageHandler handler) =>
        _runtime = new GameRuntime(new RuntimeOptions { AssetsRoot = _dir, DataDir = _dir, Log = _log, HttpHandler = handler });

    private static void Frame(GameRuntime rt) => rt.Step(TimeSpan.FromSeconds(1.0 / 60));

    /// <summary>Waits (real time, bounded) until the background has finished, without handing anything over.</summary>
    private static void AwaitBackground(HttpService http, int count = 1) =>
        Assert.True(SpinWait.SpinUntil(() => http.ReadyToHandOver >= count, TimeSpan.FromSeconds(10)), "the request never finished");

    /// <summary>
    /// The query string matters: the time-out test checks that the log shows the address without
    /// it.
    /// </summary>
    private static readonly Uri Address = new("https://127.0.0.1:5001/content.json?func_id=1");

    [Fact]
    public void A_result_appears_only_when_a_frame_starts()
    {
        // The body starts with a UTF-8 byte order mark. Bytes must keep it, while Text must come
        // back without it.
        var body = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{\"Data\":\"事件\"}")).ToArray();
        var rt = Runtime(FakeHttpHandler.Replying(HttpStatusCode.OK, body));

        var request = rt.Http.Get(Address);
        AwaitBackground(rt.Http);

        // The reply is ready by now, yet the request still looks unanswered, so game code cannot
        // see it change in the middle of a frame.
        Assert.False(request.IsDone);
        Assert.Equal(0, request.StatusCode);
        Frame(rt);
        Assert.True(request.IsDone);
        Assert.True(request.IsSuccess);
        Assert.Equal(200, request.StatusCode);
        Assert.Null(request.Error);
        Assert.Equal(body, request.Bytes);
        Assert.Equal("{\"Data\":\"事件\"}", request.Text);
        Assert.Equal(0, rt.Http.InFlight);
    }

    [Fact]
    public void A_prefetch_is_handed_to_the_first_get_of_its_address_with_its_body_prepared_in_the_background()
    {
        // Answered on another thread, as a real connection is.
        var handler = new FakeHttpHandler(async (_, _) =>
        {
            await Task.Yield();
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes("\uFEFF事件")) };
        });
        var rt = Runtime(handler);
        int prepared = 0;

        rt.Http.Prefetch(Address, text =>
        {
            // The prepare step runs on a background thread, hence the interlocked increment.
            Interlocked.Increment(ref prepared);
            return "read: " + text;
        });
        AwaitBackground(rt.Http);
        // Read before any frame hands the reply over: the frame only takes the result.
        Assert.Equal(1, prepared);
        // This takes over the prefetched request, including its prepare step, although none is
        // passed here.
        var first = rt.Http.Get(Address);
        Frame(rt);
        var second = rt.Http.Get(Address);
        AwaitBackground(rt.Http);
        Frame(rt);

        // One call for the prefetch and one for the second GET; the first GET caused none.
        Assert.Equal(2, handler.Calls);
        Assert.Equal(1, prepared);
        Assert.Equal("read: 事件", first.Prepared);
        Assert.Equal("事件", first.Text);
        // A later GET is its own request; without a prepare step nothing is prepared.
        Assert.NotSame(first, second);
        Assert.True(second.IsSuccess);
        Assert.Null(second.Prepared);
    }

    [Fact]
    public void A_body_prepare_step_is_handed_the_bytes_as_they_came_and_one_that_throws_leaves_them_to_the_frame()
    {
        byte[] body = [.. "\uFEFF事件"u8];
        var rt = Runtime(FakeHttpHandler.Replying(HttpStatusCode.OK, body));

        // ToArray takes a copy inside the step, so the result can be compared after the hand-over.
        var read = rt.Http.Get(Address, prepareBody: bytes => bytes.ToArray());
        var broken = rt.Http.Get(Address, prepareBody: _ => throw new InvalidOperationException("broken"));
        // Both replies must be ready, or the single frame below might hand over only one of them.
        AwaitBackground(rt.Http, 2);
        Frame(rt);

        Assert.Equal(body, Assert.IsType<byte[]>(read.Prepared));
        Assert.Null(broken.Prepared);
        Assert.True(broken.IsSuccess);
        Assert.Equal(body, broken.Bytes);
        Assert.Equal("事件", broken.Text);
        Assert.True(_log.Has("reading the reply in the background failed: InvalidOperationException: broken"));
    }

    /// <summary>
    /// With 200 both steps run: one returns the length of "body", 4, and the other throws, which is
    /// logged. With 404 neither runs, so nothing is prepared and no failure is logged. The body
    /// stays readable in both cases.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.NotFound, false)]
    [InlineData(HttpStatusCode.OK, true)]
    public void The_prepare_step_runs_on_a_2xx_reply_only_and_one_that_throws_leaves_the_body_as_it_came(HttpStatusCode status, bool prepared)
    {
        var rt = Runtime(FakeHttpHandler.Replying(status, "body"u8.ToArray()));

        var read = rt.Http.Get(Address, prepare: text => text.Length);
        var broken = rt.Http.Get(Address, prepare: _ => throw new InvalidOperationException("broken"));
        AwaitBackground(rt.Http, 2);
        Frame(rt);

        Assert.Equal(prepared ? 4 : (object?)null, read.Prepared);
        Assert.Null(broken.Prepared);
        Assert.Null(broken.Error);
        Assert.Equal("body", broken.Text);
        Assert.Equal(prepared, _log.Has("reading the reply in the background failed: InvalidOperationException: broken"));
    }

    /// <summary>
    /// Success covers 2xx only, so 301 counts as no success just like 404 and 500. Error stays null
    /// for each status, because it is kept for requests that got no usable reply.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, true)]
    [InlineData(HttpStatusCode.NoContent, true)]
    [InlineData(HttpStatusCode.MovedPermanently, false)]
    [InlineData(HttpStatusCode.NotFound, false)]
    [InlineData(HttpStatusCode.InternalServerError, false)]
    public void An_error_status_is_a_reply_with_its_body_not_a_network_error(HttpStatusCode status, bool success)
    {
        var rt = Runtime(FakeHttpHandler.Replying(status, "body"u8.ToArray()));

        var request = rt.Http.Get(Address);
        AwaitBackground(rt.Http);
        Frame(rt);

        Assert.Equal((int)status, request.StatusCode);
        Assert.Equal(success, request.IsSuccess);
        Assert.Null(request.Error);
        Assert.Equal("body", request.Text);
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// -1 means the routine has not resumed; a real frame count cannot be mistaken for it.
        /// </summary>
        public long ResumedAt = -1;

        public IEnumerator Fetch(HttpRequest request)
        {
            yield return request;
            ResumedAt = Rt.Clock.FrameCount;
        }
    }

    [Fact]
    public void A_routine_that_yields_a_request_resumes_in_the_frame_it_is_handed_over()
    {
        // Holds the reply back until the test releases it, so the two frames before that surely
        // pass without an answer.
        var release = new TaskCompletionSource();
        var rt = Runtime(new FakeHttpHandler(async (_, _) =>
        {
            await release.Task;
            return new HttpResponseMessage(HttpStatusCode.OK);
        }));
        var waiter = rt.Tree.AddRoot(new Node("n")).AddComponent<Waiter>();
        var request = rt.Http.Get(Address);
        waiter.StartRoutine(waiter.Fetch(request));
        Frame(rt);
        Frame(rt);
        Assert.Equal(-1, waiter.ResumedAt);

        release.SetResult();
        AwaitBackground(rt.Http);
        // A finished background alone does not resume the routine; that takes the next frame.
        Assert.Equal(-1, waiter.ResumedAt);
        Frame(rt);

        // Two frames passed while the reply was held back, so the hand-over falls in frame 3.
        Assert.Equal(3, waiter.ResumedAt);
    }

    /// <summary>
    /// The second case passes no time-out and so pins the default of 60 seconds.
    /// </summary>
    [Theory]
    [InlineData(2.0, 2.0)]
    [InlineData(null, 60.0)]
    public async Task A_request_without_an_answer_times_out_on_the_game_clock(double? timeout, double expected)
    {
        var cancelled = new TaskCompletionSource();
        var rt = Runtime(FakeHttpHandler.Hanging(cancelled));
        var request = rt.Http.Get(Address, timeout is double s ? TimeSpan.FromSeconds(s) : null);

        // Tenth-second frames add up exactly; the deadline is what is under test, not frame rounding.
        rt.Run(expected - 0.1, fps: 10);
        Assert.False(request.IsDone);
        rt.Run(0.1, fps: 10);

        Assert.True(request.IsDone);
        Assert.False(request.IsSuccess);
        Assert.Contains("timed out", request.Error);
        Assert.True(_log.Has("https://127.0.0.1:5001/content.json failed: timed out"));
        Assert.False(_log.Has("func_id"));
        // The time-out must also cancel the call that hangs in the handler, not just mark the
        // request as failed. Cancellation arrives in real time, hence the bounded wait.
        await cancelled.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("relative/content.json")]
    public void Other_schemes_fail_at_once_without_touching_the_network(string text)
    {
        var handler = FakeHttpHandler.Replying(HttpStatusCode.OK, []);
        var rt = Runtime(handler);

        // RelativeOrAbsolute is needed for the last case, since the Uri constructor would
        // otherwise throw before the service sees the address.
        var request = rt.Http.Get(new Uri(text, UriKind.RelativeOrAbsolute));

        // No frame has run: a refused request is already done when Get returns.
        Assert.True(request.IsDone);
        Assert.Contains("http", request.Error);
        Assert.Equal(0, handler.Calls);
        Assert.True(_log.Has("http GET refused"));
    }

    /// <summary>A body with no declared length, so only counting while reading can stop it.</summary>
    private sealed class EndlessContent : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            var chunk = new byte[1 << 20];
            // Writes four chunks of 1 MiB more than fit into the limit, so it passes the limit
            // even after the division rounds down. It still ends, so a missing check would fail
            // the test instead of hanging it.
            for (long i = 0; i < HttpService.MaxBodyBytes / chunk.Length + 4; i++) await stream.WriteAsync(chunk);
        }

        /// <summary>
        /// Returning false leaves the reply without a content length, so a check of the declared
        /// size cannot catch it.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }

    /// <summary>
    /// Each reply is built by a function, so a throw happens inside the handler and the oversized
    /// array exists only while its case runs. ByteArrayContent declares its length, which covers
    /// the other way to exceed the limit.
    /// </summary>
    public static TheoryData<string, Func<HttpResponseMessage>, string> Failures => new()
    {
        { "refused", () => throw new HttpRequestException("Connection refused (127.0.0.1:5001)"), "Connection refused" },
        { "broken handler", () => throw new InvalidOperationException("handler bug"), "handler bug" },
        { "declared too large", () => new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(new byte[HttpService.MaxBodyBytes + 1]) }, "larger than 64 MB" },
        { "streams too much", () => new HttpResponseMessage(HttpStatusCode.OK) { Content = new EndlessContent() }, "larger than 64 MB" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_become_the_request_error_and_a_log_line(string name, Func<HttpResponseMessage> respond, string error)
    {
        // Task.Run turns a throw in the function into a failed task, as a failing connection would
        // give, and runs it off the test's thread.
        var rt = Runtime(new FakeHttpHandler((_, _) => Task.Run(respond)));

        var request = rt.Http.Get(Address);
        AwaitBackground(rt.Http);
        Frame(rt);

        Assert.True(request.IsDone, name);
        // Even the oversized replies, which came with status 200, end with status 0 and no bytes:
        // a failure leaves no partial reply behind.
        Assert.Equal(0, request.StatusCode);
        Assert.Empty(request.Bytes);
        Assert.Contains(error, request.Error);
        Assert.Contains(_log.Lines, l => l.StartsWith("W ") && l.Contains(error));
    }

    [Fact]
    public async Task Dispose_cancels_what_is_in_flight_and_abort_gives_one_request_up()
    {
        var cancelled = new TaskCompletionSource();
        // No runtime and so no frames here: Abort and Dispose must finish their requests before
        // they return.
        var http = new HttpService(FakeHttpHandler.Hanging(cancelled), _log);
        var aborted = http.Get(Address);
        var pending = http.Get(Address);

        aborted.Abort();
        Assert.Equal("aborted", aborted.Error);
        // Only the aborted request leaves the count; the other one goes on until Dispose.
        Assert.Equal(1, http.InFlight);

        http.Dispose();
        Assert.True(pending.IsDone);
        Assert.Equal("cancelled", pending.Error);
        await cancelled.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // A GET after Dispose returns a request that carries an error instead of throwing.
        Assert.NotNull(http.Get(Address).Error);
    }

    [Fact]
    public async Task A_late_answer_after_a_time_out_is_dropped()
    {
        var release = new TaskCompletionSource();
        var rt = Runtime(new FakeHttpHandler(async (_, _) =>
        {
            // Ignores cancellation, as a slow handler might.
            await release.Task;
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent("late"u8.ToArray()) };
        }));
        var request = rt.Http.Get(Address, TimeSpan.FromSeconds(1));
        rt.Run(1);
        Assert.Contains("timed out", request.Error);

        release.SetResult();
        // Waits for the request's own background work, so the late answer has arrived before the
        // frame that could wrongly hand it over.
        await request.Work.WaitAsync(TimeSpan.FromSeconds(10));
        Frame(rt);

        Assert.Contains("timed out", request.Error);
        Assert.Empty(request.Bytes);
    }
}
