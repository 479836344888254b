using Engine.Scene;
using Engine.UI;

namespace Desktop.Demo;

/// <summary>A click on this element runs an action.</summary>
public sealed class DemoButton : Component, IPointerClickHandler
{
    public Action? Clicked { get; set; }

    public void OnPointerClick(PointerEventData eventData) => Clicked?.Invoke();
}
