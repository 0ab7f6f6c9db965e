namespace Facets;

/// <summary>How a package releases a resource that a resource loader gave it when the package is removed.</summary>
public enum DestroyMethod
{
    /// <summary>The package destroys (disposes) it.</summary>
    Destroy,
    /// <summary>The package unloads it through the engine's resources (the loader keeps it cached otherwise).</summary>
    Unload,
    /// <summary>The loader owns it; the package leaves it alone.</summary>
    None,
}
