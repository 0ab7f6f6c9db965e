using System.Numerics;

namespace Engine;

/// <summary>
/// A shape that ray casts can hit (there is no rigid-body simulation). The shape lives in its object's local space,
/// so it moves, turns and scales with the object. An object with an enabled collider hears the mouse callbacks
/// "OnMouseEnter", "OnMouseOver", "OnMouseExit", "OnMouseDown", "OnMouseDrag", "OnMouseUp" and "OnMouseUpAsButton"
/// through the main camera's ray.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>The world box around the shape.</summary>
    public Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorldMatrix);

    private protected abstract Bounds LocalBounds { get; }

    /// <summary>Casts a ray against this collider alone, enabled or not.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var toWorld = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        // Not normalised: a local parameter t is then the same point as world distance t.
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        if (!HitLocal(origin, direction, out var t, out var localNormal) || t < 0 || t > maxDistance) return false;
        var normal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        hit = new RaycastHit(ray.GetPoint(t), normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : localNormal, t, this);
        return true;
    }

    /// <summary>The first t ≥ 0 with origin + t × direction on the shape's surface, in local space, and the outward normal there.</summary>
    private protected abstract bool HitLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal);

    private void OnEnable() => WorldRegistry.Colliders.Add(this);

    private void OnDisable() => WorldRegistry.Colliders.Remove(this);
}
