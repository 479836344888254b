namespace Engine.UI;

/// <summary>Called when the drag that this element took is released.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
