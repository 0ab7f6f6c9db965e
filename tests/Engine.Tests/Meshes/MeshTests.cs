/*
 * Checks the built-in primitive meshes and the rules a mesh keeps for its arrays. The first test
 * walks each primitive's index list three at a time and compares the face normal from the winding
 * with an outward direction and with the stored normals. The second builds a single triangle by
 * hand, recalculates its normals and then assigns arrays that do not fit together.
 */
using System.Numerics;

namespace Engine.Tests.Meshes;

public sealed class MeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 24, 12)]
    [InlineData(PrimitiveType.Sphere, 425, 720)]
    [InlineData(PrimitiveType.Plane, 121, 200)]
    [InlineData(PrimitiveType.Quad, 4, 2)]
    public void Primitives_face_outward_with_matching_normals(PrimitiveType type, int vertices, int triangles)
    {
        var mesh = PrimitiveMeshes.Get(type);
        var positions = mesh.Vertices;
        var normals = mesh.Normals;
        var list = mesh.Triangles;

        Assert.Equal((vertices, triangles), (positions.Length, list.Length / 3));
        // Flat shapes face their normal; closed ones away from their centre.
        var outward = type switch { PrimitiveType.Plane => Vector3.UnitY, PrimitiveType.Quad => -Vector3.UnitZ, _ => (Vector3?)null };
        for (var t = 0; t < list.Length; t += 3)
        {
            var face = Mesh.FaceNormal(positions[list[t]], positions[list[t + 1]], positions[list[t + 2]]);
            var centroid = (positions[list[t]] + positions[list[t + 1]] + positions[list[t + 2]]) / 3;
            // For cube and sphere the centroid serves as the outward direction, as they are
            // centred on the origin. That fails for the plane, whose centroids lie in the surface
            // itself and give a dot product of zero, so flat shapes bring a fixed direction.
            Assert.True(Vector3.Dot(face, outward ?? centroid) > 0, $"triangle {t / 3} of the {type} faces inward");
            Assert.True(Vector3.Dot(face, normals[list[t]]) > 0, $"triangle {t / 3} of the {type} disagrees with its normals");
        }
        // Extents are half the size: the plane measures 10 by 10 with no height, the cube and
        // sphere 1 along each axis.
        Assert.Equal(type == PrimitiveType.Plane ? new Vector3(5, 0, 5) : type == PrimitiveType.Quad ? new Vector3(0.5f, 0.5f, 0) : new Vector3(0.5f), mesh.Bounds.Extents);
    }

    [Fact]
    public void Recalculated_normals_follow_the_clockwise_front_and_bad_arrays_are_refused()
    {
        // Clockwise seen from above: the floor faces up.
        var mesh = new Mesh("floor") { Vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)] };
        // The edges from the first vertex are (0, 0, 1) and (1, 0, 0); their cross product is (0,
        // 1, 0), straight up.
        mesh.Triangles = [0, 1, 2];
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));

        // With three vertices the valid indices are 0 to 2, and two indices make no whole
        // triangle. Likewise one UV does not match three vertices, and a single vertex would leave
        // indices 1 and 2 pointing at nothing.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        Assert.Throws<ArgumentException>(() => mesh.Uv = [Vector2.Zero]);
        Assert.Throws<ArgumentException>(() => mesh.Vertices = [Vector3.Zero]);
    }
}
