namespace Engine.UI;

/// <summary>Called when the pointer moved during a drag that this element took.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
