/*
 * Hides a change of screen behind a full-screen image: LayerManager.ChangeLayer calls CrossFade,
 * whose tween sequence calls SetLayer while the image is opaque. Create must run first, since it
 * finds the image and the layer manager that CrossFade uses. Without the image the layer changes
 * at once and the header is left as it is.
 */
namespace Game.UI;

/// <summary>The cover between two layers. Both of its fades take no time, so a change is in effect a cut while the header slides.</summary>
public sealed class FadeLayer : LayerBase
{
    public Image? _bg;

    private LayerManager? _layers;

    public override void Create()
    {
        base.Create();
        _layers = LayerManager.Instance;
        _bg = Node.Find("bg")?.GetComponent<Image>();
        if (_bg == null)
        {
            Rt.Log.Error("FadeLayer: no image at bg");
            return;
        }
        _bg.Enabled = false;
        // Needs the canvas that base.Create looked up above.
        FitImageToScreen(_bg.Node.Rect);
    }

    public void CrossFade(string name, bool dispHeader)
    {
        var ui = Ui;
        var bg = _bg;
        if (bg == null)
        {
            _layers?.SetLayer(name);
            return;
        }
        bg.Enabled = true;
        if (ui != null) ui.IsHeader = false;
        Tween.Sequence(Rt)
            .Append(bg.DoFade(1f, 0f))
            .AppendCallback(() =>
            {
                _layers?.SetLayer(name);
                // Set before the last callback, whose header slide reads this time.
                if (ui != null) ui.HeaderDispTime = 0.25f;
            })
            .Append(bg.DoFade(0f, 0f))
            .AppendCallback(() =>
            {
                bg.Enabled = false;
                if (ui != null) ui.IsHeader = dispHeader;
            })
            .SetLink(Node);
    }
}
