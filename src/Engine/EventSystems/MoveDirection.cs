namespace Engine.EventSystems;

/// <summary>The direction of a navigation move.</summary>
public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}
