namespace Sdk.Arcus;

/// <summary>How the desktop AR session behaves: the phone it plays, how long tracking takes to settle, how much
/// scanning finds the floor, and scripted injections. Times are unscaled engine seconds, so a test clock drives them.</summary>
public sealed record ArcusScenario
{
    /// <summary>Seconds a freshly started or reset device tracker reports limited/initialising before tracked/normal.</summary>
    public const double DefaultInitializingSeconds = 1.0;

    /// <summary>Metres the device moves, or degrees it turns (whichever comes first), before the floor is found.</summary>
    public const float DefaultScanMovement = 0.3f;

    /// <inheritdoc cref="DefaultScanMovement"/>
    public const float DefaultScanDegrees = 20f;

    public ArcusDevice Device { get; init; } = ArcusDevice.Full;

    /// <inheritdoc cref="DefaultInitializingSeconds"/>
    public double InitializingSeconds { get; init; } = DefaultInitializingSeconds;

    /// <inheritdoc cref="DefaultScanMovement"/>
    public float ScanMovement { get; init; } = DefaultScanMovement;

    /// <inheritdoc cref="DefaultScanMovement"/>
    public float ScanDegrees { get; init; } = DefaultScanDegrees;

    /// <summary>Injections at set times after the session starts, in any order.</summary>
    public IReadOnlyList<ArcusScenarioStep> Steps { get; init; } = [];

    internal void Validate()
    {
        if (!Enum.IsDefined(Device)) throw new ArgumentException($"AR scenario Device {Device} is not a device kind.");
        if (!double.IsFinite(InitializingSeconds) || InitializingSeconds < 0)
            throw new ArgumentException($"AR scenario InitializingSeconds must be zero or more, not {InitializingSeconds}.");
        if (!float.IsFinite(ScanMovement) || ScanMovement < 0)
            throw new ArgumentException($"AR scenario ScanMovement must be zero or more metres, not {ScanMovement}.");
        if (!float.IsFinite(ScanDegrees) || ScanDegrees < 0)
            throw new ArgumentException($"AR scenario ScanDegrees must be zero or more degrees, not {ScanDegrees}.");
        foreach (var step in Steps)
            if (!double.IsFinite(step.AtSeconds) || step.AtSeconds < 0 || !Enum.IsDefined(step.Injection))
                throw new ArgumentException($"AR scenario step {step} needs a time of zero or more seconds and a known injection.");
    }
}
