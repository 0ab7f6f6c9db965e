using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Hit testing of UI graphics for raycasters: which raycast-target graphics lie under a screen point, across all
/// canvases. Main thread only.
/// </summary>
public static class GraphicHits
{
    private static readonly HitWalk Walk = new();

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the enabled raycast-target graphics whose rectangle holds
    /// <paramref name="screenPoint"/> (pixels, origin at the bottom-left, y up, as <see cref="Input.MousePosition"/>),
    /// top-most first: higher canvas render order first, then later drawn first. Graphics clipped away by a rect mask
    /// and those under a canvas group that does not block raycasts are left out.
    /// </summary>
    public static void Raycast(Vector2 screenPoint, List<Graphic> results) => Raycast(null, screenPoint, results);

    /// <summary>
    /// As <see cref="Raycast(Vector2, List{Graphic})"/>, over the graphics of one root canvas and the canvases nested in
    /// it only (all canvases when <paramref name="rootCanvas"/> is null), for a raycaster that belongs to one canvas.
    /// </summary>
    public static void Raycast(Canvas? rootCanvas, Vector2 screenPoint, List<Graphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Walk.Find(rootCanvas?.RootCanvas, screenPoint, results);
        results.Reverse();
    }

    private sealed class HitWalk : GraphicWalk
    {
        private Vector2 _point;
        private List<Graphic>? _results;

        public void Find(Canvas? only, Vector2 point, List<Graphic> results)
        {
            _point = point;
            _results = results;
            try
            {
                Run(only);
            }
            finally
            {
                _results = null;
            }
        }

        protected override void Visit(Graphic graphic, Rect screenRect, float scale, in UiState state)
        {
            if (!graphic.RaycastTarget || !state.BlocksRaycasts) return;
            if (!screenRect.Contains(_point)) return;
            if (state.Clip is { } clip && !clip.Contains(_point)) return;
            _results!.Add(graphic);
        }
    }
}
