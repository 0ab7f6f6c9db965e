using Rl = Raylib_cs;

namespace Engine;

/// <summary>Process-wide Raylib settings, applied once before the first Raylib call.</summary>
internal static class RaylibSetup
{
    private static bool applied;

    /// <summary>Keeps Raylib's own console output to warnings and errors.</summary>
    public static void EnsureApplied()
    {
        if (applied) return;
        applied = true;
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
    }
}
