namespace Sdk.Arcus;

/// <summary>An injection that happens <paramref name="AtSeconds"/> of unscaled time after the session started.</summary>
public sealed record ArcusScenarioStep(double AtSeconds, ArcusInjection Injection);
