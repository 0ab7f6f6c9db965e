namespace Facets;

/// <summary>Whether a click only clicks (<see cref="Common"/>) or also toggles <see cref="GButton.selected"/> (<see cref="Check"/>).</summary>
public enum ButtonMode
{
    Common,
    Check,
}
