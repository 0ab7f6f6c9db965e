using System.Numerics;
using Engine;

namespace Facets.Tests.Fixtures;

/// <summary>
/// A fresh engine, stage and resources folder of the test's own; frames are stepped by the test on a manual clock.
/// A windowed bed runs the loop with a headless window and draws every frame; otherwise tests draw with <see cref="Draw"/>.
/// </summary>
public sealed class UiBed : IDisposable
{
    public const double Frame60 = EngineBed.Frame60;

    private readonly string _previousRoot = Resources.Root;

    public UiBed(int screenWidth = 960, int screenHeight = 540, bool windowed = false)
    {
        Root = Directory.CreateTempSubdirectory("facets-resources-").FullName;
        Resources.Root = Root;
        Backend = new HeadlessGraphicsBackend(screenWidth, screenHeight);
        // Every bed reads input from a window, so taps go the way a user's do; only a windowed one draws each frame.
        Engine = new EngineBed(window: (screenWidth, screenHeight), graphics: windowed ? Backend : null);
        Window = windowed ? Engine.Window : null;
        FacetsState.Reset();
        Stage.inst.SetSize(screenWidth, screenHeight);
    }

    public EngineBed Engine { get; }

    /// <summary>The window of a windowed bed, or null.</summary>
    public HeadlessWindowBackend? Window { get; }

    public string Root { get; }

    public ManualClock Clock => Engine.Clock;

    public EngineLoop Loop => Engine.Loop;

    public HeadlessGraphicsBackend Backend { get; }

    public void Write(string relativePath, string text)
    {
        var file = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void WritePng(string relativePath, int width, int height, Color color)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (color.R, color.G, color.B, color.A);
        var file = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, ImageConversion.EncodeToPng(new Texture2D(width, height, pixels)));
    }

    /// <summary>Advances the clock by one frame and runs the engine frame, which runs the toolkit's update.</summary>
    public void Frame(double seconds = Frame60) => Engine.Frame(seconds);

    public void Frames(int count, double seconds = Frame60) => Engine.Frames(count, seconds);

    /// <summary>Draws the stage on a black screen and returns its pixels.</summary>
    public byte[] Draw()
    {
        Backend.BeginFrame(Color.Black);
        Stage.inst.Draw(Backend);
        var pixels = Backend.ReadScreenPixels();
        Backend.EndFrame();
        return pixels;
    }

    public Color PixelAt(byte[] pixels, int x, int y)
    {
        var i = (y * Backend.Width + x) * 4;
        return new Color(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>A press and release at a screen point, through the window.</summary>
    public void Tap(Vector2 screenPoint) => Engine.Tap(screenPoint);

    /// <summary>Taps the centre of an object.</summary>
    public void Tap(GObject target) => Tap(target.LocalToGlobal(target.size / 2));

    public void Dispose()
    {
        FacetsState.Reset();
        Resources.Root = _previousRoot;
        Directory.Delete(Root, recursive: true);
    }
}
