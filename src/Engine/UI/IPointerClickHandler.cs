namespace Engine.UI;

/// <summary>Called when press and release both land on this element.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
