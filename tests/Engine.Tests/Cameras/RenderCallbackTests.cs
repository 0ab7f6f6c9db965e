/*
 * Records the order in which the engine raises rendering callbacks on a camera and on a cube that
 * moves out of view. Both objects carry a Recorder, whose methods append to one shared list. The
 * test clears that list, runs frames and compares the whole sequence.
 */
using System.Numerics;
using Testing;

namespace Engine.Tests.Cameras;

public sealed class RenderCallbackTests
{
    private sealed class Recorder : EngineBehaviour
    {
        /// <summary>
        /// Static, so that calls on different objects end up in one sequence; it outlives a test
        /// and must be cleared first.
        /// </summary>
        public static List<string> Calls { get; } = [];

        private void OnBecameVisible() => Calls.Add(Name + " visible");
        private void OnBecameInvisible() => Calls.Add(Name + " invisible");
        private void OnWillRenderObject() => Calls.Add(Name + " will render");
        private void OnPreCull() => Calls.Add(Name + " pre-cull");
        private void OnPreRender() => Calls.Add(Name + " pre-render");
        private void OnPostRender() => Calls.Add(Name + " post-render");
    }

    [Fact]
    public void Cameras_raise_their_stages_and_renderers_hear_when_they_come_into_and_leave_view()
    {
        using var bed = new EngineBed(graphics: new HeadlessGraphicsBackend(40, 30));
        Recorder.Calls.Clear();
        var camera = new SceneObject("camera", typeof(Camera), typeof(Recorder));
        camera.Transform.Position = new Vector3(0, 0, -5);
        var cube = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, "cube");
        cube.AddComponent<Recorder>();

        bed.Frame();
        Assert.Equal(["camera pre-cull", "cube will render", "camera pre-render", "camera post-render", "cube visible"], Recorder.Calls);

        Recorder.Calls.Clear();
        cube.Transform.Position = new Vector3(0, 0, -10);
        bed.Frame();
        // The second frame shows that "invisible" is raised once, on leaving view, and not again.
        bed.Frame();
        Assert.Equal(["camera pre-cull", "camera pre-render", "camera post-render", "cube invisible",
            "camera pre-cull", "camera pre-render", "camera post-render"], Recorder.Calls);
    }
}
