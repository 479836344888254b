namespace Game.UI;

/// <summary>
/// Keeps a switch button's picture on the switch's current state, read every frame, so a change made
/// elsewhere (the settings, the title) shows on every button that draws the same switch.
/// </summary>
public sealed class SwitchPicture : Component
{
    private readonly Func<bool> _state;
    private readonly Sprite? _on;
    private readonly Sprite? _off;
    private bool? _shown;

    public SwitchPicture(Func<bool> state, Sprite? on, Sprite? off)
    {
        _state = state;
        _on = on;
        _off = off;
    }

    protected override void OnEnabled() => Refresh();

    protected override void OnFrame() => Refresh();

    public void Refresh()
    {
        bool on = _state();
        var image = Node.GetComponent<Image>();
        if (image == null || (_shown == on && image.Sprite == (on ? _on : _off))) return;
        image.Sprite = on ? _on : _off;
        _shown = on;
    }
}
