namespace Engine.EventSystems;

/// <summary>The button was released after a drag.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
