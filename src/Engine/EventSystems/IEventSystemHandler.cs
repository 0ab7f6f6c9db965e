namespace Engine.EventSystems;

/// <summary>The mark of every event handler interface; components implement the handlers of the events they take.</summary>
public interface IEventSystemHandler
{
}
