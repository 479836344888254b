/*
 * Shows the current section's picture, with a close button whose face depends on the kind of
 * question. Create looks the nodes up and Initialize fills them, so Create has to run first.
 * Closing gives the taps back, hides the dialog and fades the dimmer out over 0.3 s.
 */
using Game.Core;
using Game.UI;

namespace Game.Play;

/// <summary>The current question's picture, opened after the question dialog where that dialog is set to.</summary>
public sealed class QuestionImageDialog : DialogBase
{
    public Sprite? _etokiCloseSplite;
    public Sprite? _mojiireCloseSprite;

    private Image? _image;
    private Image? _closeImage;
    private GameManager? _game;

    public Image? QuestionImage => _image;
    public Image? CloseImage => _closeImage;

    public override void Create()
    {
        _game = GameManager.Instance;
        base.Create();
        _image = Node.Find("summary")?.GetComponent<Image>();
        _closeImage = Node.Find("btn_close")?.GetComponent<Image>();
        SetPointerClick("btn_close", OnPointerClickBtnClose);
    }

    public override void Initialize()
    {
        base.Initialize();
        HoldTapsWhileUp();
        if (Ui != null) Ui.DialogDispTime = 0.5f;

        var section = PlayRouter.SectionOf(_game);
        if (_image != null) _image.Sprite = PlayFrame.LoadPicture(Rt, PlayFrame.QuestionImageFolder, section?.QuestionImage);

        // The word entry face needs a PlayLayer in its IsMojire mode and a section with a
        // non-empty Correct; a missing section gets the other face.
        bool wordEntry = PlayRouter.Current is PlayLayer play && play.IsMojire() && !string.IsNullOrEmpty(section?.Correct);
        if (_closeImage != null) _closeImage.Sprite = wordEntry ? _mojiireCloseSprite : _etokiCloseSplite;
    }

    public void OnPointerClickBtnClose()
    {
        ReleaseTapsAfterClose();
        Hide();
        Ui?.ReleaseOverFade(0.3f);
    }
}
