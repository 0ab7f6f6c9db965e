/*
 * Draws the stage without an object tree, as the baseline for the toolkit's cost. The constructor
 * resolves kind, text and absolute rectangle into arrays that share one index; Frame shifts the
 * rectangles and walks the arrays in that order. Program.cs compares the recorded calls of both
 * scenes one by one, so a change to the order, number or arguments of the calls here needs the
 * same change in ToolkitScene.
 */
using System.Numerics;
using Engine;

namespace Facets.Bench;

/// <summary>The same primitives as <see cref="ToolkitScene"/>, kept in plain arrays and drawn straight through the backend.</summary>
public sealed class RawScene
{
    private readonly ObjectKind[] _kinds = new ObjectKind[SceneLayout.Objects];
    private readonly Rect[] _rects = new Rect[SceneLayout.Objects];
    private readonly string[] _texts = new string[SceneLayout.Objects];
    private readonly float[] _baseX = new float[SceneLayout.Objects];
    private readonly Texture2D _image;
    private readonly Font _font;

    public RawScene(Texture2D image, Font font)
    {
        this._image = image;
        this._font = font;
        for (var index = 0; index < SceneLayout.Objects; index++)
        {
            // Object 57 is cell 7 of panel 1: the panel starts at (240, 0) and the cell at (96,
            // 21), so the rectangle sits at (336, 21) and, being a rounded one, measures 46 by 19.
            var panel = index / SceneLayout.ObjectsPerPanel;
            var (px, py) = SceneLayout.PanelPosition(panel);
            var cell = SceneLayout.CellRect(index % SceneLayout.ObjectsPerPanel);
            _kinds[index] = SceneLayout.KindOf(index);
            var size = _kinds[index] == ObjectKind.Image ? new Vector2(SceneLayout.ImageSize) : new Vector2(cell.Width, cell.Height);
            _rects[index] = new Rect(px + cell.X, py + cell.Y, size.X, size.Y);
            _baseX[index] = _rects[index].X;
            _texts[index] = SceneLayout.TextOf(index);
        }
    }

    public void Frame(IGraphicsBackend backend, float wobble)
    {
        // Shifts from the stored base and not from the last frame's X, so the wobble does not add
        // up over the frames.
        for (var i = 0; i < _rects.Length; i++) _rects[i] = _rects[i] with { X = _baseX[i] + wobble };
        backend.BeginFrame(Color.Black);
        var source = new Rect(0, 0, _image.Width, _image.Height);
        for (var i = 0; i < _rects.Length; i++)
        {
            var rect = _rects[i];
            switch (_kinds[i])
            {
                case ObjectKind.Text:
                    backend.DrawText(_font, _texts[i], new Vector2(rect.X, rect.Y), SceneLayout.FontSize, SceneLayout.TextColor);
                    break;
                // The fill comes before its outline, two commands for one object; with the rounded
                // case this makes 7 commands per 5 objects, 2,800 a frame.
                case ObjectKind.Rect:
                    backend.FillRectangle(rect, SceneLayout.Fill);
                    backend.DrawRectangleLines(rect, SceneLayout.LineSize, SceneLayout.Line);
                    break;
                case ObjectKind.RoundRect:
                    backend.FillRoundedRectangle(rect, SceneLayout.Corner, SceneLayout.Fill);
                    backend.DrawRoundedRectangleLines(rect, SceneLayout.Corner, SceneLayout.LineSize, SceneLayout.Line);
                    break;
                case ObjectKind.Ellipse:
                    // The backend takes a centre and radii: a 46 by 19 cell gives radii of 23 and
                    // 9.5.
                    backend.FillEllipse(rect.Center, rect.Width / 2, rect.Height / 2, SceneLayout.Fill);
                    break;
                case ObjectKind.Image:
                    backend.DrawTexture(_image, source, rect, 0, Color.White);
                    break;
            }
        }
        backend.EndFrame();
    }
}
