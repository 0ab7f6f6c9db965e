using Engine;
using Engine.EventSystems;

namespace Testing;

/// <summary>
/// A raycaster over screen rectangles the test registers (pixels, origin bottom-left), standing in for the graphic
/// raycaster: what was added later lies on top. Objects that are inactive or destroyed are not hit.
/// </summary>
public sealed class RectRaycaster : BaseRaycaster
{
    private readonly List<(SceneObject Target, Rect Area)> _areas = [];

    /// <summary>The raycaster's rank among raycasters; higher is on top.</summary>
    public int Priority { get; set; }

    public override int SortOrderPriority => Priority;

    /// <summary>Makes <paramref name="target"/> hit inside <paramref name="area"/>, above everything added before.</summary>
    public RectRaycaster Add(SceneObject target, Rect area)
    {
        _areas.Add((target, area));
        return this;
    }

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        for (var i = 0; i < _areas.Count; i++)
        {
            var (target, area) = _areas[i];
            if (!target || !target.ActiveInHierarchy || !area.Contains(eventData.Position)) continue;
            resultAppendList.Add(new RaycastResult
            {
                SceneObject = target,
                Module = this,
                Depth = i,
                Index = resultAppendList.Count,
                ScreenPosition = eventData.Position,
            });
        }
    }
}
