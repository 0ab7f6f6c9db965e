namespace Engine;

/// <summary>The frame stage of the enabled animators on active objects, in the order they were enabled.</summary>
internal static class Animators
{
    private static readonly List<Animator> Live = [];

    public static void Add(Animator animator) => Live.Add(animator);

    public static void Remove(Animator animator) => Live.Remove(animator);

    public static void Clear() => Live.Clear();

    /// <summary>Advances every live animator by the frame's game time and writes its pose.</summary>
    public static void UpdateAll()
    {
        var deltaTime = Time.DeltaTime;
        // Writing poses raises no callbacks, so the list cannot change under the loop.
        foreach (var animator in Live) animator.Evaluate(deltaTime);
    }
}
