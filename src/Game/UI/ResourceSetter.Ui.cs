/*
 * Holds references to scene elements, grouped per screen or dialog to mirror the resource records.
 * ResourceSetter keeps one instance of each, and Pairs() yields it next to its resource record,
 * typed as plain object, so a caller has to cast or reflect to reach the fields. A field is null
 * until something assigns it, so check before use. ResetDefaultPath renews only the resource
 * records and leaves these references alone.
 */
namespace Game.UI;

// The UI records: the scene's elements that show the pictures of the resource records, set in the scene.
public sealed partial class ResourceSetter
{
    public sealed class TopUI
    {
        public Image? Bg;
        /// <summary>
        /// Its file is TopResource.StartButton; the names differ, so a lookup by equal field name
        /// does not pair them.
        /// </summary>
        public Image? BtnStart;
        public Image? BtnReview;
        public Image? BtnMusic;
        public Image? BtnMusic_On;
        public Image? BtnMusic_Off;
        public Image? BtnI;
        /// <summary>
        /// The screen itself, not a picture, so TopResource has no entry for it.
        /// </summary>
        public LayerBase? TopLayer;
    }

    /// <summary>
    /// Paired with StageResource, whose picture fields have the same names as the images here; the
    /// three texts have no file.
    /// </summary>
    public sealed class StageSelectUI
    {
        public Image? Bg;
        public Image? BtnBack;
        public Image? BtnConfig;
        public Image? Header;
        public Image? StageOpen;
        public Image? StageLock;
        public Image? StageClear;
        public Image? IconOpen;
        public Image? IconLock;
        public Image? IconClear;
        public Text? ClearNumber;
        public Text? StageId;
        public Text? StageNaem;
    }

    public sealed class PlayUI
    {
        public Image? Bg;
        public Image? Header;
        public Image? StageClear;
        public Image? BtnBack;
        public Image? BtnHint;
        public Image? BntQuestion;
        public Image? BtnConfig;
        public Image? AnswerIcon;
        public Text? ClearNumber;
    }

    public sealed class MissUI
    {
        public Image? Bg;
        public Image? BtnNext;
    }

    public sealed class RetryUI
    {
        public Image? Bg;
        public Image? BtnRetry;
        public Image? BtnList;
        public Image? BtnAnswer;
    }

    public sealed class ClearUI
    {
        public Image? Bg;
        public Image? BtnNext;
    }

    public sealed class NextUI
    {
        public Image? Bg;
        public Image? BtnList;
        public Image? BtnShare;
        public Image? BtnNext;
        public Text? Explane;
    }

    public sealed class TrapUI
    {
        /// <summary>
        /// These three images share the single BtnClose file of TrapResource.
        /// </summary>
        public Image? BtnClose_clear;
        public Image? BtnClose_miss;
        public Image? BtnClose_qanda;
    }

    public sealed class QuestionUI
    {
        public Image? Bg;
        public Image? BtnClose;
        public Text? Title;
        public Text? Explan;
    }

    public sealed class ConfigUI
    {
        public Image? Bg;
        public Image? BtnReview;
        /// <summary>
        /// One element for two files, BtnMusic_On and BtnMusic_Off in ConfigResource.
        /// </summary>
        public Image? BtnMusic;
        public Image? BtnShare;
        public Image? BtnRecruit;
        public Image? BtnClose;
        public Text? Title;
        public DialogBase? Dialog;
    }

    public sealed class HintUI
    {
        public Image? Bg;
        public Image? BgCover;
        public Image? BtnSee;
        public Image? BtnClose;
        public Text? Title;
        public Text? Explane;
    }

    public sealed class ReviewUI
    {
        public Image? Bg;
        public Image? BtnReview;
        public Image? BtnNotReview;
        /// <summary>
        /// The field has the name of its type, which C# allows; inside this class the type is still
        /// found in declarations.
        /// </summary>
        public Text? Text;
    }

    public sealed class OfflineUI
    {
        public Image? Bg;
        public Image? BtnClose;
        public Text? Title;
        public Text? Text;
    }

    public sealed class NetworkUI
    {
        public Image? Bg;
        public Image? BtnClose;
        public Text? Title;
        public Text? Text;
    }

    public sealed class QandAUI
    {
        public Image? Bg;
        public Image? Bgcount;
        /// <summary>
        /// BtnNo and BtnYes have no entries of their own in QandAResource, which lists one
        /// BtnAnswer file.
        /// </summary>
        public Image? BtnNo;
        public Image? BtnYes;
        public Image? BtnNext;
        public Image? BtnEnd;
        public Text? Title;
        public Text? Count;
        public Text? Question;
        public Text? TextNo;
        public Text? TextYes;
        public Text? OptionLbl;
    }
}
