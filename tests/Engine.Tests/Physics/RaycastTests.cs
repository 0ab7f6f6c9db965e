/*
 * Checks ray casts against box, sphere and mesh colliders. The theory builds one shape at the
 * origin per row, and compares hit or miss, distance, collider and normal. The other test lines up
 * three colliders to check how disabling, layers and a maximum distance choose among them. Physics
 * is written as Engine.Physics because the bare name would mean this test namespace.
 */
using System.Numerics;
using Testing;

namespace Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// Sphere rows assume radius 0.5. A ray 0.4 off centre meets the surface sqrt(0.25 - 0.16) =
    /// 0.3 before the middle, so from 5 away the distance is 4.7; at 0.6 it passes by.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, float?> Casts => new()
    {
        // shape, origin x, y, z, direction x, y, z, expected distance (null: no hit)
        { "box", 0, 0, -5, 0, 0, 1, 4 },
        { "box", 0, 5, 0, 0, -1, 0, 3 },       // scaled to 4 high: top at y 2
        { "box", 0.9f, 0, -5, 0, 0, 1, null }, // beside it: the box is 1 wide
        { "box", 0, 0, 0, 0, 0, 1, null },      // from inside
        { "box", 0, 0, -5, 0, 0, -1, null },    // pointing away
        { "sphere", 0, 0, -5, 0, 0, 1, 4.5f },
        { "sphere", 0.4f, 0, -5, 0, 0, 1, 5 - 0.3f },
        { "sphere", 0.6f, 0, -5, 0, 0, 1, null },
        { "mesh", 0, 3, 0, 0, -1, 0, 3 },       // a floor plane seen from above
        { "mesh", 0, -3, 0, 0, 1, 0, null },    // from below: its back
        { "mesh", 6, 3, 0, 0, -1, 0, null },    // past its edge
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void Rays_hit_the_shapes_from_outside(string shape, float ox, float oy, float oz, float dx, float dy, float dz, float? expected)
    {
        using var bed = new EngineBed();
        var target = new SceneObject(shape);
        switch (shape)
        {
            case "box":
                target.AddComponent<BoxCollider>();
                // Half sizes become 0.5, 2 and 1. From z -5 the front face at z -1 is 4 away, and
                // a ray at x 0.9 misses.
                target.Transform.LocalScale = new Vector3(1, 4, 2);
                break;
            case "sphere":
                target.AddComponent<SphereCollider>();
                break;
            default:
                target.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Get(PrimitiveType.Plane);
                target.AddComponent<MeshCollider>();
                break;
        }

        var hit = Engine.Physics.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var found);

        Assert.Equal(expected is not null, hit);
        // Rows that expect a miss end here, since there is no hit to examine.
        if (expected is { } distance)
        {
            Assert.Equal(distance, found.Distance, 1e-4f);
            Assert.Same(target.GetComponent<Collider>(), found.Collider);
            Assert.True(Vector3.Dot(found.Normal, new Vector3(dx, dy, dz)) < 0, "the normal faces the ray");
        }
    }

    [Fact]
    public void The_nearest_enabled_collider_on_the_mask_is_hit()
    {
        using var bed = new EngineBed();
        var near = new SceneObject("near", typeof(BoxCollider));
        var middle = new SceneObject("middle", typeof(BoxCollider));
        middle.Transform.Position = new Vector3(0, 0, 3);
        var far = new SceneObject("far", typeof(SphereCollider));
        far.Transform.Position = new Vector3(0, 0, 6);
        var ray = new Ray(new Vector3(0, 0, -5), Vector3.UnitZ);

        // Takes the nearest collider out altogether, while the layer set next only hides the
        // middle one from the default mask.
        near.GetComponent<BoxCollider>()!.Enabled = false;
        middle.Layer = Engine.Physics.IgnoreRaycastLayer;

        Assert.True(Engine.Physics.Raycast(ray, out var hit));
        Assert.Equal("far", hit.Collider.Name);
        // The far sphere's front is at z 5.5, which is 10.5 from the origin of the ray, just over
        // the limit.
        Assert.False(Engine.Physics.Raycast(ray, out _, maxDistance: 10));
        // A mask of -1 has every bit set, so the ignored layer counts again. The disabled collider
        // stays out, and the nearer hit comes first.
        Assert.Equal(["middle", "far"], Engine.Physics.RaycastAll(ray, layerMask: -1).Select(h => h.Collider.Name));
    }
}
