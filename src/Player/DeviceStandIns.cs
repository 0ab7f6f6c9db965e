using Kestrel.Settings;
using Sdk.Ads;
using Sdk.Arcus;
using Sdk.Relay;
using Sdk.Support;

namespace Player;

/// <summary>Registers the desktop stand-ins of the device's Android classes with the engine's bridge, from the build
/// settings, and installs the AR tracker's.</summary>
internal static class DeviceStandIns
{
    public static void Register(BuildSettings build)
    {
        SupportStandIns.Register(new SupportOptions { GrantedPermissions = build.GrantedPermissions, DeniedPermissions = build.DeniedPermissions });
        AdStandIns.Register(new AdStandInOptions { LoadDelay = build.AdStandInLoadDelay, ErrorCode = build.AdStandInErrorCode });
        RelayAndroidPlatform.Register();
        // The AR tracker plays a full phone; its keys switch to the other kinds by hand.
        ArcusStandIn.Install();
    }
}
