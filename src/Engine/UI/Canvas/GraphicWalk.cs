using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Visits the graphics of every canvas in draw order, bottom first: canvases by render order, then each canvas's
/// hierarchy depth first. Positions are screen pixels with y up. Canvas groups and rect masks apply to their subtrees;
/// inactive objects, disabled graphics and what disabled nested canvases hold are skipped. Allocates nothing once warm. Main thread only.
/// </summary>
internal abstract class GraphicWalk
{
    private readonly List<Transform> _path = [];

    /// <summary>Walks every canvas, or only those under the root canvas <paramref name="only"/>.</summary>
    public void Run(Canvas? only = null)
    {
        var canvases = CanvasRegistry.InDrawOrder();
        for (var i = 0; i < canvases.Count; i++)
            if (only is null || canvases[i].RootCanvas == only) WalkCanvas(canvases[i]);
    }

    /// <summary>A visible graphic with its screen rectangle, the canvas scale and what it inherits.</summary>
    protected abstract void Visit(Graphic graphic, Rect screenRect, float scale, in UiState state);

    /// <summary>A rect mask narrows the clip to <paramref name="clip"/> for the following visits.</summary>
    protected virtual void EnterClip(Rect clip)
    {
    }

    protected virtual void ExitClip()
    {
    }

    private void WalkCanvas(Canvas canvas)
    {
        var matrix = Matrix3x2.Identity;
        var state = UiState.Open;
        var clips = 0;
        // A nested canvas drawn on its own still inherits the placement, groups and masks of the objects above it.
        if (!canvas.IsRootCanvas)
        {
            _path.Clear();
            var root = canvas.RootCanvas.Transform;
            for (var node = canvas.Transform.Parent; node is not null; node = node.Parent)
            {
                _path.Add(node);
                if (node == root) break;
            }
            for (var i = _path.Count - 1; i >= 0; i--)
                if (Enter(_path[i], UiNode.Of(_path[i]), ref matrix, ref state, out _)) clips++;
        }
        WalkNode(canvas.Transform, matrix, state, isCanvas: true);
        for (var i = 0; i < clips; i++) ExitClip();
    }

    private void WalkNode(Transform node, Matrix3x2 matrix, UiState state, bool isCanvas)
    {
        var ui = UiNode.Of(node);
        // A nested canvas that sorts on its own is drawn apart, when its turn comes; a disabled one hides what it holds.
        if (!isCanvas && ui.Canvas is { IsDestroyed: false } nested && (nested.OverrideSorting || !nested.Enabled)) return;
        var masked = Enter(node, ui, ref matrix, ref state, out var screenRect);
        var graphics = ui.Graphics;
        for (var i = 0; i < graphics.Count; i++)
        {
            // Destroyed components have left the list already.
            if (graphics[i] is { Enabled: true } graphic) Visit(graphic, screenRect, matrix.M11, state);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveSelf) continue;
            WalkNode(child, matrix, state, isCanvas: false);
        }
        if (masked) ExitClip();
    }

    // Applies the node's transform, groups and mask; true when it entered a clip.
    private bool Enter(Transform node, UiNode ui, ref Matrix3x2 matrix, ref UiState state, out Rect screenRect)
    {
        var scale = node.LocalScale;
        var position = node.LocalPosition;
        var rect = node is RectTransform rectTransform ? rectTransform.Rect : default;
        if (node.LocalRotation.IsIdentity && matrix.M12 == 0 && matrix.M21 == 0)
        {
            // Unturned all the way up, the common case: scale and offset only, without a matrix product.
            matrix = new Matrix3x2(scale.X * matrix.M11, 0, 0, scale.Y * matrix.M22,
                position.X * matrix.M11 + matrix.M31, position.Y * matrix.M22 + matrix.M32);
            var x0 = rect.X * matrix.M11 + matrix.M31;
            var x1 = rect.XMax * matrix.M11 + matrix.M31;
            var y0 = rect.Y * matrix.M22 + matrix.M32;
            var y1 = rect.YMax * matrix.M22 + matrix.M32;
            screenRect = new Rect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        }
        else
        {
            var local = Matrix3x2.CreateScale(scale.X, scale.Y);
            // Only the turn about the screen's axis matters to flat UI.
            if (!node.LocalRotation.IsIdentity) local *= Matrix3x2.CreateRotation(AngleAboutZ(node.LocalRotation));
            local.Translation = new Vector2(position.X, position.Y);
            matrix = local * matrix;
            screenRect = Bounds(rect, matrix);
        }

        if (ui.Group is { Enabled: true, IsDestroyed: false } group)
        {
            state = group.IgnoreParentGroups
                ? state with { Alpha = group.Alpha, BlocksRaycasts = group.BlocksRaycasts }
                : state with { Alpha = state.Alpha * group.Alpha, BlocksRaycasts = state.BlocksRaycasts && group.BlocksRaycasts };
        }
        if (ui.Mask is not { Enabled: true, IsDestroyed: false }) return false;
        state = state with { Clip = state.Clip is { } clip ? clip.Intersect(screenRect) : screenRect };
        EnterClip(state.Clip!.Value);
        return true;
    }

    private static float AngleAboutZ(Quaternion q) => MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z));

    /// <summary>The axis-aligned rectangle that <paramref name="rect"/>, moved, turned or scaled by <paramref name="matrix"/>, covers.</summary>
    internal static Rect Bounds(Rect rect, Matrix3x2 matrix)
    {
        var a = Vector2.Transform(new Vector2(rect.X, rect.Y), matrix);
        var b = Vector2.Transform(new Vector2(rect.XMax, rect.Y), matrix);
        var c = Vector2.Transform(new Vector2(rect.X, rect.YMax), matrix);
        var d = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), matrix);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
