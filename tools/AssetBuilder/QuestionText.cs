namespace AssetBuilder;

/// <summary>One question's texts. <see cref="Words"/> and <see cref="Correct"/> are set for word entry only.</summary>
public sealed class QuestionText
{
    public string SectionName { get; set; } = "";
    public string Question { get; set; } = "";
    public string Hint { get; set; } = "";
    public string Answer { get; set; } = "";

    /// <summary>The short caption written beside the circled clue on the answer picture.</summary>
    public string Label { get; set; } = "";

    public string Correct { get; set; } = "";
    public List<string> Words { get; set; } = [];

    /// <summary>Close-up shown with the question: x, y, width, height of the after picture, in its pixels.</summary>
    public int[]? QuestionImageCrop { get; set; }

    /// <summary>
    /// Item pictures under illust/result/ (file names): two make the question an item choice, four a diagnosis.
    /// Empty for a question answered by tapping or by a word.
    /// </summary>
    public List<string> Items { get; set; } = [];

    /// <summary>
    /// Close-up shown while the items are chosen: x, y, width, height of the after picture, in the picture's own
    /// proportions, so that a clue too small in the whole scene can still be judged. Without it the whole
    /// after picture is shown.
    /// </summary>
    public int[]? ItemIllustCrop { get; set; }

    /// <summary>The right item, counted from 1 in <see cref="Items"/>.</summary>
    public int CorrectNumber { get; set; }
}
