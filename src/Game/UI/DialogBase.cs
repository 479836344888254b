using Game.Core;

namespace Game.UI;

/// <summary>
/// A panel that slides in over the shown layer. The dialog manager calls <see cref="Create"/> once at
/// start-up and <see cref="Initialize"/> each time the dialog opens; shown at local y 0, hidden at −2000.
/// </summary>
public abstract class DialogBase : Component
{
    public const float ShownY = 0f;
    public const float HiddenY = -2000f;

    private UIManager? _ui;

    /// <summary>
    /// The dialog manager, kept from its first use: that is the manager's own start-up, which hides every dialog,
    /// whether or not the dialog's own creation runs through this base's.
    /// </summary>
    protected UIManager? Ui => _ui ??= UIManager.Instance;

    public virtual void Create() => Hide();

    public virtual void Initialize() => Node.SetActive(true);

    public void Show()
    {
        var time = Ui?.DialogDispTime ?? 0.5f;
        UIManager.Slide(Node, ShownY, time);
    }

    public void Hide() => Ui?.HideDialog(Node.Name);

    /// <summary>
    /// A dialog that comes up over play calls this as it opens: taps on the play screen do not count while it
    /// is up. Its close gives them back with <see cref="ReleaseTapsAfterClose"/>.
    /// </summary>
    protected void HoldTapsWhileUp() => PlayTaps.Hold();

    /// <summary>Gives the play screen its taps back <see cref="PlayTaps.CloseDelay"/> after this dialog closes.</summary>
    protected void ReleaseTapsAfterClose() => Invoke(nameof(SetIsPlaying), PlayTaps.CloseDelay);

    public void SetIsPlaying() => PlayTaps.Release();

    public void SetPointerClick(string name, Action action)
    {
        var target = Node.Find(name);
        if (target == null)
        {
            Runtime?.Log.Warning("対象のUIが見つかりません.:" + name);
            return;
        }
        var click = target.GetComponent<CustomClickEvent>() ?? target.AddComponent<CustomClickEvent>();
        click.RegisterCallback(CustomClickEvent.CallbackType.PointerClick, action, CustomClickEvent.Animation.Default);
    }

    public void DeletePointerClick(string name) => Node.Find(name)?.GetComponent<CustomClickEvent>()?.DeleteCallback();
}
