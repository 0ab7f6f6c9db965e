using Engine;

namespace Sdk.Arcus;

/// <summary>Installs the desktop AR tracker. The player calls it once at start; tests call it with their own scenario.</summary>
public static class ArcusStandIn
{
    /// <summary>Makes the AR components known to scene files; sessions initialised afterwards play
    /// <paramref name="scenario"/> (the default one when null).</summary>
    /// <exception cref="ArgumentException">A scenario value is unusable; the message names it.</exception>
    public static void Install(ArcusScenario? scenario = null)
    {
        scenario ??= new ArcusScenario();
        scenario.Validate();
        ArcusRuntime.Scenario = scenario;
        foreach (var type in new[] { typeof(ArcusCamera), typeof(PlaneFinderBehaviour), typeof(ContentPositioningBehaviour), typeof(AnchorBehaviour) })
            ComponentTypes.Register(type);
    }
}
