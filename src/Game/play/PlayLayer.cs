using Game.Content;
using Game.Core;
using Game.Services;
using Game.UI;
using Sdk;
using Sdk.Haptics;

namespace Game.Play;

/// <summary>
/// The main play screen: the case illustration and the judgement of a tap against the section's answer
/// rectangle. Sections with an answer word are played on the word panel instead (the word-entry half of this
/// class); a case that opts into comparison opens with its before picture (<see cref="ComparisonPlayLayer"/>,
/// on the same node).
/// </summary>
public sealed partial class PlayLayer : PlayFrame
{
    /// <summary>The debug overlay is placed against this illustration height, whatever the picture's own.</summary>
    private const float DebugIllustHeight = 800f;

    // Scene settings.
    public bool _isMojiire;
    public bool _isShake;
    public Node? _confirmDialog;
    public Node? _answerIcon;
    public Node? _touchBlock;

    private Image? _answerLayer;
    private Node? _mojiObj;
    private Tweener? _shake;

    public EtokiSection? currentSectionData;

    public Node? AnswerIcon => _answerIcon;
    public Node? MojiPanel => _mojiObj;

    protected override int CurrentSectionId => currentSectionData?.SectionID ?? 0;

    public override void Create()
    {
        base.Create();
        _answerIcon?.SetActive(false);
        _touchBlock?.SetActive(false);
        _answerLayer = Node.Find("StageImage/AnswerLayer")?.GetComponent<Image>();
        if (_isMojiire) _mojiObj = Node.Find("Mojiire");

        SetPointerClick("ConfirmDialog/btn_yes", OnPointerBtnYes);
        SetPointerClick("ConfirmDialog/btn_no", OnPointerBtnNo);

        if (_isMojiire) CollectMojiNodes();

        _answerLayer?.Node.SetActive(isDebugMode);
    }

    protected override void EnterQuestion(GameManager gm)
    {
        currentSectionData = PlayRouter.SectionAt(gm.SelectStageNumber, gm.CurrentSection);
        if (currentSectionData == null)
            Rt.Log.Error(string.Create(CultureInfo.InvariantCulture, $"PlayLayer: no question {gm.CurrentSection} in case {gm.SelectStageNumber}"));
    }

    /// <summary>Puts the case's illustration up and works out the mapping from canvas units to its pixels.</summary>
    public override void SetStageImage() => ShowIllustration(CurrentStage?.Illust2);

    // A case that opts into comparison opens with the title card, whose close starts comparison play.
    protected override CaseTitle TitleFor(EtokiData? stage) =>
        stage is { Comparison: true } && _caseTemplate != null ? CaseTitle.Card : base.TitleFor(stage);

    protected override void OnEntered() => _confirmDialog?.SetActive(false);

    protected override void OnEnteredLast()
    {
        if (_isMojiire) CheckMojiire();
    }

    protected override void BlockTouch(bool on) => _touchBlock?.SetActive(on);

    protected override void OnQuestionShown(GameManager gm)
    {
        if (_isMojiire) CheckMojiire();
        SetDebugMode(gm.SelectStageNumber, gm.CurrentSection);
    }

    protected override void OnLeaving()
    {
        _answerIcon?.SetActive(false);
        _touchBlock?.SetActive(false);
    }

    /// <summary>A tap on the illustration.</summary>
    public void OnClickStageImage()
    {
        if (TakeTap("play_tap", shake: true) is not { } touch) return;
        var p = GetStageImagePosition(touch);
        bool right = IsInAnswer(currentSectionData, p.X, p.Y);
        Rt.Log.Info(string.Create(CultureInfo.InvariantCulture, $"### tap ({p.X:0.#}, {p.Y:0.#}) {(right ? "正解" : "不正解")}"));
        ShowVerdictAfter(right, ResultDelay);
    }

    /// <summary>A tap on the debug answer overlay: always right.</summary>
    public void OnClickAnswer()
    {
        if (TakeTap("btn_click", shake: false) == null) return;
        ShowVerdictAfter(true, ResultDelay);
    }

    // What every tap on the picture does before its verdict: the sound, the buzz and the shake, and the answer mark
    // where it landed. Null when the tap gets no verdict: a mark is already up, or play has not begun.
    private TouchManager? TakeTap(string sound, bool shake)
    {
        _sound?.Play(sound);
        if (_answerIcon != null && _answerIcon.ActiveSelf) return null;
        var gm = _game;
        if (gm == null) return null;
        if (gm.isVivration) Vibrate();
        if (shake && _isShake) Shake();
        if (!gm.isPlaying) return null;
        var touch = _touchManager?.getTouch() ?? new TouchManager(false);
        if (touch._touch_flag) PlaceAnswerIcon(touch);
        return touch;
    }

    /// <summary>The answer rectangle test of a section: centre and full size in pixels, integer halves, edges included.</summary>
    public static bool IsInAnswer(EtokiSection? section, float x, float y) =>
        section != null && IsInAnswer(section.AnswerX, section.AnswerY, section.AnswerW, section.AnswerH, x, y);

    /// <summary>Places the debug answer overlay over the answer of the given question.</summary>
    public void SetDebugMode(int stageId, int sectionId)
    {
        if (_answerLayer == null) return;
        var section = PlayRouter.SectionAt(stageId, sectionId);
        if (section == null) return;
        float m = _spriteMagnification;
        int w = (int)(m * section.AnswerW);
        int h = (int)(m * section.AnswerH);
        var rect = _answerLayer.Node.Rect;
        rect.SizeDelta = new Vector2(w, h);
        // No separate collider here: the overlay's own rectangle takes the taps.
        rect.AnchoredPosition = new Vector2((int)(m * section.AnswerX), (int)(m * (DebugIllustHeight - section.AnswerY)));
    }

    public override void ShowClearLayer()
    {
        base.ShowClearLayer();
        _answerIcon?.SetActive(false);
    }

    public override void ShowMissLayer()
    {
        base.ShowMissLayer();
        _answerIcon?.SetActive(false);
    }

    public void OnPointerBtnYes() => _confirmDialog?.SetActive(false);

    public void OnPointerBtnNo()
    {
        _confirmDialog?.SetActive(false);
        if (_game != null) _game.SelectCaseType = "none";
    }

    private void PlaceAnswerIcon(TouchManager touch)
    {
        if (_answerIcon == null) return;
        var p = GetAnswerImagePosition(touch);
        _answerIcon.Rect.LocalPosition = new Vector3(p, 0);
        _answerIcon.SetActive(true);
    }

    private void Shake()
    {
        if (_stageImageObj == null) return;
        // A new shake starts from rest, so shakes that overlap cannot walk the picture away from its place.
        _shake?.Kill(complete: true);
        _shake = _stageImageObj.Rect.DoShakePosition(0.5f, 10f, 10, 90f, fadeOut: true);
    }

    private void Vibrate() => SdkServices.Of(Rt).Haptics.Impact(HapticStyle.Medium);
}
