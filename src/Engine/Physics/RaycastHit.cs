using System.Numerics;

namespace Engine;

/// <summary>Where a ray met a collider: the point and surface normal in world space and the distance along the ray.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Transform Transform => Collider.Transform;
}
