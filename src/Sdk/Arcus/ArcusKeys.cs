using Engine;

namespace Sdk.Arcus;

/// <summary>
/// The keys that inject what a phone lives through into the desktop session (docs/ar-tracker.md lists them):
/// F1 tracked/normal, F2 limited/unknown, F3 relocalising, F4 excessive motion, F5 insufficient light,
/// F6 pause or resume, F7 start again on the next kind of device.
/// </summary>
internal static class ArcusKeys
{
    private static readonly (KeyCode Key, ArcusInjection Injection)[] Bindings =
    [
        (KeyCode.F1, ArcusInjection.TrackedNormal),
        (KeyCode.F2, ArcusInjection.LimitedUnknown),
        (KeyCode.F3, ArcusInjection.Relocalizing),
        (KeyCode.F4, ArcusInjection.ExcessiveMotion),
        (KeyCode.F5, ArcusInjection.InsufficientLight),
        (KeyCode.F6, ArcusInjection.TogglePause),
        (KeyCode.F7, ArcusInjection.NextDevice),
    ];

    public static void Apply(ArcusSession session)
    {
        foreach (var (key, injection) in Bindings)
            if (Input.GetKeyDown(key)) session.Inject(injection);
    }
}
