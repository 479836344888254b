using Game.Ui;

namespace Game.Hints;

/// <summary>Asks for a store review, as a periodic request or as the price of a hint.</summary>
public sealed class ReviewDialog : DialogBase
{
    public void SetDefaultEvent(string reviewText) { }

    public void SetHintEvent(string hitText) { }

    public void OnPointerBtnClose() { }

    public void OnPointerBtnReview() { }

    public void OnPointerBtnReviewHint() { }
}
