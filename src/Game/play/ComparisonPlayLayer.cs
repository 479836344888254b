using Game.Core;
using Game.UI;

namespace Game.Play;

/// <summary>
/// Before-and-after comparison on the play screen's node: the case opens on its before picture, a tap changes
/// to the after picture (the illustration played as usual), and the before button shows the before picture
/// again at any time. Each change is announced by a banner. Started by the title card's close.
/// </summary>
public sealed class ComparisonPlayLayer : LayerBase
{
    public const string TapToChange = "-タップしたら変化-";
    public const string TapToReturn = "タップしたら戻ります。";
    public const float BannerIn = 0.5f;
    public const float BannerHold = 1f;
    public const float BannerOut = 0.5f;

    private PlayLayer? _playLayer;
    private Image? _effectImage;
    private Text? _effectText;
    private Image? _beforeImage;
    private Image? _touchBefore;
    private Image? _touchPlayBefore;
    private Image? _btnBefore;
    private Text? _tapText;
    private bool _touchBlock;
    private bool _created;
    private int _comparisonStage = -1;
    private Sequence? _banner;
    private Action? _bannerCallback;
    private GameManager? _game;

    public Image? BeforeImage => _beforeImage;
    public Image? TouchBefore => _touchBefore;
    public Image? TouchPlayBefore => _touchPlayBefore;
    public Image? BtnBefore => _btnBefore;
    public Text? TapText => _tapText;

    /// <summary>True while a banner runs; the first change waits for it.</summary>
    public bool IsTouchBlocked => _touchBlock;

    protected override void OnStarted() => Create();

    public override void Create()
    {
        if (_created) return;
        _created = true;
        _game = GameManager.Instance;
        base.Create();
        _playLayer = Node.Parent?.Parent?.Find("Layers/PlayLayer")?.GetComponent<PlayLayer>();
        _effectImage = Node.Find("Effect")?.GetComponent<Image>();
        _effectText = Node.Find("Effect/Text")?.GetComponent<Text>();
        _beforeImage = Node.Find("BeforeImage")?.GetComponent<Image>();
        _touchBefore = Node.Find("TouchBefore")?.GetComponent<Image>();
        _touchPlayBefore = Node.Find("TouchPlayBefore")?.GetComponent<Image>();
        _btnBefore = Node.Find("btn_before")?.GetComponent<Image>();
        _tapText = Node.Find("TapText")?.GetComponent<Text>();
        if (_playLayer == null) Rt.Log.Error("ComparisonPlayLayer: no PlayLayer at Layers/PlayLayer");

        if (_effectImage != null) _effectImage.Node.Rect.LocalScale = _effectImage.Node.Rect.LocalScale with { Y = 0 };
        Show(_beforeImage, false);
        Show(_tapText, false);
        Show(_touchPlayBefore, false);
        Show(_touchBefore, false);
        Show(_btnBefore, false);

        SetPointerUp("TouchBefore", OnPointerUpTouchBefore);
        SetPointerUp("btn_before", OnPointerUpBtnBefore);
        SetPointerUp("TouchPlayBefore", OnPointerUpBtnTouchPlayBefore);
    }

    /// <summary>The start of comparison play, in place of the question after the title card.</summary>
    public void StartComparison(PlayTitleLayer card)
    {
        Create();
        _comparisonStage = _game?.SelectStageNumber ?? -1;
        _playLayer?.SetHeader(false);
        // The card dimmed the screen for what follows it; the before picture is looked at, and tapped, undimmed.
        if (Ui?.OverFade is { } over)
        {
            over.Color = over.Color.WithAlpha(0f);
            over.Enabled = false;
        }
        PlayEffectText("BEFORE");
        Show(_beforeImage, true);
        Show(_touchBefore, true);
        Show(_touchPlayBefore, false);
        Show(_btnBefore, false);
        Show(_tapText, true);
        if (_tapText != null) _tapText.Value = TapToChange;
        if (_beforeImage != null) card.SetStageImage(_beforeImage);
    }

    /// <summary>
    /// The banner: in over half a second, held a second, out over half a second; then the callback. A banner
    /// started over a running one takes over from its height, and the callback still waiting (the question after
    /// the first change) runs when the new one ends.
    /// </summary>
    public void PlayEffectText(string txt, Action? callback = null)
    {
        _touchBlock = true;
        if (_effectText != null) _effectText.Value = txt;
        _banner?.Kill();
        _bannerCallback += callback;
        var seq = _banner = Tween.Sequence(Rt);
        if (_effectImage != null)
        {
            var rect = _effectImage.Node.Rect;
            seq.Append(rect.DoScaleY(1f, BannerIn)).AppendInterval(BannerHold).Append(rect.DoScaleY(0f, BannerOut));
        }
        else
        {
            seq.AppendInterval(BannerIn + BannerHold + BannerOut);
        }
        seq.AppendCallback(() =>
        {
            _touchBlock = false;
            _banner = null;
            var then = _bannerCallback;
            _bannerCallback = null;
            then?.Invoke();
        }).SetLink(Node);
    }

    public void ChangeAfter()
    {
        // Play begins when the question that follows is closed, whatever a dialog opened over the before picture left.
        PlayTaps.Hold();
        PlayEffectText("AFTER", () => Ui?.ShowDialog("QuestionDialog"));
        _playLayer?.SetHeader(true);
        Show(_touchBefore, false);
        Show(_tapText, false);
        Show(_beforeImage, false);
        Show(_btnBefore, true);
    }

    public void OnPointerUpTouchBefore()
    {
        if (_touchBlock) return;
        ChangeAfter();
    }

    public void OnPointerUpBtnBefore()
    {
        PlayEffectText("BEFORE");
        Show(_beforeImage, true);
        Show(_touchPlayBefore, true);
        Show(_btnBefore, false);
        Show(_tapText, true);
        if (_tapText != null) _tapText.Value = TapToReturn;
    }

    public void OnPointerUpBtnTouchPlayBefore()
    {
        PlayEffectText("AFTER");
        Show(_beforeImage, false);
        Show(_tapText, false);
        Show(_touchPlayBefore, false);
        Show(_btnBefore, true);
    }

    // Entering the play screen again: a later question (or a retry) of the case that opened with comparison keeps
    // the before button; any other case starts with none of the comparison parts.
    protected override void OnEnabled()
    {
        if (!_created) return;
        Show(_beforeImage, false);
        Show(_tapText, false);
        Show(_touchBefore, false);
        Show(_touchPlayBefore, false);
        bool sameCase = _game?.SelectStageNumber == _comparisonStage;
        if (!sameCase) _comparisonStage = -1;
        Show(_btnBefore, sameCase);
    }

    // Leaving the play screen drops a running banner with its pending question, and gives the header back.
    protected override void OnDisabled()
    {
        _banner?.Kill();
        _banner = null;
        _bannerCallback = null;
        _touchBlock = false;
        if (_effectImage != null) _effectImage.Node.Rect.LocalScale = _effectImage.Node.Rect.LocalScale with { Y = 0 };
        _playLayer?.SetHeader(true);
    }

    private static void Show(Engine.Scene.Component? part, bool on) => part?.Node.SetActive(on);
}
