using Engine.Rendering;
using Game.Ui;

namespace Game.Services;

/// <summary>The settings dialog: music, review, share and the recruiting page.</summary>
public sealed class ConfigDialog : DialogBase
{
    public Sprite? _bgmOn;
    public Sprite? _bgmOff;
    public string _shareText = "";

    public bool IsBGM { set { } }

    public void OnPointerBtnBGM() { }

    public void OnPointerBtnReview() { }

    public void OnPointerBtnShare() { }

    public void OnPointerBtnRecruit() { }

    public void OnPointerClickBtnClose() { }

    public void SetIsPlaying() { }
}
