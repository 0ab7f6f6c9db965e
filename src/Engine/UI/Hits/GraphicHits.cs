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
    public static void Raycast(Vector2 screenPoint, List<Graphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Walk.Find(screenPoint, results);
        results.Reverse();
    }

    private sealed class HitWalk : GraphicWalk
    {
        private Vector2 _point;
        private List<Graphic>? _results;

        public void Find(Vector2 point, List<Graphic> results)
        {
            _point = point;
            _results = results;
            try
            {
                Run();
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
