using System.Numerics;
using Engine.UI;

namespace Engine;

/// <summary>
/// A sprite that wobbles: its outline runs through a ring of reference points, each pulled by a damped spring toward
/// its place around a centre point, so a <see cref="Push"/> moves the centre and the ring follows late, overshoots and
/// settles. The points are scene objects under a child "ReferencePoints": the centre first, then the ring
/// counter-clockwise from the right. The simulation runs in the fixed steps, in the body's own space (moving the
/// body's object moves it rigidly); there is no gravity and nothing collides. Drawn like a <see cref="SpriteRenderer"/>:
/// an ellipse inscribed in the sprite, from both sides, blended by alpha. Main thread only.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001",
    Justification = "A component ends with its destruction, not a Dispose: OnDestroy frees the mesh.")]
public sealed class SoftBodySprite : Renderer, ISceneChecked
{
    /// <summary>The name of the child that holds the reference points.</summary>
    public const string PointsName = "ReferencePoints";

    private const int MinRingPoints = 3;

    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private Sprite? sprite;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private int ringPoints = 12;
    [SerializeField] private float stiffness = 80;
    [SerializeField] private float damping = 3;
    [SerializeField] private float drag = 2;
#pragma warning restore IDE1006

    private readonly List<SoftBodyPoint> _points = [];
    private Mesh? _mesh;
    private Vector3[] _vertices = [];

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The centre first, then the ring; made when the body is created.</summary>
    public IReadOnlyList<SoftBodyPoint> ReferencePoints => _points;

    /// <summary>Gives the centre <paramref name="velocity"/> (units per second, world directions) on top of its own.</summary>
    public void Push(Vector3 velocity)
    {
        if (_points.Count == 0) return;
        var local = Vector3.TransformNormal(velocity, Transform.WorldToLocalMatrix);
        _points[0].Velocity += local;
    }

    (string Field, string Problem)? ISceneChecked.FindProblem()
    {
        if (ringPoints < MinRingPoints) return (nameof(ringPoints), $"a ring needs at least {MinRingPoints} points, not {ringPoints}");
        if (!(stiffness > 0 && float.IsFinite(stiffness))) return (nameof(stiffness), $"{stiffness} is not a finite number above 0");
        if (!(damping >= 0 && float.IsFinite(damping))) return (nameof(damping), $"{damping} is not a finite number from 0 on");
        if (!(drag >= 0 && float.IsFinite(drag))) return (nameof(drag), $"{drag} is not a finite number from 0 on");
        return null;
    }

    internal override Shader DrawShader => SharedMaterial?.Shader ?? Shader.UnlitTransparent;

    internal override bool TryGetDrawing(out Mesh mesh, out Matrix4x4 model)
    {
        model = Transform.LocalToWorldMatrix;
        mesh = null!;
        if (sprite is null || sprite.Texture.IsDisposed || _points.Count == 0) return false;
        if (_mesh is null) BuildMesh(sprite);
        var moved = false;
        for (var i = 0; i < _points.Count; i++)
        {
            var at = _points[i].Transform.LocalPosition;
            moved |= at != _vertices[i];
            _vertices[i] = at;
        }
        if (moved)
        {
            _mesh!.Vertices = _vertices;
            _mesh.RecalculateBounds();
        }
        mesh = _mesh!;
        return true;
    }

    internal override (Shader Shader, Color Color, Texture2D? Texture, Vector4 TilingOffset) Surface() =>
        SpriteRenderer.SpriteSurface(this, sprite, color);

    private void Awake()
    {
        // A copy of a body brings its points along: take them over rather than make a second set.
        var holder = Transform.Find(PointsName);
        if (holder is not null && holder.ChildCount == ringPoints + 1)
        {
            foreach (var child in holder.GetChildren()) _points.Add(new SoftBodyPoint(child.SceneObject));
            return;
        }
        // One that does not fit goes at the end of the frame; destroying now would pull it from the activation walk.
        if (holder is not null) Destroy(holder.SceneObject);
        holder = new SceneObject(PointsName).Transform;
        holder.SetParent(Transform, worldPositionStays: false);
        for (var i = 0; i <= ringPoints; i++)
        {
            var point = new SceneObject(i == 0 ? "Centre" : $"Point {i}");
            point.Transform.SetParent(holder, worldPositionStays: false);
            point.Transform.LocalPosition = i == 0 ? Vector3.Zero : RestOffset(i);
            _points.Add(new SoftBodyPoint(point));
        }
    }

    private void FixedUpdate()
    {
        if (_points.Count == 0) return;
        var step = Time.DeltaTime;
        var centre = _points[0];
        // Semi-implicit Euler: each point's new velocity moves it in the same step, which keeps the springs stable.
        centre.Velocity *= MathF.Max(0, 1 - drag * step);
        centre.Transform.LocalPosition += centre.Velocity * step;
        var middle = centre.Transform.LocalPosition;
        for (var i = 1; i < _points.Count; i++)
        {
            var point = _points[i];
            var at = point.Transform.LocalPosition;
            var pull = stiffness * (middle + RestOffset(i) - at) - damping * (point.Velocity - centre.Velocity);
            point.Velocity += pull * step;
            point.Transform.LocalPosition = at + point.Velocity * step;
        }
    }

    private void OnDestroy() => _mesh?.Dispose();

    // Where ring point i rests around the centre: on the ellipse inside the sprite (a circle of diameter 1 without one).
    private Vector3 RestOffset(int i)
    {
        var (halfWidth, halfHeight) = sprite is null ? (0.5f, 0.5f)
            : (sprite.Rect.Width / SpriteRenderer.PixelsPerUnit / 2, sprite.Rect.Height / SpriteRenderer.PixelsPerUnit / 2);
        var angle = Angle(i);
        return new Vector3(MathF.Cos(angle) * halfWidth, MathF.Sin(angle) * halfHeight, 0);
    }

    private float Angle(int i) => 2 * MathF.PI * (i - 1) / ringPoints;

    // A fan round the centre, texture coordinates from the points' places at rest; front toward −z and the same fan
    // turned round, so it shows from behind too.
    private void BuildMesh(Sprite shown)
    {
        var (u0, u1, v0, v1) = SpriteRenderer.TextureRect(shown);
        var count = _points.Count;
        _vertices = [.. _points.Select(p => p.Transform.LocalPosition)];
        var uv = new Vector2[count];
        uv[0] = new Vector2((u0 + u1) / 2, (v0 + v1) / 2);
        for (var i = 1; i < count; i++)
        {
            var angle = Angle(i);
            uv[i] = new Vector2(u0 + (u1 - u0) * (0.5f + 0.5f * MathF.Cos(angle)), v0 + (v1 - v0) * (0.5f + 0.5f * MathF.Sin(angle)));
        }
        var ring = count - 1;
        var triangles = new int[ring * 6];
        for (var i = 0; i < ring; i++)
        {
            int a = 1 + i, b = 1 + (i + 1) % ring;
            triangles[i * 6] = 0;
            triangles[i * 6 + 1] = b;
            triangles[i * 6 + 2] = a;
            triangles[i * 6 + 3] = 0;
            triangles[i * 6 + 4] = a;
            triangles[i * 6 + 5] = b;
        }
        _mesh = new Mesh("SoftBody");
        _mesh.Vertices = _vertices;
        _mesh.Uv = uv;
        _mesh.Triangles = triangles;
        _mesh.RecalculateBounds();
    }
}
