using System.Numerics;

namespace Engine;

/// <summary>
/// Draws meshes into a pixel canvas for the headless backend: clips triangles at the near plane, drops back faces
/// (clockwise is the front), and fills the pixels whose centres they cover with depth-tested, perspective-correct
/// colour, texture coordinates and normals. Textures repeat and are sampled at the nearest texel.
/// </summary>
internal sealed class WorldRasterizer
{
    private const int Opaque = 255;
    private const float ByteToUnit = 1f / 255;

    // A triangle clipped by the near plane has at most four corners.
    private readonly ClipVertex[] _polygon = new ClipVertex[4];
    private readonly ClipVertex[] _corners = new ClipVertex[3];

    private PixelCanvas _canvas = null!;
    private WorldView _view;
    private int _x0, _y0, _x1, _y1;

    public void Begin(PixelCanvas canvas, in WorldView view)
    {
        _canvas = canvas;
        _view = view;
        _x0 = Math.Max(0, PixelGrid.First(view.Viewport.X));
        _y0 = Math.Max(0, PixelGrid.First(view.Viewport.Y));
        _x1 = Math.Min(canvas.Width, PixelGrid.End(view.Viewport.XMax));
        _y1 = Math.Min(canvas.Height, PixelGrid.End(view.Viewport.YMax));
        var depth = canvas.Depth;
        for (var y = _y0; y < _y1; y++)
        {
            if (view.ClearColor is { } color)
                System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color>(canvas.Pixels.AsSpan()).Slice(y * canvas.Width + _x0, Math.Max(0, _x1 - _x0)).Fill(color);
            if (view.ClearDepth) depth.AsSpan(y * canvas.Width + _x0, Math.Max(0, _x1 - _x0)).Fill(1);
        }
    }

    public void Draw(StoredMesh mesh, in Matrix4x4 model, in SurfaceShading shading, PixelCanvas? texture)
    {
        var clip = model * _view.View * _view.Projection;
        // Normals go to world space by the inverse transpose, so scaled objects keep them perpendicular.
        var normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
        var surface = new Surface(shading, texture, _view.Lighting);
        var triangles = mesh.Triangles;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var faceNormal = Vector3.Zero;
            if (mesh.Normals.Length == 0)
            {
                var a = mesh.Positions[triangles[t]];
                faceNormal = Vector3.TransformNormal(Mesh.FaceNormal(a, mesh.Positions[triangles[t + 1]], mesh.Positions[triangles[t + 2]]), normalMatrix);
            }
            for (var k = 0; k < 3; k++)
            {
                var i = triangles[t + k];
                _corners[k] = new ClipVertex(
                    Vector4.Transform(new Vector4(mesh.Positions[i], 1), clip),
                    mesh.Uv.Length != 0 ? mesh.Uv[i] : Vector2.Zero,
                    mesh.Colors.Length != 0 ? MaterialValues.ToVector(mesh.Colors[i]) : Vector4.One,
                    mesh.Normals.Length != 0 ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : faceNormal);
            }
            DrawClipped(surface);
        }
    }

    private void DrawClipped(in Surface surface)
    {
        // Keep the part in front of the near plane (z ≥ −w), so no corner has w ≤ 0 when divided.
        var count = 0;
        for (var k = 0; k < 3; k++)
        {
            var current = _corners[k];
            var next = _corners[(k + 1) % 3];
            float dc = current.Clip.Z + current.Clip.W, dn = next.Clip.Z + next.Clip.W;
            if (dc >= 0) _polygon[count++] = current;
            if ((dc >= 0) != (dn >= 0)) _polygon[count++] = ClipVertex.Lerp(current, next, dc / (dc - dn));
        }
        for (var k = 1; k + 1 < count; k++) Fill(_polygon[0], _polygon[k], _polygon[k + 1], surface);
    }

    private void Fill(in ClipVertex a, in ClipVertex b, in ClipVertex c, in Surface surface)
    {
        var pa = ToScreen(a.Clip);
        var pb = ToScreen(b.Clip);
        var pc = ToScreen(c.Clip);
        // On a y-down screen a clockwise front turns into a positive area.
        var area = Edge(pa, pb, pc);
        if (area <= 0) return;
        int x0 = Math.Max(_x0, PixelGrid.First(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
        int x1 = Math.Min(_x1, PixelGrid.End(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
        int y0 = Math.Max(_y0, PixelGrid.First(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
        int y1 = Math.Min(_y1, PixelGrid.End(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
        float wa = 1 / a.Clip.W, wb = 1 / b.Clip.W, wc = 1 / c.Clip.W;
        var inverseArea = 1 / area;
        var depth = _canvas.Depth;
        var transparent = surface.Model == ShadingModel.UnlitTransparent;
        // A pixel centre on an edge belongs to the triangle only on its top or left edges, so triangles that share
        // an edge cover its pixels once (a transparent quad would otherwise blend its diagonal twice).
        bool ownsA = IsTopLeft(pb, pc), ownsB = IsTopLeft(pc, pa), ownsC = IsTopLeft(pa, pb);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float ba = Edge(pb, pc, p), bb = Edge(pc, pa, p), bc = Edge(pa, pb, p);
                if (ba < 0 || bb < 0 || bc < 0 || (ba == 0 && !ownsA) || (bb == 0 && !ownsB) || (bc == 0 && !ownsC)) continue;
                ba *= inverseArea;
                bb *= inverseArea;
                bc *= inverseArea;
                var z = ba * pa.Z + bb * pb.Z + bc * pc.Z;
                var index = y * _canvas.Width + x;
                if (z < 0 || z > 1 || z >= depth[index]) continue;
                // Attributes are linear in clip space, so divide by w, interpolate, and divide back.
                float qa = ba * wa, qb = bb * wb, qc = bc * wc, q = 1 / (qa + qb + qc);
                qa *= q;
                qb *= q;
                qc *= q;
                var uv = a.Uv * qa + b.Uv * qb + c.Uv * qc;
                var tint = a.Color * qa + b.Color * qb + c.Color * qc;
                var normal = a.Normal * qa + b.Normal * qb + c.Normal * qc;
                var color = surface.Shade(uv, tint, normal);
                if (transparent)
                {
                    Blend(index, color);
                    continue;
                }
                depth[index] = z;
                Write(index, color);
            }
        }
    }

    private Vector3 ToScreen(Vector4 clip)
    {
        var viewport = _view.Viewport;
        var w = clip.W;
        return new Vector3(
            viewport.X + (clip.X / w + 1) / 2 * viewport.Width,
            viewport.Y + (1 - clip.Y / w) / 2 * viewport.Height,
            (clip.Z / w + 1) / 2);
    }

    // With fronts of positive area on the y-down screen, a top edge runs right and a left edge runs up.
    private static bool IsTopLeft(Vector3 from, Vector3 to)
    {
        float dx = to.X - from.X, dy = to.Y - from.Y;
        return dy < 0 || (dy == 0 && dx > 0);
    }

    private static float Edge(Vector3 a, Vector3 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static float Edge(Vector3 a, Vector3 b, Vector3 p) => Edge(a, b, new Vector2(p.X, p.Y));

    private void Write(int index, Vector4 color)
    {
        var pixels = _canvas.Pixels;
        var i = index * Texture2D.BytesPerPixel;
        pixels[i] = ToByte(color.X);
        pixels[i + 1] = ToByte(color.Y);
        pixels[i + 2] = ToByte(color.Z);
        pixels[i + 3] = Opaque;
    }

    private void Blend(int index, Vector4 color)
    {
        var pixels = _canvas.Pixels;
        var i = index * Texture2D.BytesPerPixel;
        var alpha = Math.Clamp(color.W, 0, 1);
        pixels[i] = ToByte(color.X * alpha + pixels[i] / 255f * (1 - alpha));
        pixels[i + 1] = ToByte(color.Y * alpha + pixels[i + 1] / 255f * (1 - alpha));
        pixels[i + 2] = ToByte(color.Z * alpha + pixels[i + 2] / 255f * (1 - alpha));
        pixels[i + 3] = ToByte(alpha + pixels[i + 3] / 255f * (1 - alpha));
    }

    private static byte ToByte(float value) => (byte)(Math.Clamp(value, 0, 1) * 255 + 0.5f);

    private readonly record struct ClipVertex(Vector4 Clip, Vector2 Uv, Vector4 Color, Vector3 Normal)
    {
        public static ClipVertex Lerp(in ClipVertex a, in ClipVertex b, float t) => new(
            Vector4.Lerp(a.Clip, b.Clip, t), Vector2.Lerp(a.Uv, b.Uv, t), Vector4.Lerp(a.Color, b.Color, t), Vector3.Lerp(a.Normal, b.Normal, t));
    }

    /// <summary>The colour of one drawn mesh at a pixel, from its shading, texture and the lighting.</summary>
    private readonly struct Surface(in SurfaceShading shading, PixelCanvas? texture, in WorldLighting lighting)
    {
        private readonly Vector4 _color = MaterialValues.ToVector(shading.Color);
        private readonly Vector4 _tilingOffset = shading.TextureTilingOffset;
        private readonly WorldLighting _lighting = lighting;

        public ShadingModel Model { get; } = shading.Model;

        public Vector4 Shade(Vector2 uv, Vector4 tint, Vector3 normal)
        {
            var color = _color * tint;
            if (texture is not null) color *= Sample(uv);
            if (Model != ShadingModel.Lit) return color;
            var facing = normal.LengthSquared() > 0 ? MathF.Max(0, Vector3.Dot(Vector3.Normalize(normal), -_lighting.LightDirection)) : 1;
            var light = _lighting.Ambient + _lighting.LightColor * facing;
            return new Vector4(color.X * light.X, color.Y * light.Y, color.Z * light.Z, color.W);
        }

        private Vector4 Sample(Vector2 uv)
        {
            var u = uv.X * _tilingOffset.X + _tilingOffset.Z;
            var v = uv.Y * _tilingOffset.Y + _tilingOffset.W;
            // Texture rows run top to bottom while v runs bottom to top.
            var x = Wrap((int)MathF.Floor((u - MathF.Floor(u)) * texture!.Width), texture.Width);
            var y = Wrap((int)MathF.Floor((1 - (v - MathF.Floor(v))) * texture.Height), texture.Height);
            var pixels = texture.Pixels;
            var i = (y * texture.Width + x) * Texture2D.BytesPerPixel;
            return new Vector4(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) * ByteToUnit;
        }

        private static int Wrap(int value, int size) => Math.Clamp(value, 0, size - 1);
    }
}
