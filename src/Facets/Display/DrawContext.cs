using System.Numerics;
using Engine;

namespace Facets;

/// <summary>
/// Draws objects' local shapes through a backend: maps local rectangles with the object's matrix, multiplies alpha and
/// applies grey and filters. Shapes follow rotation only where the backend can (textures, filled rectangles).
/// </summary>
internal sealed class DrawContext(IGraphicsBackend backend)
{
    private const float RadiansToDegrees = 180f / MathF.PI;
    private const float MinimumRotation = 0.01f;

    private Matrix3x2 matrix = Matrix3x2.Identity;
    private float rotationDegrees;
    private Vector2 axisScale = Vector2.One;

    public IGraphicsBackend Backend { get; } = backend;

    /// <summary>Local to screen; setting it derives the rotation and axis scale once for all shapes of the object.</summary>
    public Matrix3x2 Matrix
    {
        get => matrix;
        set
        {
            matrix = value;
            if (value.M12 == 0 && value.M21 == 0)
            {
                rotationDegrees = 0;
                axisScale = new Vector2(MathF.Abs(value.M11), MathF.Abs(value.M22));
                return;
            }
            rotationDegrees = MathF.Atan2(value.M12, value.M11) * RadiansToDegrees;
            axisScale = new(new Vector2(value.M11, value.M12).Length(), new Vector2(value.M21, value.M22).Length());
        }
    }

    public float Alpha { get; set; } = 1f;

    public bool Grayed { get; set; }

    public IFilter? Filter { get; set; }

    private float RotationDegrees => rotationDegrees;

    private Vector2 AxisScale => axisScale;

    public Color Tint(Color color)
    {
        if (!Grayed && Filter is null && Alpha >= 1f) return color;
        if (Grayed)
        {
            var grey = (byte)(0.299f * color.R + 0.587f * color.G + 0.114f * color.B);
            color = color with { R = grey, G = grey, B = grey };
        }
        if (Filter is not null) color = Filter.Apply(color);
        return color with { A = (byte)(color.A * Math.Clamp(Alpha, 0f, 1f)) };
    }

    /// <summary>The axis-aligned screen rectangle of a local one (rotation ignored).</summary>
    public Rect MapRect(Rect local)
    {
        var scale = AxisScale;
        if (MathF.Abs(RotationDegrees) < MinimumRotation)
        {
            var topLeft = Vector2.Transform(new Vector2(local.X, local.Y), matrix);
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
        if (MathF.Abs(RotationDegrees) < MinimumRotation)
        {
            Backend.FillRectangle(MapRect(local), color);
            return;
        }
        var a = Vector2.Transform(new Vector2(local.X, local.Y), Matrix);
        var b = Vector2.Transform(new Vector2(local.XMax, local.Y), Matrix);
        var c = Vector2.Transform(new Vector2(local.XMax, local.YMax), Matrix);
        var d = Vector2.Transform(new Vector2(local.X, local.YMax), Matrix);
        Backend.FillTriangle(a, b, c, color);
        Backend.FillTriangle(a, c, d, color);
    }

    public void DrawRectLines(Rect local, float thickness, Color color)
    {
        color = Tint(color);
        if (color.A != 0) Backend.DrawRectangleLines(MapRect(local), thickness * AxisScale.Y, color);
    }

    public void FillRoundRect(Rect local, float radius, Color color)
    {
        color = Tint(color);
        if (color.A != 0) Backend.FillRoundedRectangle(MapRect(local), radius * AxisScale.Y, color);
    }

    public void DrawRoundRectLines(Rect local, float radius, float thickness, Color color)
    {
        color = Tint(color);
        if (color.A != 0) Backend.DrawRoundedRectangleLines(MapRect(local), radius * AxisScale.Y, thickness * AxisScale.Y, color);
    }

    public void FillEllipse(Rect local, Color color)
    {
        color = Tint(color);
        var rect = MapRect(local);
        if (color.A != 0) Backend.FillEllipse(rect.Center, rect.Width / 2, rect.Height / 2, color);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        color = Tint(color);
        if (color.A != 0) Backend.DrawLine(Vector2.Transform(from, Matrix), Vector2.Transform(to, Matrix), thickness * AxisScale.Y, color);
    }

    public void DrawTexture(Texture2D texture, Rect source, Rect local, Color color)
    {
        color = Tint(color);
        if (color.A != 0 && !texture.IsDisposed) Backend.DrawTexture(texture, source, MapRect(local), RotationDegrees, color);
    }

    public void DrawText(Font font, string text, Vector2 local, float pixelSize, Color color)
    {
        color = Tint(color);
        var size = pixelSize * AxisScale.Y;
        if (color.A != 0 && size > 0) Backend.DrawText(font, text, Vector2.Transform(local, Matrix), size, color);
    }
}
