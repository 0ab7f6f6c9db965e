namespace Facets;

/// <summary>Whether clicking list items selects them.</summary>
public enum ListSelectionMode
{
    Single,
    None,
}
