using Game.Core;
using Game.UI;

namespace Game.Content;

/// <summary>
/// What the start-up picture shows while the content document is fetched: a turning ring of dots, and as soon as
/// a download fails (a server that refuses at once, a broken document) a line that says so with a button that
/// fetches again. It only watches the content service; the start-up checks and their offline dialog go on as before.
/// </summary>
public sealed class FetchIndicator : Component
{
    public const string LoadingText = "事件ファイルを取り寄せています…";
    public const string FailedText = "事件ファイルを受け取れませんでした。\n通信できる場所で、もう一度お試しください。";
    public const int DotCount = 8;

    /// <summary>Seconds for one turn of the ring.</summary>
    public const float TurnSeconds = 1.2f;

    /// <summary>Scene settings: the message line and the button that fetches again.</summary>
    public Text? _message;
    public Node? _retry;
    public Sprite? _dot;

    private readonly List<Image> _dots = new();
    private Node? _ring;
    private GameManager? _game;
    private UIManager? _ui;
    private RemoteDataManager? _remote;

    public bool IsSpinning => _ring is { ActiveSelf: true };
    public bool ShowsFailure => _retry is { ActiveSelf: true };

    protected override void OnCreated()
    {
        _game = GameManager.Instance;
        _ui = UIManager.Instance;
        _remote = RemoteDataManager.Instance;
        _ring = new Node("ring");
        Node.AddChild(_ring);
        _ring.Rect.AnchoredPosition = new Vector2(0, -360);
        _ring.Rect.SizeDelta = new Vector2(120, 120);
        for (int i = 0; i < DotCount; i++)
        {
            var dot = new Node("dot" + i);
            _ring.AddChild(dot);
            float a = MathF.Tau * i / DotCount;
            dot.Rect.AnchoredPosition = new Vector2(MathF.Sin(a), MathF.Cos(a)) * 40f;
            dot.Rect.SizeDelta = new Vector2(18, 18);
            var image = dot.AddComponent<Image>();
            image.Sprite = _dot;
            image.RaycastTarget = false;
            _dots.Add(image);
        }
        if (_retry != null)
        {
            var click = _retry.GetComponent<CustomClickEvent>() ?? _retry.AddComponent<CustomClickEvent>();
            click.RegisterCallback(CustomClickEvent.CallbackType.PointerClick, OnPointerClickRetry, CustomClickEvent.Animation.Default);
        }
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    public void OnPointerClickRetry()
    {
        if (RemoteDataManager.done || RemoteDataManager.failure == null) return;
        Rt.Log.Info("content fetched again from the start-up screen");
        _remote?.RetryDownload();
        Refresh();
    }

    private static string FailedWording(ContentFailure failure) =>
        failure == ContentFailure.Network ? FailedText : OffLineDialog.Wording(failure, false).Text;

    private void Refresh()
    {
        bool loaded = _game?.LoadDone == true || RemoteDataManager.done;
        bool failed = !loaded && RemoteDataManager.failure != null;
        // The offline dialog says the same and has its own button: the picture under it says nothing then.
        bool dialog = _ui?.IsOpen("OffLineDialog") == true;
        _ring?.SetActive(!loaded && !failed && !dialog);
        _retry?.SetActive(failed && !dialog);
        if (_message != null)
        {
            _message.Node.SetActive(!loaded && !dialog);
            // A refusal or a broken document is not the network's fault: the words follow why.
            _message.Value = failed ? FailedWording(RemoteDataManager.LastFailure) : LoadingText;
        }
        if (loaded || failed) return;
        // The brightest dot goes round; the ones behind it fade like a tail.
        float phase = (float)(Rt.Clock.Time / TurnSeconds % 1.0) * DotCount;
        for (int i = 0; i < _dots.Count; i++)
        {
            float behind = (phase - i + DotCount) % DotCount;
            float alpha = 1f - behind / DotCount * 0.85f;
            // The dot's picture carries its colour; without it the square is painted cream.
            _dots[i].Color = _dot != null ? new Color(1f, 1f, 1f, alpha) : new Color(0.96f, 0.93f, 0.84f, alpha);
        }
    }
}
