using System.Numerics;

namespace Engine;

/// <summary>
/// Triangles in 3D: vertex positions with optional normals, texture coordinates and colours, and a triangle list of
/// three vertex indices each. The engine's space is left-handed (x right, y up, z forward) and a triangle's front is
/// the side from which its vertices run clockwise; back faces are not drawn. Texture coordinate (0, 0) is the
/// bottom-left of a texture. Setting an array hands it to the mesh (it is not copied); getting one returns a copy.
/// Set the vertices before the attributes and triangles that refer to them. Main thread only.
/// </summary>
public sealed class Mesh : EngineObject, IDisposable
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private IGraphicsBackend? _uploadedTo;
    private MeshHandle _handle;
    private int _uploadedVersion = -1;

    public Mesh(string name = "")
    {
        Name = name;
    }

    /// <summary>Goes up with every change, so uploads and colliders know to look again.</summary>
    internal int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            foreach (var index in _triangles)
                if (index >= value.Length)
                    throw new ArgumentException($"Mesh '{Name}': its triangles use vertex {index}, but only {value.Length} vertices were given; set the triangles first or clear the mesh.", nameof(value));
            _vertices = value;
            if (_normals.Length != value.Length) _normals = [];
            if (_uv.Length != value.Length) _uv = [];
            if (_colors.Length != value.Length) _colors = [];
            Changed();
        }
    }

    /// <summary>One normal per vertex, or none (lit surfaces then use each triangle's own facing).</summary>
    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set
        {
            _normals = PerVertex(value, nameof(Normals));
            Changed();
        }
    }

    /// <summary>One texture coordinate per vertex, or none.</summary>
    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set
        {
            _uv = PerVertex(value, nameof(Uv));
            Changed();
        }
    }

    /// <summary>One colour per vertex, multiplied into the material's colour, or none (white).</summary>
    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set
        {
            _colors = PerVertex(value, nameof(Colors));
            Changed();
        }
    }

    /// <summary>Three vertex indices per triangle, clockwise seen from the front.</summary>
    public int[] Triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
                throw new ArgumentException($"Mesh '{Name}': a triangle list needs three indices per triangle, got {value.Length}.", nameof(value));
            foreach (var index in value)
                if (index < 0 || index >= _vertices.Length)
                    throw new ArgumentException($"Mesh '{Name}': triangle index {index} is outside the {_vertices.Length} vertices.", nameof(value));
            _triangles = value;
            Changed();
        }
    }

    /// <summary>The box around the vertices, as of the last <see cref="RecalculateBounds"/> or assignment.</summary>
    public Bounds Bounds { get; set; }

    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;

    internal ReadOnlySpan<int> TriangleSpan => _triangles;

    /// <summary>Empties the mesh.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _triangles = [];
        Bounds = default;
        Changed();
    }

    /// <summary>Gives every vertex the area-weighted average of the front normals of the triangles that use it.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (var t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var face = FaceNormal(_vertices[a], _vertices[b], _vertices[c]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(normals[i]);
        _normals = normals;
        Changed();
    }

    public void RecalculateBounds() => Bounds = Bounds.Enclosing(_vertices);

    /// <summary>The front normal of a clockwise triangle, its length twice the triangle's area.</summary>
    internal static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    /// <summary>The backend's handle for this mesh, uploading it first when it is new there or has changed.</summary>
    internal MeshHandle Upload(IGraphicsBackend backend)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (ReferenceEquals(_uploadedTo, backend) && _uploadedVersion == Version) return _handle;
        _uploadedTo?.DestroyMesh(_handle);
        _handle = backend.CreateMesh(new MeshData(_vertices, _normals, _uv, _colors, _triangles));
        _uploadedTo = backend;
        _uploadedVersion = Version;
        return _handle;
    }

    /// <summary>Frees the GPU copy; the mesh cannot be drawn afterwards. Destroying the mesh does the same.</summary>
    public void Dispose()
    {
        if (IsDestroyed) return;
        OnDestroyed();
        IsDestroyed = true;
    }

    internal override void OnDestroyed()
    {
        _uploadedTo?.DestroyMesh(_handle);
        _uploadedTo = null;
    }

    private T[] PerVertex<T>(T[] value, string what)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length != 0 && value.Length != _vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {what} has {value.Length} entries for {_vertices.Length} vertices.", nameof(value));
        return value;
    }

    private void Changed() => Version++;
}
