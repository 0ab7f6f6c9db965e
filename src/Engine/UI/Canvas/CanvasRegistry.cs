using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The enabled canvases, and those that draw on their own (roots and overriding nested canvases) in draw order:
/// by render order, then by the order they were enabled. Main thread only.
/// </summary>
internal static class CanvasRegistry
{
    private static readonly List<Canvas> Enabled = [];
    private static readonly List<Canvas> Sorted = [];

    public static void Add(Canvas canvas) => Enabled.Add(canvas);

    public static void Remove(Canvas canvas) => Enabled.Remove(canvas);

    public static void Clear()
    {
        Enabled.Clear();
        Sorted.Clear();
        LayoutPass.Clear();
    }

    /// <summary>Fits the root canvases to the screen, runs the layouts and returns the canvases that draw on their own, bottom first.</summary>
    public static List<Canvas> InDrawOrder()
    {
        var screen = ScreenSize;
        Sorted.Clear();
        // By index: a callback that hears of a new size may enable another canvas meanwhile.
        for (var i = 0; i < Enabled.Count; i++)
            if (Enabled[i].IsRootCanvas && Enabled[i].SceneObject.ActiveInHierarchy) Enabled[i].FitScreen(screen);
        LayoutPass.Run();
        for (var i = 0; i < Enabled.Count; i++)
            if (Enabled[i].SortsAlone && Enabled[i].SceneObject.ActiveInHierarchy) Insert(Enabled[i]);
        return Sorted;
    }

    /// <summary>The size root canvases cover: the window's, else the graphics backend's.</summary>
    public static Vector2 ScreenSize =>
        Screen.Width > 0 ? new Vector2(Screen.Width, Screen.Height)
        : Graphics.Backend is { } backend ? new Vector2(backend.Width, backend.Height)
        : Vector2.Zero;

    // A stable insertion by render order, without allocating.
    private static void Insert(Canvas canvas)
    {
        var order = canvas.RenderOrder;
        var index = Sorted.Count;
        while (index > 0 && Sorted[index - 1].RenderOrder > order) index--;
        Sorted.Insert(index, canvas);
    }
}
