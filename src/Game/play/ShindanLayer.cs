namespace Game.Play;

/// <summary>
/// Diagnosis play: item choice play with four choices. The choices show the question's four item pictures,
/// and the confirmation shows the one picked.
/// </summary>
public sealed class ShindanLayer : ItemPlayLayer
{
    private static readonly string[] Choices = { "btn_A", "btn_B", "btn_C", "btn_D" };

    private readonly Image?[] _choiceImages = new Image?[Choices.Length];

    protected override void RegisterChoices()
    {
        for (int i = 0; i < Choices.Length; i++)
        {
            int num = i + 1;
            SetPointerClick("ShindanSelect/" + Choices[i], () => OnPointerShindanBtn(num));
            _choiceImages[i] = Node.Find("ShindanSelect/" + Choices[i])?.GetComponent<Image>();
        }
        SetPointerClick("ShindanConfirm/btn_yes", OnPointerBtnYes);
        SetPointerClick("ShindanConfirm/btn_no", OnPointerBtnNo);
    }

    public override void SetStageImage()
    {
        base.SetStageImage();
        for (int i = 0; i < _choiceImages.Length; i++)
            if (_choiceImages[i] is { } image) image.Sprite = SetAnswerImage(i + 1);
    }

    public void OnPointerShindanBtn(int num) => Choose(num);
}
