namespace Engine;

/// <summary>The drawing backend of the running frame loop, for immediate-mode drawing in GUI callbacks. Main thread only.</summary>
public static class Graphics
{
    /// <summary>The backend frames are drawn with; null when the engine runs without one.</summary>
    public static IGraphicsBackend? Backend { get; internal set; }

    /// <summary>The colour each frame starts from.</summary>
    public static Color ClearColor { get; set; } = Color.Black;
}
