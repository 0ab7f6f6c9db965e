using Engine;

namespace Facets;

/// <summary>The playing transitions; only these cost time per frame.</summary>
internal static class TransitionManager
{
    private static readonly List<Transition> Playing = [];

    public static void Add(Transition transition)
    {
        if (!Playing.Contains(transition)) Playing.Add(transition);
    }

    public static void Remove(Transition transition) => Playing.Remove(transition);

    public static void Update()
    {
        foreach (var transition in Playing.ToArray()) transition.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);
    }

    public static void Clear() => Playing.Clear();
}
