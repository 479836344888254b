using Game.Core;
using Game.UI;

namespace Game.Content;

/// <summary>Opens the network and the offline dialog for the game state, without their slide.</summary>
public sealed class NetworkPopups : INetworkPopups
{
    private readonly UIManager? _ui;

    public NetworkPopups(UIManager? ui) => _ui = ui;

    public void ShowNetworkPopup()
    {
        if (_ui == null) return;
        _ui.DialogDispTime = 0.01f;
        _ui.ShowNoAniDialog("NetworkDialog");
    }

    public void ShowOffLinePopup()
    {
        if (_ui == null) return;
        _ui.DialogDispTime = 0.1f;
        _ui.ShowNoAniDialog("OffLineDialog");
    }
}
