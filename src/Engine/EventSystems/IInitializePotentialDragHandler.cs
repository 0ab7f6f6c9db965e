namespace Engine.EventSystems;

/// <summary>A press landed on something that can be dragged; a drag may follow once the pointer passes the threshold.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
