using Engine.Core;
using Engine.Platform;

namespace Game.Content;

/// <summary>
/// A queue that serves one HTTP request at a time, oldest first, with a 60-s time-out. Its owner calls
/// <see cref="update"/> once a frame; every request takes at least three frames.
/// </summary>
public sealed class NetworkManager
{
    public const int STATE_REQUEST_WAIT = 0;
    public const int STATE_CONNECT = 1;
    public const int STATE_CONNECT_WAIT = 2;
    public const float TIME_OUT = 60.0f;

    private readonly GameRuntime _runtime;

    public List<WWWParam> m_pConnectList = new();
    public int m_nState = STATE_REQUEST_WAIT;
    public HttpRequest? m_pWWW;
    public float m_fTime;

    private NetworkManager(GameRuntime runtime) => _runtime = runtime;

    /// <summary>The current game's one queue, made on first call.</summary>
    public static NetworkManager getInstance()
    {
        var runtime = GameRuntime.Current ?? throw new InvalidOperationException("no game is running");
        return runtime.GetService<NetworkManager>() ?? Make(runtime);
    }

    // Kept apart so that the captured runtime costs an allocation only the first time, not every frame.
    private static NetworkManager Make(GameRuntime runtime) => runtime.GetOrAddService(() => new NetworkManager(runtime));

    public void connect(WWWParam wwwParam) => m_pConnectList.Add(wwwParam);

    public void update()
    {
        switch (m_nState)
        {
            case STATE_REQUEST_WAIT:
                if (m_pConnectList.Count > 0) m_nState = STATE_CONNECT;
                break;
            case STATE_CONNECT:
                Connect();
                break;
            case STATE_CONNECT_WAIT:
                Wait();
                break;
        }
    }

    private void Connect()
    {
        var param = m_pConnectList[0];
        if (string.IsNullOrEmpty(param.baseUrl) || param.pList.Count == 0)
        {
            m_pConnectList.RemoveAt(0);
            m_nState = STATE_REQUEST_WAIT;
            return;
        }
        var url = param.baseUrl + "?func_id=" + param.funcId.ToString(CultureInfo.InvariantCulture)
                  + "&interstitial_registration_id=" + Uri.EscapeDataString(param.regId);
        // The queue keeps its own time-out; the transport's is set beyond it so that it never answers first.
        m_pWWW = Uri.TryCreate(url, UriKind.Absolute, out var address)
            ? _runtime.Http.Get(address, TimeSpan.FromSeconds(TIME_OUT * 2))
            : null;
        if (m_pWWW == null) _runtime.Log.Warning("request address is not valid: " + url);
        m_fTime = (float)_runtime.Clock.RealTimeSinceStartup;
        m_nState = STATE_CONNECT_WAIT;
    }

    private void Wait()
    {
        var param = m_pConnectList[0];
        var request = m_pWWW;
        NetStatusID code;
        string text;
        if (request == null)
        {
            (code, text) = (NetStatusID.CONNECT, "");
        }
        else if (!request.IsDone)
        {
            if (_runtime.Clock.RealTimeSinceStartup - m_fTime < TIME_OUT) return;
            (code, text) = (NetStatusID.TIME_OUT, "");
        }
        else
        {
            var error = request.IsSuccess ? "" : request.Error ?? ("HTTP " + request.StatusCode.ToString(CultureInfo.InvariantCulture));
            var reply = request.Text ?? "";
            (code, text) = error.Length > 0 || reply.Length == 0 ? (NetStatusID.CONNECT, error) : (NetStatusID.SUCCESS, reply);
        }
        // Finished before the callback runs: a callback that throws must not leave its request first in
        // the queue, to be answered again every frame while the others wait.
        m_pConnectList.RemoveAt(0);
        m_nState = STATE_REQUEST_WAIT;
        // A request that timed out is abandoned; its late answer goes nowhere.
        m_pWWW = null;
        param.callback?.Invoke(code, text);
    }
}
