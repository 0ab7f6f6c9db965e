using Engine;

namespace Facets;

/// <summary>The playing transitions; only these cost time per frame.</summary>
internal static class TransitionManager
{
    private static readonly List<Transition> Playing = [];

    // The frame's copy of the playing list, kept between frames so that playing costs no allocation.
    private static readonly List<Transition> Advancing = [];

    public static void Add(Transition transition)
    {
        if (!Playing.Contains(transition)) Playing.Add(transition);
    }

    public static void Remove(Transition transition) => Playing.Remove(transition);

    public static void Update()
    {
        // Callbacks may start or stop transitions; those started now first run next frame.
        Advancing.AddRange(Playing);
        try
        {
            foreach (var transition in Advancing) transition.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);
        }
        finally
        {
            Advancing.Clear();
        }
    }

    public static void Clear()
    {
        Playing.Clear();
        Advancing.Clear();
    }
}
