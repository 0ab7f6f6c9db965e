using Engine;

namespace Facets;

/// <summary>Process-wide settings of the toolkit. Set them at start-up, before windows are created. Main thread only.</summary>
public static class UIConfig
{
    private static readonly Color DefaultModalLayerColor = new(33, 33, 33, 102);
    private static readonly Color DefaultLinkColor = new(58, 103, 204);
    private const float DefaultDragSensitivity = 10f;

    /// <summary>The font name text uses when it names none; empty means the engine's default font.</summary>
    public static string defaultFont { get; set; } = "";

    /// <summary>The sound buttons play when clicked, or null for none.</summary>
    public static NAudioClip? buttonSound { get; set; }

    /// <summary>The default volume scale of button sounds, 0..1 (multiplied by <see cref="Stage.soundVolume"/>).</summary>
    public static float buttonSoundVolumeScale { get; set; } = 1f;

    /// <summary>The colour of the layer that covers everything below the topmost modal window.</summary>
    public static Color modalLayerColor { get; set; } = DefaultModalLayerColor;

    /// <summary>When true, touching a window raises it above the other windows.</summary>
    public static bool bringWindowToFrontOnClick { get; set; } = true;

    /// <summary>Pointer travel in design pixels after which a drag is no longer a click.</summary>
    public static float touchDragSensitivity { get; set; } = DefaultDragSensitivity;

    /// <summary>The colour of rich-text links that set none.</summary>
    public static Color linkColor { get; set; } = DefaultLinkColor;

    /// <summary>Back to the defaults; for tests and restarts.</summary>
    internal static void Reset()
    {
        defaultFont = "";
        buttonSound = null;
        buttonSoundVolumeScale = 1f;
        modalLayerColor = DefaultModalLayerColor;
        bringWindowToFrontOnClick = true;
        touchDragSensitivity = DefaultDragSensitivity;
        linkColor = DefaultLinkColor;
    }
}
