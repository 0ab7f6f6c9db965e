namespace Engine;

/// <summary>The platform name used for content folders (bundles, manifests).</summary>
public static class RuntimePlatformNames
{
    /// <summary>"Linux", "Windows", "OSX", "Android" or "iOS".</summary>
    public static string PlatformName(this RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.LinuxPlayer => "Linux",
        RuntimePlatform.WindowsPlayer => "Windows",
        RuntimePlatform.OSXPlayer => "OSX",
        RuntimePlatform.Android => "Android",
        RuntimePlatform.IPhonePlayer => "iOS",
        _ => throw new ArgumentOutOfRangeException(nameof(platform), platform, "Unknown platform."),
    };
}
