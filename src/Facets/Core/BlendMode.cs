namespace Facets;

/// <summary>How an object's pixels combine with what is under them. The backends blend by alpha, so that is the one mode.</summary>
public enum BlendMode
{
    Normal,
}
