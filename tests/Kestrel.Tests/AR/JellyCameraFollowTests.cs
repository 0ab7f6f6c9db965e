/*
 * Tests that JellyCameraFollow copies the x and y of a soft body's first reference point to its
 * camera, with real bodies and simulated frames.
 */
using System.Numerics;
using Engine;
using Kestrel.AR;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.AR;

public sealed class JellyCameraFollowTests
{
    [Fact]
    public void The_camera_takes_the_x_and_y_of_the_first_reference_point_and_keeps_its_z()
    {
        using var bed = new KestrelBed();
        var jelly = new SceneObject("Jelly");
        jelly.Transform.Position = new Vector3(2, 1, 5);
        var body = jelly.AddComponent<SoftBodySprite>();
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<JellyCameraFollow>().m_FollowSprite = body;

        bed.Frame();
        Assert.Equal(new Vector3(2, 1, -10), camera.Transform.Position);

        body.Push(new Vector3(0, 3, 0));
        bed.Frames(30);
        var centre = body.ReferencePoints[0].Transform.Position;
        // The body started at y 1, so this proves it really moved before the camera is compared
        // with it.
        Assert.True(centre.Y > 1.5f);
        Assert.Equal(new Vector3(centre.X, centre.Y, -10), camera.Transform.Position);
    }

    [Fact]
    public void Without_a_sprite_to_follow_the_camera_stays()
    {
        using var bed = new KestrelBed();
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(1, 2, -10);
        var follow = camera.AddComponent<JellyCameraFollow>();
        var jelly = new SceneObject("Jelly").AddComponent<SoftBodySprite>();
        // The field is set and its target then destroyed before the first frame, so the component
        // meets a destroyed sprite rather than a field that was never filled.
        follow.m_FollowSprite = jelly;
        EngineObject.DestroyImmediate(jelly.SceneObject);

        bed.Frames(3);

        Assert.Equal(new Vector3(1, 2, -10), camera.Transform.Position);
    }
}
