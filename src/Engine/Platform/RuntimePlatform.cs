namespace Engine;

/// <summary>The platform the player runs on; the desktop ones are real, the mobile ones are reachable by override.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
}
