namespace Engine;

/// <summary>
/// Ray casts against the enabled colliders of active objects. There is no rigid-body simulation: colliders are
/// shapes to hit, nothing moves them. Main thread only.
/// </summary>
public static class Physics
{
    /// <summary>The layer whose objects ray casts skip unless a mask names it.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        var found = false;
        foreach (var collider in WorldRegistry.Colliders)
        {
            if ((layerMask & (1 << collider.SceneObject.Layer)) == 0) continue;
            if (!collider.Raycast(ray, out var candidate, maxDistance) || (found && candidate.Distance >= hit.Distance)) continue;
            hit = candidate;
            found = true;
        }
        return found;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        foreach (var collider in WorldRegistry.Colliders)
            if ((layerMask & (1 << collider.SceneObject.Layer)) != 0 && collider.Raycast(ray, out var hit, maxDistance)) hits.Add(hit);
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return [.. hits];
    }
}
