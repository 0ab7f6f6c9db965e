namespace Engine.EventSystems;

/// <summary>The record every event carries: whether a handler used it up, and the event system's selection.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem)
    {
        ArgumentNullException.ThrowIfNull(eventSystem);
        EventSystem = eventSystem;
    }

    public EventSystem EventSystem { get; }

    /// <summary>A handler marked the event as handled (<see cref="Use"/>).</summary>
    public bool Used { get; private set; }

    /// <summary>The selected object of the event system; setting it selects through the event system.</summary>
    public SceneObject? SelectedObject
    {
        get => EventSystem.CurrentSelectedGameObject;
        set => EventSystem.SetSelectedGameObject(value, this);
    }

    public void Use() => Used = true;

    /// <summary>Makes the record unused again before it is sent on.</summary>
    public void Reset() => Used = false;
}
