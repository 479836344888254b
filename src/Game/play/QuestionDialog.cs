using Game.Core;
using Game.UI;

namespace Game.Play;

/// <summary>The current question's text; closing it gives play back half a second later.</summary>
public sealed class QuestionDialog : DialogBase
{
    public bool _isQuestionImage;

    private Text? _questionText;
    private Text? _titleText;
    private ScrollRect? _textScroll;
    private GameManager? _game;

    public Text? QuestionText => _questionText;
    public ScrollRect? TextScroll => _textScroll;

    public override void Create()
    {
        _game = GameManager.Instance;
        base.Create();
        _questionText = Node.Find("explane/Text")?.GetComponent<Text>();
        _textScroll = Node.Find("explane")?.GetComponent<ScrollRect>();
        _titleText = Node.Find("Title")?.GetComponent<Text>();
        SetPointerClick("btn_close", OnPointerClickBtnClose);
    }

    public override void Initialize()
    {
        base.Initialize();
        HoldTapsWhileUp();
        var gm = _game;
        var section = PlayRouter.SectionOf(gm);
        if (_titleText != null && gm != null)
        {
            var name = section?.SectionName ?? "";
            _titleText.Value = string.Create(CultureInfo.InvariantCulture, $"第{gm.CurrentSection + 1}問") + (name.Length > 0 ? "　" + name : "");
        }
        if (_questionText != null)
        {
            _questionText.Value = section?.Question ?? "";
            FitToText(_questionText);
            FitTextHeight(_questionText);
        }
        if (_textScroll != null) _textScroll.VerticalNormalizedPosition = 1f;
    }

    public void OnPointerClickBtnClose()
    {
        ReleaseTapsAfterClose();
        Ui?.HideDialog(Node.Name);
        if (Ui == null) OpenQuestionImage();
        else Ui.ReleaseOverFade(0.3f, OpenQuestionImage);
    }

    private void OpenQuestionImage()
    {
        // Only a question that has a picture gets the picture dialog: an empty one would only be in the way.
        var section = PlayRouter.SectionOf(_game);
        if (_isQuestionImage && !string.IsNullOrEmpty(PlayFrame.PictureName(section?.QuestionImage)))
            Ui?.ShowDialog("QuestionImageDialog");
    }

    /// <summary>The text area's height limits: a short question gets no empty card, a long one scrolls.</summary>
    public const float MinTextView = 150f;
    public const float MaxTextView = 460f;

    private (Vector2 Size, float View, float Title, float Text, float Close)? _layout;

    /// <summary>
    /// Sizes the dialog to its question: the text area as tall as the text (within the limits), the dialog
    /// grown or shrunk by as much, the heading and the close button kept at their distances from its edges.
    /// </summary>
    private void FitToText(Text text)
    {
        var view = text.Node.Parent?.Rect;
        var title = Node.Find("Title")?.Rect;
        var close = Node.Find("btn_close")?.Rect;
        if (view == null || title == null || close == null) return;
        _layout ??= (Node.Rect.SizeDelta, view.SizeDelta.Y, title.AnchoredPosition.Y, view.AnchoredPosition.Y, close.AnchoredPosition.Y);
        var l = _layout.Value;
        var measurer = Rt.TextMeasurer;
        int lines = measurer.CountLines(text.Value, text.FontSize, text.Wrap ? text.Node.Rect.Size.X : 0);
        float needed = lines * measurer.LineHeight(text.FontSize, text.LineSpacing) + text.FontSize * 0.5f;
        float change = Math.Clamp(needed, MinTextView, MaxTextView) - l.View;
        Node.Rect.SizeDelta = l.Size + new Vector2(0, change);
        view.SizeDelta = view.SizeDelta with { Y = l.View + change };
        title.AnchoredPosition = title.AnchoredPosition with { Y = l.Title + change / 2 };
        view.AnchoredPosition = view.AnchoredPosition with { Y = l.Text };
        close.AnchoredPosition = close.AnchoredPosition with { Y = l.Close - change / 2 };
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
