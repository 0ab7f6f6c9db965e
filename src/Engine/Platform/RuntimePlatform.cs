namespace Engine;

/// <summary>
/// The platform the player runs on; the desktop ones are real, the mobile ones are reachable by override.
/// The numbers are the engine's platform codes that game code compares with (Android is 11).
/// </summary>
public enum RuntimePlatform
{
    OSXPlayer = 1,
    WindowsPlayer = 2,
    IPhonePlayer = 8,
    Android = 11,
    LinuxPlayer = 13,
}
