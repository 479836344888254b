using Engine.UI;
using Game.Ui;

namespace Game.Hints;

/// <summary>The current question's hint under a cover; lifting the cover is free three times, then it costs a review, a questionnaire or a video.</summary>
public sealed class HintDialog : DialogBase
{
    public Image? _coverHint;
    public Text? _hintText;
    public Text? _hintTitleText;
    public string[] hints = Array.Empty<string>();
    public bool _isReviewDialog;

    public void OnPointerClickHintButton() { }

    public void OpneHint() { }

    public void OnPointerClickBtnClose() { }

    public void SetIsPlaying() { }
}
