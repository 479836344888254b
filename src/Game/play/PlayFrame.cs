using Engine.Input;
using Game.Content;
using Game.Core;
using Game.Hints;
using Game.Services;
using Game.UI;

namespace Game.Play;

/// <summary>
/// What every play screen shares around its own way of answering: the case title (zoom-in sequence or title
/// card), the progress pins and counter, the question dialog with the periodic review request, the header's
/// back, hint, question and settings buttons, flicks, and the mapping from a tap to illustration pixels.
/// A play screen adds its answer on the hooks: <see cref="EnterQuestion"/>, <see cref="OnQuestionShown"/>,
/// <see cref="OnLeaving"/>.
/// </summary>
public abstract class PlayFrame : LayerBase, IQuestionScreen
{
    public const string StageImageFolder = "illust/stage/";
    public const string QuestionImageFolder = "illust/question_image/";
    public const string ItemImageFolder = "illust/result/";
    public const float ResultDelay = 1.2f;

    // Scene settings.
    public bool _isEffect;
    public bool _isTitle;
    public Color _progresOffColor = Color.White;
    public Color _progresOnColor = Color.White;
    public Node? _tutorialDialog;
    public Node[] _progressList = Array.Empty<Node>();
    public Node? _caseTemplate;
    public DialogType _selectDialog = DialogType.CaseBackground;

    // Parts found under the screen node.
    protected Image? _cover;
    protected Node? _stageImageObj;
    protected Image? _stageImage;
    protected Image? _titlePlate;
    protected Text? _titleText;
    protected Text? _stageText;
    protected Text? _clearText;
    protected Material? _stageImageMaterial;
    private Node? _btnBack;
    private Node? _btnHint;
    private Node? _btnQuestion;
    private Node? _btnSetting;

    // Shown over the play screen when the question's picture cannot be loaded (on the screens that have it).
    private Node? _pictureError;

    // Play state.
    public TouchManager? _touchManager;
    public bool isDebugMode;
    public Vector2 _originalTextureSize;
    public Vector2 _stageImageSize;
    public float _spriteMagnification = 1f;
    public int _reviewCount;
    private Canvas? _playcanvas;
    private Sequence? _titleSequence;
    private Node? _titleCard;

    // The services a play screen works with, taken once at start-up.
    protected GameManager? _game;
    protected LayerManager? _layers;
    protected SoundManager? _sound;

    public Node? StageImageNode => _stageImageObj;
    public Image? StageImage => _stageImage;
    public Material? StageImageMaterial => _stageImageMaterial;

    /// <summary>The case being played, or null when the content has no such case.</summary>
    public EtokiData? CurrentStage => PlayRouter.StageOf(_game);

    /// <summary>Progress pins: where the first one sits for a case of <paramref name="count"/> questions, and the step between pins.</summary>
    protected virtual (float First, float Step) PinPlaces(int count) => ((count - 1) * -63f, 125f);

    public override void Create()
    {
        _game = GameManager.Instance;
        _layers = LayerManager.Instance;
        _sound = SoundManager.Instance;
        base.Create();
        var gm = _game;
        if (gm != null)
        {
            gm.IsRetry = false;
            gm.IsNext = false;
        }
        _touchManager = new TouchManager(false, Vector2.Zero, TouchPhase.Began);
        isDebugMode = gm?.isDebugMode ?? false;

        _cover = Node.Find("Cover")?.GetComponent<Image>();
        _stageImageObj = Node.Find("StageImage");
        _stageImage = _stageImageObj?.GetComponent<Image>();
        _titlePlate = Node.Find("Title")?.GetComponent<Image>();
        _titleText = Node.Find("Title/txt_title")?.GetComponent<Text>();
        _stageText = Node.Find("StageText")?.GetComponent<Text>();
        _clearText = Node.Find("stage_clear/clear_text")?.GetComponent<Text>();
        if (_stageImage != null)
        {
            _stageImage.Material ??= new Material("stage_image");
            _stageImageMaterial = _stageImage.Material;
        }
        _btnBack = FindHeaderButton("btn_back");
        _btnHint = FindHeaderButton("btn_hint");
        _btnQuestion = FindHeaderButton("btn_question");
        _btnSetting = FindHeaderButton("btn_setting");
        if (_stageImageObj == null || _stageImage == null) Rt.Log.Error(GetType().Name + ": no illustration at StageImage");

        if (_stageImageObj != null) _stageImageObj.Rect.LocalScale = new Vector3(2, 2, 1);

        SetPointerClick("Scroll View/btn_close", OnPointerBtnTutorialClose);
        SetPointerClick("btn_back", OnPointerClickBtnBack);
        SetPointerClick("btn_hint", OnPointerClickHint);
        SetPointerClick("btn_question", OnPointerClickQuestion);
        SetPointerClick("btn_setting", OnPointerBtnConfig);
        _pictureError = Node.Find("PictureError");
        if (_pictureError != null) SetPointerClick("PictureError/panel/btn_list", OnPointerClickBtnBack);
    }

    public override void PreInitialize()
    {
        base.PreInitialize();
        if (_stageImageObj != null) _stageImageObj.Rect.LocalScale = _isEffect ? new Vector3(2, 2, 1) : Vector3.One;
    }

    public override void Initialize()
    {
        base.Initialize();
        var gm = _game;
        if (gm == null) return;

        gm.CheckNetwork();
        gm.HideRectangle();
        gm.HideTrapRectangle();
        gm.ReviewCount++;
        gm.GetPlayData();

        EnterQuestion(gm);
        SetStageImage();
        bool unplayable = _pictureError != null && _stageImage?.Sprite is { IsEmpty: true };
        _pictureError?.SetActive(unplayable);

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
        if (_clearText != null) _clearText.Value = ClearText(gm);
        SetEnabled(_stageImage, true);

        var prev = _layers?.PrevLayerName;
        bool titleStarted = false;
        if (unplayable)
        {
            // Without its illustration the case cannot be solved: say so and offer the way back, before any
            // question, so that nothing of the case's progress moves.
            Rt.Log.Warning(GetType().Name + ": case " + (gm.SelectStageNumber + 1).ToString(CultureInfo.InvariantCulture) + " cannot be played without its illustration");
            PlayTaps.Hold();
            gm.IsRetry = false;
            gm.IsNext = false;
            titleStarted = true;
        }
        else if (prev == "StageSelectLayer" || prev == "TopLayer")
        {
            ShowTitle();
            titleStarted = true;
        }

        OnEntered();

        if (Ui != null) Ui.CallbackBtnBack = OnPointerClickBtnBack;

        Gestures?.AddGestureCallback(ModelManager.FlickDirection.Right, FlickRightCallback);
        Gestures?.AddGestureCallback(ModelManager.FlickDirection.Left, FlickLeftCallback);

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

        OnEnteredLast();
    }

    /// <summary>Takes the question being played; the first step of entry after the book-keeping.</summary>
    protected abstract void EnterQuestion(GameManager gm);

    /// <summary>Puts the question's picture up (and whatever the screen shows with it).</summary>
    public abstract void SetStageImage();

    /// <summary>The progress counter under the header.</summary>
    protected virtual string ClearText(GameManager gm) =>
        gm.GetAllClearCount().ToString(CultureInfo.InvariantCulture) + "/" + gm.GetAllStageCount().ToString(CultureInfo.InvariantCulture);

    /// <summary>Entry, after the title has started and before the question of a retry or next question comes up.</summary>
    protected virtual void OnEntered() { }

    /// <summary>The very end of entry.</summary>
    protected virtual void OnEnteredLast() { }

    /// <summary>The end of <see cref="ShowQuestion"/>.</summary>
    protected virtual void OnQuestionShown(GameManager gm) { }

    /// <summary>The title sequence raises and the question lowers it; only the tap screen has a blocker.</summary>
    protected virtual void BlockTouch(bool on) { }

    /// <summary>The player leaves for the case list: drop what belongs to the question being left.</summary>
    protected virtual void OnLeaving() { }

    /// <summary>How a case opens: the zoom-in sequence, the title card, or neither (straight to the question).</summary>
    protected enum CaseTitle { Zoom, Card, None }

    protected virtual CaseTitle TitleFor(EtokiData? stage) => _isEffect ? CaseTitle.Zoom : _isTitle ? CaseTitle.Card : CaseTitle.None;

    /// <summary>
    /// Shows <paramref name="fileName"/> from the stage pictures and works out the mapping from canvas units to
    /// its pixels. Every play screen loads its picture here.
    /// </summary>
    protected void ShowIllustration(string? fileName)
    {
        if (_stageImage == null) return;
        var sprite = LoadPicture(Rt, StageImageFolder, fileName);
        _stageImage.Sprite = sprite;
        _stageImageSize = _stageImage.Node.Rect.SizeDelta;
        if (sprite.IsEmpty)
        {
            // An empty frame in the illustration's place; taps are still judged, one canvas unit per pixel.
            Rt.Log.Warning(GetType().Name + ": no illustration picture for " + (string.IsNullOrEmpty(fileName) ? "(none)" : fileName));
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
        var gm = _game;
        var stage = CurrentStage;
        if (gm == null) return;
        // Nothing is judged while the case's title runs: play begins with the question. A tap that slipped past
        // the blocker (the zoomed picture reaches beyond it) would otherwise send a verdict under the title.
        PlayTaps.Hold();

        var kind = TitleFor(stage);
        if (kind != CaseTitle.Zoom)
        {
            SetEnabled(_stageText, false);
            if (_stageImageObj != null) _stageImageObj.Rect.LocalScale = Vector3.One;
            _stageImageMaterial?.SetFloat(Material.EffectAmount, 0f);
            if (Ui != null) Ui.IsHeader = true;
            if (kind == CaseTitle.Card) MakeTitleCard(gm, stage);
            else ShowQuestion();
            return;
        }

        if (_titleText != null) _titleText.Value = stage?.StageName ?? "";
        _stageImageMaterial?.SetFloat(Material.EffectAmount, 1f);
        BlockTouch(true);

        var prev = _layers?.PrevLayerName;
        if (prev == "TopLayer" || CurrentSectionId == 1) FullTitle();
        else ShortTitle(gm);
    }

    /// <summary>The question's own number within its case, as the content gives it.</summary>
    protected abstract int CurrentSectionId { get; }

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
        if (Ui != null) Ui.IsHeader = true;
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
        if (Ui != null)
        {
            Ui.IsHeader = true;
            Ui.OverFade?.DoFade(UIManager.DimAlpha, fadeSeconds);
        }
        ShowQuestion();
    }

    private void MakeTitleCard(GameManager gm, EtokiData? stage)
    {
        var overUi = Node.Parent?.Parent?.Find("OverUI");
        if (_caseTemplate == null || overUi == null)
        {
            Rt.Log.Error(GetType().Name + ": no title card template or no OverUI; showing the question");
            ShowQuestion();
            return;
        }
        var card = NodeCloner.Clone(_caseTemplate, overUi);
        card.SetActive(true);
        var title = card.GetComponent<PlayTitleLayer>();
        if (title == null)
        {
            Rt.Log.Error(GetType().Name + ": the title card has no PlayTitleLayer; showing the question");
            Rt.Tree.Destroy(card);
            ShowQuestion();
            return;
        }
        _titleCard = card;
        title.SetText(gm.SelectStageNumber + 1, stage?.StageName ?? "");
    }

    /// <summary>Puts the current question up; play begins when its dialog closes.</summary>
    public void ShowQuestion()
    {
        var gm = _game;
        if (gm == null) return;
        // The title card, the start card and delayed steps call this; once the player has left this screen
        // the question must not come up over the next one.
        if (!Node.ActiveInHierarchy)
        {
            Rt.Log.Info(GetType().Name + ": the play screen was left; no question shown");
            return;
        }

        if (Ui != null)
        {
            Ui.DialogDispTime = 0.5f;
            if (Ui.OverFade != null) Ui.OverFade.Enabled = true;
            Ui.ShowDialog("QuestionDialog");
        }

        _reviewCount++;
        // The review cadence is read from the document's own Status record, not the one the other tuning comes from.
        var status = RemoteDataManager.remoteData?.Status;
        if (status != null && status.ReviewCount < _reviewCount && !gm.IsReviewDone)
        {
            var settings = Rt.Assets.LoadSettings<EditorSettingData>(EditorSettingData.AssetName);
            if (Ui?.GetDialog("ReviewDialog") is ReviewDialog review) review.RequestAfterQuestion(settings?.REVIEW_DEFAULT_TEXT ?? "", Node.Name);
            _reviewCount = 0;
        }

        BlockTouch(false);
        OnQuestionShown(gm);
    }

    /// <summary>The answer rectangle test: centre and full size in pixels, integer halves, edges included.</summary>
    public static bool IsInAnswer(int answerX, int answerY, int answerW, int answerH, float x, float y)
    {
        int halfW = answerW / 2;
        int halfH = answerH / 2;
        int left = answerX - halfW, right = answerX + halfW;
        int top = answerY - halfH, bottom = answerY + halfH;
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

    public virtual void ShowClearLayer() => _layers?.SetLayer("ClearLayer");

    /// <summary>Seconds before a scheduled verdict screen that its pictures start decoding: enough for a worker, short for holding them.</summary>
    public const float VerdictWarmLead = 0.25f;

    /// <summary>The verdict screen after <paramref name="delay"/> seconds, its pictures decoded shortly before.</summary>
    protected void ShowVerdictAfter(bool right, float delay)
    {
        Invoke(right ? nameof(WarmClearLayer) : nameof(WarmMissLayer), Math.Max(0f, delay - VerdictWarmLead));
        Invoke(right ? nameof(ShowClearLayer) : nameof(ShowMissLayer), delay);
    }

    /// <summary>The verdict screen is on its way: its pictures are decoded ahead.</summary>
    public void WarmVerdict(bool right) => _layers?.Warm(right ? "ClearLayer" : "MissLayer");

    public void WarmClearLayer() => WarmVerdict(true);

    public void WarmMissLayer() => WarmVerdict(false);

    public virtual void ShowMissLayer() => _layers?.SetLayer("MissLayer");

    public void OnPointerClickBtnBack()
    {
        _sound?.Play("btn_click");
        LeaveQuestion();
        _layers?.ChangeLayer("StageSelectLayer", true);
    }

    /// <summary>
    /// What the screen still had scheduled belongs to the question being left: no verdict screen and no
    /// question may follow the player onto the next screen.
    /// </summary>
    public void LeaveQuestion()
    {
        PlayTaps.Hold();
        CancelInvoke(nameof(ShowClearLayer));
        CancelInvoke(nameof(ShowMissLayer));
        CancelInvoke(nameof(WarmClearLayer));
        CancelInvoke(nameof(WarmMissLayer));
        _titleSequence?.Kill();
        _titleSequence = null;
        if (_titleCard != null && !_titleCard.IsDestroyed) Rt.Tree.Destroy(_titleCard);
        _titleCard = null;
        OnLeaving();
    }

    public void OnPointerClickHint() => OpenFromHeader("HintDialog");

    public void OnPointerClickQuestion() => OpenFromHeader("QuestionDialog");

    public void OnPointerBtnConfig()
    {
        _sound?.Play("btn_click");
        if (Ui == null || _game is not { isPlaying: true }) return;
        PlayTaps.Hold();
        Ui.DialogDispTime = 0.5f;
        Ui.ShowDialog("ConfigDialog");
    }

    // A header button opens its dialog only during play; the dialog holds the taps while it is up.
    private void OpenFromHeader(string dialog)
    {
        _sound?.Play("btn_click");
        if (_game is not { isPlaying: true }) return;
        Ui?.ShowDialog(dialog);
    }

    public void OnPointerBtnTutorialClose()
    {
        _tutorialDialog?.SetActive(false);
        if (_game != null) _game.IsTutorialPlayed = true;
    }

    /// <summary>Shows or hides the four header buttons of the play screen together.</summary>
    public void SetHeader(bool status)
    {
        _btnBack?.SetActive(status);
        _btnHint?.SetActive(status);
        _btnQuestion?.SetActive(status);
        _btnSetting?.SetActive(status);
    }

    public void FlickRightCallback() => Ui?.PageBack(_selectDialog);

    public void FlickLeftCallback() => Ui?.PageOn(_selectDialog);

    protected override void OnFrame()
    {
        if (_touchManager != null && _game is { isPlaying: true }) _touchManager.update();
    }

    /// <summary>A content picture name as a packaged asset name: every ".png" removed.</summary>
    public static string PictureName(string? fileName) => (fileName ?? "").Replace(".png", "", StringComparison.Ordinal);

    /// <summary>A content picture from its packaged folder; a blank one (never a crash) when the name is empty or the file missing.</summary>
    public static Sprite LoadPicture(Engine.Core.GameRuntime rt, string folder, string? fileName)
    {
        var name = PictureName(fileName);
        return name.Length == 0 ? new Sprite(Texture.Empty(folder), folder) : rt.Assets.LoadSprite(folder + name);
    }

    private void SetProgress()
    {
        var gm = _game;
        int n = CurrentStage?.Section?.Length ?? 0;
        var on = Rt.Assets.LoadSprite("image/progress_on");
        var off = Rt.Assets.LoadSprite("image/progress_off");
        var (x, step) = PinPlaces(n);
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
            x += step;
        }
    }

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

    protected static void SetEnabled(Component? component, bool enabled)
    {
        if (component != null) component.Enabled = enabled;
    }
}
