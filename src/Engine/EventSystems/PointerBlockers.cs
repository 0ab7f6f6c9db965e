using System.Numerics;

namespace Engine.EventSystems;

/// <summary>
/// Layers drawn above the engine's UI (the UI toolkit's stage) register here what they cover, so the engine's UI does
/// not take a pointer that lands on them: a blocked position is over nothing for the event system. Positions are
/// screen pixels with the origin at the bottom-left. Main thread only.
/// </summary>
public static class PointerBlockers
{
    private static readonly List<Func<Vector2, bool>> Blockers = [];

    /// <summary>Adds a test that tells whether the layer covers a screen position.</summary>
    public static void Add(Func<Vector2, bool> covers)
    {
        ArgumentNullException.ThrowIfNull(covers);
        Blockers.Add(covers);
    }

    public static void Remove(Func<Vector2, bool> covers) => Blockers.Remove(covers);

    /// <summary>Whether a registered layer covers the position; a test that throws is logged and counts as not covering.</summary>
    public static bool Blocks(Vector2 screenPosition)
    {
        foreach (var covers in Blockers)
        {
            try
            {
                if (covers(screenPosition)) return true;
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }
        return false;
    }

    internal static void Clear() => Blockers.Clear();
}
