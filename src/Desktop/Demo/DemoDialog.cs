/*
 * Looks up the dialog, its dimmer and two buttons by name when the component starts, then lets
 * each click start two tweens, a fade of the dimmer and a vertical slide of the dialog.
 */
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;

namespace Desktop.Demo;

/// <summary>The demo's dialog: btn_open slides it up over a darkening dimmer, Dialog/btn_close slides it away.</summary>
public sealed class DemoDialog : Component
{
    public const float HiddenY = -2000;
    public const float SlideSeconds = 0.5f;
    public const float DimmerAlpha = 0.8f;
    public const float DimSeconds = 0.3f;

    private Node? _dialog;
    private Image? _dimmer;

    /// <summary>
    /// A dialog or dimmer that is not found stays null, and Open and Close then return before
    /// touching either.
    /// </summary>
    protected override void OnStarted()
    {
        _dialog = Node.Find("Dialog");
        _dimmer = Node.Find("Dimmer")?.GetComponent<Image>();
        Wire(Node.Find("btn_open"), Open);
        Wire(Node.Find("Dialog/btn_close"), Close);
    }

    private void Wire(Node? button, Action action)
    {
        if (button == null)
        {
            Rt.Log.Warning($"demo: {Node.Path} lacks a button, it does nothing");
            return;
        }
        button.AddComponent<DemoButton>().Clicked = action;
    }

    public void Open()
    {
        if (_dialog == null || _dimmer == null) return;
        Rt.Log.Info("demo: open the dialog");
        _dimmer.Enabled = true;
        // The dimmer catches taps meant for what lies under the dialog.
        _dimmer.RaycastTarget = true;
        _dimmer.DoFade(DimmerAlpha, DimSeconds);
        _dialog.Rect.DoLocalMoveY(0, SlideSeconds).SetEase(Ease.OutCubic);
    }

    public void Close()
    {
        if (_dialog == null || _dimmer == null) return;
        Rt.Log.Info("demo: close the dialog");
        var dimmer = _dimmer;
        // The dimmer is disabled only once its fade ends, at 0.3 s, while the dialog slides on
        // until 0.5 s; disabling it at once would cut the fade short.
        dimmer.DoFade(0, DimSeconds).OnComplete(() => dimmer.Enabled = false);
        _dialog.Rect.DoLocalMoveY(HiddenY, SlideSeconds).SetEase(Ease.InCubic);
    }
}
