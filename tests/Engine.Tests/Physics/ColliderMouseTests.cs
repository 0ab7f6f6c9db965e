/*
 * Checks the mouse callbacks a collider's object receives as the pointer moves over it and a
 * button is pressed and released. Scene builds a headless window, a main camera and a cube with a
 * Recorder; a test then changes the pointer or button and steps a frame so that the engine
 * notices. The recorded list fixes both which callbacks come and their order within a frame.
 */
using System.Numerics;
using Testing;

namespace Engine.Tests.Physics;

public sealed class ColliderMouseTests
{
    private sealed class Recorder : EngineBehaviour
    {
        public List<string> Calls { get; } = [];

        private void OnMouseEnter() => Calls.Add("enter");
        private void OnMouseOver() => Calls.Add("over");
        private void OnMouseExit() => Calls.Add("exit");
        private void OnMouseDown() => Calls.Add("down");
        private void OnMouseDrag() => Calls.Add("drag");
        private void OnMouseUp() => Calls.Add("up");
        private void OnMouseUpAsButton() => Calls.Add("click");
    }

    /// <summary>
    /// The caller owns the returned bed and must dispose it, which the tests do with a using
    /// declaration.
    /// </summary>
    private static (EngineBed Bed, Recorder Recorder) Scene()
    {
        var bed = new EngineBed(window: (200, 100), graphics: new HeadlessGraphicsBackend(200, 100));
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Set back along Z from the cube at the origin, so that the centre of the 200 by 100
        // window, (100, 50), points at the cube.
        camera.Transform.Position = new Vector3(0, 0, -5);
        var cube = new SceneObject("Cube", typeof(BoxCollider));
        return (bed, cube.AddComponent<Recorder>());
    }

    // Window pointer positions are y down; the cube is in the middle.
    private static readonly Vector2 OnCube = new(100, 50);
    private static readonly Vector2 Beside = new(10, 10);

    [Fact]
    public void Hovering_pressing_and_releasing_on_the_collider_is_a_click()
    {
        var (bed, recorder) = Scene();
        using var _ = bed;
        bed.Window!.MovePointer(Beside);
        bed.Frame();
        bed.Window.MovePointer(OnCube);
        bed.Frame();
        bed.Window.SetMouseButton(0, true);
        bed.Frame();
        bed.Frame();
        bed.Window.SetMouseButton(0, false);
        bed.Frame();
        bed.Window.MovePointer(Beside);
        bed.Frame();

        // By frame: nothing; enter, over; over, down; over, drag; over, up, click; exit. Drag
        // starts on the frame after the press, and the click follows the up.
        Assert.Equal(["enter", "over", "over", "down", "over", "drag", "over", "up", "click", "exit"], recorder.Calls);
    }

    [Fact]
    public void Releasing_elsewhere_is_no_click_and_the_drag_follows_the_pressed_collider()
    {
        var (bed, recorder) = Scene();
        using var _ = bed;
        bed.Window!.MovePointer(OnCube);
        bed.Window.SetMouseButton(0, true);
        bed.Frame();
        bed.Window.MovePointer(Beside);
        bed.Frame();
        bed.Window.SetMouseButton(0, false);
        bed.Frame();

        // By frame: enter, over, down; exit, drag; up. Drag and up still go to the cube because
        // the press began there, but no click follows.
        Assert.Equal(["enter", "over", "down", "exit", "drag", "up"], recorder.Calls);
    }
}
