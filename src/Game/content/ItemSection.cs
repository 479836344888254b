namespace Game.Content;

/// <summary>A question of item-choice play: five item pictures and the number of the right one.</summary>
public sealed class ItemSection
{
    public string Illust { get; set; } = "";
    public int SectionID { get; set; }
    public string SectionName { get; set; } = "";
    public string ItemImage1st { get; set; } = "";
    public string ItemImage2nd { get; set; } = "";
    public string ItemImage3rd { get; set; } = "";
    public string ItemImage4th { get; set; } = "";
    public string ItemImage5th { get; set; } = "";
    public int CorrectNumber { get; set; }
    public string Question { get; set; } = "";
    public string QuestionImage { get; set; } = "";
    public string Answer { get; set; } = "";
    public string BadAnswer { get; set; } = "";
    public int AnswerX { get; set; }
    public int AnswerY { get; set; }
    public int AnswerW { get; set; }
    public int AnswerH { get; set; }
    public string AnswerImage { get; set; } = "";
    public string BadAnswerImage { get; set; } = "";
    public string Hint { get; set; } = "";
    public string Correct { get; set; } = "";
}
