using Engine;

namespace Sdk.Support;

/// <summary>The desktop stand-in of the support library's tool object: the device questions answered as a desktop
/// can answer them honestly.</summary>
public sealed class Tool
{
    /// <summary>Hex digits of an Android id (64 bits).</summary>
    private const int AndroidIdLength = 16;

    /// <summary>Opens the QQ group join page for <paramref name="key"/>; the desktop has no QQ app to open it in, so it
    /// logs the key and answers false.</summary>
    public bool joinQQGroup(string key)
    {
        EngineLog.LogWarning($"[Support] QQ is not available on this desktop; cannot join the group with key '{key}'.");
        return false;
    }

    /// <summary>A desktop has no IMEI: the empty text, as devices answer apps without the privileged permission.</summary>
    public string GetDeviceIMEI() => "";

    /// <summary>A 16-digit hex id stable for this machine and user, as the Android id is for a device and user.</summary>
    public string GetAndroidId() => SystemInfo.DeviceUniqueIdentifier[..AndroidIdLength];
}
