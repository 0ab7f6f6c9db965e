/*
 * Checks that hosted hot-fix behaviours hear visibility, mouse and camera callbacks. Toy is bound
 * to a cube and Eye to the main camera's object; one frame, a tap and a disabled renderer then
 * drive the callbacks, which each type logs for the test to compare.
 */
using System.Numerics;
using Engine;
using Kestrel.Tests.Fixtures;
using static Kestrel.Tests.Fixtures.HotFixBed;

namespace Kestrel.Tests.HotFix.Binding;

public sealed class HostedWorldBehaviourTests : IDisposable
{
    private const string Source = """
        using System.Collections.Generic;
        using Engine;

        namespace HotUpdateScripts
        {
            public class Toy : EngineBehaviour
            {
                public List<string> Calls = new();
                void OnBecameVisible() => Calls.Add("visible");
                void OnBecameInvisible() => Calls.Add("invisible");
                void OnMouseDown() => Calls.Add("down");
                void OnMouseUp() => Calls.Add("up");
                void OnMouseUpAsButton() => Calls.Add("click");
            }

            public class Eye : EngineBehaviour
            {
                public List<string> Calls = new();
                void OnPreCull() => Calls.Add("pre-cull");
                void OnPostRender() => Calls.Add("post-render");
            }
        }
        """;

    private readonly HotFixBed _bed = new(Source, new HeadlessGraphicsBackend(960, 540));

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_hosted_behaviour_hears_the_visibility_mouse_and_camera_callbacks()
    {
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Places the camera five units in front of the cube at the origin, so the centre of the
        // 960 x 540 window, (480, 270), falls on the cube.
        camera.Transform.Position = new Vector3(0, 0, -5);
        var toy = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, "Toy");
        var toyCalls = (List<string>)Get(BindOne(toy, "Toy"), "Calls")!;
        var eyeCalls = (List<string>)Get(BindOne(camera.SceneObject, "Eye"), "Calls")!;

        _bed.Frame();
        _bed.Engine.Tap(new Vector2(480, 270));
        // No frame follows, so "invisible" has to be raised by the disabling itself.
        toy.GetComponent<MeshRenderer>()!.Enabled = false;

        Assert.Equal(["visible", "down", "up", "click", "invisible"], toyCalls);
        // Every rendered frame logs another pair, so only the first is compared.
        Assert.Equal(["pre-cull", "post-render"], eyeCalls.Take(2));
    }
}
