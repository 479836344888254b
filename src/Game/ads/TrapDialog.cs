using Game.UI;

namespace Game.Ads;

/// <summary>
/// The dialog manager's trap panel, kept beside its named dialogs. The flow's traps use their hosts' overlays;
/// this one opens only through <see cref="UIManager.IsTrapDialog"/>.
/// </summary>
public sealed class TrapDialog : DialogBase
{
    private UIManager? _ui;

    public override void Create()
    {
        _ui = UIManager.Instance;
        Node.Rect.LocalPosition = Node.Rect.LocalPosition with { Y = HiddenY };
        SetPointerClick("btn_close", OnPointerClickBtnClose);
    }

    public override void Initialize() => base.Initialize();

    public void OnPointerClickBtnClose()
    {
        var ui = _ui;
        if (ui == null) return;
        ui.IsTrapDialog = false;
        ui.ReleaseOverFade(0.3f);
    }
}
