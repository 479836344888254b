/*
 * Holds the default picture table, one record per screen or dialog, which ResourceSetter
 * instantiates and Pairs() sets beside the matching UI record. Each constructor replaces the
 * base's "{0}" pattern with its own folder, and Asset() fills in a file name and drops ".png".
 * Pictures() finds the files by reflection: each public string field except Path counts as a
 * picture, under its field name. ResetDefaultPath builds new records, so the values written here
 * are what a reset brings back.
 */
namespace Game.UI;

// The resource records: where each screen's interface pictures lie and their default file names.
public sealed partial class ResourceSetter
{
    public sealed class TopResource : ResourceRecord
    {
        /// <summary>
        /// Runs after the field initialisers, so Path ends as this folder pattern: Asset(Bg) gives
        /// "Image/layer/top/bg".
        /// </summary>
        public TopResource() => Path = "Image/layer/top/{0}";

        public string Bg = "bg.png";
        public string StartButton = "btn_start.png";
        public string BtnReview = "btn_review.png";
        /// <summary>
        /// Starts on the same file as BtnMusic_On, so Pictures() lists btn_music_on.png twice,
        /// under two field names.
        /// </summary>
        public string BtnMusic = "btn_music_on.png";
        public string BtnMusic_On = "btn_music_on.png";
        public string BtnMusic_Off = "btn_music_off.png";
        public string BtnI = "btn_privacy.png";
    }

    public sealed class StageResource : ResourceRecord
    {
        public StageResource() => Path = "Image/layer/stage/{0}";

        public string Bg = "bg.png";
        public string BtnBack = "btn_back.png";
        public string BtnConfig = "btn_setting.png";
        public string Header = "header.png";
        public string StageOpen = "open.png";
        public string StageLock = "lock.png";
        public string StageClear = "clear.png";
        public string IconOpen = "icon_open.png";
        /// <summary>
        /// The file names do not follow the field names throughout: the lock icon is
        /// icon_close.png, while StageLock above is lock.png.
        /// </summary>
        public string IconLock = "icon_close.png";
        public string IconClear = "icon_clear.png";
    }

    public sealed class PlayResource : ResourceRecord
    {
        public PlayResource() => Path = "Image/layer/play/{0}";

        public string Bg = "bg.png";
        /// <summary>
        /// The same file name as in StageResource but another asset, because the folder differs:
        /// "Image/layer/play/header" against "Image/layer/stage/header".
        /// </summary>
        public string Header = "header.png";
        public string StageClear = "stage_clear.png";
        public string BtnBack = "btn_back.png";
        public string BtnHint = "btn_hint.png";
        /// <summary>
        /// PlayUI spells its field the same way. Pictures() reports this name, so a rename must be
        /// made in both records to keep them matching.
        /// </summary>
        public string BntQuestion = "btn_question.png";
        public string BtnConfig = "btn_setting.png";
        public string AnswerIcon = "touch.png";
    }

    public sealed class MissResource : ResourceRecord
    {
        public MissResource() => Path = "Image/layer/result/miss/{0}";

        public string Bg = "bg.png";
        public string BtnNext = "btn_close.png";
    }

    public sealed class RetryResource : ResourceRecord
    {
        public RetryResource() => Path = "Image/layer/result/retry/{0}";

        public string Bg = "bg.png";
        public string BtnRetry = "btn_again.png";
        public string BtnList = "btn_list.png";
        public string BtnAnswer = "btn_answer.png";
    }

    public sealed class ClearResource : ResourceRecord
    {
        public ClearResource() => Path = "Image/layer/result/clear/{0}";

        public string Bg = "bg.png";
        public string BtnNext = "btn_close.png";
    }

    public sealed class NextResource : ResourceRecord
    {
        public NextResource() => Path = "Image/layer/result/next/{0}";

        public string Bg = "bg.png";
        public string BtnList = "btn_list.png";
        public string BtnShare = "btn_share.png";
        public string BtnNext = "btn_next.png";
    }

    /// <summary>
    /// Its one file stands against three close images in TrapUI, so the two records cannot be
    /// matched field by field.
    /// </summary>
    public sealed class TrapResource : ResourceRecord
    {
        public TrapResource() => Path = "Image/layer/setting/{0}";

        public string BtnClose = "btn_close.png";
    }

    public sealed class QuestionResource : ResourceRecord
    {
        /// <summary>
        /// The question, config, hint, offline and network records share this folder and their Bg
        /// file, so all five backgrounds resolve to "Image/layer/setting/popup" and a new picture
        /// there changes them together.
        /// </summary>
        public QuestionResource() => Path = "Image/layer/setting/{0}";

        public string Bg = "popup.png";
        public string BtnClose = "btn_close.png";
    }

    public sealed class ConfigResource : ResourceRecord
    {
        public ConfigResource() => Path = "Image/layer/setting/{0}";

        public string Bg = "popup.png";
        public string BtnReview = "btn_review.png";
        /// <summary>
        /// Both states are listed here, while ConfigUI has a single BtnMusic element to show them.
        /// </summary>
        public string BtnMusic_On = "btn_music_on.png";
        public string BtnMusic_Off = "btn_music_off.png";
        public string BtnShare = "btn_share.png";
        public string BtnRecruit = "btn_staff.png";
        public string BtnClose = "btn_close.png";
    }

    public sealed class HintResource : ResourceRecord
    {
        public HintResource() => Path = "Image/layer/setting/{0}";

        public string Bg = "popup.png";
        /// <summary>
        /// Resolves to the same asset as Bg; giving the cover its own picture only takes another
        /// file name here.
        /// </summary>
        public string BgCover = "popup.png";
        public string BtnSee = "btn_see.png";
        public string BtnClose = "btn_close.png";
    }

    public sealed class ReviewResource : ResourceRecord
    {
        public ReviewResource() => Path = "Image/layer/review/{0}";

        public string Bg = "bg_review.png";
        public string BtnReview = "btn_review.png";
        public string BtnNotReview = "btn_nothanks.png";
    }

    public sealed class OfflineResource : ResourceRecord
    {
        public OfflineResource() => Path = "Image/layer/setting/{0}";

        public string Bg = "popup.png";
        public string BtnClose = "btn_close.png";
    }

    public sealed class NetworkResource : ResourceRecord
    {
        public NetworkResource() => Path = "Image/layer/setting/{0}";

        public string Bg = "popup.png";
        public string BtnClose = "btn_close.png";
    }

    public sealed class QandAResource : ResourceRecord
    {
        public QandAResource() => Path = "Image/layer/qa/{0}";

        /// <summary>
        /// Looked up in the qa folder as "Image/layer/qa/bg_review", apart from the review screen's
        /// file of the same name.
        /// </summary>
        public string Bg = "bg_review.png";
        public string Bgcount = "bg_review.png";
        /// <summary>
        /// One file for the answer buttons, which QandAUI holds as BtnNo and BtnYes.
        /// </summary>
        public string BtnAnswer = "btn_qa.png";
        public string BtnNext = "btn_next.png";
        public string BtnEnd = "btn_end.png";
    }
}
