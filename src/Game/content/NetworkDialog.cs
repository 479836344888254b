using Engine.Tweens;
using Engine.UI;
using Game.Core;
using Game.UI;

namespace Game.Content;

/// <summary>Tells the player the device is offline; closing it checks again 0.1 s later.</summary>
public sealed class NetworkDialog : DialogBase
{
    private GameManager? _game;
    private UIManager? _ui;

    public override void Create()
    {
        _game = GameManager.Instance;
        _ui = UIManager.Instance;
        base.Create();
        SetPointerClick("btn_close", OnPointerClickBtnClose);
    }

    public void OnPointerClickBtnClose()
    {
        Hide();
        _game?.CheckNetwork();
        _ui?.ReleaseOverFade(0.01f);
    }
}
