using Game.Core;

namespace Game.Ads;

/// <summary>
/// The frame a screen draws around a medium rectangle. It shows only while a rectangle is up in its placement,
/// so a draw without a network, an ad still loading or one taken down leaves no empty frame behind.
/// </summary>
public sealed class AdFrame : Component
{
    /// <summary>Scene setting: the frame of a trap's rectangle rather than the normal placement's.</summary>
    public bool _trap;

    public bool IsShown { get; private set; }

    private GameManager? _game;

    protected override void OnCreated() => _game = GameManager.Instance;

    protected override void OnEnabled() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        IsShown = _game?.IsRectangleUp(_trap) == true;
        var image = Node.GetComponent<Image>();
        if (image != null) image.Enabled = IsShown;
    }
}
