using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A click binding set in a layout: a click on this element calls the parameterless method
/// <see cref="Method"/> on the components of <see cref="Target"/> (this node when unset).
/// </summary>
public sealed class MessageButton : Component, IPointerClickHandler
{
    public Node? Target;
    public string Method = "";

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Method.Length == 0) return;
        (Target ?? Node).SendMessage(Method);
    }
}
