using Game.Core;
using Game.UI;

namespace Game.Content;

/// <summary>Tells the player the device is offline; closing it checks again 0.1 s later.</summary>
public sealed class NetworkDialog : DialogBase
{
    private GameManager? _game;

    public override void Create()
    {
        _game = GameManager.Instance;
        base.Create();
        SetPointerClick("btn_close", OnPointerClickBtnClose);
    }

    public void OnPointerClickBtnClose()
    {
        Hide();
        _game?.CheckNetwork();
        Ui?.ReleaseOverFade(0.01f);
    }
}
