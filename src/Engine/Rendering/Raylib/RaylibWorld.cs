/*
 * Keeps uploaded meshes by id and draws them with a single material and shader. A pass starts with
 * Begin, which sets the viewport, clears, loads the camera matrices and sends the lighting; Draw
 * then sets what differs per mesh, and End gives the 2D renderer back its matrices and viewport.
 * The saved matrices and target size link Begin to End, so the two must be paired;
 * RaylibGraphicsBackend enforces this and sets its clip again afterwards.
 */
using System.Numerics;
using Rl = Raylib_cs;

namespace Engine;

/// <summary>
/// The Raylib backend's 3D drawing: meshes on the GPU and one small shader for the three shading models. The engine's
/// triangles are clockwise at the front while GL culls clockwise ones, so indices are reversed on upload. Its GPU
/// objects go with the window's context.
/// </summary>
internal sealed unsafe class RaylibWorld
{
    /// <summary>
    /// Raylib finds the vertex attributes, mvp and matNormal by these names and fills them itself;
    /// tilingOffset is set by Draw. Tiling is applied before v is flipped, so offsets count from
    /// the bottom: uv (0,0) with tiling 1 and offset 0 samples v = 1, the last uploaded row.
    /// </summary>
    internal const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 tilingOffset;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            // Engine texture coordinates start at the bottom-left; GL samples uploaded rows from the top.
            vec2 uv = vertexTexCoord * tilingOffset.xy + tilingOffset.zw;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Lit surfaces get the ambient light plus the light colour scaled by how squarely they face
    /// it. The direction points away from the light, hence the minus: normal (0,1,0) under
    /// direction (0,-1,0) gives 1. A zero normal, which Create stores for meshes without normals,
    /// counts as fully facing and also avoids normalising a zero vector.
    /// </summary>
    internal const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int lit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 color = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (lit == 1)
            {
                float facing = length(fragNormal) > 0.0 ? max(dot(normalize(fragNormal), -lightDirection), 0.0) : 1.0;
                color.rgb *= ambient + lightColor * facing;
            }
            finalColor = color;
        }
        """;

    private readonly Dictionary<int, Rl.Mesh> _meshes = [];
    private readonly Rl.Material _material;
    /// <summary>
    /// Locations of the uniforms that Raylib does not fill itself; the names looked up in the
    /// constructor must match the shader text.
    /// </summary>
    private readonly int _tilingOffset, _lit, _lightDirection, _lightColor, _ambient;
    private int _nextId = 1;
    /// <summary>
    /// Raylib's own 2D matrices, held from Begin to End.
    /// </summary>
    private Matrix4x4 _savedProjection, _savedModelView;
    private int _targetWidth, _targetHeight;

    public RaylibWorld()
    {
        var shader = Rl.Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _material = Rl.Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        _tilingOffset = Rl.Raylib.GetShaderLocation(shader, "tilingOffset");
        _lit = Rl.Raylib.GetShaderLocation(shader, "lit");
        _lightDirection = Rl.Raylib.GetShaderLocation(shader, "lightDirection");
        _lightColor = Rl.Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Rl.Raylib.GetShaderLocation(shader, "ambient");
    }

    public MeshHandle Create(MeshData data)
    {
        // Indices are uploaded as 16-bit numbers, so 65536 vertices is the limit: the last one has
        // index 65535, the largest a ushort holds.
        if (data.Positions.Length > ushort.MaxValue + 1)
            throw new ArgumentException($"A mesh of {data.Positions.Length} vertices is more than the window backend's {ushort.MaxValue + 1}.", nameof(data));
        var mesh = new Rl.Mesh(data.Positions.Length, data.Triangles.Length / 3);
        mesh.AllocVertices();
        data.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        mesh.AllocNormals();
        // The shader reads each attribute, so a missing one gets a neutral value: zero normals for
        // full light, zero texture coordinates, and white, which leaves the colour unchanged when
        // multiplied.
        if (data.Normals.Length != 0) data.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        else mesh.NormalsAs<Vector3>().Clear();
        mesh.AllocTexCoords();
        if (data.Uv.Length != 0) data.Uv.CopyTo(mesh.TexCoordsAs<Vector2>());
        else mesh.TexCoordsAs<Vector2>().Clear();
        mesh.AllocColors();
        if (data.Colors.Length != 0) data.Colors.CopyTo(mesh.ColorsAs<Color>());
        else mesh.ColorsAs<Color>().Fill(Color.White);
        mesh.AllocIndices();
        var indices = mesh.IndicesAs<ushort>();
        // Swapping the last two indices reverses the winding: (0,1,2) becomes (0,2,1). Leftover
        // indices that make no whole triangle are dropped, matching the buffer sized by Length /
        // 3.
        for (var t = 0; t + 2 < data.Triangles.Length; t += 3)
        {
            indices[t] = (ushort)data.Triangles[t];
            indices[t + 1] = (ushort)data.Triangles[t + 2];
            indices[t + 2] = (ushort)data.Triangles[t + 1];
        }
        Rl.Raylib.UploadMesh(ref mesh, false);
        var id = _nextId++;
        _meshes.Add(id, mesh);
        return new MeshHandle(id);
    }

    public void Destroy(MeshHandle handle)
    {
        // Unknown ids are ignored, and nothing is freed on the GPU once the window and its context
        // are gone.
        if (_meshes.Remove(handle.Id, out var mesh) && Rl.Raylib.IsWindowReady()) Rl.Raylib.UnloadMesh(mesh);
    }

    // The target's size: GL counts viewport rows from the bottom, and the 2D viewport is restored afterwards.
    public void Begin(in WorldView view, int targetWidth, int targetHeight)
    {
        // Queued 2D drawing must go out first, or it would be drawn with the world's viewport and
        // matrices.
        Rl.Rlgl.DrawRenderBatchActive();
        var viewport = view.Viewport;
        int x = PixelGrid.First(viewport.X), y = PixelGrid.First(viewport.Y);
        int width = PixelGrid.End(viewport.XMax) - x, height = PixelGrid.End(viewport.YMax) - y;
        // In a target 600 high, a viewport at y 0 with height 150 has its bottom row at 450.
        var bottom = targetHeight - y - height;
        Rl.Rlgl.Viewport(x, bottom, width, height);
        // A GL clear ignores the viewport, so the scissor confines it to the view's rectangle and
        // leaves the rest of the target alone.
        Rl.Rlgl.EnableScissorTest();
        Rl.Rlgl.Scissor(x, bottom, width, height);
        // A clear colour clears depth along with colour; with neither option set, both keep what
        // earlier drawing left.
        if (view.ClearColor is { } color)
        {
            Rl.Rlgl.ClearColor(color.R, color.G, color.B, color.A);
            Rl.Rlgl.ClearScreenBuffers();
        }
        else if (view.ClearDepth)
        {
            // Clearing with colour writes masked off leaves only the depth cleared.
            Rl.Rlgl.ColorMask(false, false, false, false);
            Rl.Rlgl.ClearScreenBuffers();
            Rl.Rlgl.ColorMask(true, true, true, true);
        }
        Rl.Rlgl.DisableScissorTest();
        // Saved as Raylib holds them, so End puts them back without transposing.
        _savedProjection = Rl.Rlgl.GetMatrixProjection();
        _savedModelView = Rl.Rlgl.GetMatrixModelview();
        // Raylib's matrices are column-vector ones; the engine's are row-vector ones, their transposes.
        Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rl.Rlgl.EnableDepthTest();
        var lighting = view.Lighting;
        // Uniforms keep their values in the shader, so lighting is sent once and holds for the
        // meshes of this pass.
        SetVector3(_lightDirection, lighting.LightDirection);
        SetVector3(_lightColor, lighting.LightColor);
        SetVector3(_ambient, lighting.Ambient);
        _targetWidth = targetWidth;
        _targetHeight = targetHeight;
    }

    public void Draw(MeshHandle handle, in Matrix4x4 model, in SurfaceShading shading, Rl.Texture2D? texture)
    {
        if (!_meshes.TryGetValue(handle.Id, out var mesh)) throw new ArgumentException($"Mesh {handle.Id} does not exist on this backend.", nameof(handle));
        // Maps points to the material's own array, so these writes change the shared material;
        // texture and colour are therefore set anew on each call.
        var maps = _material.Maps;
        // Without a texture, Raylib's default white pixel is bound, so the sample multiplies by 1
        // and the colour shows unchanged.
        maps[(int)Rl.MaterialMapIndex.Albedo].Texture = texture ?? new Rl.Texture2D { Id = Rl.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        maps[(int)Rl.MaterialMapIndex.Albedo].Color = new Rl.Color(shading.Color.R, shading.Color.G, shading.Color.B, shading.Color.A);
        var st = shading.TextureTilingOffset;
        Rl.Raylib.SetShaderValue(_material.Shader, _tilingOffset, &st, Rl.ShaderUniformDataType.Vec4);
        var lit = shading.Model == ShadingModel.Lit ? 1 : 0;
        Rl.Raylib.SetShaderValue(_material.Shader, _lit, &lit, Rl.ShaderUniformDataType.Int);
        var transparent = shading.Model == ShadingModel.UnlitTransparent;
        // Transparent surfaces are still hidden by nearer ones but write no depth, so they do not
        // block what is drawn behind them later. Depth writes must come back on afterwards, both
        // for later meshes and because a depth clear needs them.
        if (transparent) Rl.Rlgl.DisableDepthMask();
        Rl.Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(model));
        if (transparent) Rl.Rlgl.EnableDepthMask();
    }

    public void End()
    {
        // Anything still queued goes out before the pass's state is undone.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableDepthTest();
        Rl.Rlgl.SetMatrixProjection(_savedProjection);
        Rl.Rlgl.SetMatrixModelView(_savedModelView);
        // 2D drawing expects the viewport to cover the whole surface, not just the view's
        // rectangle.
        Rl.Rlgl.Viewport(0, 0, _targetWidth, _targetHeight);
    }

    /// <summary>
    /// The value parameter lives on the stack, so its address can be passed without pinning.
    /// </summary>
    private void SetVector3(int location, Vector3 value) =>
        Rl.Raylib.SetShaderValue(_material.Shader, location, &value, Rl.ShaderUniformDataType.Vec3);
}
