/*
 * Tests that taps travel from the window through the raycasters of several canvases to click
 * handlers. The test creates an event system, builds two canvases that each carry a raycaster,
 * draws, and then taps; ClickCounter records the clicks its object receives. The counts add up
 * over the whole test, so each expected pair includes the earlier taps.
 */
using System.Numerics;
using Engine.EventSystems;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class GraphicRaycasterTests : IDisposable
{
    private readonly UiBed _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_tap_clicks_the_top_most_target_across_canvases_and_reaches_a_handler_on_a_parent()
    {
        UiEvents.CreateEventSystem();
        var low = NewRaycastCanvas("low", sortingOrder: 0);
        var high = NewRaycastCanvas("high", sortingOrder: 5);
        var panel = UiBed.AddImage(low, "panel", 0, 0, 200, 100, Color.Red);
        var panelClicks = panel.SceneObject.AddComponent<ClickCounter>();
        var icon = UiBed.AddImage(panel, "icon", 0, 0, 40, 40, Color.Red);
        var overlay = UiBed.AddImage(high, "overlay", 100, 0, 100, 100, Color.Red);
        var overlayClicks = overlay.SceneObject.AddComponent<ClickCounter>();
        _ui.Draw();

        // Window pixels from the top-left: (10, 90) lies on the icon, whose click goes up to the panel.
        _ui.Engine.Tap(new Vector2(10, 90));
        _ui.Engine.Tap(new Vector2(150, 50));
        Assert.Equal((1, 1), (panelClicks.Count, overlayClicks.Count));
        // The handler sits on the panel, yet the event names the icon as the object hit. The
        // second tap went to the overlay, so this value is still from the first.
        Assert.Same(icon.SceneObject, panelClicks.LastPress);

        overlay.RaycastTarget = false;
        _ui.Engine.Tap(new Vector2(150, 50));
        Assert.Equal((2, 1), (panelClicks.Count, overlayClicks.Count));

        high.SceneObject.GetComponent<GraphicRaycaster>()!.Enabled = false;
        // The overlay is a target again, so the disabled raycaster alone must be what lets the tap
        // through to the panel.
        overlay.RaycastTarget = true;
        _ui.Engine.Tap(new Vector2(150, 50));
        Assert.Equal((3, 1), (panelClicks.Count, overlayClicks.Count));
    }

    private Canvas NewRaycastCanvas(string name, int sortingOrder)
    {
        var canvas = _ui.NewCanvas(name, sortingOrder);
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    private sealed class ClickCounter : EngineBehaviour, IPointerClickHandler
    {
        public int Count { get; private set; }

        public SceneObject? LastPress { get; private set; }

        public void OnPointerClick(PointerEventData eventData)
        {
            Count++;
            LastPress = eventData.PointerCurrentRaycast.SceneObject;
        }
    }
}
