/*
 * Checks the frame-time monitor: its switch preference, the bar layout it keeps in rects, its
 * label texts and the pixels it draws. The component is added to a scene object and then driven by
 * the bed's frames, so rects and the screen change only once a frame has run.
 */
using Engine;
using Kestrel.Launcher;

namespace Kestrel.Tests.Launcher;

public sealed class MonitorToolTests
{
    private const double FrameSeconds = 0.05;

    [Fact]
    public void Draws_nothing_while_the_fps_preference_is_0_or_absent()
    {
        using var bed = new LauncherBed();
        var monitor = new SceneObject("monitor").AddComponent<MonitorTool>();

        // The first frame runs with the key absent and the second with a stored 0; neither may lay
        // out bars.
        bed.Frame(FrameSeconds);
        Preferences.SetInt(MonitorTool.SwitchKey, 0);
        bed.Frame(FrameSeconds);

        Assert.Null(monitor.rects);
    }

    [Fact]
    public void Switched_on_it_lays_out_eight_bars_of_the_frame_time()
    {
        using var bed = new LauncherBed();
        var monitor = new SceneObject("monitor").AddComponent<MonitorTool>();
        Preferences.SetInt(MonitorTool.SwitchKey, 1);

        bed.Frame(FrameSeconds);

        var bars = monitor.rects!;
        Assert.Equal(8, bars.Length);
        for (var i = 0; i < bars.Length; i++)
        {
            // The bars stand side by side, 50 wide, and a frame of 0.05 s gives a height of 0.05 *
            // 100 = 5.
            Assert.Equal(50f * i, bars[i].X);
            Assert.Equal(150f, bars[i].Y);
            Assert.Equal(50f, bars[i].Width);
            Assert.Equal((float)FrameSeconds * 100f, bars[i].Height, 3);
        }
    }

    [Fact]
    public void Labels_show_the_frame_rate_and_the_resolution()
    {
        using var bed = new LauncherBed(1280, 720);
        bed.Frame();

        Assert.Equal("帧率: 60FPS", MonitorTool.FrameRateText(1f / 60));
        Assert.Equal("分辨率: 1280 x 720", MonitorTool.ResolutionText());
    }

    [Fact]
    public void Switched_on_it_draws_red_labels_over_the_frame()
    {
        using var bed = new LauncherBed(Width, Height, graphics: new HeadlessGraphicsBackend(Width, Height));
        new SceneObject("monitor").AddComponent<MonitorTool>();
        byte[]? pixels = null;
        // The pixels are read in the callback for the drawn frame, so the handler must be attached
        // before the frame runs.
        bed.Loop.FrameDrawn += backend => pixels = ((HeadlessGraphicsBackend)backend).ReadScreenPixels();
        Preferences.SetInt(MonitorTool.SwitchKey, 1);

        bed.Frame(FrameSeconds);

        // One pixel index per screen position, row by row: the first range covers rows 0 to 49,
        // the second rows 150 to 199.
        Assert.Contains(Enumerable.Range(0, Width * LabelRows), pixel => IsRed(pixels!, pixel));
        Assert.DoesNotContain(Enumerable.Range(Width * LabelRows * 3, Width * LabelRows), pixel => IsRed(pixels!, pixel));
    }

    private const int Width = 640;
    private const int Height = 360;
    private const int LabelRows = 50;

    /// <summary>
    /// Each pixel takes four bytes, and alpha is ignored. The margins accept shades close to pure
    /// red.
    /// </summary>
    private static bool IsRed(byte[] rgba, int pixel) =>
        rgba[pixel * 4] > 200 && rgba[pixel * 4 + 1] < 60 && rgba[pixel * 4 + 2] < 60;
}
