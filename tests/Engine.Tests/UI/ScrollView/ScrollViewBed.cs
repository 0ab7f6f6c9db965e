using System.Numerics;
using Engine.EventSystems;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A 100 x 100 scroll view filling the left half of a 200 x 100 window, with a masked viewport that takes the pointer
/// and a content anchored to the viewport's top-left corner, on an engine without a graphics backend (so only the
/// scroll rect and the raycasts run the layouts). Pointer points are window pixels from the top-left.
/// </summary>
internal sealed class ScrollViewBed : IDisposable
{
    public const float ViewSize = 100;

    private readonly PointerInputModule _input;

    public ScrollViewBed(float contentWidth = 100, float contentHeight = 400)
    {
        Engine = new EngineBed(window: (200, 100));
        _input = UiEvents.CreateEventSystem().SceneObject.GetComponent<PointerInputModule>()!;
        var canvas = new SceneObject("Canvas").AddComponent<Engine.UI.Canvas>();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        Scroll = UiBed.Add<ScrollRect>(canvas, "Scroll", 0, 0, ViewSize, ViewSize);
        Viewport = UiBed.Add<RectTransform>(Scroll, "Viewport", 0, 0, ViewSize, ViewSize);
        Viewport.SceneObject.AddComponent<Image>();
        Viewport.SceneObject.AddComponent<RectMask2D>();
        Content = UiBed.Add<RectTransform>(Viewport, "Content", 0, 0, contentWidth, contentHeight);
        Content.AnchorMin = Content.AnchorMax = Content.Pivot = new Vector2(0, 1);
        Content.AnchoredPosition = Vector2.Zero;
        Scroll.Content = Content;
        Scroll.Viewport = Viewport;
        Engine.Frame();
    }

    public EngineBed Engine { get; }

    /// <summary>The record of the left button's pointer, as the input module keeps it.</summary>
    public PointerEventData LeftPointer => _input.GetPointerEventData(PointerInputModule.LeftPointerId)!;

    public ScrollRect Scroll { get; }

    public RectTransform Viewport { get; }

    public RectTransform Content { get; }

    public Vector2 Position => Content.AnchoredPosition;

    public void Press(float x, float y)
    {
        Engine.Window!.MovePointer(new Vector2(x, y));
        Engine.Window.SetMouseButton(0, true);
        Engine.Frame();
    }

    public void MoveTo(float x, float y)
    {
        Engine.Window!.MovePointer(new Vector2(x, y));
        Engine.Frame();
    }

    public void Release()
    {
        Engine.Window!.SetMouseButton(0, false);
        Engine.Frame();
    }

    /// <summary>Presses at <paramref name="from"/>, moves the drag threshold downwards to begin the drag there, then to <paramref name="to"/>.</summary>
    public void DragFrom(Vector2 from, Vector2 to)
    {
        Press(from.X, from.Y);
        MoveTo(from.X, from.Y + EventSystem.DefaultPixelDragThreshold);
        MoveTo(to.X, to.Y);
    }

    public void Wheel(float x, float y)
    {
        Engine.Window!.MovePointer(new Vector2(50, 50));
        Engine.Window.ScrollWheel(new Vector2(x, y));
        Engine.Frame();
    }

    public void Dispose() => Engine.Dispose();
}
