namespace Facets;

/// <summary>The property a transition keyframe changes.</summary>
public enum TransitionActionType
{
    XY,
    Size,
    Scale,
    Alpha,
    Rotation,
    Visible,
}
