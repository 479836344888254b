using System.Globalization;
using Engine.Tweens;
using Engine.UI;
using Game.Core;
using Game.Ui;

namespace Game.Play;

/// <summary>The current question's text; closing it gives play back half a second later.</summary>
public sealed class QuestionDialog : DialogBase
{
    public bool _isQuestionImage;

    private Text? _questionText;
    private Text? _titleText;
    private ScrollRect? _textScroll;

    public Text? QuestionText => _questionText;
    public ScrollRect? TextScroll => _textScroll;

    public override void Create()
    {
        base.Create();
        _questionText = Node.Find("explane/Text")?.GetComponent<Text>();
        _textScroll = Node.Find("explane")?.GetComponent<ScrollRect>();
        _titleText = Node.Find("Title")?.GetComponent<Text>();
        SetPointerClick("btn_close", OnPointerClickBtnClose);
    }

    public override void Initialize()
    {
        base.Initialize();
        var gm = GameManager.Instance;
        var section = gm == null ? null : PlayRouter.SectionAt(gm.SelectStageNumber, gm.CurrentSection);
        if (_titleText != null && gm != null)
        {
            var name = section?.SectionName ?? "";
            _titleText.Value = string.Create(CultureInfo.InvariantCulture, $"第{gm.CurrentSection + 1}問") + (name.Length > 0 ? "　" + name : "");
        }
        if (_questionText != null)
        {
            _questionText.Value = section?.Question ?? "";
            FitTextHeight(_questionText);
        }
        if (_textScroll != null) _textScroll.VerticalNormalizedPosition = 1f;
    }

    public void OnPointerClickBtnClose()
    {
        Invoke(nameof(SetIsPlaying), 0.5f);
        var ui = UIManager.Instance;
        ui?.HideDialog(Node.Name);
        if (ui == null) OpenQuestionImage();
        else ui.ReleaseOverFade(0.3f, OpenQuestionImage);
    }

    public void SetIsPlaying()
    {
        if (GameManager.Instance is { } gm) gm.isPlaying = true;
    }

    private void OpenQuestionImage()
    {
        // Only a question that has a picture gets the picture dialog: an empty one would only be in the way.
        var gm = GameManager.Instance;
        var section = gm == null ? null : PlayRouter.SectionAt(gm.SelectStageNumber, gm.CurrentSection);
        if (_isQuestionImage && !string.IsNullOrEmpty(PlayFrame.PictureName(section?.QuestionImage)))
            UIManager.Instance?.ShowDialog("QuestionImageDialog");
    }

    /// <summary>Makes the label as tall as its text, so that a long question scrolls.</summary>
    private void FitTextHeight(Text text)
    {
        var rect = text.Node.Rect;
        var view = text.Node.Parent?.Rect.Size.Y ?? rect.Size.Y;
        var measurer = Rt.TextMeasurer;
        int lines = measurer.CountLines(text.Value, text.FontSize, text.Wrap ? rect.Size.X : 0);
        float height = lines * measurer.LineHeight(text.FontSize, text.LineSpacing) + text.FontSize * 0.5f;
        rect.SizeDelta = rect.SizeDelta with { Y = MathF.Max(view, height) - (rect.Size.Y - rect.SizeDelta.Y) };
    }
}
