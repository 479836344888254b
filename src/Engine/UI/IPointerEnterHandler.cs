namespace Engine.UI;

/// <summary>Called when the pointer moves onto the element (or one of its children).</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
