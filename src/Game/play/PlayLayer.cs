using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Hints;
using Game.Services;
using Game.Ui;
using Sdk;
using Sdk.Haptics;

namespace Game.Play;

/// <summary>
/// The main play screen: the case illustration, the question dialog for each section, and the judgement of a
/// tap against the section's answer rectangle. Sections with an answer word are played on the word panel
/// instead (the word-entry half of this class).
/// </summary>
public sealed partial class PlayLayer : LayerBase
{
    public const string StageImageFolder = "illust/stage/";
    public const string QuestionImageFolder = "illust/question_image/";
    public const float ResultDelay = 1.2f;

    /// <summary>The debug overlay is placed against this illustration height, whatever the picture's own.</summary>
    private const float DebugIllustHeight = 800f;

    // Scene settings.
    public bool _isEffect;
    public bool _isTitle;
    public bool _isMojiire;
    public bool _isShake;
    public Color _progresOffColor = Color.White;
    public Color _progresOnColor = Color.White;
    public Node? _tutorialDialog;
    public Node? _confirmDialog;
    public Node? _answerIcon;
    public Node? _touchBlock;
    public Node[] _progressList = Array.Empty<Node>();
    public Node? _caseTemplate;
    public DialogType _selectDialog = DialogType.CaseBackground;

    // Parts found under the screen node.
    private Image? _cover;
    private Node? _stageImageObj;
    private Image? _stageImage;
    private Image? _answerLayer;
    private Image? _titlePlate;
    private Text? _titleText;
    private Text? _stageText;
    private Text? _clearText;
    private Node? _mojiObj;
    private Material? _stageImageMaterial;
    private Node? _btnBack;
    private Node? _btnHint;
    private Node? _btnQuestion;
    private Node? _btnSetting;

    // Play state.
    public TouchManager? _touchManager;
    public bool isDebugMode;
    public EtokiSection? currentSectionData;
    public Vector2 _originalTextureSize;
    public Vector2 _stageImageSize;
    public float _spriteMagnification = 1f;
    public int _reviewCount;
    private Canvas? _playcanvas;
    private Tweener? _shake;
    private Sequence? _titleSequence;

    public Node? StageImageNode => _stageImageObj;
    public Image? StageImage => _stageImage;
    public Material? StageImageMaterial => _stageImageMaterial;
    public Node? AnswerIcon => _answerIcon;
    public Node? MojiPanel => _mojiObj;

    /// <summary>The case being played, or null when the content has no such case.</summary>
    public EtokiData? CurrentStage
    {
        get
        {
            var data = RemoteDataManager.GetData();
            var gm = GameManager.Instance;
            if (data == null || gm == null || gm.SelectStageNumber < 0 || gm.SelectStageNumber >= data.Length) return null;
            return data[gm.SelectStageNumber];
        }
    }

    public override void Create()
    {
        base.Create();
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.IsRetry = false;
            gm.IsNext = false;
        }
        _touchManager = new TouchManager(false, Vector2.Zero, TouchPhase.Began);
        isDebugMode = gm?.isDebugMode ?? false;
        _answerIcon?.SetActive(false);
        _touchBlock?.SetActive(false);

        _cover = Node.Find("Cover")?.GetComponent<Image>();
        _stageImageObj = Node.Find("StageImage");
        _stageImage = _stageImageObj?.GetComponent<Image>();
        _answerLayer = Node.Find("StageImage/AnswerLayer")?.GetComponent<Image>();
        _titlePlate = Node.Find("Title")?.GetComponent<Image>();
        _titleText = Node.Find("Title/txt_title")?.GetComponent<Text>();
        _stageText = Node.Find("StageText")?.GetComponent<Text>();
        _clearText = Node.Find("stage_clear/clear_text")?.GetComponent<Text>();
        if (_isMojiire) _mojiObj = Node.Find("Mojiire");
        if (_stageImage != null)
        {
            _stageImage.Material ??= new Material("stage_image");
            _stageImageMaterial = _stageImage.Material;
        }
        _btnBack = FindHeaderButton("btn_back");
        _btnHint = FindHeaderButton("btn_hint");
        _btnQuestion = FindHeaderButton("btn_question");
        _btnSetting = FindHeaderButton("btn_setting");
        if (_stageImageObj == null || _stageImage == null) Rt.Log.Error("PlayLayer: no illustration at StageImage");

        if (_stageImageObj != null) _stageImageObj.Rect.LocalScale = new Vector3(2, 2, 1);

        SetPointerClick("ConfirmDialog/btn_yes", OnPointerBtnYes);
        SetPointerClick("ConfirmDialog/btn_no", OnPointerBtnNo);
        SetPointerClick("Scroll View/btn_close", OnPointerBtnTutorialClose);
        SetPointerClick("btn_back", OnPointerClickBtnBack);
        SetPointerClick("btn_hint", OnPointerClickHint);
        SetPointerClick("btn_question", OnPointerClickQuestion);
        SetPointerClick("btn_setting", OnPointerBtnConfig);

        if (_isMojiire) CollectMojiNodes();

        _answerLayer?.Node.SetActive(isDebugMode);
    }

    public override void PreInitialize()
    {
        base.PreInitialize();
        if (_stageImageObj != null) _stageImageObj.Rect.LocalScale = _isEffect ? new Vector3(2, 2, 1) : Vector3.One;
    }

    public override void Initialize()
    {
        base.Initialize();
        var gm = GameManager.Instance;
        var ui = UIManager.Instance;
        if (gm == null) return;

        gm.CheckNetwork();
        gm.HideRectangle();
        gm.HideTrapRectangle();
        gm.ReviewCount++;
        gm.GetPlayData();

        currentSectionData = SectionAt(gm.SelectStageNumber, gm.CurrentSection);
        if (currentSectionData == null)
            Rt.Log.Error(string.Create(CultureInfo.InvariantCulture, $"PlayLayer: no question {gm.CurrentSection} in case {gm.SelectStageNumber}"));

        SetStageImage();

        if (_cover != null)
        {
            _cover.Node.SetActive(true);
            _cover.Color = new Color(0, 0, 0, 0);
            _cover.Enabled = false;
        }

        SetEnabled(_titlePlate, false);
        SetEnabled(_titleText, false);
        SetEnabled(_stageText, false);
        SetEnabled(_stageImage, false);
        _stageImageObj?.SetActive(true);

        if (_stageText != null)
        {
            _stageText.Node.Rect.LocalScale = Vector3.One;
            _stageText.Value = "CASE " + (StageNameNumber(gm) + 1).ToString(CultureInfo.InvariantCulture);
        }

        SetProgress();

        if (_clearText != null)
            _clearText.Value = gm.GetAllClearCount().ToString(CultureInfo.InvariantCulture) + "/" + gm.GetAllStageCount().ToString(CultureInfo.InvariantCulture);

        SetEnabled(_stageImage, true);

        var prev = LayerManager.Instance?.PrevLayerName;
        bool titleStarted = false;
        if (prev == "StageSelectLayer" || prev == "TopLayer")
        {
            ShowTitle();
            titleStarted = true;
        }

        _confirmDialog?.SetActive(false);

        if (ui != null) ui.CallbackBtnBack = OnPointerClickBtnBack;

        var gestures = ModelManager.Instance;
        gestures?.AddGestureCallback(ModelManager.FlickDirection.Right, FlickRightCallback);
        gestures?.AddGestureCallback(ModelManager.FlickDirection.Left, FlickLeftCallback);

        if (gm.IsRetry || gm.IsNext)
        {
            // After the last case the result screens reach stage select with IsNext still set; the title has
            // then already started above, and a second one would stack its question on the first.
            if (!titleStarted)
            {
                if (gm.IsRetry || gm.CurrentSection != 0)
                {
                    ShowQuestion();
                }
                else
                {
                    if (_stageImageObj != null) _stageImageObj.Rect.LocalScale = new Vector3(2, 2, 1);
                    _stageImageObj?.SetActive(true);
                    ShowTitle();
                }
            }
            gm.IsRetry = false;
            gm.IsNext = false;
        }

        if (_isMojiire) CheckMojiire();
    }

    /// <summary>Puts the case's illustration up and works out the mapping from canvas units to its pixels.</summary>
    public void SetStageImage()
    {
        if (_stageImage == null) return;
        var stage = CurrentStage;
        var sprite = LoadPicture(Rt, StageImageFolder, stage?.Illust2);
        _stageImage.Sprite = sprite;
        _stageImageSize = _stageImage.Node.Rect.SizeDelta;
        if (sprite.IsEmpty)
        {
            // An empty frame in the illustration's place; taps are still judged, one canvas unit per pixel.
            Rt.Log.Warning("PlayLayer: no illustration picture for " + (stage?.Illust2 ?? "(no case)"));
            _originalTextureSize = _stageImageSize;
        }
        else
        {
            _originalTextureSize = new Vector2(sprite.Width, sprite.Height);
        }
        _spriteMagnification = _originalTextureSize.X > 0 ? _stageImageSize.X / _originalTextureSize.X : 1f;
        if (_spriteMagnification <= 0 || float.IsNaN(_spriteMagnification)) _spriteMagnification = 1f;
    }

    /// <summary>The case title: the zoom-in sequence with the illustration effect, or the title card, or straight to the question.</summary>
    public void ShowTitle()
    {
        var gm = GameManager.Instance;
        var stage = CurrentStage;
        if (gm == null) return;

        if (!_isEffect)
        {
            SetEnabled(_stageText, false);
            if (_stageImageObj != null) _stageImageObj.Rect.LocalScale = Vector3.One;
            if (_isTitle) MakeTitleCard(gm, stage);
            else ShowQuestion();
            return;
        }

        if (_titleText != null) _titleText.Value = stage?.StageName ?? "";
        _stageImageMaterial?.SetFloat(Material.EffectAmount, 1f);
        _touchBlock?.SetActive(true);

        var prev = LayerManager.Instance?.PrevLayerName;
        if (prev == "TopLayer" || currentSectionData?.SectionID == 1) FullTitle();
        else ShortTitle(gm);
    }

    private void FullTitle()
    {
        var seq = _titleSequence = Tween.Sequence(Rt).AppendInterval(0.3f);
        var plate = _titlePlate;
        if (plate != null)
        {
            seq.AppendCallback(() =>
            {
                plate.Enabled = true;
                var s = plate.Node.Rect.LocalScale;
                plate.Node.Rect.LocalScale = s with { Y = 0 };
            });
            seq.Append(plate.Node.Rect.DoScaleY(1f, 0.5f));
        }
        else
        {
            seq.AppendInterval(0.5f);
        }
        seq.AppendCallback(() =>
            {
                SetEnabled(_stageText, true);
                SetEnabled(_titleText, true);
            })
            .AppendInterval(2f)
            .AppendCallback(() =>
            {
                _titlePlate?.Node.Rect.DoScaleY(0f, 0.5f);
                _stageText?.Node.Rect.DoScaleY(0f, 0.5f);
            })
            .AppendInterval(1f)
            .AppendCallback(() => TitleFinalStep(0.5f, 0.3f))
            .SetLink(Node);
    }

    private void ShortTitle(GameManager gm)
    {
        gm.IsRetry = false;
        if (UIManager.Instance is { } ui) ui.IsHeader = true;
        SetEnabled(_titlePlate, true);
        SetEnabled(_stageText, true);
        SetEnabled(_titleText, true);
        _titlePlate?.Node.Rect.DoScaleY(0f, 0.01f);
        _stageText?.Node.Rect.DoScaleY(0f, 0.01f);
        _titleSequence = Tween.Sequence(Rt)
            .AppendInterval(2f)
            .AppendCallback(() => TitleFinalStep(0.01f, 0.01f))
            .SetLink(Node);
    }

    private void TitleFinalStep(float seconds, float fadeSeconds)
    {
        _stageImageObj?.Rect.DoScale(Vector3.One, seconds);
        var material = _stageImageMaterial;
        if (material != null)
        {
            material.SetFloat(Material.EffectAmount, 1f);
            Tween.To(Rt, () => material.GetFloat(Material.EffectAmount), v => material.SetFloat(Material.EffectAmount, v), 0f, seconds)
                .SetLink(Node);
        }
        var ui = UIManager.Instance;
        if (ui != null)
        {
            ui.IsHeader = true;
            ui.OverFade?.DoFade(UIManager.DimAlpha, fadeSeconds);
        }
        ShowQuestion();
    }

    private void MakeTitleCard(GameManager gm, EtokiData? stage)
    {
        var overUi = Node.Parent?.Parent?.Find("OverUI");
        if (_caseTemplate == null || overUi == null)
        {
            Rt.Log.Error("PlayLayer: no title card template or no OverUI; showing the question");
            ShowQuestion();
            return;
        }
        var card = NodeCloner.Clone(_caseTemplate, overUi);
        card.SetActive(true);
        var title = card.GetComponent<PlayTitleLayer>();
        if (title == null)
        {
            Rt.Log.Error("PlayLayer: the title card has no PlayTitleLayer; showing the question");
            Rt.Tree.Destroy(card);
            ShowQuestion();
            return;
        }
        title.SetText(gm.SelectStageNumber + 1, stage?.StageName ?? "");
    }

    /// <summary>Puts the current question up; play begins when its dialog closes.</summary>
    public void ShowQuestion()
    {
        var gm = GameManager.Instance;
        var ui = UIManager.Instance;
        if (gm == null) return;

        gm.isPlaying = false;
        if (ui != null)
        {
            ui.DialogDispTime = 0.5f;
            if (ui.OverFade != null) ui.OverFade.Enabled = true;
            ui.ShowDialog("QuestionDialog");
        }

        _reviewCount++;
        // The review cadence is read from the document's own Status record, not the one the other tuning comes from.
        var status = RemoteDataManager.remoteData?.Status;
        if (status != null && status.ReviewCount < _reviewCount && !gm.IsReviewDone)
        {
            var settings = Rt.Assets.LoadSettings<EditorSettingData>(EditorSettingData.AssetName);
            if (ui?.GetDialog("ReviewDialog") is ReviewDialog review) review.RequestAfterQuestion(settings?.REVIEW_DEFAULT_TEXT ?? "", Node.Name);
            _reviewCount = 0;
        }

        if (_isMojiire) CheckMojiire();
        _touchBlock?.SetActive(false);
        SetDebugMode(gm.SelectStageNumber, gm.CurrentSection);
    }

    /// <summary>A tap on the illustration.</summary>
    public void OnClickStageImage()
    {
        SoundManager.Instance?.Play("play_tap");
        if (_answerIcon != null && _answerIcon.ActiveSelf) return;
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (gm.isVivration) Vibrate();
        if (_isShake) Shake();
        if (!gm.isPlaying) return;

        var touch = _touchManager?.getTouch() ?? new TouchManager(false);
        if (touch._touch_flag) PlaceAnswerIcon(touch);

        var p = GetStageImagePosition(touch);
        bool right = IsInAnswer(currentSectionData, p.X, p.Y);
        Rt.Log.Info(string.Create(CultureInfo.InvariantCulture, $"### tap ({p.X:0.#}, {p.Y:0.#}) {(right ? "正解" : "不正解")}"));
        Invoke(right ? nameof(ShowClearLayer) : nameof(ShowMissLayer), ResultDelay);
    }

    /// <summary>A tap on the debug answer overlay: always right.</summary>
    public void OnClickAnswer()
    {
        SoundManager.Instance?.Play("btn_click");
        if (_answerIcon != null && _answerIcon.ActiveSelf) return;
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (gm.isVivration) Vibrate();
        if (!gm.isPlaying) return;
        var touch = _touchManager?.getTouch() ?? new TouchManager(false);
        if (touch._touch_flag) PlaceAnswerIcon(touch);
        Invoke(nameof(ShowClearLayer), ResultDelay);
    }

    /// <summary>The answer rectangle test: centre and full size in pixels, integer halves, edges included.</summary>
    public static bool IsInAnswer(EtokiSection? section, float x, float y)
    {
        if (section == null) return false;
        int halfW = section.AnswerW / 2;
        int halfH = section.AnswerH / 2;
        int left = section.AnswerX - halfW, right = section.AnswerX + halfW;
        int top = section.AnswerY - halfH, bottom = section.AnswerY + halfH;
        return left <= x && x <= right && top <= y && y <= bottom;
    }

    /// <summary>The pointer of <paramref name="touch"/> in illustration pixels (origin top-left, y down).</summary>
    public Vector3 GetStageImagePosition(TouchManager touch)
    {
        _playcanvas = Node.Parent?.Parent?.GetComponent<Canvas>() ?? _canvas;
        if (_playcanvas == null || _stageImageObj == null) return new Vector3(-1, -1, 0);
        Canvas.ScreenPointToLocalPointInRectangle(_playcanvas.Node.Rect, touch._touch_position, out var local);
        var p = local + _stageImageSize / 2 - _stageImageObj.Rect.AnchoredPosition;
        p /= _spriteMagnification;
        return new Vector3(p.X, _originalTextureSize.Y - p.Y, 0);
    }

    /// <summary>Illustration pixels to a canvas point: the inverse of <see cref="GetStageImagePosition"/>, for placing things over the picture.</summary>
    public Vector2 StagePixelToCanvas(Vector2 pixel)
    {
        var anchored = _stageImageObj?.Rect.AnchoredPosition ?? Vector2.Zero;
        var p = new Vector2(pixel.X, _originalTextureSize.Y - pixel.Y) * _spriteMagnification;
        return p - _stageImageSize / 2 + anchored;
    }

    /// <summary>The pointer of <paramref name="touch"/> in the play canvas's own coordinates.</summary>
    public Vector2 GetAnswerImagePosition(TouchManager touch)
    {
        _playcanvas ??= Node.Parent?.Parent?.GetComponent<Canvas>() ?? _canvas;
        if (_playcanvas == null) return Vector2.Zero;
        Canvas.ScreenPointToLocalPointInRectangle(_playcanvas.Node.Rect, touch._touch_position, out var local);
        return local;
    }

    /// <summary>Places the debug answer overlay over the answer of the given question.</summary>
    public void SetDebugMode(int stageId, int sectionId)
    {
        if (_answerLayer == null) return;
        var section = SectionAt(stageId, sectionId);
        if (section == null) return;
        float m = _spriteMagnification;
        int w = (int)(m * section.AnswerW);
        int h = (int)(m * section.AnswerH);
        var rect = _answerLayer.Node.Rect;
        rect.SizeDelta = new Vector2(w, h);
        // No separate collider here: the overlay's own rectangle takes the taps.
        rect.AnchoredPosition = new Vector2((int)(m * section.AnswerX), (int)(m * (DebugIllustHeight - section.AnswerY)));
    }

    public void ShowClearLayer()
    {
        LayerManager.Instance?.SetLayer("ClearLayer");
        _answerIcon?.SetActive(false);
    }

    public void ShowMissLayer()
    {
        LayerManager.Instance?.SetLayer("MissLayer");
        _answerIcon?.SetActive(false);
    }

    public void OnPointerClickBtnBack()
    {
        SoundManager.Instance?.Play("btn_click");
        LeaveQuestion();
        LayerManager.Instance?.ChangeLayer("StageSelectLayer", true);
    }

    /// <summary>
    /// What the screen still had scheduled belongs to the question being left: no verdict screen and no
    /// question may follow the player onto the next screen.
    /// </summary>
    public void LeaveQuestion()
    {
        if (GameManager.Instance is { } gm) gm.isPlaying = false;
        CancelInvoke(nameof(ShowClearLayer));
        CancelInvoke(nameof(ShowMissLayer));
        _answerIcon?.SetActive(false);
        _titleSequence?.Kill();
        _titleSequence = null;
        _touchBlock?.SetActive(false);
    }

    public void OnPointerClickHint()
    {
        SoundManager.Instance?.Play("btn_click");
        var gm = GameManager.Instance;
        if (gm == null || !gm.isPlaying) return;
        gm.isPlaying = false;
        UIManager.Instance?.ShowDialog("HintDialog");
    }

    public void OnPointerClickQuestion()
    {
        SoundManager.Instance?.Play("btn_click");
        var gm = GameManager.Instance;
        if (gm == null || !gm.isPlaying) return;
        gm.isPlaying = false;
        UIManager.Instance?.ShowDialog("QuestionDialog");
    }

    public void OnPointerBtnConfig()
    {
        SoundManager.Instance?.Play("btn_click");
        var gm = GameManager.Instance;
        var ui = UIManager.Instance;
        if (gm == null || ui == null || !gm.isPlaying) return;
        gm.isPlaying = false;
        ui.DialogDispTime = 0.5f;
        ui.ShowDialog("ConfigDialog");
    }

    public void OnPointerBtnTutorialClose()
    {
        _tutorialDialog?.SetActive(false);
        if (GameManager.Instance is { } gm) gm.IsTutorialPlayed = true;
    }

    public void OnPointerBtnYes() => _confirmDialog?.SetActive(false);

    public void OnPointerBtnNo()
    {
        _confirmDialog?.SetActive(false);
        if (GameManager.Instance is { } gm) gm.SelectCaseType = "none";
    }

    /// <summary>Shows or hides the four header buttons of the play screen together.</summary>
    public void SetHeader(bool status)
    {
        _btnBack?.SetActive(status);
        _btnHint?.SetActive(status);
        _btnQuestion?.SetActive(status);
        _btnSetting?.SetActive(status);
    }

    public void FlickRightCallback() => UIManager.Instance?.PageBack(_selectDialog);

    public void FlickLeftCallback() => UIManager.Instance?.PageOn(_selectDialog);

    protected override void OnFrame()
    {
        if (_touchManager != null && GameManager.Instance is { isPlaying: true }) _touchManager.update();
    }

    /// <summary>A content picture name as a packaged asset name: every ".png" removed.</summary>
    public static string PictureName(string? fileName) => (fileName ?? "").Replace(".png", "", StringComparison.Ordinal);

    /// <summary>A content picture from its packaged folder; a blank one (never a crash) when the name is empty or the file missing.</summary>
    public static Sprite LoadPicture(Engine.Core.GameRuntime rt, string folder, string? fileName)
    {
        var name = PictureName(fileName);
        return name.Length == 0 ? new Sprite(Texture.Empty(folder), folder) : rt.Assets.LoadSprite(folder + name);
    }

    /// <summary>Section <paramref name="sectionId"/> of case <paramref name="stageId"/>, or null when the content has none.</summary>
    public static EtokiSection? SectionAt(int stageId, int sectionId)
    {
        var data = RemoteDataManager.GetData();
        if (data == null || stageId < 0 || stageId >= data.Length) return null;
        var sections = data[stageId].Section;
        if (sections == null || sectionId < 0 || sectionId >= sections.Length) return null;
        return sections[sectionId];
    }

    private void SetProgress()
    {
        var gm = GameManager.Instance;
        int n = CurrentStage?.Section?.Length ?? 0;
        var on = Rt.Assets.LoadSprite("image/progress_on");
        var off = Rt.Assets.LoadSprite("image/progress_off");
        float x = (n - 1) * -63f;
        for (int i = 0; i < _progressList.Length; i++)
        {
            var marker = _progressList[i];
            if (i >= n)
            {
                marker.SetActive(false);
                continue;
            }
            marker.SetActive(true);
            marker.Rect.LocalPosition = new Vector3(x, 0, 0);
            bool current = i == gm?.CurrentSection;
            if (marker.GetComponent<Image>() is { } image) image.Sprite = current ? on : off;
            if (marker.Find("Text")?.GetComponent<Text>() is { } label) label.Color = current ? _progresOnColor : _progresOffColor;
            x += 125f;
        }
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

    // The header buttons are the play screen's own; another screen may have buttons of the same names.
    private Node? FindHeaderButton(string name) => FindInSubtree(Node, name) ?? Rt.Tree.FindByName(name);

    private static Node? FindInSubtree(Node node, string name)
    {
        foreach (var child in node.Children)
        {
            if (child.Name == name && !child.IsDestroyed) return child;
            var found = FindInSubtree(child, name);
            if (found != null) return found;
        }
        return null;
    }

    private static int StageNameNumber(GameManager gm) =>
        int.TryParse(gm.SelectStageName, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : gm.SelectStageNumber;

    private static void SetEnabled(Component? component, bool enabled)
    {
        if (component != null) component.Enabled = enabled;
    }
}
