namespace Engine.EventSystems;

/// <summary>
/// A component that stands in for an object the engine cannot attach (a hosted instance of a layer above the
/// engine): events sent to the component go to that object when it implements the handler interface and the
/// component does not. The component's enabled state and object decide whether it takes events, as for any other.
/// </summary>
public interface IEventHandlerHost
{
    /// <summary>The object that handles events for this component, or null for none at the moment.</summary>
    object? HostedHandler { get; }
}
