using Game.Ads;
using Game.Content;
using Game.Core;
using Game.Play;
using Game.Services;

namespace Game.Screens;

/// <summary>
/// The answer screen: the explanation and the answer picture (or word). Entering it is what records the
/// cleared question and moves the selection on; its buttons only navigate.
/// </summary>
public sealed class NextLayer : ScreenLayer
{
    public const string AnswerPicturePath = "illust/answer/";
    public const string CpePrefix = "CPE_CLEAR_";

    public Node? _answerObj;
    public Image? _answerImage;
    public Text? _answerText;
    public ScrollRect? _textScroll;
    public Node? _mojiObj;
    public bool _isScoreLayer;

    /// <summary>Scene setting: the band under the answer picture that names the answer word (its label is "Text").</summary>
    public Node? _answerWordBand;

    /// <summary>How much of the picture's height the word band takes when both show.</summary>
    public const float WordBandHeight = 84f;

    private Vector2? _pictureSize;
    private Vector2? _picturePosition;

    private string _shareText = "";
    private bool _isMojiire;

    private MaxAdManager? _ads;
    private ShareManager? _share;
    private AttributionManager? _attribution;

    public string ShareText => _shareText;

    public override void Create()
    {
        base.Create();
        _answerObj ??= Node.Find("answerImage");
        _answerImage ??= _answerObj?.GetComponent<Image>();
        _answerText ??= Node.Find("explane/Text")?.GetComponent<Text>();
        _textScroll ??= Node.Find("explane")?.GetComponent<ScrollRect>();
        _ads = MaxAdManager.Instance;
        _share = ShareManager.Instance;
        _attribution = AttributionManager.Instance;
        _isMojiire = (Layers?.GetLayer("PlayLayer") as PlayLayer)?._isMojiire ?? false;
        if (_isMojiire) _mojiObj = Node.Find("mojiire_text");
        SetPointerClick("btn_next", OnPointerClickBtnNext);
        SetPointerClick("btn_share", OnPointerClickBtnShare);
        SetPointerClick("btn_list", OnPointerClickBtnList);
    }

    public override void PreInitialize() { }

    public override void Initialize()
    {
        base.Initialize();
        var gm = State;
        if (gm == null) return;

        SetAnswerData();

        if (gm.LastCompletedLevel == gm.SelectStageNumber && gm.LastCompletedSection == gm.CurrentSection)
        {
            gm.LastCompletedSection++;
            gm.Save();
        }

        var data = RemoteDataManager.GetData() ?? Array.Empty<EtokiData>();
        var stage = StageAt(data, gm.SelectStageNumber);
        _shareText = FormatShareText(stage?.StageName ?? "", gm.CurrentSection + 1);

        gm.AddClearCount(gm.SelectStageNumber, gm.CurrentSection);

        int sections = stage?.Section?.Length ?? 0;
        if (gm.CurrentSection + 1 < sections)
        {
            gm.CurrentSection++;
        }
        else
        {
            gm.SelectStageNumber++;
            gm.SelectStageName = Decimal(gm.SelectStageNumber);
            gm.CurrentSection = 0;
            gm.LevelCompleted(gm.SelectStageNumber - 1);
            // After the last case the continue point goes back to case 0; its question must go back too, or a
            // start after leaving here by the list (or quitting) would open a question case 0 does not have.
            if (gm.SelectStageNumber >= data.Length) gm.LastCompletedSection = 0;
            gm.Save();
        }

        SendAttributionOnce(gm);
        gm.Save();

        _ads?.CountAndShowInterstitial(resetCounter: true);

        ScrollToTop();
    }

    /// <summary>Fills the panel for question <c>CurrentSection</c> of case <c>SelectStageNumber</c>.</summary>
    public void SetAnswerData()
    {
        var gm = State;
        if (gm == null) return;
        var section = SectionAt(RemoteDataManager.GetData(), gm.SelectStageNumber, gm.CurrentSection);
        if (section == null) Rt.Log.Warning($"no question {gm.CurrentSection} in case {gm.SelectStageNumber} for the answer screen");

        if (_answerText != null)
        {
            _answerText.Value = section?.Answer ?? "";
            FitExplanation();
        }
        ScrollToTop();

        string word = _isMojiire ? section?.Correct ?? "" : "";
        var sprite = AnswerPicture(section, quiet: word.Length > 0);
        // A word answer with its picture shows the picture, the word on a band under it; only without a
        // picture does the word fill the card.
        bool wordCard = word.Length > 0 && sprite == null;
        var bandText = _answerWordBand?.Find("Text")?.GetComponent<Text>();
        bool wordBand = word.Length > 0 && sprite != null && bandText != null;
        _answerWordBand?.SetActive(wordBand);
        if (wordBand) bandText!.Value = "答え　" + word;
        FitPicture(wordBand);

        if (wordCard)
        {
            _answerObj?.SetActive(false);
            _mojiObj?.SetActive(true);
            var wordText = _mojiObj?.GetComponent<Text>() ?? _mojiObj?.Find("word")?.GetComponent<Text>();
            if (wordText != null) wordText.Value = word;
            return;
        }

        if (_isMojiire) _mojiObj?.SetActive(false);
        _answerObj?.SetActive(true);
        if (_answerImage == null) return;
        _answerImage.Sprite = sprite;
        // Without a picture the frame behind stays empty instead of showing a flat block.
        _answerImage.Enabled = sprite != null;
    }

    public bool ShowsWordCard => _mojiObj is { ActiveSelf: true };

    private Sprite? AnswerPicture(EtokiSection? section, bool quiet)
    {
        var name = (section?.AnswerImage ?? "").Replace(".png", "", StringComparison.Ordinal);
        var sprite = name.Length > 0 && Rt.Assets.Exists(AnswerPicturePath + name, ".png") ? Rt.Assets.LoadSprite(AnswerPicturePath + name) : null;
        if (sprite is { IsEmpty: true }) sprite = null;
        // A word answer has its card to fall back on; a tap answer without its picture is a content fault.
        if (sprite == null && !quiet) Rt.Log.Warning("answer picture missing: " + AnswerPicturePath + name);
        return sprite;
    }

    /// <summary>Makes room under the picture for the word band, or gives the picture its whole frame back.</summary>
    private void FitPicture(bool withBand)
    {
        if (_answerObj == null) return;
        var rect = _answerObj.Rect;
        _pictureSize ??= rect.SizeDelta;
        _picturePosition ??= rect.AnchoredPosition;
        rect.SizeDelta = withBand ? _pictureSize.Value - new Vector2(0, WordBandHeight) : _pictureSize.Value;
        rect.AnchoredPosition = withBand ? _picturePosition.Value + new Vector2(0, WordBandHeight / 2) : _picturePosition.Value;
    }

    public void OnPointerClickBtnNext()
    {
        var gm = State;
        if (gm == null) return;
        PlayClick();
        gm.HideRectangle();
        int cases = RemoteDataManager.GetData()?.Length ?? 0;
        gm.IsNext = true;
        gm.IsRetry = false;
        if (_isScoreLayer && gm.CurrentSection == 0)
        {
            Layers?.ChangeLayer("ScoreLayer", true);
        }
        else if (gm.SelectStageNumber == cases)
        {
            FlowProgress.ResetToFirstCase(gm);
            Layers?.ChangeLayer("EndingLayer", false);
        }
        else
        {
            Layers?.ChangeLayer(PlayRouter.CurrentLayerName, true);
        }
    }

    public void OnPointerClickBtnShare()
    {
        PlayClick();
        _share?.Share(_shareText);
    }

    public void OnPointerClickBtnList()
    {
        PlayClick();
        Layers?.ChangeLayer("StageSelectLayer", true);
    }

    private void SendAttributionOnce(GameManager gm)
    {
        var status = RemoteDataManager.GetStatus();
        if (status == null || status.CpeStageId != gm.SelectStageNumber + 1) return;
        var key = CpePrefix + Decimal(gm.SelectStageNumber + 1);
        var prefs = Rt.Prefs;
        if (prefs.GetInt(key, 0) != 0) return;
        _attribution?.SendAttributionEvent(gm.SelectStageNumber);
        prefs.SetInt(key, 1);
        prefs.Save();
    }

    private string FormatShareText(string stageName, int questionNumber)
    {
        var template = Rt.Assets.LoadSettings<EditorSettingData>(EditorSettingData.AssetName)?.SHARE_TEXT ?? "";
        try
        {
            return string.Format(CultureInfo.InvariantCulture, template, stageName, questionNumber);
        }
        catch (FormatException e)
        {
            Rt.Log.Error("share text template unusable: " + e.Message);
            return template;
        }
    }

    /// <summary>Sizes the explanation's rectangle to its text, so that the panel scrolls as far as the text goes.</summary>
    private void FitExplanation()
    {
        if (_answerText == null || _textScroll == null) return;
        var view = (_textScroll.Viewport ?? _textScroll.Node).Rect.Size;
        var rect = _answerText.Node.Rect;
        float width = rect.Size.X > 0 ? rect.Size.X : view.X;
        float em = Math.Max(1f, _answerText.FontSize);
        var measurer = Rt.TextMeasurer;
        int lines = measurer.CountLines(_answerText.Value, em, _answerText.Wrap ? width : 0);
        float height = lines * measurer.LineHeight(em, _answerText.LineSpacing) + em;
        var size = rect.SizeDelta;
        rect.SizeDelta = size with { Y = Math.Max(view.Y, height) };
    }

    private void ScrollToTop()
    {
        if (_textScroll != null) _textScroll.VerticalNormalizedPosition = 1f;
    }

    private static EtokiData? StageAt(EtokiData[] data, int index) => index >= 0 && index < data.Length ? data[index] : null;

    private static EtokiSection? SectionAt(EtokiData[]? data, int stage, int section)
    {
        var sections = data != null && stage >= 0 && stage < data.Length ? data[stage].Section : null;
        return sections != null && section >= 0 && section < sections.Length ? sections[section] : null;
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
