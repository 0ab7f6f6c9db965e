using System.Numerics;
using Engine.EventSystems;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A 200×100 screen with one raycast canvas and an event system; points are canvas points (bottom-left origin, y up),
/// turned into window pixels for the headless window, so input goes the whole way through the engine.
/// </summary>
internal sealed class ControlBed : IDisposable
{
    private readonly UiBed _ui = new();

    public ControlBed()
    {
        Events = UiEvents.CreateEventSystem();
        Canvas = _ui.NewCanvas("canvas");
        Canvas.SceneObject.AddComponent<GraphicRaycaster>();
    }

    public EventSystem Events { get; }

    public Canvas Canvas { get; }

    public EngineBed Engine => _ui.Engine;

    public HeadlessWindowBackend Window => _ui.Engine.Window!;

    /// <summary>A control of type <typeparamref name="T"/> with an image as its target graphic, at a rectangle of the canvas.</summary>
    public T Add<T>(string name, float x, float y, float width, float height, Component? parent = null) where T : Selectable
    {
        var image = UiBed.AddImage(parent ?? Canvas, name, x, y, width, height, Color.White);
        var control = image.SceneObject.AddComponent<T>();
        control.TargetGraphic = image;
        return control;
    }

    public void MoveTo(float x, float y)
    {
        Window.MovePointer(ToWindow(x, y));
        Frame();
    }

    public void Press(float x, float y)
    {
        Window.MovePointer(ToWindow(x, y));
        Window.SetMouseButton(0, true);
        Frame();
    }

    public void Release()
    {
        Window.SetMouseButton(0, false);
        Frame();
    }

    public void Click(float x, float y)
    {
        Press(x, y);
        Release();
    }

    /// <summary>Keys pressed together in one frame, modifiers held through it.</summary>
    public void Keys(params KeyCode[] keys)
    {
        foreach (var key in keys) Window.HoldKey(key, true);
        Frame();
        foreach (var key in keys) Window.HoldKey(key, false);
        Frame(0);
    }

    public void Type(string text)
    {
        Window.TypeText(text);
        Frame();
    }

    public void Frame(double seconds = EngineBed.Frame60) => Engine.Frame(seconds);

    public void Dispose() => _ui.Dispose();

    private static Vector2 ToWindow(float x, float y) => new(x, 100 - y);
}
