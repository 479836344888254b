/*
 * Carries the texts, picture names and numbers of one item-choice question as plain settable
 * values. It has no logic beyond its string setters, and the numbers are stored as given.
 */
namespace Game.Content;

/// <summary>A question of item-choice play: five item pictures and the number of the right one.</summary>
public sealed class ItemSection
{
    /// <summary>
    /// The initializer covers a value that is never assigned, the setter one that is assigned null.
    /// Both end as "", so readers of these strings need no null check.
    /// </summary>
    public string Illust { get; set => field = value ?? ""; } = "";
    public int SectionID { get; set; }
    public string SectionName { get; set => field = value ?? ""; } = "";
    public string ItemImage1st { get; set => field = value ?? ""; } = "";
    public string ItemImage2nd { get; set => field = value ?? ""; } = "";
    public string ItemImage3rd { get; set => field = value ?? ""; } = "";
    public string ItemImage4th { get; set => field = value ?? ""; } = "";
    public string ItemImage5th { get; set => field = value ?? ""; } = "";
    /// <summary>
    /// Stays 0 when nothing is assigned; any int is accepted.
    /// </summary>
    public int CorrectNumber { get; set; }
    public string Question { get; set => field = value ?? ""; } = "";
    public string QuestionImage { get; set => field = value ?? ""; } = "";
    public string Answer { get; set => field = value ?? ""; } = "";
    public string BadAnswer { get; set => field = value ?? ""; } = "";
    public int AnswerX { get; set; }
    public int AnswerY { get; set; }
    public int AnswerW { get; set; }
    public int AnswerH { get; set; }
    public string AnswerImage { get; set => field = value ?? ""; } = "";
    public string BadAnswerImage { get; set => field = value ?? ""; } = "";
    public string Hint { get; set => field = value ?? ""; } = "";
    public string Correct { get; set => field = value ?? ""; } = "";
}
