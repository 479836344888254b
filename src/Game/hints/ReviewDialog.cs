using System.Collections;
using Engine.Time;
using Game.Content;
using Game.Core;
using Game.Services;
using Game.UI;

namespace Game.Hints;

/// <summary>Asks for a store review, as a periodic request or as the price of a hint.</summary>
public sealed class ReviewDialog : DialogBase
{
    /// <summary>How long after the question closes the periodic request comes up, so it is seen arriving.</summary>
    public const float RequestDelay = 0.6f;

    /// <summary>How long its buttons stay dead once it is up, against a tap meant for what was there before.</summary>
    public const float ArmDelay = 0.4f;

    private double _shownAt = double.NegativeInfinity;
    private Routine? _request;

    /// <summary>Whether the periodic request opened this dialog over play, so closing it gives play back.</summary>
    private bool _overPlay;

    private GameManager? _game;
    private LayerManager? _layers;

    public bool IsArmed => Rt.Clock.Time - _shownAt >= ArmDelay - 1e-4;

    public override void Create()
    {
        _game = GameManager.Instance;
        _layers = LayerManager.Instance;
        base.Create();
        SetPointerClick("btn_close", OnPointerBtnClose);
        SetPointerClick("btn_review", OnPointerBtnReview);
    }

    public override void Initialize()
    {
        base.Initialize();
        if (_overPlay) HoldTapsWhileUp();
        _shownAt = Rt.Clock.Time;
    }

    /// <summary>
    /// The periodic request: it waits for the question dialog over <paramref name="layer"/> to close and comes up
    /// a moment later, never under the player's closing tap; leaving the screen meanwhile drops it.
    /// </summary>
    public void RequestAfterQuestion(string reviewText, string layer)
    {
        SetDefaultEvent(reviewText);
        StopRoutine(_request);
        // Run by the dialog manager: this dialog's node sleeps until it is shown, and a sleeping owner runs nothing.
        _request = Ui?.StartRoutine(ShowAfterQuestion(layer));
    }

    public bool IsRequestPending => _request is { IsDone: false };

    private IEnumerator ShowAfterQuestion(string layer)
    {
        // The question's picture dialog follows the question a moment after it closes: wait for that one too.
        bool QuestionUp() => Ui != null && (Ui.IsOpen("QuestionDialog") || Ui.IsOpen("QuestionImageDialog"));
        do
        {
            yield return Wait.Until(() => !QuestionUp() || _layers?.LayerNanme != layer);
            yield return Wait.Seconds(RequestDelay);
            if (Ui == null || _layers?.LayerNanme != layer) yield break;
        }
        while (QuestionUp());
        _overPlay = true;
        Ui.ShowDialog(Node.Name);
    }

    public void SetDefaultEvent(string reviewText) => SetEvent(reviewText, OnPointerBtnReview);

    public void SetHintEvent(string hitText) => SetEvent(hitText, OnPointerBtnReviewHint);

    public void OnPointerBtnClose()
    {
        if (!IsArmed) return;
        Close();
    }

    public void OnPointerBtnReview()
    {
        if (!IsArmed) return;
        AddressOpener.Open(Rt, RemoteDataManager.remoteData?.Status?.ShareLink);
        if (_game is { } gm)
        {
            gm.IsReviewDone = true;
            gm.Save();
        }
        Close();
    }

    public void OnPointerBtnReviewHint()
    {
        if (!IsArmed) return;
        AddressOpener.Open(Rt, RemoteDataManager.remoteData?.Status?.ShareLink);
        if (_game is { } gm)
        {
            gm.HintCount++;
            gm.IsReviewDone = true;
            gm.Save();
        }
        Ui?.HideDialog(Node.Name);
        (Ui?.GetDialog("HintDialog") as HintDialog)?.OpneHint();
    }

    private void Close()
    {
        Ui?.HideDialog(Node.Name);
        if (!_overPlay) return;
        _overPlay = false;
        Ui?.ReleaseOverFade(0.3f);
        ReleaseTapsAfterClose();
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
