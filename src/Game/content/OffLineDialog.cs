using Game.Core;
using Game.Ui;

namespace Game.Content;

/// <summary>Tells the player the content could not be fetched; closing it downloads again.</summary>
public sealed class OffLineDialog : DialogBase
{
    public override void Create()
    {
        base.Create();
        SetPointerClick("btn_close", OnPointerClickBtnClose);
    }

    public void OnPointerClickBtnClose()
    {
        Hide();
        GameManager.Instance?.GetRemoteData();
        UIManager.Instance?.ReleaseOverFade(0.01f);
    }
}
