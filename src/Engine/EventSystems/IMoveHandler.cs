namespace Engine.EventSystems;

/// <summary>A navigation move (arrow keys) while the object is selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
