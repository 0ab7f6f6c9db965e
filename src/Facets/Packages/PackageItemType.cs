namespace Facets;

/// <summary>What a package item is.</summary>
public enum PackageItemType
{
    Image,
    Component,
}
