namespace Engine;

/// <summary>The live cameras, renderers, lights and colliders, so drawing and ray casts walk no hierarchy. Main thread only.</summary>
internal static class WorldRegistry
{
    public static readonly List<Camera> Cameras = [];
    public static readonly List<Renderer> Renderers = [];
    public static readonly List<Light> Lights = [];
    public static readonly List<Collider> Colliders = [];

    public static void Clear()
    {
        Cameras.Clear();
        Renderers.Clear();
        Lights.Clear();
        Colliders.Clear();
    }
}
