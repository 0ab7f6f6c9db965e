/*
 * Compares two hits by a chain of keys in which the first difference decides; swapped operands put
 * the higher value first.
 */
namespace Engine.EventSystems;

/// <summary>Orders raycast results top-most first (see <see cref="RaycastResult"/>).</summary>
internal sealed class RaycastComparer : IComparer<RaycastResult>
{
    public static readonly RaycastComparer Instance = new();

    public int Compare(RaycastResult x, RaycastResult y)
    {
        // Two hits from one raycaster, or a pair where either has none, skip the priorities and
        // start at sorting order.
        if (!ReferenceEquals(x.Module, y.Module) && x.Module is { } left && y.Module is { } right)
        {
            var priority = right.SortOrderPriority.CompareTo(left.SortOrderPriority);
            if (priority != 0) return priority;
            var render = right.RenderOrderPriority.CompareTo(left.RenderOrderPriority);
            if (render != 0) return render;
        }
        var order = y.SortingOrder.CompareTo(x.SortingOrder);
        if (order != 0) return order;
        var depth = y.Depth.CompareTo(x.Depth);
        if (depth != 0) return depth;
        // Operands are not swapped here, so the smaller value wins: distance 2 sorts before 5.
        var distance = x.Distance.CompareTo(y.Distance);
        return distance != 0 ? distance : x.Index.CompareTo(y.Index);
    }
}
