namespace Engine.UI;

/// <summary>Called when the pointer leaves the element.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
