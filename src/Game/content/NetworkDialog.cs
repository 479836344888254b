using Engine.Tweens;
using Engine.UI;
using Game.Core;
using Game.UI;

namespace Game.Content;

/// <summary>Tells the player the device is offline; closing it checks again 0.1 s later.</summary>
public sealed class NetworkDialog : DialogBase
{
    public override void Create()
    {
        base.Create();
        SetPointerClick("btn_close", OnPointerClickBtnClose);
    }

    public void OnPointerClickBtnClose()
    {
        Hide();
        GameManager.Instance?.CheckNetwork();
        UIManager.Instance?.ReleaseOverFade(0.01f);
    }
}
