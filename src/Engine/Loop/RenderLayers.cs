namespace Engine;

/// <summary>
/// What the render stage draws, in order: 3D cameras, the engine's UI, the UI toolkit's stage, then the
/// immediate-mode GUI callbacks. Layers above the engine (the UI toolkit) add themselves here. Main thread only.
/// </summary>
public static class RenderLayers
{
    /// <summary>Draw order of the cameras' 3D views.</summary>
    public const int Cameras = 0;

    /// <summary>Draw order of the engine's own UI canvases.</summary>
    public const int EngineUi = 100;

    /// <summary>Draw order of the UI toolkit's stage.</summary>
    public const int UiToolkit = 200;

    private static readonly List<(int Order, Action<IGraphicsBackend> Draw)> Layers = [];

    // What a frame draws, copied when the layers change, so a layer added or removed while drawing waits for the
    // next frame and a frame allocates nothing.
    private static Action<IGraphicsBackend>[] _drawing = [];

    /// <summary>Adds a layer; layers of equal order draw in the order they were added.</summary>
    public static void Add(int order, Action<IGraphicsBackend> draw)
    {
        var index = Layers.FindLastIndex(l => l.Order <= order) + 1;
        Layers.Insert(index, (order, draw));
        _drawing = [.. Layers.Select(l => l.Draw)];
    }

    public static void Remove(Action<IGraphicsBackend> draw)
    {
        Layers.RemoveAll(l => l.Draw == draw);
        _drawing = [.. Layers.Select(l => l.Draw)];
    }

    internal static void DrawAll(IGraphicsBackend graphics)
    {
        foreach (var draw in _drawing)
        {
            try
            {
                draw(graphics);
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }
    }

    internal static void Clear()
    {
        Layers.Clear();
        _drawing = [];
    }
}
