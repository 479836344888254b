using System.Collections;
using Engine.Assets;
using Engine.Core;
using Engine.Json;
using Engine.Time;
using Game.Content;
using Game.Core;

namespace Game.Ads;

/// <summary>
/// The in-house cross-promotion: one request a run to our own ad server, and when it names an app and a
/// picture, the picture over a dimmed screen, faded in; a tap on it opens the app's page, the close button
/// takes it away. Every failure removes the node "AdManager" for the rest of the run, without a word to the
/// player. It pumps the request queue, so the queue stops with it.
/// </summary>
public sealed class AdManager : Component
{
    public const string NodeName = "AdManager";
    public const string EndpointPath = "api/index";

    /// <summary>The picture's download; a promotion that does not arrive by then is not worth waiting for.</summary>
    public const float ImageTimeOut = 15f;

    public NetworkManager? netManagerInstance;

    /// <summary>The ad server's endpoint; empty: "api/index" beside the content document.</summary>
    public string baseUrl = "";

    public int funcId = 1;
    public float fadeInSpeed = 1f;
    public float fadeOutSpeed = 1f;

    public Node? adImageGO;
    public Image? adImage;
    public Node? adBGGO;
    public Image? adBG;
    public Node? closeButtonGO;

    private string regId = "";
    private bool adClicked;
    private string? interstitialAdImageUrl;
    private string? interstitialAdAppUrl;

    public string AdRegistrationId
    {
        get => regId;
        set => regId = value ?? "";
    }

    public string? InterstitialAdImageUrl => interstitialAdImageUrl;
    public string? InterstitialAdAppUrl => interstitialAdAppUrl;
    public bool AdClicked => adClicked;

    /// <summary>The game's ad component, or a new node carrying one when the scene has none.</summary>
    public static AdManager? Instance
    {
        get
        {
            var rt = GameRuntime.Current;
            if (rt == null) return null;
            var found = rt.Tree.FindComponent<AdManager>();
            if (found is { IsDestroyed: false }) return found;
            var node = new Node(NodeName);
            var made = node.AddComponent<AdManager>();
            rt.Tree.AddRoot(node);
            return made;
        }
    }

    private GameManager? _game;

    protected override void OnCreated()
    {
        netManagerInstance = NetworkManager.getInstance();
        _game = GameManager.Instance;
        adImageGO ??= Node.Find("AdCanvas/AdImage");
        adImage ??= adImageGO?.GetComponent<Image>();
        adBGGO ??= Node.Find("AdCanvas/AdBG");
        adBG ??= adBGGO?.GetComponent<Image>();
        closeButtonGO ??= Node.Find("AdCanvas/btn_close");
        if (adImage == null || adBG == null) Rt.Log.Warning("AdManager: no AdCanvas/AdImage or AdCanvas/AdBG");
        if (baseUrl.Length == 0) baseUrl = DefaultEndpoint(Rt);
    }

    protected override void OnStarted() => SetShown(false);

    protected override void OnFrame() => netManagerInstance?.update();

    // Closed, opened or failed, the node goes for the run; the picture's pixels need not stay with it.
    protected override void OnDestroyed() => ReleasePicture();

    /// <summary>"api/index" beside the content document the game fetches (the embedded server, --content-url, or the settings' address).</summary>
    public static string DefaultEndpoint(GameRuntime rt)
    {
        var content = rt.GetService<LaunchSettings>()?.ContentUrl;
        if (string.IsNullOrEmpty(content)) content = rt.Assets.LoadSettings<EditorSettingData>(EditorSettingData.AssetName)?.REMOTE_URL;
        return Uri.TryCreate(content, UriKind.Absolute, out var address) ? new Uri(address, EndpointPath).AbsoluteUri : "";
    }

    public void SendAdRequest()
    {
        // Only over TLS: what the reply names is opened and drawn, so nobody on the way may write it.
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var endpoint) || endpoint.Scheme != Uri.UriSchemeHttps)
        {
            Rt.Log.Warning("AdManager: the in-house ad endpoint is not an https address; no ad this run");
            CloseVeskAD();
            return;
        }
        var param = new WWWParam
        {
            baseUrl = baseUrl,
            funcId = funcId,
            regId = regId,
            callback = AdRequestCompletedCallback,
        };
        // The queue drops a request without parameters; this one is never sent.
        param.pList.Add(new KeyValue { strKey = "none", strValue = "none", nValueType = KeyValue.VALUE_TYPE_STRING });
        (netManagerInstance ?? NetworkManager.getInstance()).connect(param);
    }

    public void AdRequestCompletedCallback(NetStatusID errorID, string responseText)
    {
        var log = Rt.Log;
        switch (errorID)
        {
            case NetStatusID.TIME_OUT:
                log.Warning("AdRequestCompletedCallback: Connection time out!");
                break;
            case NetStatusID.CONNECT:
                if (string.IsNullOrEmpty(responseText)) log.Info("connecting.....");
                else log.Warning("AdRequestCompletedCallback: Server error code =[" + responseText + "]");
                break;
            case NetStatusID.SUCCESS when string.IsNullOrEmpty(responseText):
                log.Warning("AdRequestCompletedCallback: Empty response from server");
                break;
            case NetStatusID.SUCCESS:
                if (TakeReply(responseText)) return;
                break;
        }
        CloseVeskAD();
    }

    /// <summary>Reads the reply; true when the ad is on its way to the screen.</summary>
    private bool TakeReply(string text)
    {
        var log = Rt.Log;
        if (!JsonTree.TryParse(text, out var root, out _) || root is not IDictionary<string, object?> data)
        {
            log.Warning("AdRequestCompletedCallback: JSON Decode Failed text =[" + Clip(text) + "]");
            return false;
        }
        string? app = null;
        if (!GetData(data, "app_url", ref app) || app == null)
        {
            log.Warning("AdRequestCompletedCallback app url not found");
            DumpLog(data);
            return false;
        }
        string? image = null;
        if (!GetData(data, "image_url", ref image) || image == null)
        {
            log.Warning("AdRequestCompletedCallback image url not found");
            DumpLog(data);
            return false;
        }
        // The page is handed to the system's opener and the picture fetched: web addresses only.
        if (!IsWebAddress(app) || !IsWebAddress(image))
        {
            log.Warning("AdRequestCompletedCallback: app_url and image_url must be http(s) addresses");
            return false;
        }
        interstitialAdAppUrl = app;
        interstitialAdImageUrl = image;
        // The nodes go up with the picture, not before: an invisible dimmer would swallow taps on the title
        // for as long as the download takes.
        StartRoutine(ShowAd());
        Tree?.FindByName(VeskADCodeManager.NodeName)?.SendMessage(nameof(VeskADCodeManager.ShowVeskAD));
        return true;
    }

    // A reply can be as long as the transport allows; the log keeps its start.
    private static string Clip(string text) => text.Length <= 512 ? text : text[..512] + "…";

    public static bool IsWebAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var address)
        && (address.Scheme == Uri.UriSchemeHttps || address.Scheme == Uri.UriSchemeHttp)
        && address.Host.Length > 0;

    public IEnumerator ShowAd()
    {
        adClicked = false;
        var request = Rt.Http.Get(new Uri(interstitialAdImageUrl!), TimeSpan.FromSeconds(ImageTimeOut));
        yield return request;

        // An empty frame fading in would be worse than no ad: a picture that did not come closes it.
        if (!request.IsSuccess)
        {
            Rt.Log.Warning("AdManager: the ad picture did not download (" + (request.Error ?? "HTTP " + request.StatusCode) + ")");
            CloseVeskAD();
            yield break;
        }
        // Decoded on a worker while the loading screen runs, and taken when the title is up: the picture
        // arrives long before, so the frames never carry the decoding, and the frame it shows in does not
        // depend on how fast the worker was (it is waited for if it is not done yet).
        var bytes = request.Bytes;
        var decoding = Task.Run(() => Decode(bytes));

        // The promotion goes up over the title, never over the loading screen before it.
        yield return Wait.Until(() => _game is not { LoadDone: false });

        var (sprite, error) = decoding.Result;
        if (sprite == null)
        {
            Rt.Log.Warning("AdManager: the ad picture is not usable (" + error + ")");
            CloseVeskAD();
            yield break;
        }
        if (adImage == null || adImageGO == null) yield break;

        adImage.Sprite = sprite;
        var canvasSize = Room();
        var size = FitInside(new Vector2(sprite.Width, sprite.Height), canvasSize);
        adImageGO.Rect.SizeDelta = size;
        if (adBGGO != null) adBGGO.Rect.SizeDelta = canvasSize;
        PlaceCloseButton(size);
        SetShown(true);
        Rt.Log.Info("in-house ad shown");
        FadeIn();
    }

    private sealed record DecodedPicture(Sprite? Sprite, string Error);

    private static DecodedPicture Decode(byte[] bytes)
    {
        var sprite = PictureDecoder.TryDecodeSprite(bytes, "inhouse_ad", out var error);
        return new DecodedPicture(sprite, error);
    }

    /// <summary>Native size, scaled down only when the picture would not fit the screen.</summary>
    public static Vector2 FitInside(Vector2 native, Vector2 room)
    {
        float scale = MathF.Min(1f, MathF.Min(room.X / native.X, room.Y / native.Y));
        return native * scale;
    }

    /// <summary>The size of "AdCanvas", the screen the picture has to fit.</summary>
    private Vector2 Room() =>
        adImageGO?.Parent is { } canvas ? GameManager.GetRectSize(canvas.Rect) : Canvas.DefaultReferenceSize;

    // On the picture's top right corner, pulled in so it stays on screen.
    private void PlaceCloseButton(Vector2 picture)
    {
        if (closeButtonGO == null || adImageGO == null) return;
        var own = closeButtonGO.Rect.SizeDelta;
        var centre = adImageGO.Rect.AnchoredPosition;
        var room = Room();
        float x = MathF.Min(centre.X + picture.X / 2 - own.X * 0.25f, room.X / 2 - own.X / 2);
        float y = MathF.Min(centre.Y + picture.Y / 2 - own.Y * 0.25f, room.Y / 2 - own.Y / 2);
        closeButtonGO.Rect.AnchoredPosition = new Vector2(x, y);
    }

    public void OpenAdUrl()
    {
        adClicked = true;
        if (Uri.TryCreate(interstitialAdAppUrl, UriKind.Absolute, out var page)) Rt.UrlOpener.Open(page);
        var group = Group();
        if (group != null) group.Alpha = 0f;
        SetShown(false);
        CloseVeskAD();
    }

    public void CloseAd()
    {
        if (adImage == null) return;
        Rt.Log.Info("in-house ad closed");
        CloseVeskAD();
        FadeOut();
    }

    /// <summary>
    /// The back key over the promotion: what its close button does, when a tap on that button would reach it.
    /// True when the key was taken, so that the screen under the promotion stays where it is.
    /// </summary>
    public static bool CloseOnBack(GameRuntime rt)
    {
        var ad = rt.Tree.FindComponent<AdManager>();
        if (ad is not { IsDestroyed: false, closeButtonGO: { ActiveInHierarchy: true } button }) return false;
        var screen = Letterbox.Fit(rt.ScreenSize, Canvas.DefaultReferenceSize).CanvasToScreen(button.Rect.WorldCenter);
        for (var node = rt.Events.Raycast(screen); node != null; node = node.Parent)
            if (node == button)
            {
                ad.CloseAd();
                return true;
            }
        return false;
    }

    public void FadeIn() => StartRoutine(DoFadeIn());

    public void FadeOut() => StartRoutine(DoFadeOut());

    public IEnumerator DoFadeIn()
    {
        var group = Group();
        if (group == null) yield break;
        while (group.Alpha < 1f && !adClicked)
        {
            group.Alpha = MathF.Min(1f, group.Alpha + Step(fadeInSpeed));
            yield return null;
        }
    }

    public IEnumerator DoFadeOut()
    {
        var group = Group();
        if (group == null) yield break;
        while (group.Alpha > 0f && !adClicked)
        {
            group.Alpha = MathF.Max(0f, group.Alpha - Step(fadeOutSpeed));
            yield return null;
        }
        SetShown(false);
        ReleasePicture();
    }

    /// <summary>
    /// One frame's alpha step: Δt / (1 − speed). Speeds are clamped to 0..1, so the step is never negative or
    /// empty and every fade ends: 0 takes a second, 1 is done in one frame.
    /// </summary>
    public float Step(float speed)
    {
        float s = float.IsNaN(speed) ? 0f : Math.Clamp(speed, 0f, 1f);
        if (s >= 1f) return 1f;
        return Rt.Clock.DeltaTime / (1f - s);
    }

    public bool GetData(IDictionary<string, object?> data, string key, ref string? value)
    {
        if (!JsonUtility_Vesk.GetData<string>(data, key, out var read)) return false;
        value = read;
        return true;
    }

    public void DumpLog(IDictionary<string, object?> data) => JsonUtility_Vesk.DumpLog(data, "");

    private CanvasGroup? Group()
    {
        for (var n = adImageGO; n != null; n = n.Parent)
            if (n.GetComponent<CanvasGroup>() is { } group) return group;
        return null;
    }

    private void ReleasePicture()
    {
        if (adImage != null) adImage.Sprite = null;
    }

    private void SetShown(bool shown)
    {
        adImageGO?.SetActive(shown);
        adBGGO?.SetActive(shown);
        closeButtonGO?.SetActive(shown);
    }

    // The service removes this node; without it the node removes itself, so a failed ad never lingers.
    private void CloseVeskAD()
    {
        var manager = Tree?.FindByName(VeskADCodeManager.NodeName);
        if (manager == null || !manager.SendMessage(nameof(VeskADCodeManager.CloseVeskAD))) Tree?.Destroy(Node);
    }
}
