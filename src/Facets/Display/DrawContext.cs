using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Facets;

/// <summary>
/// Draws objects' local shapes through a backend: maps local rectangles with the object's matrix, multiplies alpha and
/// applies grey and filters. Under rotation, shapes become anti-aliased polygons through the backend and textures turn about their centre.
/// </summary>
internal sealed class DrawContext(IGraphicsBackend backend)
{
    private const float RadiansToDegrees = 180f / MathF.PI;
    private const float MinimumRotation = 0.01f;
    private const float PixelsPerArcSegment = 3f;
    private const int MaxQuarterSegments = 16;
    private const float QuarterTurn = MathF.PI / 2;

    private readonly Vector2[] _points = new Vector2[4 * (MaxQuarterSegments + 1) * 2];

    private Matrix3x2 _matrix = Matrix3x2.Identity;
    private float _rotationDegrees;
    private Vector2 _axisScale = Vector2.One;
    private bool _rotated;
    private float _alpha = 1f;
    private bool _grayed;
    private IFilter? _filter;
    // Neither grey, nor filter, nor translucent: colours pass through untouched, which is the common case.
    private bool _plain = true;

    public IGraphicsBackend Backend { get; } = backend;

    /// <summary>Local to screen; setting it derives the rotation and axis scale once for all shapes of the object.</summary>
    public Matrix3x2 Matrix
    {
        get => _matrix;
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set
        {
            _matrix = value;
            // Half a turn also has no shear terms, but its shapes must be drawn from the other corner.
            if (value.M12 == 0 && value.M21 == 0 && value.M11 >= 0 && value.M22 >= 0)
            {
                _rotationDegrees = 0;
                _rotated = false;
                _axisScale = new Vector2(MathF.Abs(value.M11), MathF.Abs(value.M22));
                return;
            }
            DeriveTurn();
        }
    }

    public float Alpha
    {
        get => _alpha;
        set
        {
            _alpha = value;
            _plain = !_grayed && _filter is null && _alpha >= 1f;
        }
    }

    public bool Grayed
    {
        get => _grayed;
        set
        {
            _grayed = value;
            _plain = !_grayed && _filter is null && _alpha >= 1f;
        }
    }

    public IFilter? Filter
    {
        get => _filter;
        set
        {
            _filter = value;
            _plain = !_grayed && _filter is null && _alpha >= 1f;
        }
    }

    /// <summary>True when drawing into a render target, where no other target can be begun (text is then drawn unrotated).</summary>
    public bool InRenderTarget { get; init; }

    /// <summary>True when the matrix turns shapes, so that the backend's axis-aligned shapes cannot draw them.</summary>
    public bool IsRotated => _rotated;

    /// <summary>Screen pixels per local unit along y (the size text is drawn at).</summary>
    public float PixelScale => _axisScale.Y;

    private float RotationDegrees => _rotationDegrees;

    private Vector2 AxisScale => _axisScale;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Color Tint(Color color) => _plain ? color : Tinted(color);

    private Color Tinted(Color color)
    {
        if (Grayed)
        {
            var grey = (byte)(0.299f * color.R + 0.587f * color.G + 0.114f * color.B);
            color = color with { R = grey, G = grey, B = grey };
        }
        if (Filter is not null) color = Filter.Apply(color);
        return color with { A = (byte)(color.A * Math.Clamp(Alpha, 0f, 1f)) };
    }

    /// <summary>The axis-aligned screen rectangle of a local one (rotation ignored).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Rect MapRect(Rect local)
    {
        var scale = _axisScale;
        if (!_rotated)
        {
            var topLeft = Vector2.Transform(new Vector2(local.X, local.Y), _matrix);
            return new Rect(topLeft.X, topLeft.Y, local.Width * scale.X, local.Height * scale.Y);
        }
        var center = Vector2.Transform(local.Center, Matrix);
        var size = new Vector2(local.Width * scale.X, local.Height * scale.Y);
        return new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    public void FillRect(Rect local, Color color)
    {
        color = Tint(color);
        if (color.A == 0) return;
        if (IsRotated) FillQuad(local, color);
        else Backend.FillRectangle(MapRect(local), color);
    }

    public void DrawRectLines(Rect local, float thickness, Color color)
    {
        color = Tint(color);
        if (color.A == 0) return;
        if (!IsRotated)
        {
            Backend.DrawRectangleLines(MapRect(local), thickness * AxisScale.Y, color);
            return;
        }
        FillRing(local, 0, thickness, 1, color);
    }

    public void FillRoundRect(Rect local, float radius, Color color)
    {
        color = Tint(color);
        if (color.A == 0) return;
        if (!IsRotated)
        {
            Backend.FillRoundedRectangle(MapRect(local), radius * AxisScale.Y, color);
            return;
        }
        var count = RoundRectPoints(local, radius, QuarterSegments(radius), 0);
        FillOutline(0, count, color);
    }

    public void DrawRoundRectLines(Rect local, float radius, float thickness, Color color)
    {
        color = Tint(color);
        if (color.A == 0) return;
        if (!IsRotated)
        {
            Backend.DrawRoundedRectangleLines(MapRect(local), radius * AxisScale.Y, thickness * AxisScale.Y, color);
            return;
        }
        var outerRadius = ClampRadius(local, radius);
        FillRing(local, outerRadius, thickness, QuarterSegments(outerRadius), color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void FillEllipse(Rect local, Color color)
    {
        color = Tint(color);
        if (color.A == 0) return;
        if (_rotated)
        {
            FillTurnedEllipse(local, color);
            return;
        }
        var rect = MapRect(local);
        Backend.FillEllipse(rect.Center, rect.Width / 2, rect.Height / 2, color);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        color = Tint(color);
        if (color.A != 0) Backend.DrawLine(Vector2.Transform(from, Matrix), Vector2.Transform(to, Matrix), thickness * AxisScale.Y, color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void DrawTexture(Texture2D texture, Rect source, Rect local, Color color)
    {
        color = Tint(color);
        if (color.A != 0 && !texture.IsDisposed) Backend.DrawTexture(texture, source, MapRect(local), RotationDegrees, color);
    }

    /// <summary>Draws a whole render target over a local rectangle, turned with the matrix; the tint is used as given.</summary>
    public void DrawRenderTarget(RenderTexture target, Rect local, Color tint)
    {
        if (tint.A != 0) Backend.DrawRenderTarget(target.Handle, new Rect(0, 0, target.Width, target.Height), MapRect(local), RotationDegrees, tint);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void DrawText(Font font, string text, Vector2 local, float pixelSize, Color color)
    {
        color = Tint(color);
        var size = pixelSize * AxisScale.Y;
        if (color.A != 0 && size > 0) Backend.DrawText(font, text, Vector2.Transform(local, Matrix), size, color);
    }

    private void DeriveTurn()
    {
        _rotationDegrees = MathF.Atan2(_matrix.M12, _matrix.M11) * RadiansToDegrees;
        _rotated = MathF.Abs(_rotationDegrees) >= MinimumRotation;
        _axisScale = new(new Vector2(_matrix.M11, _matrix.M12).Length(), new Vector2(_matrix.M21, _matrix.M22).Length());
    }

    private void FillTurnedEllipse(Rect local, Color color)
    {
        var count = 4 * QuarterSegments(MathF.Max(local.Width, local.Height) / 2);
        var center = local.Center;
        for (var i = 0; i < count; i++)
        {
            var angle = i * 4 * QuarterTurn / count;
            _points[i] = center + new Vector2(MathF.Cos(angle) * local.Width / 2, MathF.Sin(angle) * local.Height / 2);
        }
        FillOutline(0, count, color);
    }

    private void FillQuad(Rect local, Color color)
    {
        if (local.Width <= 0 || local.Height <= 0) return;
        _points[0] = new Vector2(local.X, local.Y);
        _points[1] = new Vector2(local.XMax, local.Y);
        _points[2] = new Vector2(local.XMax, local.YMax);
        _points[3] = new Vector2(local.X, local.YMax);
        FillOutline(0, 4, color);
    }

    // A turned outline: the strip between the outer rounded rectangle and the one inset by the thickness. Its triangles
    // keep hard edges, since they meet each other along the strip.
    private void FillRing(Rect local, float outerRadius, float thickness, int segments, Color color)
    {
        var inner = new Rect(local.X + thickness, local.Y + thickness, local.Width - 2 * thickness, local.Height - 2 * thickness);
        var count = RoundRectPoints(local, outerRadius, segments, 0);
        if (inner.Width <= 0 || inner.Height <= 0)
        {
            FillOutline(0, count, color);
            return;
        }
        // The inner outline has as many points as the outer one, so the ring is a strip of quads between them.
        RoundRectPoints(inner, MathF.Max(0, outerRadius - thickness), segments, count);
        TransformPoints(0, 2 * count);
        for (var i = 0; i < count; i++)
        {
            var next = (i + 1) % count;
            Backend.FillTriangle(_points[i], _points[next], _points[count + next], color);
            Backend.FillTriangle(_points[i], _points[count + next], _points[count + i], color);
        }
    }

    // Arcs get finer with their size on screen, within a fixed bound so the point buffer never grows.
    private int QuarterSegments(float localRadius) =>
        Math.Clamp((int)MathF.Ceiling(localRadius * MathF.Max(_axisScale.X, _axisScale.Y) / PixelsPerArcSegment), 1, MaxQuarterSegments);

    private static float ClampRadius(Rect rect, float radius) => Math.Clamp(radius, 0, MathF.Min(rect.Width, rect.Height) / 2);

    /// <summary>Writes the rounded rectangle's outline, clockwise from the top-left arc, at <paramref name="offset"/>; returns the count.</summary>
    private int RoundRectPoints(Rect rect, float radius, int segments, int offset)
    {
        radius = ClampRadius(rect, radius);
        var centers = (new Vector2(rect.X + radius, rect.Y + radius), new Vector2(rect.XMax - radius, rect.Y + radius),
            new Vector2(rect.XMax - radius, rect.YMax - radius), new Vector2(rect.X + radius, rect.YMax - radius));
        var index = offset;
        for (var corner = 0; corner < 4; corner++)
        {
            var center = corner switch { 0 => centers.Item1, 1 => centers.Item2, 2 => centers.Item3, _ => centers.Item4 };
            // Top-left starts pointing left (half a turn); each corner turns a quarter further.
            var start = (corner + 2) * QuarterTurn;
            for (var s = 0; s <= segments; s++)
            {
                var angle = start + s * QuarterTurn / segments;
                _points[index++] = center + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }
        }
        return index - offset;
    }

    private void TransformPoints(int start, int count)
    {
        for (var i = start; i < start + count; i++) _points[i] = Vector2.Transform(_points[i], _matrix);
    }

    private void FillOutline(int start, int count, Color color)
    {
        TransformPoints(start, count);
        Backend.FillPolygon(_points.AsSpan(start, count), [], color);
    }
}
