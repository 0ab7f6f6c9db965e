namespace Engine.EventSystems;

/// <summary>The button pressed over the object was released, wherever the pointer is now.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
