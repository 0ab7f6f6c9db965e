using System.Numerics;

namespace Sdk.Arcus;

/// <summary>Where a ray from the AR camera met the found floor: the point and the floor's orientation there (up is the
/// floor's normal, forward points away from the camera).</summary>
public sealed class HitTestResult(Vector3 position, Quaternion rotation)
{
    public Vector3 Position { get; } = position;

    public Quaternion Rotation { get; } = rotation;

    public override string ToString() => $"hit at {Position}";
}
