namespace Engine;

/// <summary>The engine's built-in meshes.</summary>
public enum PrimitiveType
{
    None,

    /// <summary>A cube of edge 1 around the origin.</summary>
    Cube,

    /// <summary>A sphere of diameter 1 around the origin.</summary>
    Sphere,

    /// <summary>A 10 × 10 square in the xz plane facing up, in 10 × 10 cells.</summary>
    Plane,

    /// <summary>A 1 × 1 square in the xy plane facing −z (toward a camera that looks along +z).</summary>
    Quad,
}
