using System.Numerics;

namespace Engine;

/// <summary>
/// How a camera sees the world for one drawing pass: its pixel rectangle in the current target (y down from the
/// top), what to clear there, the view and projection matrices (row vectors, the engine's left-handed space; the
/// projection maps to clip space with x, y and z from −1 to 1 and y up) and the scene's lighting.
/// </summary>
public readonly record struct WorldView(
    Rect Viewport,
    Matrix4x4 View,
    Matrix4x4 Projection,
    Color? ClearColor,
    bool ClearDepth,
    WorldLighting Lighting);
