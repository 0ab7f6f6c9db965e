using System.Numerics;

namespace Facets;

/// <summary>The pointer input behind an event: position in stage (screen pixel) coordinates and the touch id.</summary>
public sealed class InputEvent
{
    public Vector2 position { get; internal set; }

    public int touchId { get; internal set; }
}
