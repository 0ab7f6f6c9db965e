namespace Engine.EventSystems;

/// <summary>The button was pressed and released over the same object.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
