using System.Numerics;

namespace Engine;

/// <summary>A sphere around <see cref="Center"/> of <see cref="Radius"/>, in local space (non-uniform scales make it an ellipsoid).</summary>
public sealed class SphereCollider : Collider
{
    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private Vector3 center;
    [SerializeField] private float radius = 0.5f;
#pragma warning restore IDE1006

    public Vector3 Center
    {
        get => center;
        set => center = value;
    }

    public float Radius
    {
        get => radius;
        set => radius = MathF.Max(0, value);
    }

    private protected override Bounds LocalBounds => new(center, new Vector3(radius));

    private protected override bool HitLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        var offset = origin - center;
        float a = Vector3.Dot(direction, direction), b = Vector3.Dot(offset, direction), c = Vector3.Dot(offset, offset) - radius * radius;
        var discriminant = b * b - a * c;
        t = 0;
        normal = default;
        // Starting inside the sphere finds nothing, like the box.
        if (a == 0 || discriminant < 0 || c < 0) return false;
        t = (-b - MathF.Sqrt(discriminant)) / a;
        if (t < 0) return false;
        normal = Vector3.Normalize(offset + direction * t);
        return true;
    }
}
