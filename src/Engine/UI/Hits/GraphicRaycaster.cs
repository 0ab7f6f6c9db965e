using Engine.EventSystems;

namespace Engine.UI;

/// <summary>
/// The event system's raycaster for the graphics of one canvas: put it on a root canvas, and pointers find that
/// canvas's raycast targets (and those of the canvases nested in it), top-most first.
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    private readonly List<Graphic> _hits = [];

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var canvas = Canvas.Of(this);
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        GraphicHits.Raycast(canvas, eventData.Position, _hits);
        for (var i = 0; i < _hits.Count; i++)
        {
            var graphic = _hits[i];
            resultAppendList.Add(new RaycastResult
            {
                SceneObject = graphic.SceneObject,
                Module = this,
                // The hits are already top-most first; the merge ranks by canvas order, then by depth, highest first.
                SortingOrder = graphic.Canvas?.RenderOrder ?? 0,
                Depth = _hits.Count - i,
                Index = resultAppendList.Count,
                ScreenPosition = eventData.Position,
            });
        }
        _hits.Clear();
    }
}
