using System.Numerics;

namespace Engine;

/// <summary>A box around <see cref="Center"/> of <see cref="Size"/>, in local space.</summary>
public sealed class BoxCollider : Collider
{
    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private Vector3 center;
    [SerializeField] private Vector3 size = Vector3.One;
#pragma warning restore IDE1006

    public Vector3 Center
    {
        get => center;
        set => center = value;
    }

    public Vector3 Size
    {
        get => size;
        set => size = Vector3.Abs(value);
    }

    private protected override Bounds LocalBounds => new(center, size / 2);

    private protected override bool HitLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        // Slabs: the ray is inside the box between the latest entry and the earliest exit over the three axes.
        Vector3 min = center - size / 2, max = center + size / 2;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        var enterAxis = 0;
        for (var axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi)
                {
                    (t, normal) = (0, default);
                    return false;
                }
                continue;
            }
            float t0 = (lo - o) / d, t1 = (hi - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > enter)
            {
                enter = t0;
                enterAxis = axis;
            }
            exit = MathF.Min(exit, t1);
        }
        normal = default;
        t = enter;
        // A ray that starts inside the box does not hit it: casts from within a collider pass through it.
        if (enter > exit || exit < 0 || enter < 0) return false;
        normal[enterAxis] = direction[enterAxis] > 0 ? -1 : 1;
        return true;
    }
}
