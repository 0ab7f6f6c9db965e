using Rl = Raylib_cs;

namespace Engine;

/// <summary>Process-wide Raylib settings, applied once before the first Raylib call.</summary>
internal static class RaylibSetup
{
    private static bool _applied;

    /// <summary>Keeps Raylib's own console output to warnings and errors.</summary>
    public static void EnsureApplied()
    {
        if (_applied) return;
        _applied = true;
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
    }

    /// <summary>Keeps Raylib to errors until the result is disposed, around a call whose warnings are expected.</summary>
    public static Quiet ErrorsOnly()
    {
        EnsureApplied();
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Error);
        return default;
    }

    /// <summary>Brings Raylib's warnings back when disposed.</summary>
    public readonly struct Quiet : IDisposable
    {
        public void Dispose() => Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
    }
}
