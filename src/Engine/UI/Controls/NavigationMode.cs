namespace Engine.UI;

/// <summary>How arrow-key moves leave a selectable.</summary>
public enum NavigationMode
{
    /// <summary>Moves never leave it.</summary>
    None,

    /// <summary>Left and right find the nearest selectable that way.</summary>
    Horizontal,

    /// <summary>Up and down find the nearest selectable that way.</summary>
    Vertical,

    /// <summary>All four directions find the nearest selectable that way.</summary>
    Automatic,

    /// <summary>Each direction goes to the selectable named for it.</summary>
    Explicit,
}
