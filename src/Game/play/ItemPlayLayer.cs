using Game.Content;
using Game.Core;
using Game.Services;
using Game.UI;

namespace Game.Play;

/// <summary>
/// Item choice play: the question is answered by picking one of the offered item pictures on the selection
/// pop-up and confirming it. The question's record comes from the document's item cases (<see cref="PlayRouter"/>);
/// the question, hint and answer screens read the same question from the case list.
/// </summary>
public class ItemPlayLayer : PlayFrame
{
    public const float HideDelay = 0.25f;
    public const float ShowDelay = 0.26f;
    public const float CancelHideDelay = 0.2f;
    public const float CancelShowDelay = 0.21f;
    public const float VerdictDelay = 0.26f;
    public const int NoChoice = -1;

    // Scene settings: the two pop-ups.
    public Node? _itemSelect;
    public Node? _itemConfirm;

    public ItemSection? currentSectionData;
    protected Image? _btnAImage;
    protected Image? _btnBImage;
    protected Image? _selectedImage;
    public int _selectedItemNum = NoChoice;

    protected override int CurrentSectionId => currentSectionData?.SectionID ?? 0;

    // Pins sit a little closer than on the tap screen, and the counter counts this case's questions.
    protected override (float First, float Step) PinPlaces(int count) => (-60f * (count - 1), 120f);

    protected override string ClearText(GameManager gm) =>
        gm.CurrentSection.ToString(CultureInfo.InvariantCulture) + "/" + (CurrentStage?.Section?.Length ?? 0).ToString(CultureInfo.InvariantCulture);

    public override void Create()
    {
        base.Create();
        _btnAImage = Node.Find("ItemSelect/btn_A")?.GetComponent<Image>();
        _btnBImage = Node.Find("ItemSelect/btn_B")?.GetComponent<Image>();
        _selectedImage = _itemConfirm?.Find("ImageBg/SelectedImage")?.GetComponent<Image>();
        if (_itemSelect == null || _itemConfirm == null) Rt.Log.Error(GetType().Name + ": the choice or the confirmation pop-up is not set");
        RegisterChoices();
        _itemSelect?.SetActive(false);
        _itemConfirm?.SetActive(false);
    }

    /// <summary>The choice and confirmation buttons of this screen's pop-ups.</summary>
    protected virtual void RegisterChoices()
    {
        SetPointerClick("ItemSelect/btn_A", OnPointerBtnA);
        SetPointerClick("ItemSelect/btn_B", OnPointerBtnB);
        SetPointerClick("ItemConfirm/btn_yes", OnPointerBtnYes);
        SetPointerClick("ItemConfirm/btn_no", OnPointerBtnNo);
    }

    protected override void EnterQuestion(GameManager gm)
    {
        currentSectionData = PlayRouter.ItemSectionAt(gm.SelectStageNumber, gm.CurrentSection);
        if (currentSectionData == null)
            Rt.Log.Error(string.Create(CultureInfo.InvariantCulture, $"{GetType().Name}: no item question {gm.CurrentSection} in case {gm.SelectStageNumber}"));
        _selectedItemNum = NoChoice;
        CancelPending();
    }

    /// <summary>The question's own picture, and the item pictures on the choice buttons.</summary>
    public override void SetStageImage()
    {
        ShowIllustration(currentSectionData?.Illust);
        if (_btnAImage != null) _btnAImage.Sprite = SetAnswerImage(1);
        if (_btnBImage != null) _btnBImage.Sprite = SetAnswerImage(2);
    }

    protected override void OnEnteredLast()
    {
        _itemConfirm?.SetActive(false);
        ShowItemSelect();
        _sound?.Play("scene_switch");
    }

    protected override void OnLeaving() => CancelPending();

    /// <summary>The packaged picture of item <paramref name="num"/> (from 1) of the question.</summary>
    public Sprite SetAnswerImage(int num) => LoadPicture(Rt, ItemImageFolder, ItemImageName(currentSectionData, num));

    public static string? ItemImageName(ItemSection? section, int num) => num switch
    {
        1 => section?.ItemImage1st,
        2 => section?.ItemImage2nd,
        3 => section?.ItemImage3rd,
        4 => section?.ItemImage4th,
        _ => section?.ItemImage5th,
    };

    public void OnPointerBtnA() => Choose(1);

    public void OnPointerBtnB() => Choose(2);

    /// <summary>A pick: the selection goes, and the confirmation comes up with the picked item.</summary>
    protected void Choose(int num)
    {
        _sound?.Play("btn_click");
        if (_selectedImage != null) _selectedImage.Sprite = SetAnswerImage(num);
        Invoke(nameof(HideItemSelect), HideDelay);
        _selectedItemNum = num;
        Invoke(nameof(ShowItemConfirm), ShowDelay);
    }

    public void OnPointerBtnYes()
    {
        _sound?.Play("btn_click");
        // A second press during the pop-up's exit has nothing left to confirm: the first verdict stands.
        if (_selectedItemNum == NoChoice) return;
        Invoke(nameof(HideItemConfirm), HideDelay);
        CheckItem(_selectedItemNum);
        _selectedItemNum = NoChoice;
    }

    public void OnPointerBtnNo()
    {
        _sound?.Play("cancel");
        Invoke(nameof(HideItemConfirm), CancelHideDelay);
        _selectedItemNum = NoChoice;
        Invoke(nameof(ShowItemSelect), CancelShowDelay);
    }

    /// <summary>The verdict on a confirmed pick, shortly after the confirmation has gone.</summary>
    public void CheckItem(int num)
    {
        bool right = currentSectionData != null && num == currentSectionData.CorrectNumber;
        Rt.Log.Info(string.Create(CultureInfo.InvariantCulture, $"### item {num} {(right ? "正解" : "不正解")}"));
        ShowVerdictAfter(right, VerdictDelay);
    }

    public void ShowItemSelect() => _itemSelect?.SetActive(true);

    public void HideItemSelect() => _itemSelect?.SetActive(false);

    public void ShowItemConfirm() => _itemConfirm?.SetActive(true);

    public void HideItemConfirm() => _itemConfirm?.SetActive(false);

    /// <summary>A tap on the question's picture, judged against its answer rectangle.</summary>
    public void OnClickStageImage()
    {
        _sound?.Play("play_tap");
        var touch = _touchManager?.getTouch() ?? new TouchManager(false);
        var p = GetStageImagePosition(touch);
        var s = currentSectionData;
        bool right = s != null && IsInAnswer(s.AnswerX, s.AnswerY, s.AnswerW, s.AnswerH, p.X, p.Y);
        ShowVerdictAfter(right, ResultDelay);
    }

    public void OnClickAnswer()
    {
        _sound?.Play("btn_click");
        ShowVerdictAfter(true, ResultDelay);
    }

    private void CancelPending()
    {
        CancelInvoke(nameof(HideItemSelect));
        CancelInvoke(nameof(ShowItemSelect));
        CancelInvoke(nameof(HideItemConfirm));
        CancelInvoke(nameof(ShowItemConfirm));
        CancelInvoke(nameof(ShowClearLayer));
        CancelInvoke(nameof(ShowMissLayer));
    }
}
