namespace Facets;

/// <summary>What a package item is.</summary>
public enum PackageItemType
{
    Image,
    Component,
    /// <summary>Skeleton data for a 3D loader: a JSON file next to the description.</summary>
    Skeleton,
}
