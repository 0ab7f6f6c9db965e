/*
 * Checks that behaviours written in hot-fix source, hosted on a scene object by an adaptor, get
 * the same hierarchy, UI and pointer callbacks as engine components. Source is built by the bed,
 * BindOne attaches one of its types to an object, and each type logs into a Calls list that the
 * test reads through Get. The tests then change rects, groups and parents or tap the window, and
 * compare the log. Creation may wait for a frame, so tests run one before they expect callbacks.
 */
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using Image = Engine.UI.Image;
using Kestrel.HotFix.Binding;
using Kestrel.Tests.Fixtures;
using static Kestrel.Tests.Fixtures.HotFixBed;

namespace Kestrel.Tests.HotFix.Binding;

public sealed class HostedUiBehaviourTests : IDisposable
{
    /// <summary>
    /// Callbacks are matched by name and signature, so renaming a method here silences it. The log
    /// words of Panel must stay equal to those of Journal, because the two lists are compared.
    /// </summary>
    private const string Source = """
        using System.Collections.Generic;
        using Engine;
        using Engine.EventSystems;

        namespace HotUpdateScripts
        {
            public class Panel : EngineBehaviour
            {
                public List<string> Calls = new();
                void OnRectTransformDimensionsChange() => Calls.Add("dimensions");
                void OnCanvasGroupChanged() => Calls.Add("group");
                void OnCanvasHierarchyChanged() => Calls.Add("canvas");
                void OnTransformChildrenChanged() => Calls.Add("children");
                void OnTransformParentChanged() => Calls.Add("parent");
                void OnBeforeTransformParentChanged() => Calls.Add("before parent");
            }

            public class Pad : EngineBehaviour, IPointerDownHandler, IPointerClickHandler
            {
                public List<string> Calls = new();
                void Awake() => Calls.Add("Awake");
                void OnRectTransformDimensionsChange() => Calls.Add("dimensions");
                public void OnPointerDown(PointerEventData data) => Calls.Add("down " + data.PointerCurrentRaycast.SceneObject.Name);
                public void OnPointerClick(PointerEventData data) => Calls.Add("click " + data.PointerCurrentRaycast.SceneObject.Name);
            }

            // Not a behaviour: hosted only, so it takes no events although it implements a handler.
            public class PlainPad : IPointerClickHandler
            {
                public List<string> Calls = new();
                public void OnPointerClick(PointerEventData data) => Calls.Add("click");
            }

            public class Quiet : EngineBehaviour
            {
                public List<string> Calls = new();
                void Awake() => Calls.Add("Awake");
                void OnTransformParentChanged(int notTheCallback) => Calls.Add("wrong parent");
            }
        }
        """;

    /// <summary>
    /// Built before the constructor body, which already creates scene objects. The 540 pixel height
    /// matters to the taps: window y runs down while rects are placed from the bottom.
    /// </summary>
    private readonly HotFixBed _bed = new(Source, new HeadlessGraphicsBackend(960, 540));
    private readonly Canvas _canvas;

    public HostedUiBehaviourTests()
    {
        _canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        _canvas.SceneObject.AddComponent<GraphicRaycaster>();
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_hosted_behaviour_hears_the_hierarchy_and_ui_callbacks_as_an_engine_component_on_its_object_does()
    {
        var panel = AddRect(_canvas, "Panel", 0, 0, 100, 100);
        // An engine component on the same object serves as the reference for what the hosted one
        // should hear.
        var engineSide = panel.SceneObject.AddComponent<Journal>();
        var hosted = (List<string>)Get(BindOne(panel.SceneObject, "Panel"), "Calls")!;
        var otherCanvas = new SceneObject("Other").AddComponent<Canvas>();
        _bed.Frame();
        // Binding and the first frame may already have logged calls; both lists are emptied so
        // that only the four changes below count.
        hosted.Clear();
        engineSide.Calls.Clear();

        panel.SizeDelta = new Vector2(120, 40);
        // Adding the group and changing its alpha account for the two "group" entries.
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        AddRect(panel, "Child", 0, 0, 10, 10);
        // Gives "before parent", "canvas" and "parent", in that order. No "dimensions" follows,
        // because the anchors coincide and the size does not depend on the parent.
        panel.SetParent(otherCanvas.Transform, worldPositionStays: false);

        // The literal list pins the order; the second assertion ties it to the engine's own
        // behaviour, so both sides going silent together would still fail here.
        Assert.Equal(["dimensions", "group", "group", "children", "before parent", "canvas", "parent"], hosted);
        Assert.Equal(engineSide.Calls, hosted);
    }

    [Fact]
    public void A_hosted_behaviour_implementing_handlers_takes_a_tap_through_the_graphic_raycaster_also_from_a_child()
    {
        UiEvents.CreateEventSystem();
        var pad = AddImage(_canvas, "Pad", 0, 0, 200, 100);
        // The icon has no handler, so its events go up to the pad, while the raycast in the data
        // still names the icon.
        AddImage(pad, "Icon", 0, 0, 40, 40);
        var plain = AddImage(_canvas, "Plain", 300, 0, 100, 100);
        var calls = (List<string>)Get(BindOne(pad.SceneObject, "Pad"), "Calls")!;
        var plainCalls = (List<string>)Get(BindOne(plain.SceneObject, "PlainPad"), "Calls")!;
        _bed.Frame();

        // Window pixels from the top-left: (10, 530) lies on the icon, (100, 470) on the pad beside it.
        _bed.Engine.Tap(new Vector2(10, 530));
        _bed.Engine.Tap(new Vector2(100, 470));
        // Canvas y is 540 - 500 = 40, so (350, 40) lies inside the plain image, which spans 300 to
        // 400 by 0 to 100.
        _bed.Engine.Tap(new Vector2(350, 500));

        Assert.Equal(["Awake", "down Icon", "click Icon", "down Pad", "click Pad"], calls);
        Assert.Empty(plainCalls);

        // The adaptor's enabled state is the hosted behaviour's.
        ((EngineBehaviour)Hosted(pad.SceneObject, "HotUpdateScripts.Pad")).Enabled = false;
        _bed.Engine.Tap(new Vector2(100, 470));
        // Still the five entries asserted above: the tap on the disabled behaviour added none.
        Assert.Equal(5, calls.Count);
    }

    [Fact]
    public void Until_its_waiting_creation_has_run_a_hosted_behaviour_hears_no_callback_and_takes_no_event()
    {
        var events = UiEvents.CreateEventSystem();
        var pad = AddImage(_canvas, "Pad", 0, 0, 200, 100);
        // Binding on an inactive object leaves the creation waiting: the instance and its Calls
        // list exist, but Awake has not run.
        pad.SceneObject.SetActive(false);
        var calls = (List<string>)Get(BindOne(pad.SceneObject, "Pad"), "Calls")!;
        // Execute bypasses the raycaster, so the hit object that the handler reads has to be
        // filled in by hand.
        var click = new PointerEventData(events) { PointerCurrentRaycast = new RaycastResult { SceneObject = pad.SceneObject } };

        pad.SceneObject.SetActive(true);
        // Each resize uses a new width (200, 100, 50), so each is a real change. The final list
        // holds a single "dimensions", which shows that this early one is not delivered later.
        pad.RectTransform.SizeDelta = new Vector2(100, 100);
        Assert.False(ExecuteEvents.Execute(pad.SceneObject, click, ExecuteEvents.PointerClickHandler));
        Assert.Empty(calls);

        _bed.Frame();
        pad.RectTransform.SizeDelta = new Vector2(50, 100);
        Assert.True(ExecuteEvents.Execute(pad.SceneObject, click, ExecuteEvents.PointerClickHandler));
        Assert.Equal(["Awake", "dimensions", "click Pad"], calls);
    }

    [Fact]
    public void A_hosted_behaviour_declaring_none_of_them_gets_no_call_allocates_nothing_and_leaves_events_to_its_parent()
    {
        UiEvents.CreateEventSystem();
        var parent = AddImage(_canvas, "Parent", 0, 0, 200, 100);
        var clicks = parent.SceneObject.AddComponent<Clicks>();
        var quiet = AddImage(parent, "Quiet", 0, 0, 100, 100);
        _bed.Frame();
        // Measured before binding, as the baseline for the same changes with the adaptor present.
        var withoutAdaptor = AllocatedByHierarchyChanges(quiet.RectTransform);

        var calls = (List<string>)Get(BindOne(quiet.SceneObject, "Quiet"), "Calls")!;
        _bed.Frame();
        var withAdaptor = AllocatedByHierarchyChanges(quiet.RectTransform);
        // Canvas point (50, 50) is on the quiet image, which the measurements widened but left at
        // its corner; the click passes on to the parent.
        _bed.Engine.Tap(new Vector2(50, 490));

        // "wrong parent" would appear here if the overload with an int parameter were taken for
        // the callback, as the measurement changes the parent many times.
        Assert.Equal(["Awake"], calls);
        Assert.Equal(withoutAdaptor, withAdaptor);
        Assert.Equal(1, clicks.Count);
    }

    // Size, canvas group and parent changes back and forth, warmed once, as the bytes the thread allocated.
    private long AllocatedByHierarchyChanges(RectTransform rect)
    {
        // The second measurement finds the group added by the first, so both start from the same
        // set of components.
        var group = rect.SceneObject.GetComponent<CanvasGroup>() ?? rect.SceneObject.AddComponent<CanvasGroup>();
        var parent = rect.Parent!;
        var aside = new SceneObject("Aside").AddComponent<RectTransform>();
        aside.SetParent(_canvas.Transform, worldPositionStays: false);
        // This uncounted round absorbs one-time allocations, which would otherwise make the first
        // measurement larger than the second.
        Change(rect, group, parent, aside);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) Change(rect, group, parent, aside);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        EngineObject.DestroyImmediate(aside.SceneObject);
        return allocated;

        // Ends under the original parent, so rounds can repeat and the later tap still finds the
        // hierarchy intact.
        static void Change(RectTransform rect, CanvasGroup group, Transform parent, Transform aside)
        {
            rect.SizeDelta += new Vector2(1, 0);
            group.Alpha = group.Alpha < 1 ? 1 : 0.5f;
            rect.SetParent(aside, worldPositionStays: false);
            rect.SetParent(parent, worldPositionStays: false);
        }
    }


    /// <summary>
    /// With anchors and pivot at zero, x and y are measured from the parent's lower left corner and
    /// SizeDelta is the plain size.
    /// </summary>
    private static RectTransform AddRect(Component parent, string name, float x, float y, float width, float height)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent.Transform, worldPositionStays: false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    /// <summary>
    /// The Image gives the raycaster a graphic to hit, which a bare rect from AddRect lacks.
    /// </summary>
    private static Image AddImage(Component parent, string name, float x, float y, float width, float height) =>
        AddRect(parent, name, x, y, width, height).SceneObject.AddComponent<Image>();

    private sealed class Journal : EngineBehaviour
    {
        public List<string> Calls { get; } = [];
        private void OnRectTransformDimensionsChange() => Calls.Add("dimensions");
        private void OnCanvasGroupChanged() => Calls.Add("group");
        private void OnCanvasHierarchyChanged() => Calls.Add("canvas");
        private void OnTransformChildrenChanged() => Calls.Add("children");
        private void OnTransformParentChanged() => Calls.Add("parent");
        private void OnBeforeTransformParentChanged() => Calls.Add("before parent");
    }

    private sealed class Clicks : EngineBehaviour, IPointerClickHandler
    {
        public int Count { get; private set; }

        public void OnPointerClick(PointerEventData eventData) => Count++;
    }
}
