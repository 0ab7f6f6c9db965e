/*
 * Runs the stage inside a real engine loop with a window, so that input and drawing take the whole
 * path instead of being handed to the stage directly. Tests move the window's pointer and set its
 * mouse button, then step frames in which the stage picks the input up. The root is scaled from a
 * 1920 by 1080 design, so object positions have to be converted with LocalToGlobal before they are
 * given to the window.
 */
using System.Numerics;
using Engine;
using Facets.Tests.Fixtures;

namespace Facets.Tests.StageAndRoot;

public sealed class StageEngineTests : IDisposable
{
    private readonly UiBed _bed = new(windowed: true);

    public StageEngineTests() => GRoot.inst.SetContentScaleFactor(1920, 1080);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_click_with_the_window_pointer_reaches_a_button()
    {
        var button = AddButtonNearTheBottom();
        var clicks = 0;
        button.onClick.Add(() => clicks++);

        ClickAt(button);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Two_clicks_between_two_frames_reach_a_button_as_two_clicks()
    {
        var button = AddButtonNearTheBottom();
        var clicks = 0;
        button.onClick.Add(() => clicks++);
        var window = _bed.Window!;
        window.MovePointer(button.LocalToGlobal(button.size / 2));
        for (var i = 0; i < 2; i++)
        {
            // Press and release both happen before any frame runs. Looking only at the button's
            // state once per frame would find it up and miss both clicks.
            window.SetMouseButton(0, true);
            window.SetMouseButton(0, false);
        }

        // Two clicks are four button changes, which leaves a frame for each.
        _bed.Frames(4);

        Assert.Equal(2, clicks);
    }

    [Fact]
    public void The_stage_draws_in_the_frame_at_the_toolkit_layer()
    {
        // At half scale this design rectangle covers (100, 400) to (300, 500) on screen, and the
        // pixel read below is its centre.
        var panel = new GGraph();
        panel.DrawRect(400, 200, 0, Color.Clear, Color.Red);
        panel.SetXY(200, 800);
        GRoot.inst.AddChild(panel);
        var engineLayerDrawn = false;
        // Fills the whole screen below the stage. The flag proves that the blue was really drawn,
        // so red at the test pixel means the stage came after it.
        RenderLayers.Add(RenderLayers.EngineUi, g => { g.FillRectangle(new Rect(0, 0, 960, 540), Color.Blue); engineLayerDrawn = true; });
        // Stays null if FrameDrawn is not raised, which fails the comparison with red.
        Color? seen = null;
        _bed.Loop.FrameDrawn += g =>
        {
            var pixels = g.ReadScreenPixels();
            seen = _bed.PixelAt(pixels, 200, 450);
        };

        _bed.Frame();

        Assert.True(engineLayerDrawn);
        Assert.Equal(Color.Red, seen);
    }

    [Fact]
    public void The_stage_keeps_running_after_a_scene_load()
    {
        _bed.Write("Scenes/Empty.engine", """{ "objects": [] }""");
        SceneManager.SetBuildScenes(["Scenes/Empty"]);
        // The button is added before the load, so the click also shows that objects on the root
        // outlive the scene.
        var button = AddButtonNearTheBottom();
        var clicks = 0;
        button.onClick.Add(() => clicks++);

        SceneManager.LoadScene(0);
        _bed.Frame();
        ClickAt(button);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_new_engine_loop_gets_the_stage_hooked_into_its_frames()
    {
        var button = AddButtonNearTheBottom();
        var clicks = 0;
        button.onClick.Add(() => clicks++);

        var loop = new EngineLoop(_bed.Clock, _bed.Backend, _bed.Window);
        // Read only for its effect: getting the stage hooks it into the loop just created. The new
        // loop shares the bed's clock, backend and window.
        _ = Stage.inst;
        _bed.Window!.MovePointer(button.LocalToGlobal(button.size / 2));
        _bed.Window.SetMouseButton(0, true);
        // The loop is stepped directly and not through the bed, so the clock has to be advanced by
        // hand before each step.
        _bed.Clock.Advance(UiBed.Frame60);
        loop.Step();
        _bed.Window.SetMouseButton(0, false);
        _bed.Clock.Advance(UiBed.Frame60);
        loop.Step();

        Assert.Equal(1, clicks);
    }

    private GButton AddButtonNearTheBottom()
    {
        // The package has to be registered before an object can be created from it.
        DemoPackage.Add(_bed);
        var button = (GButton)UIPackage.CreateObject("Demo", "Button")!;
        // Near the bottom, so that a touch whose y axis was not turned over would land far from it.
        button.SetXY(300, 900);
        GRoot.inst.AddChild(button);
        return button;
    }

    /// <summary>
    /// Presses and releases in separate frames at the target's centre, which is converted from
    /// local to screen coordinates.
    /// </summary>
    private void ClickAt(GObject target)
    {
        var window = _bed.Window!;
        window.MovePointer(target.LocalToGlobal(target.size / 2));
        window.SetMouseButton(0, true);
        _bed.Frame();
        window.SetMouseButton(0, false);
        _bed.Frame();
    }
}
