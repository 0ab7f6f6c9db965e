/*
 * Draws a snapshot of the engine's scene through Raylib, as the baseline for the engine's own
 * frame time. The calls have a fixed order: build the engine scene, construct this object, open
 * the window, call Upload once, then DrawFrame for each frame. The constructor fills the item list
 * with engine data, Upload adds the GPU mesh and texture to each item, and DrawFrame only reads
 * them. Later changes to the engine's objects do not reach the list.
 */
using System.Numerics;
using Engine;
using Rl = Raylib_cs;

namespace AR.Bench;

/// <summary>
/// The engine scene's drawing, taken once from the engine's objects and then done with Raylib alone: the same meshes,
/// matrices, colours, texture and light, in the order the cameras' layer draws them (opaque ones, then see-through ones
/// farthest first), with the engine's shader program. A hand-written renderer of a scene that does not move.
/// </summary>
internal sealed unsafe class RawScene
{
    private readonly List<Item> _items = [];
    private readonly Matrix4x4 _view;
    private readonly Matrix4x4 _projection;
    private readonly WorldLighting _lighting;
    private readonly Rl.Color _background;
    /// <summary>
    /// Not readonly, because Upload replaces this struct and then sets its shader.
    /// </summary>
    private Rl.Material _material;
    private int _tilingOffset, _lit;

    /// <summary>Takes what the live camera would draw; the engine's screen must have the window's size.</summary>
    public RawScene()
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("The scene has no main camera.");
        _view = camera.WorldToCameraMatrix;
        _projection = camera.ProjectionMatrix;
        _lighting = Light.Current();
        _background = ToRaylib(camera.BackgroundColor);
        // See-through items wait here with their sort keys, while opaque ones go straight into the
        // list in registry order.
        var transparent = new List<(Item Item, int Order, float Distance)>();
        foreach (var renderer in WorldRegistry.Renderers)
        {
            if (!renderer.TryGetDrawing(out var mesh, out var model)) continue;
            var (shader, color, texture, st) = renderer.Surface();
            var item = new Item(mesh, model, color, texture, st, shader.Model);
            // The distance is the view-space Z of the centre of the mesh's transformed bounds, so
            // a large mesh is sorted by its middle and not by its nearest point.
            if (!shader.IsTransparent) _items.Add(item);
            else transparent.Add((item, renderer.SortingOrder, Vector3.Transform(mesh.Bounds.Transformed(model).Center, _view).Z));
        }
        // Sorting order outranks distance: items with (order, distance) of (0, 3), (1, 9) and (0,
        // 5) are drawn as 5, 3, 9. The sort is stable, so full ties keep registry order.
        _items.AddRange(transparent.OrderBy(t => t.Order).ThenByDescending(t => t.Distance).Select(t => t.Item));
    }

    /// <summary>
    /// Counts the renderers that gave a drawing when the snapshot was taken; DrawFrame submits them
    /// all, with no culling of its own.
    /// </summary>
    public int Draws => _items.Count;

    /// <summary>Uploads the meshes and the texture and loads the shader; the Raylib window must be open.</summary>
    public void Upload()
    {
        var shader = Rl.Raylib.LoadShaderFromMemory(RaylibWorld.VertexShader, RaylibWorld.FragmentShader);
        _material = Rl.Raylib.LoadMaterialDefault();
        // This must come before the SetVector3 calls, which write to the shader held by the
        // material.
        _material.Shader = shader;
        _tilingOffset = Rl.Raylib.GetShaderLocation(shader, "tilingOffset");
        _lit = Rl.Raylib.GetShaderLocation(shader, "lit");
        SetVector3(Rl.Raylib.GetShaderLocation(shader, "lightDirection"), _lighting.LightDirection);
        SetVector3(Rl.Raylib.GetShaderLocation(shader, "lightColor"), _lighting.LightColor);
        SetVector3(Rl.Raylib.GetShaderLocation(shader, "ambient"), _lighting.Ambient);
        // Shared sources are uploaded once, so the 500 placed meshes need only three GPU meshes
        // between them.
        var meshes = new Dictionary<Mesh, Rl.Mesh>();
        var textures = new Dictionary<Texture2D, Rl.Texture2D>();
        var white = new Rl.Texture2D { Id = Rl.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        foreach (var item in _items)
        {
            if (!meshes.TryGetValue(item.Source, out var mesh)) meshes[item.Source] = mesh = Gpu(item.Source);
            var texture = white;
            // An item without a texture stops at the first test and keeps white. A failed lookup
            // overwrites the variable with a default value, which the upload then replaces.
            if (item.Texture is { } picture && !textures.TryGetValue(picture, out texture)) textures[picture] = texture = Gpu(picture);
            (item.Mesh, item.Gpu) = (mesh, texture);
        }
    }

    /// <summary>One frame: clear, the world pass, present.</summary>
    public void DrawFrame()
    {
        Rl.Raylib.BeginDrawing();
        Rl.Raylib.ClearBackground(_background);
        // DrawMesh takes the view and projection from Rlgl's current matrices. BeginDrawing resets
        // the model-view one, so they are set after it.
        Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        Rl.Rlgl.EnableDepthTest();
        // A pointer to the material's maps: writes through it are what DrawMesh sees when it is
        // given the material.
        var maps = _material.Maps;
        foreach (var item in _items)
        {
            maps[(int)Rl.MaterialMapIndex.Albedo].Texture = item.Gpu;
            maps[(int)Rl.MaterialMapIndex.Albedo].Color = item.Color;
            var st = item.TilingOffset;
            Rl.Raylib.SetShaderValue(_material.Shader, _tilingOffset, &st, Rl.ShaderUniformDataType.Vec4);
            var lit = item.Lit;
            Rl.Raylib.SetShaderValue(_material.Shader, _lit, &lit, Rl.ShaderUniformDataType.Int);
            // The depth test stays on, so opaque objects still hide see-through ones, but these
            // leave no depth that would block what is drawn after them.
            if (item.Transparent) Rl.Rlgl.DisableDepthMask();
            Rl.Raylib.DrawMesh(item.Mesh, _material, item.Model);
            // Must be restored before the next frame as well, since OpenGL does not clear the
            // depth buffer while depth writes are off.
            if (item.Transparent) Rl.Rlgl.EnableDepthMask();
        }
        // Flushes whatever Rlgl still holds in its batch while the depth test is on.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableDepthTest();
        Rl.Raylib.EndDrawing();
    }

    // GL culls clockwise triangles, the engine's fronts: the indices go up reversed.
    private static Rl.Mesh Gpu(Mesh source)
    {
        var vertices = source.Vertices;
        var normals = source.Normals;
        var uv = source.Uv;
        var triangles = source.Triangles;
        // Sizes the buffers allocated below, so normals and texture coordinates must not outnumber
        // the vertices, or CopyTo throws.
        var mesh = new Rl.Mesh(vertices.Length, triangles.Length / 3);
        mesh.AllocVertices();
        vertices.CopyTo(mesh.VerticesAs<Vector3>());
        mesh.AllocNormals();
        normals.CopyTo(mesh.NormalsAs<Vector3>());
        mesh.AllocTexCoords();
        uv.CopyTo(mesh.TexCoordsAs<Vector2>());
        mesh.AllocColors();
        mesh.ColorsAs<Color>().Fill(Color.White);
        mesh.AllocIndices();
        var indices = mesh.IndicesAs<ushort>();
        // Swapping the last two corners turns (0, 1, 2) into (0, 2, 1). Indices are 16-bit here,
        // so a source mesh may not refer to a vertex above 65535.
        for (var t = 0; t + 2 < triangles.Length; t += 3)
            (indices[t], indices[t + 1], indices[t + 2]) = ((ushort)triangles[t], (ushort)triangles[t + 2], (ushort)triangles[t + 1]);
        // False asks for static buffers, as the vertices do not change. The mesh goes by ref
        // because the call stores its GPU ids in it.
        Rl.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Rl.Texture2D Gpu(Texture2D source)
    {
        // The array is pinned only until the pixels have been uploaded; the texture does not refer
        // to it afterwards.
        var pixels = source.GetPixels();
        fixed (byte* data = pixels)
        {
            var image = new Rl.Image { Data = data, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
            // Filtered as the engine filters the textures it draws in the world.
            var texture = Rl.Raylib.LoadTextureFromImage(image);
            // Trilinear filtering blends between mipmap levels, so they are made before the filter
            // is set.
            Rl.Raylib.GenTextureMipmaps(ref texture);
            Rl.Raylib.SetTextureFilter(texture, Rl.TextureFilter.Trilinear);
            return texture;
        }
    }

    private void SetVector3(int location, Vector3 value) =>
        Rl.Raylib.SetShaderValue(_material.Shader, location, &value, Rl.ShaderUniformDataType.Vec3);

    private static Rl.Color ToRaylib(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// A class and not a struct, so that what Upload sets through its loop variable stays in the
    /// list.
    /// </summary>
    private sealed class Item(Mesh source, Matrix4x4 model, Color color, Texture2D? texture, Vector4 tilingOffset, ShadingModel shading)
    {
        public Mesh Source { get; } = source;

        /// <summary>
        /// System.Numerics keeps translation in the fourth row and Raylib in the fourth column.
        /// Transposing here once spares each frame the work.
        /// </summary>
        public Matrix4x4 Model { get; } = Matrix4x4.Transpose(model);

        public Rl.Color Color { get; } = ToRaylib(color);

        public Texture2D? Texture { get; } = texture;

        public Vector4 TilingOffset { get; } = tilingOffset;

        public int Lit { get; } = shading == ShadingModel.Lit ? 1 : 0;

        /// <summary>
        /// Controls depth writes only. The constructor orders items by the shader's IsTransparent,
        /// so a new see-through shading model has to be covered in both places.
        /// </summary>
        public bool Transparent { get; } = shading == ShadingModel.UnlitTransparent;

        public Rl.Mesh Mesh { get; set; }

        public Rl.Texture2D Gpu { get; set; }
    }
}
