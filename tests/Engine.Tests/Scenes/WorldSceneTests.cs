/*
 * Checks that scene, material and mesh files are turned into working objects, or are refused with
 * an exact message. The first test writes a whole world, loads it in one frame, renders it to a
 * headless screen and compares pixels and a physics ray with where the camera projects known
 * points. The others feed in broken content: materials and meshes go straight to the decoder,
 * while bad layers go through a scene load and are read back from the log.
 */
using System.Numerics;
using Engine.Tests.Fixtures;
using Engine.Tests.Rendering;

namespace Engine.Tests.Scenes;

public sealed class WorldSceneTests : IDisposable
{
    private readonly TempResources _resources = new();

    public void Dispose() => _resources.Dispose();

    [Fact]
    public void A_scene_describes_cameras_lights_meshes_materials_and_colliders()
    {
        var graphics = new HeadlessGraphicsBackend(60, 40);
        using var bed = new EngineBed(graphics: graphics);
        _resources.Write("Materials/Red.mat", """{ "shader": "Unlit/Color", "color": "#ff0000" }""");
        // A triangle facing the camera in OBJ's right-handed space: counter-clockwise seen from −z there.
        _resources.Write("Meshes/Tri.obj", "v -1 -1 0\nv 1 -1 0\nv 0 1 0\nvn 0 0 -1\nf 1//1 3//1 2//1\n");
        // Layer 8 is named "Props" here, and the object Hidden uses that name. The camera's
        // cullingMask of 1 has only bit 0 set, so it draws layer 0 and leaves out layer 8, whose
        // bit would be 256.
        _resources.Write("Scenes/World.engine", """
            { "layers": { "8": "Props" },
              "objects": [
              { "name": "Camera", "tag": "MainCamera", "position": [0, 0, -5], "components": [
                { "type": "Camera", "fields": { "clearFlags": "SolidColor", "backgroundColor": "#000000", "fieldOfView": 40, "cullingMask": 1 } } ] },
              { "name": "Sun", "components": [ { "type": "Light", "fields": { "type": "Directional", "intensity": 0.5 } } ] },
              { "name": "Box", "position": [-1.5, 0, 0], "components": [
                { "type": "MeshFilter", "fields": { "primitive": "Cube" } },
                { "type": "MeshRenderer", "fields": { "material": { "$asset": "Materials/Red" } } },
                { "type": "BoxCollider" } ] },
              { "name": "Tri", "position": [1.5, 0, 0], "components": [
                { "type": "MeshFilter", "fields": { "mesh": { "$asset": "Meshes/Tri" } } },
                { "type": "MeshRenderer", "fields": { "material": { "$asset": "Materials/Red" } } },
                { "type": "MeshCollider" } ] },
              { "name": "Hidden", "layer": "Props", "components": [ { "type": "MeshFilter", "fields": { "primitive": "Sphere" } }, { "type": "MeshRenderer" } ] }
            ] }
            """);
        SceneManager.SetBuildScenes(["Scenes/World"]);
        SceneManager.LoadScene(0);
        bed.Frame();
        var pixels = ScreenPixels.DrawFrame(bed, graphics);

        var camera = Camera.Main!;
        Assert.Equal(8, SceneObject.Find("Hidden")!.Layer);
        // Both points lie on visible surfaces: the unit cube's near face is at z = -0.5, and (1.5,
        // -0.5, 0) is the triangle's local point (0, -0.5), inside its outline.
        var box = camera.WorldToScreenPoint(new Vector3(-1.5f, 0, -0.5f));
        var tri = camera.WorldToScreenPoint(new Vector3(1.5f, -0.5f, 0));
        // Screen points count y upwards from the bottom while pixel rows count from the top, hence
        // 40 minus y.
        Assert.Equal(Color.Red, ScreenPixels.At(pixels, 60, (int)box.X, 40 - (int)box.Y));
        Assert.Equal(Color.Red, ScreenPixels.At(pixels, 60, (int)tri.X, 40 - (int)tri.Y));
        // The middle of the 60 × 40 screen looks between the box and the triangle, straight at the
        // Hidden sphere at the origin. Black shows that the culling mask kept it out.
        Assert.Equal(Color.Black, ScreenPixels.At(pixels, 60, 30, 20));
        // Sending the ray back through the projected point ties rendering to physics: it must meet
        // the mesh collider in the triangle's own plane, z = 0.
        Assert.True(Engine.Physics.Raycast(camera.ScreenPointToRay(new Vector2(tri.X, tri.Y)), out var hit));
        Assert.Equal("Tri", hit.Collider.Name);
        Assert.Equal(0, hit.Point.Z, 1e-3f);
    }

    [Theory]
    [InlineData("Materials/Bad.mat", """{ "shader": "Glass" }""", "Material 'Bad', shader: there is no shader 'Glass'.")]
    [InlineData("Materials/Bad.mat", """{ "shader": "Unlit/Col\ud800or" }""", "Material 'Bad', shader: the text is not valid Unicode (an unpaired surrogate escape or broken UTF-8).")]
    [InlineData("Meshes/Bad.obj", "v 0 0 0\nf 1 2 3\n", "Mesh 'Bad', line 2: index 3 is outside the 1 given.")]
    public void Broken_material_and_mesh_files_name_the_problem(string path, string content, string message)
    {
        using var bed = new EngineBed();
        _resources.Write(path, content);

        // The file extension picks the requested type, Material for .mat and Mesh otherwise; the
        // whole message is compared, not a part of it.
        var error = Assert.Throws<InvalidDataException>(() => AssetDecoders.Decode(Path.GetFileName(path), File.ReadAllBytes(Path.Combine(_resources.Root, path)),
            path.EndsWith(".mat", StringComparison.Ordinal) ? typeof(Material) : typeof(Mesh)));
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// Layers run from 0 to 31, so 32 is the first number outside. A name must be declared in the
    /// scene or already known, and each key of the layers table must itself be a number.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "far", "layer": 32 } ] }""", "objects[0].layer: layer 32 is outside 0..31")]
    [InlineData("""{ "objects": [ { "name": "odd", "layer": "Nowhere" } ] }""", "objects[0].layer: expected a number or a layer's name, and no layer is named 'Nowhere'")]
    [InlineData("""{ "layers": { "ground": "Ground" }, "objects": [ { "name": "a" } ] }""", "layers: 'ground' is not a layer number 0..31")]
    public void A_layer_that_cannot_be_is_reported_and_the_scene_loads_nothing(string json, string expected)
    {
        using var bed = new EngineBed();
        _resources.Write("Scenes/Bad.engine", json);
        SceneManager.SetBuildScenes(["Scenes/Bad"]);
        var errors = new List<string>();
        void OnLogged(LogLevel level, string text) { if (level >= LogLevel.Error) errors.Add(text); }
        EngineLog.MessageLogged += OnLogged;
        try
        {
            SceneManager.LoadScene(0);
            bed.Frame();
        }
        finally
        {
            // The log event is static, so the handler has to come off even when the load throws.
            EngineLog.MessageLogged -= OnLogged;
        }

        Assert.Contains(expected, Assert.Single(errors));
        Assert.Empty(SceneManager.ActiveScene.GetRootObjects());
    }
}
