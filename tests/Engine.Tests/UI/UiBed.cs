using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>An engine with a headless window and rasteriser of one size, and a few lines to build canvases and graphics.</summary>
internal sealed class UiBed : IDisposable
{
    public UiBed(int width = 200, int height = 100)
    {
        Graphics = new HeadlessGraphicsBackend(width, height);
        Engine = new EngineBed(window: (width, height), graphics: Graphics);
        Engine.Frame();
    }

    public EngineBed Engine { get; }

    public HeadlessGraphicsBackend Graphics { get; }

    public static Color Background => Color.Black;

    public Canvas NewCanvas(string name, int sortingOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A component on a new object under <paramref name="parent"/>, placed by its bottom-left corner and size in the parent's rectangle (y up).</summary>
    public static T Add<T>(Component parent, string name, float x, float y, float width, float height) where T : Component
    {
        var sceneObject = new SceneObject(name);
        var rect = sceneObject.AddComponent<RectTransform>();
        rect.SetParent(parent.Transform, worldPositionStays: false);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return typeof(T) == typeof(RectTransform) ? (T)(Component)rect : sceneObject.AddComponent<T>();
    }

    public static Image AddImage(Component parent, string name, float x, float y, float width, float height, Color color)
    {
        var image = Add<Image>(parent, name, x, y, width, height);
        image.Color = color;
        return image;
    }

    /// <summary>Runs a frame and returns what it drew.</summary>
    public byte[] Draw()
    {
        Engine.Frame();
        return Graphics.ReadScreenPixels();
    }

    /// <summary>The pixel at (x, y) of the last frame, y counted from the top as the screen's rows are.</summary>
    public Color PixelAt(byte[] pixels, int x, int y) => Rendering.ScreenPixels.At(pixels, Graphics.Width, x, y);

    public void Dispose() => Engine.Dispose();
}
