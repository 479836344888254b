/*
 * Shows the hint of the current question and decides what the player does to uncover it.
 * Initialize sets the cover, the hint text and the offer from the case's saved flags and the
 * game's HintCount. A tap on the cover picks one path by the same count: free, review,
 * questionnaire or video. The paths that open the hint from here meet in OpneHint, which lifts the
 * cover, marks the flag in the save record and saves. HintCount is raised by the paths, not by
 * OpneHint.
 */
using System.Collections;
using Engine.Time;
using Game.Ads;
using Game.Content;
using Game.Core;
using Game.Services;
using Game.UI;
using Sdk;

namespace Game.Hints;

/// <summary>
/// The current question's hint under a cover. The first three hints of the game are free; later ones cost a
/// review, a questionnaire or a rewarded video, as the content's tuning says. An opened hint stays open.
/// </summary>
public sealed class HintDialog : DialogBase
{
    public const string FreeOfferText = "ヒントを見ますか？";
    public const string ReviewOfferText = "レビューをして\nヒントを見ますか？";
    public const string VideoOfferText = "動画を視聴して\nヒントを見ますか？";
    public const string QuestionnaireOfferText = "簡単なアンケートに答えて\nヒントを見ますか？";
    public const string QuestionnaireQuestion = "簡単なアンケートに答えるとヒントを見ることができます。ヒントを見ますか？";
    public const string VideoQuestion = "動画を視聴してヒントを見ますか？";
    private const string DialogTitle = "ヒント";

    public Image? _coverHint;
    public Text? _hintText;
    public Text? _hintTitleText;
    /// <summary>
    /// One flag per question, read again from the save record at each showing and opening; "0"
    /// keeps the cover on.
    /// </summary>
    public string[] hints = Array.Empty<string>();
    /// <summary>
    /// Chooses how a review is asked for: true opens ReviewDialog, false uses the plain confirm
    /// dialog.
    /// </summary>
    public bool _isReviewDialog;

    private GameManager? _game;
    private MaxAdManager? _max;

    public override void Create()
    {
        _game = GameManager.Instance;
        _max = MaxAdManager.Instance;
        base.Create();
        _coverHint = Node.Find("cover")?.GetComponent<Image>();
        _hintText = Node.Find("explane/Text")?.GetComponent<Text>();
        _hintTitleText = Node.Find("cover/Text")?.GetComponent<Text>();
        SetPointerClick("btn_close", OnPointerClickBtnClose);
        SetPointerClick("cover/hint", OnPointerClickHintButton);
    }

    public override void Initialize()
    {
        base.Initialize();
        HoldTapsWhileUp();
        var gm = _game;
        if (gm == null) return;

        hints = ReadFlags(gm);
        // The index is in range because ReadFlags pads the flags up to the current question. With
        // no question selected (a negative section) the cover stays on.
        _coverHint?.Node.SetActive(gm.CurrentSection < 0 || hints[gm.CurrentSection] == "0");
        if (_hintText != null) _hintText.Value = CurrentSection(gm)?.Hint ?? "";
        if (_hintTitleText != null) _hintTitleText.Value = OfferText(gm.HintCount, RemoteDataManager.remoteData?.Status, RemoteDataManager.GetStatus());
    }

    /// <summary>The cover's offer for the next hint; an <c>IsReview</c> build gives every hint away.</summary>
    public static string OfferText(int hintCount, Status? status, Status? tuning)
    {
        // These tests must agree with OnPointerClickHintButton, or the cover would promise another
        // price than the tap asks. Counts 0 to 2 are free, 3 is a review or a video, 4 and up a
        // questionnaire or a video.
        if (tuning?.IsReview == 1) return FreeOfferText;
        if (hintCount <= 2) return FreeOfferText;
        if (hintCount == 3) return status?.HintReview == 1 ? ReviewOfferText : VideoOfferText;
        return tuning?.QuestionNum >= 1 ? QuestionnaireOfferText : VideoOfferText;
    }

    public void OnPointerClickHintButton()
    {
        var gm = _game;
        if (gm == null) return;
        var tuning = RemoteDataManager.GetStatus();
        // This path leaves HintCount alone, so hints opened here do not use up the free ones.
        if (tuning?.IsReview == 1)
        {
            OpneHint();
            return;
        }

        var confirm = SdkServices.Of(Rt).ConfirmDialog;
        // Set before the paths split, because OfferReview shows the same confirm dialog and relies
        // on these labels.
        confirm.SetButtonLabels("はい", "いいえ", "閉じる");

        if (gm.HintCount <= 2)
        {
            gm.HintCount++;
            OpneHint();
            return;
        }

        var status = RemoteDataManager.remoteData?.Status;
        if (gm.HintCount == 3 && status?.HintReview == 1)
        {
            OfferReview(gm, status);
            return;
        }

        if (gm.HintCount >= 4 && tuning?.QuestionNum >= 1)
        {
            confirm.Show(DialogTitle, QuestionnaireQuestion, yes =>
            {
                if (!yes)
                {
                    OnPointerClickBtnClose();
                    return;
                }
                Ui?.ShowDialog("QandADialog");
                _max?.HideBanner();
                // The hint is counted and its opening started on consent, not when the last
                // question is answered; QandADialog reports nothing back.
                gm.HintCount++;
                StartRoutine(preOpenHint());
            });
            return;
        }

        // The video is counted only when this callback runs, so agreeing to watch does not raise
        // HintCount by itself. The callback and RewardStatus are both set before the player is
        // asked, ready for the ad that ShowReward starts.
        if (_max != null)
            _max.HintRewardCallback = () =>
            {
                gm.HintCount++;
                OpneHint();
            };
        gm.RewardStatus = MaxAdManager.RewardHint;
        confirm.Show(DialogTitle, VideoQuestion, yes =>
        {
            if (yes) StartRoutine(ShowReward());
            else OnPointerClickBtnClose();
        });
    }

    private void OfferReview(GameManager gm, Status status)
    {
        var text = Rt.Assets.LoadSettings<EditorSettingData>(EditorSettingData.AssetName)?.REVIEW_HINT_TEXT ?? "";
        // On this path ReviewDialog receives the text before it is shown, and the method returns
        // without counting or opening the hint.
        if (_isReviewDialog)
        {
            (Ui?.GetDialog("ReviewDialog") as ReviewDialog)?.SetHintEvent(text);
            Ui?.ShowDialog("ReviewDialog");
            return;
        }
        SdkServices.Of(Rt).ConfirmDialog.Show(DialogTitle, ReviewDialog.WithLineBreaks(text), yes =>
        {
            if (!yes)
            {
                OnPointerClickBtnClose();
                return;
            }
            AddressOpener.Open(Rt, status.ShareLink);
            // The count goes from 3 to 4, so the review is not offered again and later hints cost
            // a questionnaire or a video.
            gm.HintCount++;
            OpneHint();
        });
    }

    /// <summary>
    /// Opens the hint of the question that is current when this runs, which matters to the callers
    /// that wait first. The record must be changed before gm.Save. For the second question,
    /// "0,0,0,0" becomes "0,1,0,0".
    /// </summary>
    public void OpneHint()
    {
        var gm = _game;
        if (gm == null) return;
        var stage = StageOf(gm);
        // Both numbers count from 1: without content, case index 0 and question index 1 give
        // BounusHint1_2.
        string eventName = string.Format(CultureInfo.InvariantCulture, "BounusHint{0}_{1}", stage?.StageId ?? gm.SelectStageNumber + 1, gm.CurrentSection + 1);

        _coverHint?.Node.SetActive(false);
        hints = ReadFlags(gm);
        if (gm.CurrentSection >= 0) hints[gm.CurrentSection] = "1";
        gm.GetLevelSaveData(gm.SelectStageNumber).hints = string.Join(",", hints);
        gm.Save();
        gm.SendAnalyticsEvent(eventName);
    }

    /// <summary>
    /// Also serves as the "no" answer of the confirm dialogs, so declining an offer closes the
    /// whole hint dialog.
    /// </summary>
    public void OnPointerClickBtnClose()
    {
        ReleaseTapsAfterClose();
        Ui?.HideDialog(Node.Name);
        Ui?.ReleaseOverFade(0.3f);
    }

    /// <summary>
    /// Lifts the cover half a second after consent, while the questionnaire is opened through the
    /// same tap.
    /// </summary>
    public IEnumerator preOpenHint()
    {
        yield return Wait.Seconds(0.5f);
        OpneHint();
    }

    public IEnumerator ShowReward()
    {
        yield return Wait.Seconds(0.5f);
        _max?.ShowRewardedAd();
    }

    /// <summary>
    /// The case's flags, padded with closed entries to cover every question: a new record holds four, and a
    /// case may have more questions than that.
    /// </summary>
    private static string[] ReadFlags(GameManager gm)
    {
        var flags = gm.GetLevelSaveData(gm.SelectStageNumber).hints.Split(',').ToList();
        // The larger of the two wins, so the current question has a flag even when the content is
        // not available. Four saved flags and six questions give two added "0" entries; surplus
        // flags are kept.
        int needed = Math.Max(gm.CurrentSection + 1, StageOf(gm)?.Section?.Length ?? 0);
        while (flags.Count < needed) flags.Add("0");
        return flags.ToArray();
    }

    /// <summary>
    /// Null when the content is not loaded or the selected case lies outside it; callers then fall
    /// back to the case number or an empty hint.
    /// </summary>
    private static EtokiData? StageOf(GameManager gm)
    {
        var data = RemoteDataManager.GetData();
        return data != null && gm.SelectStageNumber >= 0 && gm.SelectStageNumber < data.Length ? data[gm.SelectStageNumber] : null;
    }

    private static EtokiSection? CurrentSection(GameManager gm)
    {
        var sections = StageOf(gm)?.Section;
        return sections != null && gm.CurrentSection >= 0 && gm.CurrentSection < sections.Length ? sections[gm.CurrentSection] : null;
    }
}
