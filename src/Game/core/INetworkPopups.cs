namespace Game.Core;

/// <summary>The two network dialogs as the game state opens them; they stand on the content floor.</summary>
public interface INetworkPopups
{
    void ShowNetworkPopup();

    void ShowOffLinePopup();
}
