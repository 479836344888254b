using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Ui;

namespace Game.Hints;

/// <summary>Asks for a store review, as a periodic request or as the price of a hint.</summary>
public sealed class ReviewDialog : DialogBase
{
    public override void Create()
    {
        base.Create();
        SetPointerClick("btn_close", OnPointerBtnClose);
        SetPointerClick("btn_review", OnPointerBtnReview);
    }

    public override void Initialize() => base.Initialize();

    public void SetDefaultEvent(string reviewText) => SetEvent(reviewText, OnPointerBtnReview);

    public void SetHintEvent(string hitText) => SetEvent(hitText, OnPointerBtnReviewHint);

    public void OnPointerBtnClose() => UIManager.Instance?.HideDialog(Node.Name);

    public void OnPointerBtnReview()
    {
        AddressOpener.Open(Rt, RemoteDataManager.remoteData?.Status?.ShareLink);
        if (GameManager.Instance is { } gm)
        {
            gm.IsReviewDone = true;
            gm.Save();
        }
        UIManager.Instance?.HideDialog(Node.Name);
    }

    public void OnPointerBtnReviewHint()
    {
        AddressOpener.Open(Rt, RemoteDataManager.remoteData?.Status?.ShareLink);
        if (GameManager.Instance is { } gm)
        {
            gm.HintCount++;
            gm.IsReviewDone = true;
            gm.Save();
        }
        var ui = UIManager.Instance;
        ui?.HideDialog(Node.Name);
        (ui?.GetDialog("HintDialog") as HintDialog)?.OpneHint();
    }

    /// <summary>Settings texts write a line break as the two characters backslash and n.</summary>
    public static string WithLineBreaks(string text) => text.Replace("\\n", "\n", StringComparison.Ordinal);

    private void SetEvent(string text, Action onReview)
    {
        DeletePointerClick("btn_review");
        SetPointerClick("btn_review", onReview);
        var label = Node.Find("bg/Text")?.GetComponent<Text>();
        if (label != null) label.Value = WithLineBreaks(text);
    }
}
