using Engine;
using Engine.EventSystems;

namespace Testing;

/// <summary>The engine's UI events as a scene has them.</summary>
public static class UiEvents
{
    /// <summary>An event system with its pointer input module on an object of its own.</summary>
    public static EventSystem CreateEventSystem()
    {
        var carrier = new SceneObject("EventSystem");
        var events = carrier.AddComponent<EventSystem>();
        carrier.AddComponent<PointerInputModule>();
        return events;
    }
}
