namespace Engine.EventSystems;

/// <summary>The enabled raycasters, in the order they were enabled. Main thread only.</summary>
internal static class RaycasterManager
{
    private static readonly List<BaseRaycaster> Raycasters = [];

    public static IReadOnlyList<BaseRaycaster> All => Raycasters;

    public static void Add(BaseRaycaster raycaster)
    {
        if (!Raycasters.Contains(raycaster)) Raycasters.Add(raycaster);
    }

    public static void Remove(BaseRaycaster raycaster) => Raycasters.Remove(raycaster);

    public static void Clear() => Raycasters.Clear();
}
