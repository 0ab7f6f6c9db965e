/*
 * Builds the stage as a tree of panels and children under the toolkit's shared root, then moves
 * and draws it through the toolkit. The constructor keeps a flat array of the children beside the
 * tree, so Frame can move them without walking it. Since GRoot.inst and Stage.inst are static, a
 * second instance in one process adds its panels to the same root. The calls that reach the
 * backend must match those of RawScene, which Program.cs checks before comparing times.
 */
using Engine;

namespace Facets.Bench;

/// <summary>The bench's stage built from toolkit objects; each frame moves every object and draws the stage.</summary>
public sealed class ToolkitScene
{
    private readonly GObject[] _objects = new GObject[SceneLayout.Objects];
    private readonly float[] _baseX = new float[SceneLayout.Objects];

    public ToolkitScene(Texture2D image)
    {
        for (var panel = 0; panel < SceneLayout.Panels; panel++)
        {
            var component = new GComponent { name = $"panel{panel}" };
            var (px, py) = SceneLayout.PanelPosition(panel);
            component.SetXY(px, py);
            component.SetSize(SceneLayout.PanelWidth, SceneLayout.PanelHeight);
            for (var i = 0; i < SceneLayout.ObjectsPerPanel; i++)
            {
                // The flat index matches RawScene's: child 3 of panel 2 is object 103, and 103 % 5
                // = 3 makes it an ellipse.
                var index = panel * SceneLayout.ObjectsPerPanel + i;
                var cell = SceneLayout.CellRect(i);
                var child = Create(index, cell, image);
                child.SetXY(cell.X, cell.Y);
                component.AddChild(child);
                _objects[index] = child;
                // Relative to the panel, unlike RawScene's absolute base, because the child's x is
                // set inside its parent.
                _baseX[index] = cell.X;
            }
            GRoot.inst.AddChild(component);
        }
    }

    public void Frame(IGraphicsBackend backend, float wobble)
    {
        // Callers pass 0 and 1 in turn, so x changes for all 2,000 objects from one frame to the
        // next; starting from the base keeps them from drifting.
        for (var i = 0; i < _objects.Length; i++) _objects[i].x = _baseX[i] + wobble;
        // Runs after the moves and before the draw, and outside BeginFrame and EndFrame, but
        // within the time measured for the frame.
        Stage.inst.Update();
        backend.BeginFrame(Color.Black);
        Stage.inst.Draw(backend);
        backend.EndFrame();
    }

    private static GObject Create(int index, Rect cell, Texture2D image)
    {
        switch (SceneLayout.KindOf(index))
        {
            // Automatic sizing is off, so the field keeps the cell's size whatever its text
            // measures.
            case ObjectKind.Text:
                return new GTextField
                {
                    autoSize = AutoSizeType.None,
                    singleLine = true,
                    width = cell.Width,
                    height = cell.Height,
                    fontSize = SceneLayout.FontSize,
                    color = SceneLayout.TextColor,
                    text = SceneLayout.TextOf(index),
                };
            case ObjectKind.Rect:
                var rect = new GGraph();
                rect.DrawRect(cell.Width, cell.Height, SceneLayout.LineSize, SceneLayout.Line, SceneLayout.Fill);
                return rect;
            case ObjectKind.RoundRect:
                var round = new GGraph();
                round.DrawRoundRect(cell.Width, cell.Height, SceneLayout.Corner, SceneLayout.LineSize, SceneLayout.Line, SceneLayout.Fill);
                return round;
            case ObjectKind.Ellipse:
                var ellipse = new GGraph();
                // A line size of 0 asks for no outline, to match the single FillEllipse call in
                // RawScene.
                ellipse.DrawEllipse(cell.Width, cell.Height, 0, SceneLayout.Line, SceneLayout.Fill);
                return ellipse;
            default:
                // Takes the remaining kind, Image, whose size is 16 by 16 and not the cell's 46 by
                // 19.
                return new GImage { texture = image, width = SceneLayout.ImageSize, height = SceneLayout.ImageSize };
        }
    }
}
