namespace Sdk.Arcus;

/// <summary>Finds the floor while it runs and the device is tracked; the floor needs a short scan with enough device
/// movement. Stopping it keeps a floor already found; resetting it forgets the floor.</summary>
public sealed class SmartTerrain : Tracker
{
    private readonly ArcusSession _session;

    internal SmartTerrain(ArcusSession session) => _session = session;

    private protected override void OnReset() => _session.Floor.Forget();
}
