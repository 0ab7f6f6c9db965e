using System.Numerics;

namespace Engine;

/// <summary>A value at a time of a curve; a curve uses as many of the four components as its property has.</summary>
public readonly record struct Keyframe(float Time, Vector4 Value);
