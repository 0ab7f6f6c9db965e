/*
 * Supplies defaults for window fields the settings JSON omits.
 */
namespace Player.Settings;

/// <summary>The player window at start.</summary>
public sealed class WindowSettings
{
    /// <summary>
    /// Zero or less, here or in Height, makes PlayerSettings.Load throw.
    /// </summary>
    public int Width { get; init; } = 960;

    public int Height { get; init; } = 540;

    public string Title { get; init; } = "Kestrel";

    public bool Resizable { get; init; } = true;
}
