/*
 * Steps the ad request queue by hand through its states: waiting for a request, connecting,
 * waiting for the reply, and back. The nested Queue joins the manager to a runtime with a fake
 * network and a stepped clock, and collects callbacks in Results. A served request takes three
 * updates, and the next one starts after it.
 */
using System.Net;
using Engine.Core;
using Game.Content;
using Game.Tests.Support;

namespace Game.Tests.Content;

public class NetworkManagerTests
{
    private sealed class Queue : IDisposable
    {
        public readonly FakeHttp Http = new();
        public readonly GameRuntime Rt;
        public readonly List<(NetStatusID, string)> Results = new();
        public readonly NetworkManager Net;

        public Queue()
        {
            var dir = Directory.CreateTempSubdirectory("net-").FullName;
            Rt = new GameRuntime(new RuntimeOptions { AssetsRoot = dir, DataDir = dir, Log = new MemoryLog(), HttpHandler = Http });
            Net = NetworkManager.getInstance();
        }

        /// <summary>
        /// A request without pairs is dropped, so one is added by default. It does not show up in
        /// the address that the order test checks.
        /// </summary>
        public WWWParam Request(string path, bool withPairs = true)
        {
            var p = new WWWParam { baseUrl = "https://ads.test" + path, funcId = 7, regId = "r1", callback = (c, t) => Results.Add((c, t)) };
            if (withPairs) p.pList.Add(new KeyValue { strKey = "k", strValue = "v" });
            return p;
        }

        public void Frame(float seconds = 1f / 60)
        {
            Net.update();
            // Waits in real time, at most two seconds, for the fake network to finish. Without
            // this, the update at which a reply is seen would depend on thread timing.
            SpinWait.SpinUntil(() => Rt.Http.Running == 0, 2000);
            Rt.Step(TimeSpan.FromSeconds(seconds));
        }

        public void Dispose() => Rt.Dispose();
    }

    [Fact]
    public void A_callback_that_throws_is_called_once_and_the_queue_goes_on()
    {
        using var q = new Queue();
        q.Http.Serve("/api/first", "{}");
        q.Http.Serve("/api/second", "{}");
        int calls = 0;
        var broken = q.Request("/api/first");
        broken.callback = (_, _) =>
        {
            calls++;
            throw new InvalidOperationException("broken callback");
        };
        q.Net.connect(broken);
        q.Net.connect(q.Request("/api/second"));

        for (int i = 0; i < 12; i++)
        {
            try { q.Frame(); }
            catch (InvalidOperationException) { }
        }

        // A second call would mean that the throwing request had stayed in the queue.
        Assert.Equal(1, calls);
        Assert.Equal(new[] { (NetStatusID.SUCCESS, "{}") }, q.Results);
    }

    [Fact]
    public void Serves_one_request_at_a_time_in_order_with_the_query_built_from_the_ids()
    {
        using var q = new Queue();
        q.Http.Serve("/api/first", "{\"app_url\":\"a\"}");
        q.Http.Serve("/api/second", "");
        q.Net.connect(q.Request("/api/first"));
        q.Net.connect(q.Request("/api/second"));

        // connect merely queues; the state changes with the first update.
        Assert.Equal(NetworkManager.STATE_REQUEST_WAIT, q.Net.m_nState);
        q.Frame();
        Assert.Equal(NetworkManager.STATE_CONNECT, q.Net.m_nState);
        q.Frame();
        Assert.Equal(NetworkManager.STATE_CONNECT_WAIT, q.Net.m_nState);
        Assert.Single(q.Http.Requests);
        Assert.Equal("https://ads.test/api/first?func_id=7&interstitial_registration_id=r1", q.Http.Requests[0].ToString());
        q.Frame();
        Assert.Equal(new[] { (NetStatusID.SUCCESS, "{\"app_url\":\"a\"}") }, q.Results);

        // Three more frames carry the second request through the same steps.
        for (int i = 0; i < 3; i++) q.Frame();
        // An empty reply counts as a failed connection, with no error text.
        Assert.Equal((NetStatusID.CONNECT, ""), q.Results[1]);
        Assert.Empty(q.Net.m_pConnectList);
    }

    [Fact]
    public void Errors_give_connect_and_silence_gives_time_out_after_sixty_seconds()
    {
        using var q = new Queue();
        q.Http.Offline = true;
        q.Net.connect(q.Request("/x"));
        for (int i = 0; i < 3; i++) q.Frame();
        Assert.Equal(NetStatusID.CONNECT, q.Results.Single().Item1);
        // A real connection error brings its text along, unlike the empty reply, which gives the
        // same status with "".
        Assert.NotEqual("", q.Results.Single().Item2);

        q.Results.Clear();
        q.Http.Offline = false;
        q.Http.Hold = new TaskCompletionSource();
        q.Net.connect(q.Request("/slow"));
        // Calls update directly, because Frame would spend its two seconds waiting on the held
        // request. The first call moves to connecting and the second sends.
        q.Net.update();
        q.Net.update();
        // The request hangs; stepping the clock is enough, the network never answers.
        for (int i = 0; i < 59; i++) { q.Rt.Step(TimeSpan.FromSeconds(1)); q.Net.update(); }
        // 59 seconds have passed without a result; the next step makes it 60 and brings the
        // time-out.
        Assert.Empty(q.Results);
        q.Rt.Step(TimeSpan.FromSeconds(1));
        q.Net.update();
        Assert.Equal(NetStatusID.TIME_OUT, q.Results.Single().Item1);
        Assert.Equal(NetworkManager.STATE_REQUEST_WAIT, q.Net.m_nState);
        // Lets the held request go, now that its time-out has been reported.
        q.Http.Hold.SetResult();
    }

    /// <summary>
    /// Each row lacks one thing: the first has pairs but no address, the second an address but no
    /// pairs.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("https://ads.test/api", false)]
    public void A_request_without_address_or_pairs_is_dropped_without_a_callback(string baseUrl, bool withPairs)
    {
        using var q = new Queue();
        var p = q.Request("");
        p.baseUrl = baseUrl;
        if (!withPairs) p.pList.Clear();
        q.Net.connect(p);
        // Four frames are one more than a served request needs, so a late callback would have
        // shown up.
        for (int i = 0; i < 4; i++) q.Frame();
        Assert.Empty(q.Results);
        Assert.Empty(q.Http.Requests);
        Assert.Empty(q.Net.m_pConnectList);
    }
}
