namespace Engine.EventSystems;

/// <summary>The submit key (Enter) while the object is selected.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
