using Testing;

namespace Engine.Tests.Rendering;

/// <summary>Reads pixels out of an RGBA buffer the way the tests look at a framebuffer.</summary>
internal static class ScreenPixels
{
    public static Color At(byte[] rgba, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return new Color(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>How many pixels of the region [x0, x1) × [y0, y1) differ from <paramref name="background"/>.</summary>
    public static int CountNot(byte[] rgba, int width, Color background, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (At(rgba, width, x, y) != background) count++;
            }
        }
        return count;
    }

    /// <summary>Runs one frame of the bed and returns the screen as it was drawn, before it was presented.</summary>
    public static byte[] DrawFrame(EngineBed bed, IGraphicsBackend graphics)
    {
        byte[] pixels = [];
        bed.Loop.FrameDrawn += Capture;
        bed.Frame();
        bed.Loop.FrameDrawn -= Capture;
        return pixels;

        void Capture(IGraphicsBackend _) => pixels = graphics.ReadScreenPixels();
    }
}
