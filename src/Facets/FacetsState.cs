namespace Facets;

/// <summary>The UI toolkit's process-wide state in one place.</summary>
public static class FacetsState
{
    /// <summary>
    /// Forgets the stage, its timers, tweens and transitions, every package and font and the settings, as a new process
    /// would have them. The engine's own state is reset by a new engine loop.
    /// </summary>
    public static void Reset()
    {
        Stage.Reset();
        UIPackage.RemoveAllPackages();
        UIPackage.branch = "";
        UIConfig.Reset();
        FontManager.Reset();
    }
}
