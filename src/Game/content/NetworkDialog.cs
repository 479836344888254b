using Engine.Tweens;
using Engine.UI;
using Game.Core;
using Game.Ui;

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
        FadeOutOverFade();
    }

    internal static void FadeOutOverFade()
    {
        var over = UIManager.Instance?.OverFade;
        over?.DoFade(0f, 0.01f).OnComplete(() => over.Enabled = false);
    }
}
