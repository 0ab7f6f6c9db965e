namespace Engine;

/// <summary>The desktop stand-in of the engine's Android player class: the current activity is the player window.</summary>
public static class DesktopEnginePlayer
{
    /// <summary>The running activity, passed to Android code that wants one.</summary>
    public static DesktopActivity currentActivity { get; } = new();
}
