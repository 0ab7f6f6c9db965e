namespace Engine.EventSystems;

/// <summary>The pointer moved past the drag threshold with the button held.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
