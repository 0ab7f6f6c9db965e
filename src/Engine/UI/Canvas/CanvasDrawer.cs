namespace Engine.UI;

/// <summary>The engine UI render layer: draws every canvas's graphics through the backend, clipped by their rect masks.</summary>
internal sealed class CanvasDrawer : GraphicWalk
{
    private readonly Stack<Rect> _clips = new();
    private IGraphicsBackend? _backend;

    public static CanvasDrawer Instance { get; } = new();

    /// <summary>Draws one frame of engine UI; the frame loop's render stage calls it at <see cref="RenderLayers.EngineUi"/>.</summary>
    public void Draw(IGraphicsBackend backend)
    {
        _backend = backend;
        _clips.Clear();
        try
        {
            Run();
        }
        finally
        {
            while (_clips.Count > 0)
            {
                _clips.Pop();
                backend.PopClip();
            }
            _backend = null;
        }
    }

    protected override void Visit(Graphic graphic, Rect screenRect, float scale, in UiState state)
    {
        if (screenRect.Width <= 0 || screenRect.Height <= 0 || state.Alpha <= 0) return;
        if (state.Clip is { } clip && (clip.Width <= 0 || clip.Height <= 0 || clip.Intersect(screenRect).Width <= 0)) return;
        graphic.DrawTo(_backend!, ToBackend(screenRect), scale, state.Alpha);
    }

    protected override void EnterClip(Rect clip)
    {
        _clips.Push(clip);
        _backend!.PushClip(ToBackend(clip));
    }

    protected override void ExitClip()
    {
        _clips.Pop();
        _backend!.PopClip();
    }

    // Canvas space is y up from the bottom of the screen; the backend draws y down from the top.
    private Rect ToBackend(Rect rect) => new(rect.X, _backend!.Height - rect.YMax, rect.Width, rect.Height);
}
