using System.Runtime.CompilerServices;
using Engine;

namespace Facets;

/// <summary>A shape: rectangle, rounded rectangle or ellipse with a fill colour and an inner line. An empty graph only takes touches.</summary>
public sealed class GGraph : GObject
{
    public GraphType type { get; private set; }

    /// <summary>The fill colour.</summary>
    public Color color { get; set; } = Color.White;

    public Color lineColor { get; private set; } = Color.Black;

    public float lineSize { get; private set; }

    public float cornerRadius { get; private set; }

    public void DrawRect(float w, float h, float lineWidth, Color line, Color fill)
    {
        Shape(GraphType.Rect, w, h, lineWidth, line, fill);
        cornerRadius = 0;
    }

    public void DrawRoundRect(float w, float h, float radius, float lineWidth, Color line, Color fill)
    {
        Shape(GraphType.RoundRect, w, h, lineWidth, line, fill);
        cornerRadius = radius;
    }

    public void DrawEllipse(float w, float h, float lineWidth, Color line, Color fill) => Shape(GraphType.Ellipse, w, h, lineWidth, line, fill);

    public override void Setup_BeforeAdd(ByteBuffer buffer, int beginPos)
    {
        base.Setup_BeforeAdd(buffer, beginPos);
        var p = PropertyBlock.Read(buffer, beginPos);
        type = p.GetEnum("type", GraphType.Rect);
        color = p.GetColor("fillColor", color);
        lineColor = p.GetColor("lineColor", lineColor);
        lineSize = p.GetFloat("lineSize", 0);
        cornerRadius = p.GetFloat("corner", 0);
    }

    private protected override void DrawContent(DrawContext context)
    {
        if (type is GraphType.Rect or GraphType.RoundRect && !context.IsRotated) DrawUpright(context, context.MapRect(new Rect(0, 0, width, height)), type == GraphType.RoundRect);
        else if (type == GraphType.Ellipse) DrawEllipse(context);
        else DrawTurned(context);
    }

    // Kept out of the upright path: inlined there, the turned shapes' many calls would make every graph's draw set up their frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DrawTurned(DrawContext context)
    {
        var rect = new Rect(0, 0, width, height);
        switch (type)
        {
            case GraphType.Rect:
                context.FillRect(rect, color);
                if (lineSize > 0) context.DrawRectLines(rect, lineSize, lineColor);
                break;
            case GraphType.RoundRect:
                context.FillRoundRect(rect, cornerRadius, color);
                if (lineSize > 0) context.DrawRoundRectLines(rect, cornerRadius, lineSize, lineColor);
                break;
        }
    }

    // A method of its own for the same reason; the line is the outer ellipse showing around the filled inner one.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DrawEllipse(DrawContext context)
    {
        if (lineSize > 0)
        {
            context.FillEllipse(new Rect(0, 0, width, height), lineColor);
            context.FillEllipse(new Rect(lineSize, lineSize, width - 2 * lineSize, height - 2 * lineSize), color);
        }
        else
        {
            context.FillEllipse(new Rect(0, 0, width, height), color);
        }
    }

    // The common case: one mapped rectangle serves the fill and the line, straight to the backend.
    private void DrawUpright(DrawContext context, Rect screen, bool rounded)
    {
        var backend = context.Backend;
        var pixels = context.PixelScale;
        var fill = context.Tint(color);
        if (fill.A != 0)
        {
            if (rounded) backend.FillRoundedRectangle(screen, cornerRadius * pixels, fill);
            else backend.FillRectangle(screen, fill);
        }
        if (lineSize <= 0) return;
        var line = context.Tint(lineColor);
        if (line.A == 0) return;
        if (rounded) backend.DrawRoundedRectangleLines(screen, cornerRadius * pixels, lineSize * pixels, line);
        else backend.DrawRectangleLines(screen, lineSize * pixels, line);
    }

    private void Shape(GraphType shape, float w, float h, float lineWidth, Color line, Color fill)
    {
        type = shape;
        SetSize(w, h);
        lineSize = MathF.Max(0, lineWidth);
        lineColor = line;
        color = fill;
    }
}
