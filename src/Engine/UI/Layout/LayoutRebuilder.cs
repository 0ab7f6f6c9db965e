namespace Engine.UI;

/// <summary>Runs the layouts now rather than before the next draw, for code that reads sizes right after changing content.</summary>
public static class LayoutRebuilder
{
    /// <summary>Fits and lays out every enabled layout, <paramref name="rect"/>'s among them.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        LayoutPass.Run();
    }
}
