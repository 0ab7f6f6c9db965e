namespace Engine.UI;

/// <summary>The state a selectable shows, in the order it is decided: disabled, pressed, selected, highlighted, normal.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
