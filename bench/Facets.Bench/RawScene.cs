using System.Numerics;
using Engine;

namespace Facets.Bench;

/// <summary>The same primitives as <see cref="ToolkitScene"/>, kept in plain arrays and drawn straight through the backend.</summary>
public sealed class RawScene
{
    private readonly ObjectKind[] kinds = new ObjectKind[SceneLayout.Objects];
    private readonly Rect[] rects = new Rect[SceneLayout.Objects];
    private readonly string[] texts = new string[SceneLayout.Objects];
    private readonly float[] baseX = new float[SceneLayout.Objects];
    private readonly Texture2D image;
    private readonly Font font;

    public RawScene(Texture2D image, Font font)
    {
        this.image = image;
        this.font = font;
        for (var index = 0; index < SceneLayout.Objects; index++)
        {
            var panel = index / SceneLayout.ObjectsPerPanel;
            var (px, py) = SceneLayout.PanelPosition(panel);
            var cell = SceneLayout.CellRect(index % SceneLayout.ObjectsPerPanel);
            kinds[index] = SceneLayout.KindOf(index);
            var size = kinds[index] == ObjectKind.Image ? new Vector2(SceneLayout.ImageSize) : new Vector2(cell.Width, cell.Height);
            rects[index] = new Rect(px + cell.X, py + cell.Y, size.X, size.Y);
            baseX[index] = rects[index].X;
            texts[index] = SceneLayout.TextOf(index);
        }
    }

    public void Frame(IGraphicsBackend backend, float wobble)
    {
        for (var i = 0; i < rects.Length; i++) rects[i] = rects[i] with { X = baseX[i] + wobble };
        backend.BeginFrame(Color.Black);
        var source = new Rect(0, 0, image.Width, image.Height);
        for (var i = 0; i < rects.Length; i++)
        {
            var rect = rects[i];
            switch (kinds[i])
            {
                case ObjectKind.Text:
                    backend.DrawText(font, texts[i], new Vector2(rect.X, rect.Y), SceneLayout.FontSize, SceneLayout.TextColor);
                    break;
                case ObjectKind.Rect:
                    backend.FillRectangle(rect, SceneLayout.Fill);
                    backend.DrawRectangleLines(rect, SceneLayout.LineSize, SceneLayout.Line);
                    break;
                case ObjectKind.RoundRect:
                    backend.FillRoundedRectangle(rect, SceneLayout.Corner, SceneLayout.Fill);
                    backend.DrawRoundedRectangleLines(rect, SceneLayout.Corner, SceneLayout.LineSize, SceneLayout.Line);
                    break;
                case ObjectKind.Ellipse:
                    backend.FillEllipse(rect.Center, rect.Width / 2, rect.Height / 2, SceneLayout.Fill);
                    break;
                case ObjectKind.Image:
                    backend.DrawTexture(image, source, rect, 0, Color.White);
                    break;
            }
        }
        backend.EndFrame();
    }
}
