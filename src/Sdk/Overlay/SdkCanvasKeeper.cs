using Engine.Scene;

namespace Sdk.Overlay;

/// <summary>The canvas root's own component: keeps the root on top and tells the services about pause and resume.</summary>
internal sealed class SdkCanvasKeeper : Component
{
    public event Action<bool>? Paused;

    protected override void OnFrame() => SdkCanvas.Of(Rt).BringToFront();

    protected override void OnPaused(bool paused) => Paused?.Invoke(paused);
}
