namespace Engine.EventSystems;

/// <summary>Calls one handler interface's method with the event record; see <see cref="ExecuteEvents"/>.</summary>
public delegate void EventFunction<in T>(T handler, BaseEventData eventData);
