using Engine.Scene;
using Engine.UI;

namespace Sdk.Overlay;

/// <summary>A tap target of the desktop creatives and dialogs.</summary>
internal sealed class SdkButton : Component, IPointerClickHandler
{
    private readonly Action _onClick;

    public SdkButton(Action onClick) => _onClick = onClick;

    public void OnPointerClick(PointerEventData eventData) => _onClick();
}
