using System.Numerics;

namespace Engine.EventSystems;

/// <summary>A navigation move: its direction and the raw axis vector it came from (x right, y up).</summary>
public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem eventSystem) : base(eventSystem)
    {
    }

    public MoveDirection MoveDir { get; set; } = MoveDirection.None;

    public Vector2 MoveVector { get; set; }
}
