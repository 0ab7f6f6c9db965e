using Engine.EventSystems;

namespace Engine.UI;

/// <summary>
/// A selectable with a value along one axis (a slider, a scrollbar): the arrow keys along that axis step the value
/// where navigation has nowhere to go, and automatic navigation keeps them for the value.
/// </summary>
public abstract class AxisSelectable : Selectable
{
    /// <summary>0 for a horizontal control, 1 for a vertical one.</summary>
    private protected abstract int Axis { get; }

    /// <summary>Whether the value grows to the left or downwards.</summary>
    private protected abstract bool Reversed { get; }

    /// <summary>How far one arrow key moves the value.</summary>
    private protected abstract float KeyStep { get; }

    /// <summary>Moves the value by <paramref name="delta"/>, telling the listeners.</summary>
    private protected abstract void StepBy(float delta);

    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            base.OnMove(eventData);
            return;
        }
        var along = (eventData.MoveDir, Axis) switch
        {
            (MoveDirection.Left, 0) when FindSelectableOnLeft() is null => -1,
            (MoveDirection.Right, 0) when FindSelectableOnRight() is null => 1,
            (MoveDirection.Down, 1) when FindSelectableOnDown() is null => -1,
            (MoveDirection.Up, 1) when FindSelectableOnUp() is null => 1,
            _ => 0,
        };
        if (along == 0)
        {
            base.OnMove(eventData);
            return;
        }
        StepBy((Reversed ? -along : along) * KeyStep);
        eventData.Use();
    }

    public override Selectable? FindSelectableOnLeft() => AxisKeepsKeys(0) ? null : base.FindSelectableOnLeft();

    public override Selectable? FindSelectableOnRight() => AxisKeepsKeys(0) ? null : base.FindSelectableOnRight();

    public override Selectable? FindSelectableOnUp() => AxisKeepsKeys(1) ? null : base.FindSelectableOnUp();

    public override Selectable? FindSelectableOnDown() => AxisKeepsKeys(1) ? null : base.FindSelectableOnDown();

    private bool AxisKeepsKeys(int axis) => Navigation.Mode == NavigationMode.Automatic && Axis == axis;
}
