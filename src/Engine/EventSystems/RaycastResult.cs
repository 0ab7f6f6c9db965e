using System.Numerics;

namespace Engine.EventSystems;

/// <summary>
/// One object a raycaster found under the pointer. Results of all raycasters are merged top-most first: higher
/// raycaster priority, then higher sorting order, then greater depth, then nearer, then the raycaster's own order.
/// </summary>
public readonly record struct RaycastResult
{
    public SceneObject? SceneObject { get; init; }

    /// <summary>The raycaster that found it.</summary>
    public BaseRaycaster? Module { get; init; }

    /// <summary>Distance from the eye; overlay UI reports 0.</summary>
    public float Distance { get; init; }

    /// <summary>The sorting order of what was hit (a canvas's sort order, say); higher is on top.</summary>
    public int SortingOrder { get; init; }

    /// <summary>Draw depth inside its sorting order; higher is drawn later, so on top.</summary>
    public int Depth { get; init; }

    /// <summary>The place in the raycaster's own list, the last tie-break.</summary>
    public int Index { get; init; }

    /// <summary>The pointer position the hit was found at, in screen pixels (origin bottom-left).</summary>
    public Vector2 ScreenPosition { get; init; }

    /// <summary>Whether something was hit (the default value is "nothing").</summary>
    public bool IsValid => Module is not null && SceneObject is not null;
}
