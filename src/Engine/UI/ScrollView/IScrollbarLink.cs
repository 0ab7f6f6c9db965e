namespace Engine.UI;

/// <summary>
/// What a scroll rect needs of a scrollbar: where its handle is (<see cref="Value"/>, 0..1), how much of the track the
/// handle takes (<see cref="Size"/>, 0..1), a way to hear the user move it, and its object, which auto-hide
/// deactivates. Its rect transform gives the room the bar takes when it expands the viewport.
/// </summary>
public interface IScrollbarLink
{
    /// <summary>The handle's position: 0 at the left or bottom end, 1 at the right or top end.</summary>
    float Value { get; set; }

    /// <summary>The handle's share of the track.</summary>
    float Size { get; set; }

    SceneObject SceneObject { get; }

    /// <summary>Calls <paramref name="listener"/> with the new value whenever <see cref="Value"/> changes.</summary>
    void AddValueChangedListener(EngineAction<float> listener);

    void RemoveValueChangedListener(EngineAction<float> listener);
}
