namespace Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> scales its canvas.</summary>
public enum ScaleMode
{
    /// <summary>A fixed scale factor, whatever the screen size.</summary>
    ConstantPixelSize,

    /// <summary>Scales from a reference resolution to the screen, matching its width, height or a mix.</summary>
    ScaleWithScreenSize,
}
