/*
 * Checks the order of the drawing stages within one frame, both by a list of names and by the
 * pixels left behind. Two layer callbacks and the Capture behaviour append to the same list, and
 * each stage that paints uses its own colour. Capture reads the screen back after its end-of-frame
 * wait, so its copy shows what the earlier stages drew.
 */
using System.Collections;

namespace Engine.Tests.Loop;

public sealed class RenderStageTests
{
    private const int Size = 8;
    private readonly HeadlessGraphicsBackend _graphics = new(Size, Size);
    private readonly ManualClock _clock = new();

    [Fact]
    public void Layers_draw_in_order_then_gui_callbacks_then_end_of_frame_waits_see_the_frame()
    {
        var loop = new EngineLoop(_clock, _graphics);
        Graphics.ClearColor = Color.Blue;
        var order = new List<string>();
        // Added before the cameras layer on purpose: the expected order then proves that the layer
        // value decides, not the order of adding.
        RenderLayers.Add(RenderLayers.UiToolkit, g => { order.Add("toolkit"); g.FillRectangle(new Rect(0, 0, 4, Size), Color.Red); });
        RenderLayers.Add(RenderLayers.Cameras, _ => order.Add("cameras"));
        var capture = new SceneObject("capture").AddComponent<Capture>();
        capture.Order = order;

        _clock.Advance(0.02);
        loop.Step();

        Assert.Equal(["cameras", "toolkit", "gui", "end of frame"], order);
        Assert.Equal(Color.Red, PixelAt(capture.Pixels!, 1, 1));
        Assert.Equal(Color.Green, PixelAt(capture.Pixels!, 5, 1));
        Assert.Equal(Color.Blue, PixelAt(capture.Pixels!, 5, 6));
        Assert.Same(_graphics, Graphics.Backend);
    }

    private static Color PixelAt(byte[] rgba, int x, int y)
    {
        // Rows of Size pixels with four bytes each: pixel (5, 1) starts at (1 * 8 + 5) * 4 = 52.
        var i = (y * Size + x) * 4;
        return new Color(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    private sealed class Capture : EngineBehaviour
    {
        public List<string> Order { get; set; } = [];
        public byte[]? Pixels { get; private set; }

        private IEnumerator Start()
        {
            yield return new WaitForEndOfFrame();
            Order.Add("end of frame");
            Pixels = Graphics.Backend!.ReadScreenPixels();
        }

        private void OnGUI()
        {
            Order.Add("gui");
            // Covers x 4 to 7 and y 0 to 3, beside the red left half. So (5, 1) is green, while
            // (5, 6) keeps the blue clear colour.
            Graphics.Backend!.FillRectangle(new Rect(4, 0, 4, 4), Color.Green);
        }
    }
}
