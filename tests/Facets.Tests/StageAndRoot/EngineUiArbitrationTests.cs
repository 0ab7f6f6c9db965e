/*
 * Sets a toolkit window over a full-screen engine button and checks which of the two a tap
 * reaches. The constructor builds both sides: the window goes on the stage, and the button is
 * registered with a raycaster that answers for the whole screen. The tests then tap through the
 * bed and compare the stage's touch count with the button's press and click counts.
 */
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Facets.Tests.Fixtures;

namespace Facets.Tests.StageAndRoot;

/// <summary>The stage, drawn above the engine's UI, takes the pointer where it has an object; the engine's UI elsewhere.</summary>
public sealed class EngineUiArbitrationTests : IDisposable
{
    private readonly UiBed _bed = new(windowed: true);
    private readonly Window _window = new();
    private readonly RectRaycaster _raycaster;
    private readonly PressCounter _engineButton;
    private int _stageTouches;

    public EngineUiArbitrationTests()
    {
        DemoPackage.Add(_bed);
        GRoot.inst.SetContentScaleFactor(1920, 1080);
        _window.contentPane = UIPackage.CreateObject("Demo", "Hint")!.asCom;
        _window.Show();
        _window.SetXY(100, 100);
        // Counts touches anywhere on the stage, whether or not they hit an object.
        Stage.inst.onTouchBegin.Add(() => _stageTouches++);

        UiEvents.CreateEventSystem();
        // An engine UI button under the whole screen, so under the toolkit window as well.
        _engineButton = new SceneObject("Button").AddComponent<PressCounter>();
        _raycaster = new SceneObject("Canvas").AddComponent<RectRaycaster>();
        _raycaster.Add(_engineButton.SceneObject, new Rect(0, 0, 960, 540));
        _bed.Frame();
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_tap_on_the_toolkit_window_reaches_no_engine_ui_handler()
    {
        var clicks = 0;
        _window.contentPane!.onClick.Add(() => clicks++);

        _bed.Tap(_window);

        Assert.Equal((1, 1), (_stageTouches, clicks));
        Assert.Equal((0, 0), (_engineButton.Downs, _engineButton.Clicks));
    }

    [Fact]
    public void A_tap_on_engine_ui_beside_the_window_raises_no_stage_event_until_the_engine_ui_is_gone()
    {
        var beside = new Vector2(900, 500);
        // Makes sure that the stage has no object at this point, or the tap would test the window
        // again.
        Assert.Null(Stage.inst.HitTest(beside));

        _bed.Tap(beside);
        Assert.Equal((0, 1, 1), (_stageTouches, _engineButton.Downs, _engineButton.Clicks));

        // With the raycaster off, the same point belongs to nobody, and the stage gets the touch
        // although it has no object there. The button's counts must stay at 1.
        _raycaster.Enabled = false;
        _bed.Tap(beside);
        Assert.Equal((1, 1, 1), (_stageTouches, _engineButton.Downs, _engineButton.Clicks));
    }

    /// <summary>
    /// Counts presses and clicks separately, so a press that leaks through without completing a
    /// click is still noticed.
    /// </summary>
    private sealed class PressCounter : EngineBehaviour, IPointerDownHandler, IPointerClickHandler
    {
        public int Downs { get; private set; }

        public int Clicks { get; private set; }

        public void OnPointerDown(PointerEventData eventData) => Downs++;

        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }
}
