/*
 * Fills the engine's current scene with fixed content, so that each side of the benchmark draws
 * the same thing. Build is the single entry point, and the shown callers create an EngineLoop
 * before calling it. It sets up the camera, light and floor, collects three shared mesh and
 * material pairs, then lays the placed objects out from their index alone. Nothing is random, so
 * separate processes get equal scenes.
 */
using System.Numerics;
using Engine;
using Kestrel.AR;

namespace AR.Bench;

/// <summary>
/// A scene like the sample game's AR view: a textured floor seen from a phone's height, one directional light, and
/// <see cref="PlacedMeshes"/> placed meshes in rows on the floor: cubes, spheres from <see cref="SingleMesh"/> and
/// see-through ring sectors from <see cref="MeshFactory"/>, each kind sharing its mesh and material.
/// </summary>
internal static class ArScene
{
    public const int PlacedMeshes = 500;

    /// <summary>
    /// With 500 meshes this gives 25 rows: x runs from -2.28 to 2.28 and z from 1.2 to 8.4.
    /// </summary>
    private const int Columns = 20;
    private const float ColumnSpacing = 0.24f;
    private const float RowSpacing = 0.3f;
    private const float FirstRow = 1.2f;
    private const float CubeSize = 0.14f;
    private const float SphereRadius = 0.08f;
    /// <summary>
    /// 256 / 32 gives 8 cells a side. The even count lets the pattern continue without a seam where
    /// the floor repeats it.
    /// </summary>
    private const int CheckerSize = 256;
    private const int CheckerCell = 32;

    public static void Build()
    {
        var camera = new SceneObject("AR Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = 60;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 40;
        camera.BackgroundColor = new Color(40, 44, 52);
        camera.Transform.Position = new Vector3(0, 2.4f, -1.6f);
        camera.Transform.LookAt(new Vector3(0, 0, 3.6f));

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 0.9f;
        sun.Transform.Rotation = Rotations.Euler(50, -30, 0);

        var floor = new SceneObject("Floor", typeof(MeshFilter), typeof(MeshRenderer));
        floor.GetComponent<MeshFilter>()!.Primitive = PrimitiveType.Plane;
        floor.Transform.Position = new Vector3(0, 0, 4);
        floor.GetComponent<MeshRenderer>()!.SharedMaterial =
            new Material(Shader.Lit, "Floor") { MainTexture = Checker(), MainTextureScale = new Vector2(6, 6) };

        var shapes = new SceneObject("Shapes").AddComponent<SingleMesh>();
        shapes.DrawQiu();
        var cell = SceneObject.Find(SingleMesh.CellName)!;
        // The mesh exists only after DrawQiu has run. Its own object is then switched off, so that
        // only the placed copies show the sphere.
        var sphere = cell.GetComponent<MeshFilter>()!.Mesh!;
        cell.SetActive(false);
        var sector = new MeshFactory().Create(0.16f, 24, 0.1f, 300);
        var cube = PrimitiveMeshes.Get(PrimitiveType.Cube);

        (Mesh Mesh, Material Material, Vector3 Scale, float Lift)[] kinds =
        [
            (cube, new Material(Shader.Lit, "Cube") { Color = new Color(236, 134, 76) }, new Vector3(CubeSize), CubeSize / 2),
            (sphere, new Material(Shader.Lit, "Sphere") { Color = new Color(96, 170, 226) }, new Vector3(SphereRadius), SphereRadius),
            (sector, new Material(Shader.UnlitTransparent, "Indicator") { Color = new Color(255, 255, 255, 150) }, Vector3.One, 0.01f),
        ];
        for (var i = 0; i < PlacedMeshes; i++)
        {
            // Taking the kinds in turn gives neighbours in a row different meshes and materials,
            // and mixes see-through objects among the opaque ones.
            var (mesh, material, scale, lift) = kinds[i % kinds.Length];
            var placed = new SceneObject($"Placed {i}", typeof(MeshFilter), typeof(MeshRenderer));
            placed.GetComponent<MeshFilter>()!.Mesh = mesh;
            placed.GetComponent<MeshRenderer>()!.SharedMaterial = material;
            // The division i / Columns is a whole-number one and gives the row. For i = 45, column
            // 5 and row 2 give x = (5 - 9.5) * 0.24 = -1.08 and z = 1.2 + 2 * 0.3 = 1.8.
            placed.Transform.Position = new Vector3((i % Columns - (Columns - 1) / 2f) * ColumnSpacing, lift, FirstRow + i / Columns * RowSpacing);
            placed.Transform.Rotation = Rotations.Euler(0, i * 17 % 360, 0);
            placed.Transform.LocalScale = scale;
        }
    }

    private static Texture2D Checker()
    {
        var pixels = new byte[CheckerSize * CheckerSize * Texture2D.BytesPerPixel];
        for (var y = 0; y < CheckerSize; y++)
        {
            for (var x = 0; x < CheckerSize; x++)
            {
                // A cell is light when its column and row numbers add up to an even number: x =
                // 40, y = 0 gives 1 + 0, so dark.
                var light = (x / CheckerCell + y / CheckerCell) % 2 == 0;
                var at = (y * CheckerSize + x) * Texture2D.BytesPerPixel;
                pixels[at] = pixels[at + 1] = pixels[at + 2] = light ? (byte)214 : (byte)176;
                pixels[at + 3] = byte.MaxValue;
            }
        }
        return new Texture2D(CheckerSize, CheckerSize, pixels, "Floor");
    }
}
