using Engine;

namespace Sdk.Arcus;

/// <summary>
/// The AR runtime of the process. <see cref="Initialize"/> makes the session (once; later calls keep it); the scene's
/// AR camera starts it. The desktop session plays the scenario given to <see cref="ArcusStandIn.Install"/>. Main thread only.
/// </summary>
public static class ArcusRuntime
{
    /// <summary>The scenario new sessions play.</summary>
    public static ArcusScenario Scenario { get; internal set; } = new();

    /// <summary>The session since <see cref="Initialize"/>, or null before.</summary>
    public static ArcusSession? Session { get; private set; }

    public static bool IsInitialized => Session is not null;

    /// <summary>Initialises the runtime with the installed scenario; nothing happens when it already is.</summary>
    public static void Initialize()
    {
        if (Session is not null) return;
        Session = new ArcusSession(Scenario);
        EngineLog.Log("[Arcus] Runtime initialised.");
    }

    /// <summary>Forgets the session and the scenario, as a new process has them.</summary>
    public static void Reset()
    {
        Session?.Stop();
        Session = null;
        Scenario = new ArcusScenario();
    }

    internal static ArcusSession Require() =>
        Session ?? throw new InvalidOperationException("The AR runtime is not initialised: call ArcusRuntime.Initialize() first.");
}
